namespace Velzo.Engine.Tasks;

/// <summary>
/// The one handler for failures nobody awaits. By default each failure becomes one engine log
/// entry of kind Exception.
/// </summary>
public static class TaskFailures
{
    private static readonly Action<Exception> DefaultHandler = static e => EngineLog.Exception(e);
    private static Action<Exception> s_handler = DefaultHandler;

    /// <summary>Replaces the handler; null restores the engine log.</summary>
    public static Action<Exception>? Handler
    {
        get => s_handler;
        set => s_handler = value ?? DefaultHandler;
    }

    public static void Report(Exception exception)
    {
        try
        {
            s_handler(exception);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    /// <summary>Reports each failure inside a faulted task once; cancellation is not a failure.</summary>
    internal static void Observe(Task task)
    {
        if (!task.IsFaulted)
        {
            return;
        }

        foreach (var e in task.Exception!.Flatten().InnerExceptions)
        {
            if (e is not OperationCanceledException)
            {
                Report(e);
            }
        }
    }
}

public static class TaskExtensions
{
    /// <summary>Lets <paramref name="task"/> run on its own; a failure goes to <see cref="TaskFailures"/>.</summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            TaskFailures.Observe(task);
            return;
        }

        task.ContinueWith(
            static t => TaskFailures.Observe(t),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    public static void Forget(this ValueTask task)
    {
        if (!task.IsCompletedSuccessfully)
        {
            task.AsTask().Forget();
        }
    }

    public static void Forget<T>(this ValueTask<T> task)
    {
        if (!task.IsCompletedSuccessfully)
        {
            ((Task)task.AsTask()).Forget();
        }
    }
}
