/*
 * Compares the scene files with the table in the scene list both ways, and limits the cell length
 * in that list and the README. TableRows turns the Markdown tables into cells for both tests.
 */
namespace Velzo.Game.Tests.Scenes;

/// <summary>The scene list and the README stay readable and complete as scenes are added.</summary>
public sealed class SceneListTests
{
    private const int LongestCell = 300;

    [Fact]
    public void EverySceneFileHasARowInTheSceneListAndEveryRowAFile()
    {
        var files = Directory.GetFiles(RepoFolder.Path("content/scenes"), "*.json").Select(Path.GetFileNameWithoutExtension).ToHashSet(StringComparer.Ordinal);
        // The first cell names the scene, in backticks that have to go before it can match a file
        // name.
        var rows = TableRows(RepoFolder.Path("docs/scenes.md")).Select(r => r[0].Trim().Trim('`')).ToHashSet(StringComparer.Ordinal);
        // The header row is not a separator, so TableRows returns it too.
        rows.Remove("scene");
        Assert.True(files.SetEquals(rows), "docs/scenes.md: no row for " + string.Join(", ", files.Except(rows).Order(StringComparer.Ordinal)) +
            "; rows without a file: " + string.Join(", ", rows.Except(files!).Order(StringComparer.Ordinal)));
    }

    [Theory]
    [InlineData("README.md")]
    [InlineData("docs/scenes.md")]
    public void NoTableCellIsLongerThanAShortSentence(string file)
    {
        // Cells that get this far are longer than 300 characters, so cutting to 60 cannot overrun.
        var longCells = TableRows(RepoFolder.Path(file)).SelectMany(r => r).Where(c => c.Trim().Length > LongestCell).Select(c => c.Trim()[..60] + "…").ToList();
        Assert.True(longCells.Count == 0, file + ": table cells over " + LongestCell + " characters: " + string.Join(" | ", longCells));
    }

    /// <summary>The cells of every table row (separator rows left out).</summary>
    private static IEnumerable<string[]> TableRows(string path) =>
        File.ReadLines(path)
            .Where(l => l.StartsWith('|') && !l.StartsWith("| ---", StringComparison.Ordinal))
            .Select(l => l.Trim().Trim('|').Split(" | "));
}
