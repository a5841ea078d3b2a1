namespace Velzo;

/// <summary>Marker for the game assembly; the game's registries look up types here.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
