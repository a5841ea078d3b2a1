/*
 * Runs the coverage check on the shipped content, which must leave nothing unreached, and on
 * copies from which one piece of content was taken away. The copies show that the check really
 * notices a gap, so that an empty result on the shipped folder means something.
 */
using Velzo.Data;

namespace Velzo.Game.Tests.Data;

/// <summary>Every kind the game knows is reached by some shipped row, script or template, and every buff kind by a shipped scene.</summary>
public class ContentCoverageTests
{
    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void TheShippedContentReachesEveryKind()
    {
        Assert.Empty(ContentCoverageCheck.Unreached(Shipped));
    }

    /// <summary>
    /// Each case names a file, the text to replace and the one line expected. The last case removes
    /// a buff entry and expects no line, since its kind is still reached elsewhere.
    /// </summary>
    [Theory]
    [InlineData("table/TableBuff.json", "\"buffType\": 8,", "\"buffType\": 10,", "buff kind: Vulnerable")]
    [InlineData("table/TableMainPlayerSkill.json", "1,11;", "", "passive type: ePassiveSkillType_AddRebirthCount")]
    [InlineData("skills/enemy_showcase.txt", "CameraShake(0.5,Hit,15)", "", "enemy skill behaviour: CameraShake")]
    [InlineData("templates/models/Traps/Trap_Source4.json", "\"MechworksID\": 6304", "\"MechworksID\": 6102", "trap damage source: PlayerCurHp")]
    [InlineData("templates/models/Objects/CrateEx.json", "HitObjectExController", "HitObjectController", "breakable-object controller: HitObjectExController")]
    [InlineData("scenes/BuffShowcase.json", "1.0:1015:4;", "", "buff kind in a scene: HitFly")]
    [InlineData("scenes/BuffShowcase.json", "1.9:1002:6;", "", "")]
    public void TakingAwayTheOnlyContentOfAKindReportsIt(string file, string from, string to, string kind)
    {
        // A new GUID per case keeps cases from sharing a folder.
        var root = Path.Combine(Path.GetTempPath(), "velzo-coverage-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var dir in new[] { "table", "skills", "templates", "scenes" })
            {
                CopyDir(Path.Combine(Shipped, dir), Path.Combine(root, dir));
            }

            var path = Path.Combine(root, file);
            var text = File.ReadAllText(path);
            // Without this check, a search text that no longer occurs would leave the copy
            // unchanged.
            Assert.Contains(from, text, StringComparison.Ordinal);
            File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
            // Compares the whole list, so a second kind reported by accident fails too.
            Assert.Equal(kind.Length == 0 ? [] : [kind], ContentCoverageCheck.Unreached(root));
        }
        finally
        {
            if (Directory.Exists(root))
            {
                Directory.Delete(root, true);
            }
        }
    }

    private static void CopyDir(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy doesn't create folders, so the target's folder is made first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
