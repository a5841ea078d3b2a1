using QuarnelUI;
using Velzo.Engine.UI;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.GameServer.Tests;

/// <summary>The shipped unlock row and main-UI guide of step 2 over the real hub, at two frame rates.</summary>
[Collection(ClientCollection.Name)]
public sealed class GuideRoadTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public async Task TheUnlockPopUpHandsOverToTheGuideWhoseUnlockStepWaitsTwoSecondsAtAnyRate(int fps)
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, "demo-returning");
        game.StartAndLeave();
        Assert.IsType<SceneMainUI>(game.Mgr.CurrentScene);
        game.Wait(0.5);
        float step = 1f / fps;
        bool RunFor(float seconds, Func<bool>? until = null)
        {
            for (int i = 0; i < (int)MathF.Round(seconds * fps); i++)
            {
                if (until?.Invoke() == true)
                {
                    return true;
                }

                game.World.Tick(step);
            }

            return until?.Invoke() ?? true;
        }

        var record = ServerDataManager.I.newGuideData;
        record.UIGuideStep = 2;
        record.needUnlockUI = true;
        var popUp = Assert.IsType<NewSystemUnLockWin>(UiManager.Instance.ShowWind("NewSystemUnLockWin"));
        for (int i = 0; i < 3; i++)
        {
            Assert.True(RunFor(2f, () => popUp.IsTapEnabled), "entry " + i + " takes a tap");
            game.Tap(popUp, "Base");
            Assert.False(popUp.IsTapEnabled);
        }

        Assert.True(RunFor(2f, () => !popUp.IsShowing));
        Assert.Equal(3, popUp.Presented.Count);
        Assert.False(record.needUnlockUI);

        // Step 201: the hole over the store button; a tap inside it reaches the button.
        var guide = UiManager.Instance.GetWindow<GuideWin>();
        Assert.True(guide is { IsShowing: true });
        Assert.Equal(201u, guide!.CurrentGuideData!.GuideID);
        var hub = game.Window<BaseWin>()!;
        RunFor(0.6f);
        game.Tap(hub, "Btn_Store");
        Assert.Equal(202u, guide.CurrentGuideData!.GuideID);

        // Step 202: the unlock pages at once, the target two seconds later.
        Assert.True(guide.UnlockMask!.Visible);
        Assert.Equal("unlock", ((UiComponent)hub.Find("Enter")!).GetController("lock")!.SelectedPage);
        RunFor(1.9f);
        Assert.True(guide.UnlockMask.Visible, "still unlocking at 1.9 s");
        RunFor(0.2f);
        Assert.False(guide.UnlockMask.Visible, "the target shows by 2.1 s");
        Assert.Same(hub.Find("Enter"), guide.Target);

        // Step 203, the drag demonstration, then the end step, which saves the next step. The store that
        // step 201's tap opened holds touches while it waits for its shelves, which a busy machine delays.
        Assert.True(game.RunUntil(() => !game.Root.IsModalWaiting, 10), "the store's shelves come");
        game.Tap(guide, "normalbg");
        Assert.Equal(203u, guide.CurrentGuideData!.GuideID);
        game.Tap(guide, "normalbg");
        Assert.Equal(204u, guide.CurrentGuideData!.GuideID);
        Assert.Equal(3, record.UIGuideStep);
        Assert.True(guide.Mask!.Visible);
    }
}
