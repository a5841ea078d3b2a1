using Velzo.Foundation;

namespace Velzo.Services;

/// <summary>Rewarded adverts. No advert network exists on the desktop: requests report <see cref="AdFailResult"/>.</summary>
public sealed class ADMgr : ComponentSingleton<ADMgr>
{
    public bool AdFailResult;

    public bool IsInitialized { get; private set; }

    public string SdkKey { get; private set; } = string.Empty;

    public string RewardUnitID { get; private set; } = string.Empty;

    public bool DebugAd { get; private set; }

    public void Initialize(string sdkKey, string rewardUnitId, bool debug)
    {
        SdkKey = sdkKey ?? string.Empty;
        RewardUnitID = rewardUnitId ?? string.Empty;
        DebugAd = debug;
        IsInitialized = true;
    }
}
