namespace Velzo;

/// <summary>The game assembly, for registering its component types; touching it also makes its data assets known.</summary>
public static class GameAssembly
{
    static GameAssembly() => Velzo.Services.PresentationAssets.Register();

    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
