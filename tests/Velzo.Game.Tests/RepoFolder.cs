namespace Velzo.Game.Tests;

/// <summary>The repository the tests were built from (found upward from the test binaries).</summary>
internal static class RepoFolder
{
    public static string Root { get; } = Find();

    public static string Path(string relative) => System.IO.Path.Combine(Root, relative);

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Velzo.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no Velzo.sln above " + AppContext.BaseDirectory);
    }
}
