/*
 * Checks the buff content rules twice: the shipped tables must give no problems, and hand-made
 * rows must give exactly the expected reports.
 */
using Table;
using Velzo.Skills;

namespace Velzo.Game.Tests.Skills;

public class BuffContentTests
{
    [Fact]
    public void TheShippedBuffRowsNameTargetsAndEveryBuffIdNamesARow()
    {
        Assert.Empty(BuffContentCheck.ProblemsIn(Velzo.Engine.Assets.ContentRoot.Path));
    }

    [Fact]
    public void ARowWithoutTargetsAndIdsWithoutRowsAreReported()
    {
        var buffs = new List<TableBuff>
        {
            new() { ID = 1, TargetType = [] },
            new() { ID = 2, TargetType = [1], TriggerEndAddBuffIDs = [1, 9], BuffAddMaxChangeBuffID = 8 },
        };
        var weapons = new List<TableWeapon> { new() { ID = 5, attackBuff = [2, 7] } };
        // End trigger 1 and attack buff 2 name existing rows and stay unreported, while 9, 8 and 7
        // do not exist. The comparison also fixes the order: buffs first, then weapons.
        Assert.Equal(
            [
                "table/TableBuff.json: buff 1 has an empty TargetType and can never be made",
                "table/TableBuff.json: buff 2 TriggerEndAddBuffIDs names buff 9, which has no row",
                "table/TableBuff.json: buff 2 BuffAddMaxChangeBuffID names buff 8, which has no row",
                "table/TableWeapon.json: weapon 5 attackBuff names buff 7, which has no row",
            ],
            BuffContentCheck.Problems(buffs, weapons));
    }
}
