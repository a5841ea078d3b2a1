/*
 * Reads the game's source files as text and checks their length, their namespaces and their window
 * classes, the last two with regular expressions. GameFolder finds the source folder from the
 * test's output folder, so the tests need the source tree on disk.
 */
using System.Text.RegularExpressions;

namespace Velzo.Game.Tests.Scenes;

/// <summary>The scene manager stays a thin facade and scenes/ holds only the scene flow's own code.</summary>
public sealed partial class SceneLayoutTests
{
    [GeneratedRegex(@"^namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespacePattern();

    /// <summary>
    /// Catches a class whose first base is one of the two window bases; the word boundary keeps a
    /// longer name such as UiBaseX from matching.
    /// </summary>
    [GeneratedRegex(@"class\s+\w+\s*:\s*(UiBase|FinalScoreWinBase)\b")]
    private static partial Regex WindowClassPattern();

    /// <summary>
    /// Climbs from the test binaries until a folder holds Velzo.sln; past the root dir is null and
    /// the assertion fails.
    /// </summary>
    private static string GameFolder(string folder)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Velzo.sln")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        return Path.Combine(dir.FullName, "src", "Velzo.Game", folder);
    }

    [Fact]
    public void EachFileOfTheSceneManagerStaysShort()
    {
        var files = Directory.GetFiles(GameFolder("scenes"), "SceneMgr*.cs");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            Assert.True(File.ReadAllLines(file).Length <= 400, Path.GetFileName(file));
        }
    }

    [Fact]
    public void ScenesHoldNoOtherSubsystemAndUiNoGameWindow()
    {
        foreach (var file in Directory.GetFiles(GameFolder("scenes"), "*.cs"))
        {
            var names = NamespacePattern().Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value).Distinct();
            // A file without a namespace gives an empty sequence and fails as well.
            Assert.True(names.SequenceEqual(["Velzo.Scenes"]), Path.GetFileName(file) + ": " + string.Join(", ", names));
        }

        foreach (var file in Directory.GetFiles(GameFolder("ui"), "*.cs"))
        {
            Assert.False(WindowClassPattern().IsMatch(File.ReadAllText(file)), Path.GetFileName(file));
        }
    }
}
