global using System.Numerics;
global using Velzo.Engine.Core;
