global using System.Net;
global using System.Text;
global using System.Text.Json;
global using Velzo.GameServer;
global using Velzo.GameServer.Wire;
global using Xunit;
global using System.Numerics;
