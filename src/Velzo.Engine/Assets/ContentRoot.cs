namespace Velzo.Engine.Assets;

/// <summary>The packaged content folder: "content" beside the binaries, or an override (tests, tools).</summary>
public static class ContentRoot
{
    // Per flow of control: a tool sets it once at start, a test for itself alone.
    private static readonly AsyncLocal<string?> OverrideFolder = new();

    private static readonly string Default = System.IO.Path.Combine(AppContext.BaseDirectory, "content");

    public static string Path => OverrideFolder.Value ?? Default;

    /// <summary>Points this flow (the calling thread and the tasks and threads it starts) at another content folder; null goes back to the default.</summary>
    public static string? Override
    {
        get => OverrideFolder.Value;
        set => OverrideFolder.Value = value == null ? null : System.IO.Path.GetFullPath(value);
    }

    /// <summary>The full path of a file given relative to the content folder.</summary>
    public static string Combine(string relative) => System.IO.Path.Combine(Path, relative.Replace('\\', '/'));
}
