/*
 * Runs a validator that reads JSON content from a folder and returns its problems as lines of
 * text. One test runs it over the content folder beside the test binaries and expects an empty
 * list; the other writes a tiny folder of faulty tables and one window, then compares the whole
 * list, order included. The second test owns its temporary folder and removes it even when an
 * assertion fails.
 */
using QuarnelUI;

namespace Velzo.Game.Tests.Windows;

/// <summary>The content check of the weapon windows: the shipped content passes, a small broken copy names each fault.</summary>
public sealed class WeaponWindowContentCheckTests
{
    [Fact]
    public void TheShippedContentHasNoProblem() =>
        Assert.Empty(WeaponWindowContentCheck.ProblemsIn(Path.Combine(AppContext.BaseDirectory, "content")));

    [Fact]
    public void EachFaultIsNamedWithItsRow()
    {
        var root = Path.Combine(Path.GetTempPath(), "velzo-weapon-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "table"));
            Directory.CreateDirectory(Path.Combine(root, "ui", "02_BaseWin"));
            // WeaponSkillInfo holds entries split by ';', each a level and a skill id: '1,a' has
            // no numeric id, while '5,99' is well formed but 99 is not the one skill written next,
            // 501.
            File.WriteAllText(Path.Combine(root, "table", "TableWeapon.json"), """[{"ID": 7, "WeaponViewModel": "NoSuchModel", "WeaponSkillInfo": "1,a;5,99"}]""");
            File.WriteAllText(Path.Combine(root, "table", "TableWeaponSkill.json"), """[{"WeaponSkillID": 501}]""");
            File.WriteAllText(Path.Combine(root, "table", "TableItem.json"), """[{"ID": 1, "NextQualityLevelID": 2, "Combination": "1,x"}]""");
            // Page numbers count from zero, so with two pages 'WeaponType,1' passes and
            // 'WeaponType,2' is one too far.
            File.WriteAllText(Path.Combine(root, "ui", "02_BaseWin", "WeaponPickWin.json"), """
                {"components": {"W": {"controllers": [{"name": "WeaponType", "pages": ["All", "T1"]}],
                  "children": [{"name": "ok", "customData": "WeaponType,1"}, {"name": "far", "customData": "WeaponType,2"}, {"name": "none", "customData": "Other,0"}]}}}
                """);
            Assert.Equal(
                [
                    "table/TableWeapon.json: row 7 view model 'NoSuchModel' has no template",
                    "table/TableWeapon.json: row 7 skill entry '1,a' is not \"level,skill id\"",
                    "table/TableWeapon.json: row 7 skill 99 has no TableWeaponSkill row",
                    "table/TableItem.json: row 1 next quality 2 has no row",
                    "table/TableItem.json: row 1 combination 'x' names no item",
                    "ui/02_BaseWin/WeaponPickWin.json: W/far data 'WeaponType,2' names no page of the component's controllers",
                    "ui/02_BaseWin/WeaponPickWin.json: W/none data 'Other,0' names no page of the component's controllers",
                ],
                WeaponWindowContentCheck.ProblemsIn(root));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
