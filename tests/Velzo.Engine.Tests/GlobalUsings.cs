global using System.Numerics;
global using Xunit;
global using Velzo.Engine.Core;
