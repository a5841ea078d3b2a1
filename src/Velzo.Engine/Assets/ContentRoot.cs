namespace Velzo.Engine.Assets;

/// <summary>The packaged content folder: "content" beside the binaries, or an override (tests, tools).</summary>
public static class ContentRoot
{
    private static string? s_override;

    public static string Path => s_override ?? System.IO.Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Points the engine at another content folder; null goes back to the default.</summary>
    public static string? Override
    {
        get => s_override;
        set => s_override = value == null ? null : System.IO.Path.GetFullPath(value);
    }

    /// <summary>The full path of a file given relative to the content folder.</summary>
    public static string Combine(string relative) => System.IO.Path.Combine(Path, relative.Replace('\\', '/'));
}
