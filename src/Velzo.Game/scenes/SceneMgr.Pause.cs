namespace Velzo.Scenes;

public sealed partial class SceneMgr
{
    // Who holds game time paused: it runs again only once the last of them lets go.
    private readonly HashSet<object> _pauseHolders = new();

    /// <summary>The holders of the game-time pause.</summary>
    public int PauseHolderCount => _pauseHolders.Count;

    /// <summary>
    /// Pauses game time on behalf of <paramref name="holder"/>, or lets go of its hold; time runs again only
    /// when nothing holds it. Pauses without a holder share one; a release without one lets go of every hold.
    /// </summary>
    public void PaushGameTime(bool bPaush, object? holder = null)
    {
        if (bPaush)
        {
            _pauseHolders.Add(holder ?? _pauseHolders);
        }
        else if (holder == null)
        {
            _pauseHolders.Clear();
        }
        else
        {
            _pauseHolders.Remove(holder);
            if (_pauseHolders.Count > 0)
            {
                return;
            }
        }

        IsTake = bPaush;
        World.Time.TimeScale = bPaush ? 0f : 1f;
        bPaushGameTime = bPaush;
    }
}
