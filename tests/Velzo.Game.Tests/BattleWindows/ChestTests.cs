/*
 * Follows a battle chest from the touch through its opening wait to the pick window, then through
 * breaking to the pool or the loss of its component. Most tests use ChestAndSlotRig: they touch a
 * chest, advance whole frames, and check in which frame the window appears. The wait adds one
 * fixed step per running frame, so expected frame counts come from 2 s divided by that step. Other
 * tests hold the chest behind a pause, another window or a downed vehicle, and count parked coins
 * to see when the pool is cleared. The last ones cover the boss's drop and the content check on
 * the healing share.
 */
using Newtonsoft.Json.Linq;
using QuarnelUI;
using Velzo.Engine.Physics;
using Velzo.Game.Tests.Enemies;
using Velzo.Levels;
using Velzo.Scenes;

namespace Velzo.Game.Tests.BattleWindows;

/// <summary>The battle chest: touch, opening wait, its pick window, breaking and the way back to the pool.</summary>
public class ChestTests
{
    private const string PickWin = "WeaponAccHealthPickWin";

    /// <summary>
    /// The wait lasts 2 s, so a step of 0.02 s needs 100 frames and one of 0.04 s needs 50. Halving
    /// the frame time in the second row changes nothing, because frame time does not enter the
    /// count.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f, 0.02f, 100)]
    [InlineData(1f / 60f, 0.02f, 100)]
    [InlineData(1f / 30f, 0.04f, 50)]
    public void TheOpeningWaitCountsTheFixedStepOncePerFrame(float frame, float fixedStep, int frames)
    {
        using var rig = new ChestAndSlotRig();
        rig.World.Time.FixedDeltaTime = fixedStep;
        var chest = rig.SceneChest;
        rig.Touch(chest);
        Assert.True(chest.bOpen);
        Assert.Equal(3, chest.Items.Count);
        // Runs one frame fewer than expected with the window still closed; the single tick after
        // the loop must then open it, which pins the exact frame.
        for (int i = 1; i < frames; i++)
        {
            rig.World.Tick(frame);
            Assert.False(rig.IsOpen(PickWin), $"shown after {i} frames");
        }

        rig.World.Tick(frame);
        Assert.True(rig.IsOpen(PickWin));
        Assert.Same(chest.Items[0], rig.PickWin!.pickItem);
        Assert.Equal(0.3f, rig.PickWin.HealthValue);
        Assert.True(chest.bDestroy);
        Assert.True(rig.Paused);
        Assert.False(rig.HudShown);
    }

    [Fact]
    public void OnlyTheVehiclesBodyOpensAChestAndOnlyOnce()
    {
        using var rig = new ChestAndSlotRig();
        var chest = rig.SceneChest;
        // The two colliders break one condition each: the first is solid but on the enemy layer,
        // the second is on the player layer but is a trigger.
        var enemy = rig.World.CreateObject("EnemyBody");
        enemy.Layer = Layers.NameToLayer("Enemy");
        var sensor = rig.World.CreateObject("WeaponRange");
        sensor.Layer = Layers.NameToLayer("Player");
        chest.TriggerEnter(0, enemy.AddComponent<BoxCollider>());
        chest.TriggerEnter(0, sensor.AddComponent<SphereCollider>().With(c => c.IsTrigger = true));
        Assert.False(chest.bOpen);

        rig.Touch(chest);
        // Copied, because comparing the live list with itself would hide a new offer rolled by the
        // second touch.
        var offer = chest.Items.ToArray();
        rig.Frames(10);
        rig.Touch(chest);
        Assert.Equal(offer, chest.Items);
        // Ten frames of 0.02 s give 0.2; a second touch that restarted the wait would have set it
        // back.
        Assert.Equal(0.2f, chest.updateTime, 3);
        Assert.Single(Velzo.Services.AnalyticsServices.I.Sent, e => e.Name == "BoxPick");
    }

    [Fact]
    public void TwoChestsOpenedWithinTheWaitShowTheirWindowsOneAfterTheOther()
    {
        using var rig = new ChestAndSlotRig();
        var first = rig.SceneChest;
        var second = rig.DropChest(new Vector3(20f, 0f, -18f));
        rig.Touch(first);
        rig.Frames(30);
        rig.Touch(second);
        // The first chest has used 30 of its 100 frames before the second is touched, so 70
        // remain.
        Assert.Equal(70, rig.FramesUntil(() => rig.IsOpen(PickWin)));
        Assert.Same(first.Items[0], rig.PickWin!.pickItem);

        // The second chest's wait stands still under the first window, and it shows nothing on top of it.
        rig.Frames(200);
        // The second chest had about 70 frames of its wait behind it when the clock stopped. Had
        // it gone on counting, these 200 frames would have finished the remaining 30.
        Assert.False(second.bDestroy);
        Assert.Same(first.Items[0], rig.PickWin.pickItem);

        ((Velzo.Engine.UI.UiButton)rig.PickWin.GetObjectByName("Mask")!).FireClick();
        Assert.False(rig.IsOpen(PickWin));
        Assert.False(rig.Paused);
        // Its wait goes on where it stood (the frame the first window came up may or may not have counted).
        Assert.InRange(rig.FramesUntil(() => rig.IsOpen(PickWin)), 30, 31);
        Assert.Same(second.Items[0], rig.PickWin.pickItem);
    }

    [Fact]
    public void APooledChestAfterInitOpensAgainWithAFreshOfferAndAPlacedOneKeepsItsObject()
    {
        using var rig = new ChestAndSlotRig();
        var chest = rig.DropChest(new Vector3(20f, 0f, -18f));
        rig.Touch(chest);
        var firstOffer = chest.Items.ToArray();
        Assert.True(rig.FramesUntil(() => rig.IsOpen(PickWin)) > 0);
        // Picking ends the pause, and the breaking time can start to run.
        rig.PickWin!.OnPickUpHealth();

        // Breaking counts frame time: 1.5 s at 30 fps is 45 frames.
        Assert.InRange(rig.FramesUntil(() => GamePool.I.IsParked("Loot/BattleChest", chest.GameObject)), 44, 46);
        Assert.Equal(1, GamePool.I.ParkedCount("Loot/BattleChest"));

        var again = rig.DropChest(new Vector3(20f, 0f, -18f));
        // The pool hands back the chest parked just above, so the state checked next shows what
        // Init resets on a used component: both flags, the elapsed wait and the offer.
        Assert.Same(chest, again);
        Assert.Equal((false, false, 0f, 0), (again.bOpen, again.bDestroy, again.updateTime, again.Items.Count));
        rig.Touch(again);
        Assert.Equal(3, again.Items.Count);
        Assert.All(again.Items, card => Assert.DoesNotContain(card, firstOffer));
        Assert.True(rig.FramesUntil(() => rig.IsOpen(PickWin)) > 0);
        Assert.Same(again.Items[0], rig.PickWin.pickItem);

        // The chest placed in the level loses only its component.
        rig.PickWin.OnPickUpHealth();
        var placed = rig.SceneChest;
        var placedObject = placed.GameObject;
        rig.Touch(placed);
        Assert.True(rig.FramesUntil(() => rig.IsOpen(PickWin)) > 0);
        rig.PickWin.OnPickUpHealth();
        // Longer than the 45 frames that breaking takes, so the placed chest has finished by the
        // checks below.
        rig.Frames(50);
        Assert.False(placedObject.IsDestroyed);
        Assert.Null(placedObject.GetComponent<WeaponAccessoriesGenerator>());
    }

    [Theory]
    [InlineData("SlotMachineWin")]
    [InlineData("RebirthWin")]
    [InlineData("SmallLevelFinalScoreWin")]
    [InlineData("SmallLevelFinalScoreHelpWin")]
    [InlineData("TreeChallengeScoreWin")]
    [InlineData("StrongholdLevelPauseWin")]
    public void AChestWhoseWaitEndsUnderAnotherBattleWindowShowsOnlyOnceItCloses(string window)
    {
        using var rig = new ChestAndSlotRig();
        var chest = rig.SceneChest;
        rig.Touch(chest);
        // One frame short of the full 100, so the wait runs out while the other window is up.
        rig.Frames(99);
        var other = window == "SlotMachineWin" ? OpenSlotMachine(rig) : rig.ShowByName(window);
        Assert.True(rig.IsOpen(window));

        // Whatever the time scale under that window, the chest does not open on top of it.
        rig.Mgr.PaushGameTime(false);
        rig.Frames(120);
        Assert.False(rig.IsOpen(PickWin));
        Assert.False(chest.bDestroy);

        other.HideWindow();
        // One frame is enough, since at most one step of the wait was still open when the other
        // window came up.
        rig.Frames(1);
        Assert.True(rig.IsOpen(PickWin));
        Assert.True(rig.Paused);
    }

    [Fact]
    public void AChestWhoseWaitEndsWhileTheVehicleIsDownWaitsForItToStandAgain()
    {
        using var rig = new ChestAndSlotRig();
        var chest = rig.SceneChest;
        rig.Touch(chest);
        // The wait stands at 90 of 100 frames, so its end falls within the 60 frames during which
        // the vehicle is down.
        rig.Frames(90);
        rig.Car.IsAlive = false;
        rig.Frames(60);
        Assert.False(rig.IsOpen(PickWin));
        rig.Car.IsAlive = true;
        rig.Frames(1);
        Assert.True(rig.IsOpen(PickWin));
    }

    [Fact]
    public void APausedGameHoldsTheOpeningWait()
    {
        using var rig = new ChestAndSlotRig();
        var chest = rig.SceneChest;
        rig.Touch(chest);
        rig.Frames(40);
        rig.Mgr.PaushGameTime(true);
        rig.Frames(300);
        // The 40 frames before the pause give 40 × 0.02 = 0.8 s; the 300 paused ones add nothing,
        // which leaves 60 frames after it.
        Assert.Equal(0.8f, chest.updateTime, 3);
        Assert.False(rig.IsOpen(PickWin));
        rig.Mgr.PaushGameTime(false);
        Assert.Equal(60, rig.FramesUntil(() => rig.IsOpen(PickWin)));
    }

    [Fact]
    public void AClearingChestClearsThePoolsOnceInTheFrameItsWindowShows()
    {
        using var rig = new ChestAndSlotRig();
        var chest = rig.SceneChest;
        chest.IsClearPool = true;
        rig.Touch(chest);
        rig.Frames(99);

        // Waiting behind another battle window with the game running: nothing is cleared frame after frame.
        var blocker = rig.ShowByName("RebirthWin");
        rig.Mgr.PaushGameTime(false);
        // Coins serve as a probe: each call parks one and returns the count. If the pool were
        // cleared between two calls, the count would fall back to 1 instead of rising by one.
        int parked = Park();
        for (int i = 0; i < 20; i++)
        {
            rig.Frames(1);
            Assert.Equal(parked + i + 1, Park());
        }

        blocker.HideWindow();
        rig.Frames(1);
        Assert.True(rig.IsOpen(PickWin));
        // The coins parked while waiting are gone in the very frame the window opens.
        Assert.Equal(0, GamePool.I.ParkedCount(Coin));
        rig.Frames(5);
        Assert.Equal(1, Park());
    }

    [Fact]
    public void AChestWithoutHealingOpensButNeverShowsClearsOrGoes()
    {
        using var rig = new ChestAndSlotRig();
        var chest = rig.SceneChest;
        // Without a positive share the chest can still be touched and run its wait, but it stops
        // short of the window, so neither the clearing nor the breaking follows.
        chest.HealthRate = 0f;
        chest.IsClearPool = true;
        rig.Touch(chest);
        // Brings the wait to its end, so the loop below watches the frames in which the window and
        // the clearing would otherwise come.
        rig.Frames(100);
        int parked = Park();
        for (int i = 0; i < 50; i++)
        {
            rig.Frames(1);
            Assert.Equal(parked + i + 1, Park());
        }

        Assert.False(rig.IsOpen(PickWin));
        Assert.True(chest.bOpen && !chest.bDestroy);
        Assert.NotNull(chest.GameObject.GetComponent<WeaponAccessoriesGenerator>());
    }

    [Fact]
    public void TheBossDropsAChestFromThePoolReadyToOpen()
    {
        using var rig = new EnemyRig();
        var boss = rig.Make(10003, new Vector3(3f, 0f, 4f));
        boss.Death();
        rig.Frames(2);
        var chest = Assert.Single(rig.World.FindObjectsOfType<WeaponAccessoriesGenerator>(false));
        Assert.Equal("Loot/BattleChest", chest.ModelPath);
        Assert.Equal(new Vector3(3f, 0f, 4f), chest.Transform.Position);
        Assert.Equal("BattleChest", chest.GameObject.Tag);
        Assert.False(chest.bOpen);
        // Healing share, opening wait and breaking time of the dropped template. The last two
        // match the 100 frames at a 0.02 s step and the 45 frames at 30 fps expected above.
        Assert.Equal((0.3f, 2f, 1.5f), (chest.HealthRate, chest.GeneratorTime, chest.DestroyTime));
        Assert.NotNull(chest.collider);
        Assert.True(chest.animator!.HasParameter("Reset") && chest.animator.HasParameter("OpenBox") && chest.animator.HasParameter("Destroy") && chest.animator.HasParameter("UnLock"));
    }

    [Theory]
    [InlineData("0.3", false)]
    [InlineData("0", true)]
    [InlineData("-0.5", true)]
    [InlineData(null, true)]
    public void TheContentCheckRefusesAChestWithoutPositiveHealing(string? rate, bool refused)
    {
        var chest = new JObject { ["type"] = nameof(WeaponAccessoriesGenerator) };
        // A null rate leaves the property out altogether, which must be refused just as zero is.
        if (rate != null)
        {
            chest["HealthRate"] = float.Parse(rate, System.Globalization.CultureInfo.InvariantCulture);
        }

        Assert.Equal(refused, BattleChestContentCheck.Problem(chest) != null);
    }

    [Fact]
    public void TheContentValidatorNamesAChestWithoutHealingAndPassesTheShippedOnes()
    {
        // Registered before either validator runs, so that their results can include this check's
        // problems.
        BattleChestContentCheck.Register();
        var shipped = new Velzo.Engine.Assets.ContentValidator(Velzo.Engine.Assets.ContentRoot.Path).Run();
        Assert.DoesNotContain(shipped, p => p.Contains("HealthRate", StringComparison.Ordinal));

        // The random suffix keeps runs at the same time out of each other's folder; the finally
        // block removes it even when an assertion fails.
        var root = Path.Combine(Path.GetTempPath(), "velzo-chest-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        try
        {
            // Maps the templates folder to the "Models/" prefix, which is why Bad.json is expected
            // under the name Models/Bad.
            File.WriteAllText(Path.Combine(root, "catalogue.json"), """{ "entries": [], "folders": [ { "prefix": "Models/", "folder": "templates", "type": "Template", "extension": ".json", "labels": [] } ] }""");
            File.WriteAllText(Path.Combine(root, "layers.json"), File.ReadAllText(Path.Combine(Velzo.Engine.Assets.ContentRoot.Path, "layers.json")));
            File.WriteAllText(Path.Combine(root, "templates", "Good.json"), """{ "name": "Good", "components": [ { "type": "WeaponAccessoriesGenerator", "HealthRate": 0.3 } ] }""");
            // Leaves HealthRate out rather than setting it to zero, so the missing property itself
            // must be reported.
            File.WriteAllText(Path.Combine(root, "templates", "Bad.json"), """{ "name": "Bad", "components": [ { "type": "WeaponAccessoriesGenerator", "GeneratorTime": 2 } ] }""");
            var problems = new Velzo.Engine.Assets.ContentValidator(root).Run();
            // Exactly one such problem means that Good.json passed.
            Assert.Single(problems, p => p.Contains("HealthRate", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("Models/Bad", StringComparison.Ordinal) && p.Contains("HealthRate", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Relies on the window opening within the touch itself: no frame is run here, so a chest
    /// waiting at the same time does not advance.
    /// </summary>
    private static SlotMachineWin OpenSlotMachine(ChestAndSlotRig rig)
    {
        var slot = rig.SceneSlot;
        rig.Touch(slot);
        return rig.SlotWin!;
    }

    private const string Coin = "Loot/Coin_1";

    // Parks one more coin in the pool; the number parked now.
    private static int Park()
    {
        // The coin is built from its template and not taken from the pool, so parking it raises
        // the count by one.
        GamePool.I.ReturnObjectToPool(Coin, TemplateFactory.createFromTemplate(Coin));
        return GamePool.I.ParkedCount(Coin);
    }
}

internal static class ColliderSetup
{
    /// <summary>
    /// Lets a collider be configured inside an expression and still be passed on with its own type;
    /// the setting is applied before the receiver sees it.
    /// </summary>
    public static T With<T>(this T c, Action<T> set)
        where T : Collider
    {
        set(c);
        return c;
    }
}
