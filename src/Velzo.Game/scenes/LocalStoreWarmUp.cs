using DataServices;

namespace Velzo.Scenes;

/// <summary>
/// Opening the encrypted local store costs most of a second (the key is stretched on purpose), and the
/// first read of the player's records used to pay it inside a scene change, freezing the loop. The
/// start-up components open it here on a worker thread instead; scene changes that read the store
/// first wait (over frames) for the task.
/// </summary>
public static class LocalStoreWarmUp
{
    /// <summary>Opens the store on a worker thread; the task ends when it is open or failed (failures are logged by the store).</summary>
    public static Task Begin()
    {
        if (DataServiceFactor.IsOpen)
        {
            return Task.CompletedTask;
        }

        return Task.Run(static () =>
        {
            try
            {
                _ = DataServiceFactor.Instance;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Reported again by the first read on the loop, as before.
            }
        });
    }
}
