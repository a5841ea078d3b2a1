/*
 * Checks how the network client shares the main thread with the world's frame loop. Awaited
 * requests are started inside a frame, and their callbacks arrive in later ticks on the loop's
 * thread; blocking requests hold the frame until an answer or the time-out. Most cases use a
 * WireRig whose handler decides when, or whether, an answer comes. The last case uses the full
 * scene harness instead, because the reaction to code 401 runs through the UI manager and the
 * scene manager.
 */
using System.Collections.Concurrent;
using QuarnelUI;
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Server;

/// <summary>The client on the frame loop: awaited answers come back on the loop, blocking ones hold it no longer than the time-out.</summary>
public sealed class FrameLoopTests
{
    [Fact]
    public void AwaitedAnswersComeBackOnTheLoopInTheOrderTheyArrive()
    {
        // Each request waits until the test lets its answer go.
        var held = new ConcurrentDictionary<string, TaskCompletionSource>();
        var handler = new RecordingHandler();
        // The request body is echoed back as the data, so the SubLevel heard in a callback tells
        // which request was answered.
        handler.Answer = async (sent, _) =>
        {
            // Handler and test both use GetOrAdd, so either may reach the gate first. Asynchronous
            // continuations keep SetResult from running the rest of the handler on the test's own
            // thread.
            var gate = held.GetOrAdd(sent.Body!, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
            await gate.Task;
            return RecordingHandler.Json(RecordingHandler.Envelope(sent.Body!));
        };
        var rig = new WireRig(handler);
        int loopThread = Environment.CurrentManagedThreadId;
        var heard = new List<(uint SubLevel, int Thread)>();

        rig.InFrame(() =>
        {
            for (int i = 1; i <= 5; i++)
            {
                rig.Client.GetLevelStarInfoAsync(i, (ok, _, info) =>
                {
                    Assert.True(ok);
                    heard.Add((info!.SubLevel, Environment.CurrentManagedThreadId));
                });
            }
        });
        // All five requests must be out before the first gate opens; otherwise the order could
        // come from sending rather than from answering.
        Assert.True(rig.TickUntil(() => rig.Handler.Sent.Count == 5));
        Assert.Empty(heard);

        uint[] answerOrder = [4, 1, 5, 3, 2];
        foreach (var subLevel in answerOrder)
        {
            // Waiting for each callback before releasing the next answer fixes the arrival order
            // as 4, 1, 5, 3, 2.
            int before = heard.Count;
            // This key must equal the serialised body exactly, or a fresh gate is completed and
            // the real request stays held.
            held.GetOrAdd("{\"subLevel\":" + subLevel + "}", _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).SetResult();
            Assert.True(rig.TickUntil(() => heard.Count > before));
        }

        // Extra frames would bring out a callback that is delivered twice.
        rig.World.Run(5, WireRig.Step);
        Assert.Equal(answerOrder, heard.Select(h => h.SubLevel));
        Assert.All(heard, h => Assert.Equal(loopThread, h.Thread));
    }

    [Fact]
    public void ABlockingRequestInAFrameHasItsAnswerWithoutTheLoopRunning()
    {
        var handler = new RecordingHandler();
        handler.Answer = async (_, token) =>
        {
            // The delay leaves the answer unfinished when the handler returns, so the blocking
            // call really has to wait.
            await Task.Delay(20, token);
            return RecordingHandler.Json(RecordingHandler.Envelope("{\"gold\":7}"));
        };
        var rig = new WireRig(handler);
        bool queuedRan = false;
        (bool Ok, long Gold, bool QueuedRan) seen = default;

        rig.InFrame(() =>
        {
            // Work queued on the loop must wait for the next frame: the request does not pump it.
            rig.World.Sync.Post(_ => queuedRan = true, null);
            bool ok = rig.Client.GetUserInfo(out var user, out _);
            // The flag is copied while still inside the frame; read afterwards, it could not tell
            // whether the request itself had pumped the queue.
            seen = (ok, user?.Gold ?? 0, queuedRan);
        });

        Assert.Equal((true, 7L, false), seen);
        rig.World.Tick(WireRig.Step);
        Assert.True(queuedRan);

        // The time-out may change once requests have gone out.
        rig.Client.RTimeOut = 5;
        Assert.True(rig.Client.GetUserInfo(out _, out _));
    }

    [Fact]
    public void ARequestThatIsNeverAnsweredFailsAfterTheTimeOutAndTheLoopGoesOn()
    {
        // The handler ignores cancellation: only the client's own time-out ends the wait.
        var never = new TaskCompletionSource<HttpResponseMessage>();
        var rig = new WireRig(new RecordingHandler { Answer = (_, _) => never.Task });
        rig.Client.RTimeOut = 1;
        bool? blocking = null;

        rig.InFrame(() => blocking = rig.Client.EquipOpreate(5, 2, 77, 0, out _, out _));
        Assert.False(blocking);
        Assert.Contains("[内部异常] 0", rig.Logged);

        bool? awaited = null;
        rig.InFrame(() => rig.Client.GetAllActivity((ok, _, _) => awaited = ok));
        // Taken after the starting frame, so more than one further frame must pass before the
        // callback for the check below to hold.
        long frame = rig.World.Time.FrameCount;
        Assert.True(rig.TickUntil(() => awaited != null));
        Assert.False(awaited);
        Assert.True(rig.World.Time.FrameCount > frame + 1, "the loop kept running while the answer was awaited");
        // The blocking and the awaited request each log their own time-out.
        Assert.Equal(2, rig.Logged.Count(l => l == "[内部异常] 0"));
    }

    [Fact]
    public void AThrowingCallbackIsReportedAndNotCalledAgain()
    {
        var rig = new WireRig(new RecordingHandler().ReplyingData("[]"));
        int calls = 0;
        rig.InFrame(() => rig.Client.GetAllItemsAsync((_, _, _) =>
        {
            calls++;
            throw new InvalidOperationException("caller's fault");
        }));
        Assert.True(rig.TickUntil(() => calls > 0));
        rig.World.Run(5, WireRig.Step);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ThreeAnswersOfCode401GoBackToTheLoginOnce()
    {
        using var h = new SceneFlowHarness();
        SceneFlowFailureTests.EnterLobby(h);
        var wire = new RecordingHandler().Replying(RecordingHandler.Envelope("null", 401, "expired"));
        var client = wire.Client();
        // The client is swapped in only once the lobby is open, so the 401 answers do not disturb
        // the way there.
        h.World.SetService(client);
        client.SetFailCall(UiManager.Instance.OnSendServerDataFail);
        // Entering the lobby may already have requested the login scene, so the checks compare
        // against these starting counts.
        int logins = h.Mgr.SceneRequests.Count(s => s == eSceneType.eSceneType_Login);
        int toasts = UiManager.Instance.PopupMessages.Count;
        int answered = 0;

        h.World.Sync.Post(
            _ =>
            {
                // Only failures are counted; an unexpected success leaves the total below 3 and
                // the loop runs into its ten-second limit.
                client.GetUserInfoAsync((ok, _, _) => answered += ok ? 0 : 1);
                client.GetTaskDetailAsync(TaskDataType.MAIN, (ok, _, _) => answered += ok ? 0 : 1);
                client.GetBattlePassDetailAsync((ok, _, _) => answered += ok ? 0 : 1);
            },
            null);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (answered < 3 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            h.Tick();
            Thread.Sleep(1);
        }

        Assert.Equal(3, answered);
        Assert.True(h.Settle());
        Assert.IsType<SceneLogin>(h.Mgr.CurrentScene);
        // Three failures add a single login request, and the toast count stays as it was.
        Assert.Equal(logins + 1, h.Mgr.SceneRequests.Count(s => s == eSceneType.eSceneType_Login));
        Assert.Equal(toasts, UiManager.Instance.PopupMessages.Count);
    }
}
