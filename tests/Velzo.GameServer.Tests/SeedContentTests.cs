/*
 * Checks the content the server starts from: the shipped seed must give no problems, and each
 * deliberately broken seed must be reported. A broken seed is the shipped one with whole top-level
 * members swapped, written to its own folder by ContentFixture and read back by SeedCheck. A
 * separate test makes sure the language table has a text for the refusal codes the windows show.
 */
using System.Text.Json.Nodes;
using Velzo.GameServer.Rules;

namespace Velzo.GameServer.Tests;

public sealed class SeedContentTests
{
    [Fact]
    public void TheShippedSeedIsSound() => Assert.Empty(SeedCheck.Problems(ServerRig.ContentFolder));

    /// <summary>
    /// A change replaces a whole member and leaves the others alone. Setting "activities" to an
    /// empty list, for example, keeps the shipped tasks, so a task that belongs to activity 9001
    /// now points at nothing and is reported. The third column must be a piece of the message
    /// SeedCheck writes, so rewording a message there means changing it here.
    /// </summary>
    public static TheoryData<string, string, string> BrokenSeeds => new()
    {
        // what is broken, the change, a word of the problem
        { "an unknown fitted weapon", "{\"fittedWeapons\":[2101,9999]}", "fitted item 9999" },
        { "a chip fitted as a weapon", "{\"fittedWeapons\":[4001]}", "fitted item 4001" },
        { "a temporary weapon fitted", "{\"fittedWeapons\":[2901]}", "fitted item 2901" },
        { "five fitted weapons", "{\"fittedWeapons\":[2101,2101,2101,2101,2101]}", "5 fitted weapons" },
        { "a currency among the spare items", "{\"spareItems\":[100]}", "item 100" },
        { "an advert reward of an unknown item", "{\"levelAdRewards\":[{\"itemId\":77,\"count\":1}]}", "item 77" },
        { "a task of an unknown type", "{\"tasks\":[{\"taskId\":5,\"taskType\":11,\"activityId\":0}]}", "unknown type 11" },
        { "a preset on a planet that is not there", "{\"presets\":[{\"name\":\"p\",\"userNames\":[\"p\"],\"levels\":[{\"planetId\":5,\"maxSubLevel\":1}]}]}", "planet 5" },
        { "preset stars off the planet", "{\"presets\":[{\"name\":\"p\",\"userNames\":[\"p\"],\"levels\":[{\"planetId\":101,\"maxSubLevel\":1001,\"stars\":{\"3001\":[0]}}]}]}", "sub-level 3001" },
        { "a preset user name no login accepts", "{\"presets\":[{\"name\":\"p\",\"userNames\":[\"a b\"]}]}", "user name a b" },
        { "one name in two presets", "{\"presets\":[{\"name\":\"p\",\"userNames\":[\"x\"]},{\"name\":\"q\",\"userNames\":[\"x\"]}]}", "user name x" },
        { "a misspelt member", "{\"gld\":5}", "cannot be read" },
        { "a task without a task row", "{\"tasks\":[{\"taskId\":77,\"taskType\":1,\"activityId\":0}]}", "task 77 is named twice or has no row" },
        { "a task moved on by something unknown", "{\"tasks\":[{\"taskId\":10101,\"taskType\":1,\"activityId\":0,\"advancedBy\":\"jumps\"}]}", "unknown jumps" },
        { "a task of an activity the seed lacks", "{\"activities\":[]}", "belongs to activity 9001" },
        { "an activity of the wrong kind", "{\"activities\":[{\"activityId\":9001,\"activityType\":5},{\"activityId\":9002,\"activityType\":5}]}", "activity 9001 of kind 5" },
        { "a shelf without a shelf row", "{\"shelves\":[{\"id\":9,\"type\":3,\"slots\":[]}]}", "shelf 9" },
        { "a slot named twice", "{\"shelves\":[{\"id\":301,\"type\":3,\"slots\":[{\"id\":3010,\"itemId\":100,\"count\":1},{\"id\":3010,\"itemId\":100,\"count\":1}]}]}", "slot 3010 is named twice" },
        { "a paid slot without its money item", "{\"shelves\":[{\"id\":301,\"type\":3,\"slots\":[{\"id\":3010,\"itemId\":100,\"count\":1,\"purchaseType\":2,\"moneyItemId\":77}]}]}", "slot 3010 sells" },
        { "a chest that is a weapon", "{\"chests\":[{\"itemId\":2101,\"odds\":[{\"itemId\":100,\"count\":1,\"weight\":1}]}]}", "item 2101 is not a chest" },
        { "a chest whose odds weigh nothing", "{\"chests\":[{\"itemId\":5001,\"odds\":[{\"itemId\":100,\"count\":1,\"weight\":0}]}]}", "chest 5001" },
    };

    [Theory]
    [MemberData(nameof(BrokenSeeds))]
    public void ABrokenSeedIsReported(string what, string change, string problem)
    {
        using var content = ContentFixture.WithSeed(seed =>
        {
            // A row may replace several members at once, and a name the seed does not know is
            // added, which is how the misspelt "gld" gets in.
            foreach (var (name, value) in JsonNode.Parse(change)!.AsObject())
            {
                // A JsonNode can have only one parent, and this value already belongs to the
                // parsed change. Without the clone the assignment would throw.
                seed[name] = value?.DeepClone();
            }
        });
        var problems = SeedCheck.Problems(content.Folder);
        // One matching problem is enough, because a single change can break several rules at once.
        // On failure the message lists the problems that were found.
        Assert.True(problems.Any(p => p.Contains(problem, StringComparison.Ordinal)), $"{what}: {string.Join(" | ", problems)}");
    }

    [Fact]
    public void EveryRefusalTheWindowsShowHasItsText()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(ServerRig.ContentFolder, "table", "TableLanguage.json")));
        // Gathered into a set, so the lookups below do not depend on the order of the table's
        // rows.
        var keys = doc.RootElement.EnumerateArray().Select(r => r.GetProperty("TextKey").GetString()).ToHashSet();
        int[] codes = [Codes.BodyUnreadable, Codes.BadMember, Codes.OutOfRange, Codes.NotFound, Codes.NotAllowed, Codes.NotEnough, Codes.DebugOff];
        // The key is "ErrorCode_" followed by the code's digits, so a new code in the list above
        // needs a row with that TextKey in the table.
        Assert.All(codes, code => Assert.Contains("ErrorCode_" + code.ToString(System.Globalization.CultureInfo.InvariantCulture), keys));
    }
}
