global using System.Numerics;
global using System.Globalization;
global using Velzo.Engine.Core;
