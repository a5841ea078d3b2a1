/*
 * Checks three dressing mechanisms of the random challenge: the tile puzzle's states and timings,
 * the weighted choice of extra items under caps, and the models placed for an art style. Tests
 * that need a running scene get one from ChallengeRoomTests.Stage and then build small fixtures
 * next to the sample level, while the item draw and the time format are called directly.
 * Components added by hand need a tick before they are ready, so fixtures are followed by h.Tick
 * before they are used. Random choices are passed in as delegates where an exact outcome is
 * asserted.
 */
using Velzo.Game.Tests.Scenes;
using Velzo.Levels;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Levels;

/// <summary>The ground-flip room, the extra-item spots and the art-style placeholders, on fixtures beside the sample random challenge.</summary>
public class ChallengeDressingTests
{
    /// <summary>
    /// Builds a puzzle room with its tiles and reset point as children. The tiles are added before
    /// the room component, so they already exist when the room comes to life. The short default
    /// times keep the tests quick, and the tiles are returned because the tests step on them
    /// directly instead of driving the vehicle.
    /// </summary>
    private static (ChallengeGroundflipTerrainLogic Room, GroundflipController[] Tiles) Groundflip(int tiles, float failTime = 1f, float resetTime = 1f, float closeTime = 0.5f)
    {
        var obj = new GameObject("FixtureFlip");
        // The room is put at a spot of its own, apart from the world's origin, and the children
        // keep local positions relative to it.
        obj.Transform.Position = new Vector3(500f, 0f, 300f);
        var list = new GroundflipController[tiles];
        for (int i = 0; i < tiles; i++)
        {
            var tile = new GameObject("Tile");
            tile.Transform.SetParent(obj.Transform, false);
            list[i] = tile.AddComponent<GroundflipController>();
        }

        var reset = new GameObject("ResetPoint");
        reset.Transform.SetParent(obj.Transform, false);
        reset.Transform.LocalPosition = new Vector3(0f, 0.5f, -40f);
        var room = obj.AddComponent<ChallengeGroundflipTerrainLogic>();
        room.FailTime = failTime;
        room.ResetTime = resetTime;
        room.ResetGroundflipTime = closeTime;
        room.ResetPos = reset.Transform;
        return (room, list);
    }

    /// <summary>Frames for that much game time, or until the condition holds.</summary>
    private static bool RunFor(SceneFlowHarness h, float seconds, Func<bool>? until = null)
    {
        float start = h.World.Time.Time;
        // Time is measured on the game clock, which a pause or slow-down can hold back, so the
        // frame guard ends the loop should that clock stop advancing.
        for (int guard = 0; guard < 20000 && h.World.Time.Time - start < seconds; guard++)
        {
            if (until?.Invoke() == true)
            {
                return true;
            }

            h.Tick();
        }

        // The condition gets one more look after the last tick, so a change in that very frame
        // still counts. Without a condition the result is true.
        return until?.Invoke() ?? true;
    }

    [Fact]
    public void OneTileStartsTheCountdownButNeverCompletesAndAStepAgainDoesNothing()
    {
        using var h = ChallengeRoomTests.Stage();
        var (room, tiles) = Groundflip(1);
        // After this first tick the room is in Ready, the state in which a step can start the
        // countdown.
        h.Tick();
        Assert.Equal(ChallengeGroundflipTerrainLogic.TerrainState.Ready, room.CurrentState);
        tiles[0].Step();
        Assert.Equal(ChallengeGroundflipTerrainLogic.TerrainState.Active, room.CurrentState);
        // Half of the 1 s fail time passes before the second step, so that step lands while the
        // countdown is running.
        RunFor(h, 0.5f);
        tiles[0].Step();
        Assert.Equal(ChallengeGroundflipTerrainLogic.TerrainState.Active, room.CurrentState);
        // Although the room's only tile has been stepped on, the countdown runs out into Fail: a
        // single tile is not accepted as a solved puzzle.
        Assert.True(RunFor(h, 1f, () => room.CurrentState == ChallengeGroundflipTerrainLogic.TerrainState.Fail));
    }

    [Fact]
    public void SteppingEveryTileInTimeSucceedsAndCountsTheRoom()
    {
        using var h = ChallengeRoomTests.Stage();
        var challenge = ((SceneRandomChallenge)h.Mgr.CurrentScene!).LevelChallengeProperty!;
        // The count is taken before the puzzle, since the check is that success adds exactly one
        // to whatever the stage had.
        int rooms = challenge.CompleteRoomCount;
        var (room, tiles) = Groundflip(3, failTime: 5f);
        h.Tick();
        foreach (var tile in tiles)
        {
            tile.Step();
            h.Tick(10);
        }

        Assert.Equal(ChallengeGroundflipTerrainLogic.TerrainState.Success, room.CurrentState);
        Assert.Equal(rooms + 1, challenge.CompleteRoomCount);
        // Six seconds go past the 5 s fail time, so a countdown that survived the success would
        // have turned the state to Fail by now.
        RunFor(h, 6f);
        Assert.Equal(ChallengeGroundflipTerrainLogic.TerrainState.Success, room.CurrentState);
    }

    [Fact]
    public void AFailureWithThePlayerOutsideClosesTheTilesAtOnceWithoutPauseOrLock()
    {
        using var h = ChallengeRoomTests.Stage();
        var scene = (SceneRandomChallenge)h.Mgr.CurrentScene!;
        var car = h.Mgr.MainPlayer!.CarController!;
        var (room, tiles) = Groundflip(2, failTime: 0.5f);
        h.Tick();
        tiles[0].Step();
        Assert.True(RunFor(h, 1f, () => room.CurrentState == ChallengeGroundflipTerrainLogic.TerrainState.Fail));
        // The close is already counted in the frame where Fail is first seen, without waiting for
        // the 0.5 s close time, because nobody stands inside.
        Assert.Equal(1, room.CloseCount);
        Assert.False(scene.IsPaush);
        Assert.False(car.LockOperate);
    }

    /// <summary>
    /// The cases cover a padded leading digit (9.53 gives 09.53), a whole number that still shows
    /// two decimals, and a value too small to show at all.
    /// </summary>
    [Theory]
    [InlineData(9.53f, "09.53")]
    [InlineData(12f, "12.00")]
    [InlineData(0.004f, "00.00")]
    public void TheCountdownShowsTwoDigitsBeforeThePointAndTwoAfter(float seconds, string text) =>
        Assert.Equal(text, ChallengeGroundflipTerrainLogic.FormatTime(seconds));

    [Fact]
    public void AResetBeforeTheTilesCloseReleasesWhatTheFailureHeldEvenWithTheResetPointOutsideAndTheCloseStillPlays()
    {
        using var h = ChallengeRoomTests.Stage();
        var scene = (SceneRandomChallenge)h.Mgr.CurrentScene!;
        var car = h.Mgr.MainPlayer!.CarController!;
        var mover = car.vp!.character!;

        // The reset comes before the flash-in (0.3 s) has moved the vehicle and before the tiles close.
        var (room, tiles) = Groundflip(2, failTime: 0.3f, resetTime: 0.15f, closeTime: 0.8f);
        h.Tick();
        // The flag is set by hand because the vehicle is not driven into the fixture; it makes the
        // failure take the branch that pauses the scene and holds the player.
        room.IsPlayerEnter = true;
        tiles[0].Step();
        Assert.True(RunFor(h, 1f, () => room.CurrentState == ChallengeGroundflipTerrainLogic.TerrainState.Fail));
        // The failure holds three separate things: the scene's pause, the operation lock and the
        // disabled mover. The reset has to release them all, which is checked again below.
        Assert.True(scene.IsPaush && car.LockOperate && !mover.Enabled);

        // At the reset the player stands at the reset point, outside the puzzle area.
        room.IsPlayerEnter = false;
        Assert.True(RunFor(h, 1f, () => room.CurrentState == ChallengeGroundflipTerrainLogic.TerrainState.Ready));
        Assert.Equal(room.ResetPos!.Position, car.Transform.Position);
        Assert.Equal(0, room.CloseCount);
        Assert.False(scene.IsPaush || car.LockOperate);
        Assert.True(mover.Enabled);

        // The close still plays after the reset, and the move it skipped does not come back.
        Assert.True(RunFor(h, 1f, () => room.CloseCount == 1));
        // The extra half second gives a leftover flash-in the time to disable the mover again,
        // which would leave the player stuck.
        RunFor(h, 0.5f);
        Assert.True(mover.Enabled);
        Assert.False(car.LockOperate);
    }

    /// <summary>
    /// The prefab is the same for every kind, so only type and weight can influence a draw.
    /// </summary>
    private static ExtraItem Item(ExtraItemType type, int weight) => new() { type = type, prefabName = "Loot/Coin_5", probability = weight };

    /// <summary>Caps (1, 0, 2, 5) after one slot machine was placed: health at any draw of the remaining weight.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(49)]
    public void ACappedKindIsLeftOutOfTheDraw(int draw)
    {
        // The slot machine has reached its cap of 1, so its weight of 50 drops out and the draw
        // runs over the remaining 50 instead of 100. Draws 0 and 49 are the two ends of that
        // range.
        var items = new[] { Item(ExtraItemType.SlotMachine, 50), Item(ExtraItemType.Health, 50) };
        int[] caps = [1, 0, 2, 5];
        int[] counts = [1, 0, 0, 0];
        int max = -1;
        // The delegate stands in for the random source: it records the upper bound it is offered
        // and returns the fixed draw. Choose answers with an index into items, so 1 means health.
        int picked = ChallengeLevelExtraItem.Choose(items, counts, caps, (lo, hi) =>
        {
            max = hi;
            return draw;
        });
        Assert.Equal(1, picked);
        Assert.Equal(50, max);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(29, 0)]
    [InlineData(30, 1)]
    [InlineData(99, 1)]
    public void WeightsSplitTheDrawAtTheirRunningSum(int draw, int expected)
    {
        // Gold takes draws 0 to 29 and health 30 to 99, so the cases 29 and 30 sit on either side
        // of the boundary. The caps of 5 are far from reached and leave both in.
        var items = new[] { Item(ExtraItemType.Gold, 30), Item(ExtraItemType.Health, 70) };
        Assert.Equal(expected, ChallengeLevelExtraItem.Choose(items, new int[4], [5, 5, 5, 5], (_, _) => draw));
    }

    [Theory]
    [InlineData("weights 0", 4)]
    [InlineData("three caps", 3)]
    [InlineData("no items", 4)]
    public void ASpotWithNothingToOfferOrBadCapsRemovesItself(string fault, int capCount)
    {
        using var h = ChallengeRoomTests.Stage();
        var spot = new GameObject("Spot").AddComponent<ChallengeLevelExtraItem>();
        // Two entries of weight 0 are a list with nothing to draw, which differs from an empty
        // list: only the empty one is expected to log NoItems.
        if (fault != "no items")
        {
            spot.items.Add(Item(ExtraItemType.Health, 0));
            spot.items.Add(Item(ExtraItemType.Gold, 0));
        }

        int[] counts = new int[4];
        // The Select turns an array of capCount zeros into as many fives, so the three-cap case is
        // wrong in its length only.
        spot.Place(counts, new int[capCount].Select(_ => 5).ToArray(), (_, _) => 0);
        Assert.True(spot.GameObject.IsDestroyed);
        // A spot that removes itself must leave the shared counts untouched, or later spots would
        // hit their caps too early.
        Assert.Equal(new int[4], counts);
        string? error = fault switch
        {
            "three caps" => ChallengeLevelExtraItem.BadCaps,
            "no items" => ChallengeLevelExtraItem.NoItems + "Spot",
            _ => null,
        };
        if (error != null)
        {
            Assert.Contains(error, h.Errors);
        }
    }

    [Fact]
    public void ASpotPlacesItsItemCountsItAndLaterSpotsSeeTheCount()
    {
        using var h = ChallengeRoomTests.Stage();
        int[] counts = new int[4];
        int[] caps = [0, 0, 0, 1];
        var first = new GameObject("Spot").AddComponent<ChallengeLevelExtraItem>();
        first.items.Add(Item(ExtraItemType.Gold, 10));
        // Drawing hi - 1 takes the highest value of the range. Place writes the new count into the
        // array it was given, which is how the next spot learns of it.
        first.Place(counts, caps, (_, hi) => hi - 1);
        Assert.Equal([0, 0, 0, 1], counts);
        Assert.Equal(1, first.Transform.ChildCount);
        Assert.Equal(Vector3.Zero, first.Transform.GetChild(0).LocalPosition);

        var second = new GameObject("Spot").AddComponent<ChallengeLevelExtraItem>();
        second.items.Add(Item(ExtraItemType.Gold, 10));
        second.Place(counts, caps, (_, hi) => hi - 1);
        // Gold now stands at 1 against a cap of 1, so the second spot has nothing left to offer
        // and goes.
        Assert.True(second.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Creates a placeholder that knows styles 1 and 2. Only the style asked for gets the given
    /// models; the other gets a different model. Passing no models makes the wanted style an empty
    /// list.
    /// </summary>
    private static SelectArtStyleController Placeholder(eArtStyleType type, uint style, params string[] models)
    {
        var obj = new GameObject("Art_" + type);
        var art = obj.AddComponent<SelectArtStyleController>();
        art.ArtStyleType = type;
        foreach (uint id in new uint[] { 1, 2 })
        {
            art.ArtStyleList.Add(new AllStyles { StyleID = id, ArtModels = id == style ? [.. models] : ["Levels/Art/Deco_2A"] });
        }

        return art;
    }

    [Fact]
    public void ANormalPlaceholderIsDressedOnceAndTheFloorResetReDressesOnlyLightAndGroundOnes()
    {
        using var h = ChallengeRoomTests.Stage();
        var scene = (SceneRandomChallenge)h.Mgr.CurrentScene!;
        uint style = scene.LevelChallengeProperty!.ArtStyle;
        var normal = Placeholder(eArtStyleType.eArtStyleType_Normal, style, "Levels/Art/Deco_1A");
        var light = Placeholder(eArtStyleType.eArtStyleType_Light, style, "Levels/Art/Deco_1A");
        var ground = Placeholder(eArtStyleType.eArtStyleType_Ground, style, "Levels/Art/Deco_1A");
        h.Tick();
        // Being dressed once means a count of 1, one child model and a component that has switched
        // itself off.
        Assert.All(new[] { normal, light, ground }, a => Assert.Equal((1, 1, false), (a.DressCount, a.Transform.ChildCount, a.Enabled)));
        Assert.DoesNotContain(normal, scene.ArtStyle_Light.Concat(scene.ArtStyle_Ground));
        Assert.Contains(light, scene.ArtStyle_Light);
        Assert.Contains(ground, scene.ArtStyle_Ground);

        // Ending the floor this way triggers the reset. The normal placeholder must keep its count
        // of 1, while the registered light and ground ones are dressed a second time.
        h.Mgr.ShowGameOver(true);
        h.Tick();
        Assert.Equal((1, 2, 2), (normal.DressCount, light.DressCount, ground.DressCount));
        // One child after two dressings shows that the old model was replaced and not stacked
        // under the new one.
        Assert.Equal((1, 1), (light.Transform.ChildCount, ground.Transform.ChildCount));
        // The style is read again from the challenge, because the reset may have chosen another
        // than the one noted at the start.
        Assert.Equal(scene.LevelChallengeProperty.ArtStyle, light.CurrentStyle);

        // A placeholder that goes with its room leaves the registry.
        h.World.Destroy(light.GameObject);
        h.Tick();
        Assert.DoesNotContain(light, scene.ArtStyle_Light);
    }

    [Fact]
    public void TwoModelsOfAStyleAreBothUsedAndAnEmptyStyleLogsAndPlacesNothing()
    {
        using var h = ChallengeRoomTests.Stage();
        uint style = ((SceneRandomChallenge)h.Mgr.CurrentScene!).LevelChallengeProperty!.ArtStyle;
        var art = Placeholder(eArtStyleType.eArtStyleType_Normal, style, "Levels/Art/Deco_1A", "Levels/Art/Deco_1B");
        h.Tick();
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < 200; i++)
        {
            art.ResetArtStyle();
            // The model just placed is taken as the last child, so the name is right even if the
            // previous model is still attached until the next tick.
            var child = art.Transform.GetChild(art.Transform.ChildCount - 1).GameObject.Name;
            names[child] = names.GetValueOrDefault(child) + 1;
            h.Tick();
        }

        Assert.Equal(2, names.Count);
        // With an even choice each model is expected 100 times in 200 draws, with a standard
        // deviation of about 7. The range 60 to 140 is more than five of those wide on each side,
        // so chance alone practically never fails it.
        Assert.All(names.Values, n => Assert.InRange(n, 60, 140));

        var empty = Placeholder(eArtStyleType.eArtStyleType_Normal, style);
        h.Tick();
        Assert.Equal(0, empty.Transform.ChildCount);
        Assert.Contains(SelectArtStyleController.EmptyStyle + empty.GameObject.Name, h.Errors);
    }
}
