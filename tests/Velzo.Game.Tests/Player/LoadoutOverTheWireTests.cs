/*
 * Sends loadout, reward, level-result and tutorial calls through the real client and checks both
 * the request and what the game does with the answer. `Wire` installs a client over a
 * `RecordingHandler`, whose reply a test sets before the call it is meant for. Some calls have
 * finished when they return; for the others `TickUntil` runs frames until the answer has taken
 * effect.
 */
using QuarnelUI;
using Velzo.Game.Tests.Scenes;
using Velzo.Game.Tests.Server;
using Velzo.Server;

namespace Velzo.Game.Tests.Player;

/// <summary>The loadout, the level-reward check, the level-result queue and the tutorial pass through the real client and a recorded wire.</summary>
public sealed class LoadoutOverTheWireTests
{
    private static RecordingHandler Wire(SceneFlowHarness h, string data)
    {
        var wire = new RecordingHandler().ReplyingData(data);
        h.World.SetService(wire.Client());
        return wire;
    }

    /// <summary>
    /// Waits by the real clock, since an answer does not depend on the number of frames; the short
    /// sleep leaves time for the request to finish. After 10 seconds it returns the condition's
    /// last value, so a timeout fails the caller's assert.
    /// </summary>
    private static bool TickUntil(SceneFlowHarness h, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            h.Tick();
            Thread.Sleep(1);
        }

        return done();
    }

    [Fact]
    public void WeaponChangesTakeTheServersWeaponList()
    {
        using var h = new SceneFlowHarness();
        var player = LoadoutRig.Seeded(h);
        var role = ServerDataManager.I.MainPlayerData.CurrentRole!;
        long item = LoadoutRig.GiveItem(2101);

        var wire = Wire(h, "{\"weaponList\":\"[1,2," + item + ",0]\"}");
        // The slots are checked straight after this call, with no frames in between, so the change
        // has to be complete on return. The exchange further down needs ticking.
        player.EquipCarWeaponByPosition(item, 2);
        Assert.Equal([1L, 2, item, 0], role.CarWeaponIDs);
        // Item 2101 mounts as weapon 101, which is why that id appears twice.
        Assert.Equal([101u, 102u, 101u, 0u], player.CarweaponDatas.Values.Select(r => r.weaponID));
        Assert.Equal("{\"carId\":" + role.CarServerID + ",\"slotId\":2,\"weaponId\":" + item + ",\"opType\":0}", wire.Sent[^1].Body);

        wire.ReplyingData("{\"weaponList\":\"[2,1,0,0]\"}");
        player.InitEquipCarWeapon([2, 1, 0, 0]);
        Assert.Equal([2L, 1, 0, 0], role.CarWeaponIDs);
        Assert.Equal("/api/car/weapon/init", wire.Sent[^1].Path);

        wire.ReplyingData("{\"weaponList\":\"[1,2,0,0]\"}");
        player.ExchangeCarWeaponByPosition(0, 1);
        Assert.True(TickUntil(h, () => role.CarWeaponIDs[0] == 1));
        Assert.Equal([1L, 2, 0, 0], role.CarWeaponIDs);
        Assert.Equal([101u, 102u], player.CarweaponDatas.Values.Take(2).Select(r => r.weaponID));
        Assert.Equal("/api/car/weapon/exchange", wire.Sent[^1].Path);

        // A refusal leaves the slots as they are.
        wire.Replying(RecordingHandler.Envelope("null", 2003000007, "no"));
        player.EquipCarWeaponByPosition(item, 3);
        Assert.Equal([1L, 2, 0, 0], role.CarWeaponIDs);
    }

    /// <summary>
    /// The player is at level 2: with no reward claimed one is waiting, with levels 1 and 2 both
    /// claimed none is.
    /// </summary>
    [Theory]
    [InlineData("{\"levelRewardRecordList\":[]}", true)]
    [InlineData("{\"levelRewardRecordList\":[{\"level\":1},{\"level\":2}]}", false)]
    public void TheLevelRewardCheckHearsTheServersList(string data, bool waiting)
    {
        using var h = new SceneFlowHarness();
        Wire(h, data);
        ServerDataManager.I.MainPlayerData.PlayerLevel = 2;
        var said = new List<bool>();
        EventManager.AddListenr<bool>(GameEventType.ShowPlayerLevelReward, said.Add);

        h.Mgr.MainPlayer!.CheckPlayerLevelReward();
        Assert.True(TickUntil(h, () => said.Count > 0));
        Assert.Equal([waiting], said);
    }

    [Fact]
    public void AQueuedLevelResultLeavesTheQueueOnlyOnItsSuccessAnswer()
    {
        using var h = new SceneFlowHarness();
        var wire = Wire(h, "null");
        wire.Replying(string.Empty, System.Net.HttpStatusCode.ServiceUnavailable);
        var levels = ServerDataManager.I.LevelData;
        levels.AddDataToServer("r1", 1002, true, [true, false, true], false, 250);

        levels.SendDataToServer();
        Assert.True(TickUntil(h, () => wire.Sent.Count == 1));
        // The request being sent does not mean its failure has been handled, so a few more frames
        // pass before the queue is checked.
        h.Tick(5);
        Assert.Single(levels.DataToServers!);
        // The stars true, false, true become the indexes 0 and 2, the flags become 1 and 0, and
        // the 250 becomes the count of item 100.
        Assert.Equal("{\"reqId\":\"r1\",\"subLevel\":1002,\"pass\":1,\"starIndexList\":[0,2],\"adView\":0,\"levelRewardInfos\":[{\"itemId\":100,\"count\":250}]}", wire.Sent[0].Body);

        wire.ReplyingData("{\"planetId\":101,\"subLevel\":1002,\"maxSubLevel\":1002,\"reqId\":\"r1\"}");
        // Sends the entry that stayed queued; the answer carries the same request id, r1.
        levels.SendDataToServer();
        Assert.True(TickUntil(h, () => levels.DataToServers!.Count == 0));
    }

    [Theory]
    [InlineData("{\"code\":0,\"data\":{\"noviceLevelPass\":1}}", true, false)]
    [InlineData("{\"code\":500,\"data\":null,\"msg\":\"busy\"}", false, true)]
    public void TheTutorialPassAsksTheServerAndAFailureKeepsItPending(string answer, bool passed, bool pending)
    {
        using var h = new SceneFlowHarness();
        var wire = Wire(h, "null");
        wire.Replying(answer);
        // Null means no answer yet, so a reported failure can be told from silence.
        bool? heard = null;

        h.Mgr.PassedNoviceGuide(ok => heard = ok);
        Assert.True(TickUntil(h, () => heard != null));
        Assert.Equal(passed, heard);
        Assert.Equal("/api/pointLevel/novice/pass", wire.Sent.Single().Path);
        var guide = ServerDataManager.I.newGuideData;
        Assert.Equal((passed, pending), (guide.bPassed, guide.needSendPass));
    }
}
