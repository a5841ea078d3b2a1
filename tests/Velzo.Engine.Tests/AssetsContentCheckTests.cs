/*
 * Runs ContentValidator over whole content folders and looks at the list of problems it returns.
 * The game's content and the test content must give an empty list. A temporary copy of the test
 * content, damaged in four known ways, must give a problem for each kind of damage.
 */
using Velzo.Engine.Assets;
using Velzo.Engine.Serialization;

namespace Velzo.Engine.Tests;

public sealed class AssetsContentCheckTests
{
    [Fact]
    public void Validator_PassesOverAllContent()
    {
        // Registered before the validator runs so that component types named in the game's
        // templates can be found.
        ComponentRegistry.RegisterAssembly(Velzo.GameAssembly.Assembly);
        var problems = new ContentValidator(Path.Combine(AppContext.BaseDirectory, "content")).Run();
        // The joined list is the failure message, so a failing run shows every problem at once.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Validator_PassesOverTheTestContent()
    {
        using var f = new AssetFixture();
        var problems = new ContentValidator(f.Root).Run();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Validator_FailsOnASeededBrokenCopy()
    {
        using var f = new AssetFixture();
        var copy = Path.Combine(Path.GetTempPath(), "velzo-content-" + Guid.NewGuid().ToString("N"));
        CopyTree(f.Root, copy);
        try
        {
            // Plants a wrong child path, a missing asset key and an unknown component type; the
            // language file deleted below is the fourth fault. Replace does nothing when its text
            // is absent, so if Tank.json changes, the matching assertion below fails.
            var tank = Path.Combine(copy, "templates", "Tank.json");
            var text = File.ReadAllText(tank)
                .Replace("\"Body/Gun/Barrel\"", "\"Body/Gun/Muzzle\"", StringComparison.Ordinal)
                .Replace("\"Manual\": \"Docs/Manual\"", "\"Manual\": \"Docs/Missing\"", StringComparison.Ordinal)
                .Replace("\"type\": \"Tank\"", "\"type\": \"Tonk\"", StringComparison.Ordinal);
            File.WriteAllText(tank, text);
            File.Delete(Path.Combine(copy, "lang", "English.xml"));

            var problems = new ContentValidator(copy).Run();
            Assert.Contains(problems, p => p.Contains("Body/Gun/Muzzle", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.Contains("Docs/Missing", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.Contains("'Tonk'", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.Contains("English.xml", StringComparison.Ordinal));
            Assert.All(problems, p => Assert.DoesNotContain('\n', p));
        }
        finally
        {
            Directory.Delete(copy, true);
        }
    }

    /// <summary>
    /// Folders are created first because File.Copy does not create them. Existing files are not
    /// overwritten, so the target must be new, hence the GUID in its name.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
