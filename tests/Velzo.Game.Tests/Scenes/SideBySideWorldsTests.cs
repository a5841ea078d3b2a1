/*
 * Plays seeded test battles alone, then two at once on separate threads, and compares what they
 * leave behind. PlayTestBattle builds a harness on the calling thread, seeds the random numbers,
 * runs the battle and packs logs, counts, draws and a state hash into a Play. PlayOnTwoThreads
 * runs two such plays behind a barrier and hands back both results. Game state is reached through
 * static entry points such as BLog, GamePool.I and DataCache, so the test holds only while these
 * lead to a separate world on each thread.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Table;
using Velzo.Foundation;
using QuarnelUI;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Scenes;

/// <summary>Two games on two threads at once play exactly as each plays alone.</summary>
public sealed partial class SideBySideWorldsTests
{
    /// <summary>
    /// Ticks played after the scene has settled. Alone and side-by-side plays share this number,
    /// without which their results could not be compared.
    /// </summary>
    private const int Frames = 300;

    /// <summary>What one play leaves behind: everything that would show a world hearing or touching another.</summary>
    private sealed record Play(
        string Lines,
        string Singletons,
        string Tables,
        string Draws,
        string StateHash,
        object[] Instances);

    [Fact]
    public void TwoTestBattlesOnTwoThreadsMatchEachPlayedAlone()
    {
        var aloneA = PlayTestBattle(11);
        var aloneB = PlayTestBattle(29);
        // Guards the comparison below: if both seeds gave the same draws, two worlds sharing one
        // random stream could go unnoticed.
        Assert.NotEqual(aloneA.Draws, aloneB.Draws);

        var (sideA, sideB) = PlayOnTwoThreads(11, 29);

        foreach (var (alone, side) in new[] { (aloneA, sideA), (aloneB, sideB) })
        {
            Assert.Equal(alone.Lines, side.Lines);
            Assert.Equal(alone.Singletons, side.Singletons);
            Assert.Equal(alone.Tables, side.Tables);
            Assert.Equal(alone.Draws, side.Draws);
            Assert.Equal(alone.StateHash, side.StateHash);
        }

        // Not one singleton, cache or table of one world is the other's.
        foreach (var shared in sideA.Instances.Intersect(sideB.Instances, ReferenceEqualityComparer.Instance))
        {
            // The intersection compares references, so equal contents in two separate objects are
            // fine and only one and the same object fails.
            Assert.Fail($"{shared.GetType().Name} is shared by the two worlds");
        }
    }

    private static (Play A, Play B) PlayOnTwoThreads(int seedA, int seedB)
    {
        Play? a = null;
        Play? b = null;
        Exception? failure = null;
        // Holds both threads until the second arrives, so that one play cannot finish before the
        // other begins.
        using var start = new Barrier(2);
        // Only builds the thread; the caller starts it. The body catches everything because an
        // unhandled exception on a plain thread would end the test process.
        Thread Start(int seed, Action<Play> done) => new(() =>
        {
            try
            {
                start.SignalAndWait();
                done(PlayTestBattle(seed));
            }
            catch (Exception e)
            {
                failure = e;
            }
        });

        var ta = Start(seedA, p => a = p);
        var tb = Start(seedB, p => b = p);
        ta.Start();
        tb.Start();
        ta.Join();
        tb.Join();
        if (failure != null)
        {
            // Rethrown on the test's thread with the cause inside. Past this point both results
            // are set, since a play either delivered its value or recorded a failure.
            throw new InvalidOperationException("a world on its thread failed", failure);
        }

        return (a!, b!);
    }

    private static Play PlayTestBattle(int seed)
    {
        using var h = new SceneFlowHarness();
        var lines = new StringBuilder();
        void OnGame(string message, BLogLevel level) => lines.Append("game ").Append(level).Append(' ').AppendLine(message);
        // Subscribed after the harness is made and removed in the finally block, which runs before
        // the harness is disposed, so neither setup nor teardown adds to these lines.
        BLog.Logged += OnGame;
        try
        {
            // True means that the profile was empty and has been filled, so data left over from
            // another play would stop the test here.
            Assert.True(PlayerSeed.ApplyIfEmpty());
            // Seeding comes before the scene change, so random numbers drawn while loading are
            // repeatable too.
            GameRandom.InitState(seed);
            h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
            Assert.True(h.Settle());
            h.Tick(Frames);

            // Drawn after the battle, so the eight values depend on how many numbers the play has
            // used: one extra draw from another world would shift them.
            var draws = string.Join(",", Enumerable.Range(0, 8).Select(_ => GameRandom.Range(0, 1_000_000).ToString(CultureInfo.InvariantCulture)));
            var car = h.Mgr.MainPlayer?.CarController;
            // string.Join writes a null as an empty field, so a missing scene or car shows as a
            // difference and does not throw.
            var singletons = string.Join(
                "|",
                h.Mgr.CurrentScene?.GetType().Name,
                car?.CarProperty_?.GoldCionCount.ToString(CultureInfo.InvariantCulture),
                h.World.Time.FrameCount.ToString(CultureInfo.InvariantCulture),
                TemplateFactory.CachedTemplateCount.ToString(CultureInfo.InvariantCulture),
                GamePool.I.GetType().Name);
            var tables = string.Join(
                "|",
                DataCache.GetTableCount<TableBuff>(),
                DataCache.GetTableCount<TableCar>(),
                DataCache.GetTableCount<TableHitObject>());
            // Kept for the reference comparison only; the contents are not read after the harness
            // is gone.
            var instances = new object[]
            {
                h.Mgr, GamePool.I, UiManager.Instance, PreloadCache.I, GameRandom.Streams, DataCache.GetTable<TableBuff>(),
            };
            var engineLines = string.Join("\n", h.Messages);
            // Each play has a data folder of its own; its name is the one line that may differ.
            var allLines = (lines + engineLines).Replace(h.Folder, "<data>", StringComparison.Ordinal);
            return new Play(allLines, singletons, tables, draws, StateHash(h.World), instances);
        }
        finally
        {
            BLog.Logged -= OnGame;
        }
    }

    /// <summary>Every live object's name (a hit box's fresh id aside), state and pose, in creation order.</summary>
    private static string StateHash(World world)
    {
        var text = new StringBuilder();
        // The search goes by component, so an object with several appears several times until
        // Distinct. Sorting by InstanceId makes the text independent of search order.
        foreach (var o in world.FindObjectsOfType<Component>(true).Select(c => c.GameObject).Distinct().OrderBy(o => o.InstanceId))
        {
            var p = o.Transform.Position;
            // Positions are rounded to four decimals in the invariant culture, so the machine's
            // locale cannot alter the hash, and drift that rounds away goes unseen.
            text.Append(o.InstanceId).Append(' ').Append(Guid().Replace(o.Name, "<id>")).Append(' ')
                .Append(o.ActiveInHierarchy ? '+' : '-')
                .Append(CultureInfo.InvariantCulture, $" {p.X:F4} {p.Y:F4} {p.Z:F4}").Append('\n');
        }

        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>
    /// Matches lowercase, dashed GUIDs only; an id written another way would stay in the text and
    /// make the hashes differ.
    /// </summary>
    [GeneratedRegex("[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}")]
    private static partial Regex Guid();
}
