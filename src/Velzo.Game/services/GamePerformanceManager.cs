using Velzo.Foundation;

namespace Velzo.Services;

/// <summary>Start-up hook of the performance tools; does nothing yet.</summary>
public sealed class GamePerformanceManager : Singleton<GamePerformanceManager>
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;
}
