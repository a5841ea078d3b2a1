/*
 * Checks how DataCache loads the JSON tables and answers lookups. Each test opens a DataScope that
 * sets the content source, mostly a MemoryContent with a few tables written inline, and the first
 * lookup then triggers the load. Tests on errors capture the log before that lookup, and
 * MemoryContent's read counts show whether a table was read again.
 */
using Table;

namespace Velzo.Game.Tests.Data;

public class DataCacheTests
{
    [Fact]
    public void LookupsHandOutTheStoredRowsAndList()
    {
        using var scope = new DataScope();
        var a = DataCache.GetTableData<TableWeapon>(w => w.ID == 101);
        var b = DataCache.GetTableData<TableWeapon>(w => w.ID == 101);
        // Equality of reference, not of values: callers share one row object, so a change made
        // through one lookup is seen by the others.
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Same(DataCache.GetTable<TableWeapon>(true), DataCache.GetTable<TableWeapon>(true));
        Assert.Same(a, DataCache.GetTableDataList<TableWeapon>(w => w.weaponOwner == 1)[0]);
        Assert.Equal(-1, DataCache.GetItemIndex<TableWeapon>(w => w.ID == 999999));
        // Ties the test to the shipped table, where weapon 201 has to stay the last row.
        Assert.Equal(DataCache.GetTableCount<TableWeapon>() - 1, DataCache.GetItemIndex<TableWeapon>(w => w.ID == 201));
        Assert.Null(DataCache.GetTableData<TableWeapon>(w => w.ID == 999999));
        Assert.Empty(DataCache.GetTableDataList<TableWeapon>(w => w.ID == 999999));
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("")]
    [InlineData("  \n")]
    public void AnEmptyFileIsAnEmptyTable(string text)
    {
        // Text that is blank or holds an empty array gives zero rows, and lookups then return
        // null.
        using var scope = new DataScope(new MemoryContent().Table<TableBuff>(text));
        Assert.Equal(0, DataCache.GetTableCount<TableBuff>());
        Assert.Null(DataCache.GetTableData<TableBuff>(_ => true));
    }

    [Fact]
    public void MembersMatchIgnoringCaseAndAbsentOnesStayEmpty()
    {
        // The unknown member holds a nested array and object, so the reader must skip a whole
        // structure to reach the member after it.
        var content = new MemoryContent().Table<TableBuff>("""[{"id": 7, "BUFFNAME": "x", "typo": [1, {"a": 2}], "TriggerStartAddBuffIDs": [3, 4]}]""");
        using var scope = new DataScope(content);
        var row = DataCache.GetTableData<TableBuff>(r => r.ID == 7)!;
        Assert.Equal("x", row.buffName);
        Assert.Equal([3, 4], row.TriggerStartAddBuffIDs!);
        Assert.Null(row.TriggerEndAddBuffIDs);
        // An absent list stays null in the row; OrEmpty is what lets callers loop over it without
        // a check.
        Assert.Empty(row.TriggerEndAddBuffIDs.OrEmpty());
        Assert.Equal(0f, row.duration);
        Assert.False(row.IsActive);
        Assert.Null(row.buffDesc);
    }

    [Fact]
    public void TextsThatLookLikeDatesOrNumbersStayTexts()
    {
        // Conversion goes by the field's type: the date stays as written, the bare number 20240306
        // becomes text, and the quoted "3" becomes a number.
        var content = new MemoryContent().Table<TableActivity>("""[{"ActivityID": 1, "StartTime": "2024-03-05T07:08:09", "EndTime": 20240306, "Duration": "3"}]""");
        using var scope = new DataScope(content);
        var row = DataCache.GetTableData<TableActivity>(r => r.ActivityID == 1)!;
        Assert.Equal("2024-03-05T07:08:09", row.StartTime);
        Assert.Equal("20240306", row.EndTime);
        Assert.Equal(3, row.Duration);
    }

    [Fact]
    public void LanguageReadAloneIsKeptByTheFullLoad()
    {
        var content = new MemoryContent().Table<TableLanguage>("""[{"TextKey": "k", "English": "e"}]""").Table<TableBuff>("[]");
        using var scope = new DataScope(content);
        // Passing false reads this one table and leaves the others unloaded.
        var alone = DataCache.GetTable<TableLanguage>(false);
        Assert.False(DataCache.IsLoaded<TableBuff>());

        // Counting another table starts the full load, which must keep the language list already
        // handed out.
        DataCache.GetTableCount<TableBuff>();
        Assert.True(DataCache.IsLoaded<TableBuff>());
        Assert.Equal(1, content.Reads["table/TableLanguage.json"]);
        Assert.Same(alone, DataCache.GetTable<TableLanguage>(true));

        // Once loaded, Init with a different folder reads nothing.
        DataCache.Init("elsewhere/");
        Assert.Equal(1, content.Reads["table/TableBuff.json"]);
        Assert.False(content.Reads.ContainsKey("elsewhere/TableBuff.json"));
    }

    [Fact]
    public void BadOrMissingFilesAreLoggedAndTheRestStillLoads()
    {
        // Three ways to fail: an object where an array belongs, a word in a float field, and
        // tables that aren't given at all, such as TableNpc.
        var content = new MemoryContent()
            .Table<TableBuff>("""{"ID": 1}""")
            .Table<TableWeapon>("""[{"ID": 1, "fireRate": "fast"}]""")
            .Table<TableRange>("""[{"ID": 3}]""");
        using var log = new LogCapture();
        using var scope = new DataScope(content);

        Assert.Equal(1, DataCache.GetTableCount<TableRange>());
        Assert.Equal(0, DataCache.GetTableCount<TableBuff>());
        Assert.Equal(0, DataCache.GetTableCount<TableWeapon>());
        Assert.Contains(log.Errors, e => e.Contains("table/TableBuff.json", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("table/TableWeapon.json", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("table/TableNpc.json", StringComparison.Ordinal));
    }

    [Fact]
    public void DuplicateHitObjectIdsKeepTheFirstRowAndAreLogged()
    {
        var content = new MemoryContent().Table<TableHitObject>("""[{"ID": 5, "Name": "first"}, {"ID": 6}, {"ID": 5, "Name": "second"}]""");
        using var log = new LogCapture();
        using var scope = new DataScope(content);

        // The dictionary by id holds 5 and 6, while the row list still counts all three rows.
        Assert.Equal("first", DataCache.tableHitObjects[5].Name);
        Assert.Equal(2, DataCache.tableHitObjects.Count);
        Assert.Equal(3, DataCache.GetTableCount<TableHitObject>());
        Assert.Contains(log.Errors, e => e.Contains("TableHitObject", StringComparison.Ordinal) && e.EndsWith('5'));
    }
}
