namespace Velzo.Engine.Tasks;

/// <summary>
/// Awaitables that resume on the frame loop (step 4 of the current world), owner-bound tasks and
/// a launcher for fire-and-forget work. Every await here also ends when the owner of the
/// <see cref="RunOn(Component, Func{CancellationToken, Task})"/> task it runs inside is destroyed.
/// </summary>
public static class GameTask
{
    private static readonly AsyncLocal<CancellationToken> OwnerTokens = new();

    /// <summary>The token of the owner-bound task the caller runs in (none outside one).</summary>
    public static CancellationToken OwnerToken => OwnerTokens.Value;

    /// <summary>Resumes in step 4 of the next frame.</summary>
    public static FrameAwaitable NextFrame(CancellationToken token = default) => Frames(1, token);

    /// <summary>Resumes in step 4 of the frame <paramref name="frames"/> frames from now (at least one).</summary>
    public static FrameAwaitable Frames(int frames, CancellationToken token = default)
    {
        var world = World.Current;
        return Make(world, WaitKind.Frame, world.Time.FrameCount + Math.Max(1, frames), null, token);
    }

    /// <summary>Resumes in step 4 once <paramref name="seconds"/> have passed; scaled delays stand still at time scale 0.</summary>
    public static FrameAwaitable Delay(float seconds, DelayType type = DelayType.Scaled, CancellationToken token = default)
    {
        var world = World.Current;
        var s = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return type == DelayType.Scaled
            ? Make(world, WaitKind.ScaledTime, world.Time.TimeAsDouble + s, null, token)
            : Make(world, WaitKind.UnscaledTime, world.Time.UnscaledTimeAsDouble + s, null, token);
    }

    /// <summary>A delay in milliseconds of real (unscaled) time.</summary>
    public static FrameAwaitable DelayMs(int milliseconds, CancellationToken token = default) =>
        Delay(milliseconds / 1000f, DelayType.Unscaled, token);

    /// <summary>Polls <paramref name="condition"/> once per frame in step 4 and resumes when it holds.</summary>
    public static FrameAwaitable WaitUntil(Func<bool> condition, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Make(World.Current, WaitKind.Until, 0, condition, token);
    }

    /// <summary>Resumes once <paramref name="handle"/> is done, reporting its progress each frame.</summary>
    public static FrameAwaitable WaitFor(IYieldDone handle, IProgress<float>? progress = null, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(handle);
        var awaitable = Make(World.Current, WaitKind.Done, 0, handle, token);
        awaitable.Node.Progress = progress;
        return awaitable;
    }

    /// <summary>Resumes in step 4 of the frame on which the last of <paramref name="handles"/> is done.</summary>
    public static FrameAwaitable WhenAll(params IYieldDone[] handles)
    {
        ArgumentNullException.ThrowIfNull(handles);
        return Make(World.Current, WaitKind.AllDone, 0, handles, default);
    }

    /// <summary>Completes when every task has; resumes on the loop when awaited from it.</summary>
    public static Task WhenAll(params Task[] tasks) => Task.WhenAll(tasks);

    /// <summary>
    /// Runs <paramref name="body"/> bound to <paramref name="owner"/>: once the owner is destroyed
    /// its token is cancelled, the body ends at its next engine await (its finally blocks run) and
    /// the returned task ends cancelled, which <see cref="TaskExtensions.Forget(Task)"/> does not log.
    /// </summary>
    public static Task RunOn(Component owner, Func<CancellationToken, Task> body) =>
        Component.IsAlive(owner) ? RunBound(FrameTaskRunner.For(owner.World), owner, null, body) : Task.FromCanceled(new CancellationToken(true));

    /// <inheritdoc cref="RunOn(Component, Func{CancellationToken, Task})"/>
    public static Task RunOn(GameObject owner, Func<CancellationToken, Task> body) =>
        GameObject.IsAlive(owner) ? RunBound(FrameTaskRunner.For(owner.World), null, owner, body) : Task.FromCanceled(new CancellationToken(true));

    /// <summary>
    /// Starts <paramref name="body"/> without awaiting it (safe where an async void would be used)
    /// and always calls <paramref name="completed"/> once, with true only when the body succeeded.
    /// Failures go to <see cref="TaskFailures"/>; a cancelled body is not a failure.
    /// </summary>
    public static void Launch(Func<Task> body, Action<bool>? completed = null) => LaunchCore(body, completed);

    /// <summary>As <see cref="Launch(Func{Task}, Action{bool})"/>, handing the result (default on failure) to <paramref name="completed"/>.</summary>
    public static void Launch<T>(Func<Task<T>> body, Action<T?, bool> completed) => LaunchCore(body, completed);

    private static FrameAwaitable Make(World world, WaitKind kind, double due, object? target, CancellationToken token) =>
        new(world, new WaitNode { Kind = kind, Due = due, Target = target, Token = token, OwnerToken = OwnerTokens.Value });

    private static async Task RunBound(FrameTaskRunner runner, Component? component, GameObject? obj, Func<CancellationToken, Task> body)
    {
        var cts = runner.Bind(component, obj);
        var token = cts.Token;

        // Scoped to this method: the body and everything it awaits see it, the caller does not.
        OwnerTokens.Value = token;
        try
        {
            await body(token);
        }
        finally
        {
            runner.Unbind(cts);
        }
    }

// Fire-and-forget by design: these catch everything, so nothing reaches the async void.
    private static async void LaunchCore(Func<Task> body, Action<bool>? completed)
    {
        bool ok = false;
        try
        {
            await body();
            ok = true;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            TaskFailures.Report(e);
        }
        finally
        {
            CallCompletion(completed, ok);
        }
    }

    private static async void LaunchCore<T>(Func<Task<T>> body, Action<T?, bool> completed)
    {
        T? result = default;
        bool ok = false;
        try
        {
            result = await body();
            ok = true;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            TaskFailures.Report(e);
        }
        finally
        {
            try
            {
                completed?.Invoke(ok ? result : default, ok);
            }
            catch (Exception e)
            {
                TaskFailures.Report(e);
            }
        }
    }

    private static void CallCompletion(Action<bool>? completed, bool ok)
    {
        try
        {
            completed?.Invoke(ok);
        }
        catch (Exception e)
        {
            TaskFailures.Report(e);
        }
    }
}
