using Velzo.Engine.Tasks;
using Velzo.Foundation;

namespace Velzo.Scenes;

/// <summary>Preloads the login resources and each level's assets.</summary>
public sealed partial class PreloadManager : ComponentSingleton<PreloadManager>
{
    public bool LoginPreloadEnd;
    public bool GlobalPreloadEnd;

    /// <summary>Preloads what the login scene needs; completes on a later frame.</summary>
    public async Task PreloadLoginRes(Action? callback = null)
    {
        await GameTask.NextFrame();
        LoginPreloadEnd = true;
        callback?.Invoke();
    }
}
