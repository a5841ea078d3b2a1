using Velzo.Foundation;

namespace Velzo.Services;

/// <summary>The eight notifications of the advert SDK about the rewarded unit.</summary>
public interface IAdvertEvents
{
    void OnRewardedAdLoaded(string unitId);

    void OnRewardedAdLoadFailed(string unitId);

    void OnRewardedAdDisplayed(string unitId);

    void OnRewardedAdDisplayFailed(string unitId);

    void OnRewardedAdClicked(string unitId);

    void OnRewardedAdRevenuePaid(string unitId);

    void OnRewardedAdHidden(string unitId);

    void OnRewardedAdReceivedReward(string unitId);
}

/// <summary>What the game uses of an advert SDK. Notifications arrive on the frame loop.</summary>
public interface IAdvertSdk
{
    void SetSdkKey(string key);

    /// <summary>Starts initialising; <paramref name="initialised"/> runs once the SDK is ready.</summary>
    void InitializeSdk(Action initialised);

    void RegisterRewardedAdEvents(IAdvertEvents events);

    void LoadRewardedAd(string unitId);

    bool IsRewardedAdReady(string unitId);

    void ShowRewardedAd(string unitId, string placement);

    void ShowMediationDebugger();
}

/// <summary>
/// Rewarded adverts: keeps one advert of the reward unit loaded, shows it by placement and tells the
/// requester whether the reward was earned. Load failures retry after 2, 4, 8 … 64 seconds.
/// </summary>
public sealed class ADMgr : ComponentSingleton<ADMgr>, IAdvertEvents
{
    public const int MaxRetryExponent = 6;

    public delegate void VedioCallBack(bool success);

    public VedioCallBack? _vedioBack;
    public bool AdFailResult;
    public string RewardUnitID { get; private set; } = string.Empty;
    public int retryAttempt;
    public bool EnableAD;
    public string sceneName = string.Empty;
    public bool IsBattle;

    public bool IsInitialized { get; private set; }

    public string SdkKey { get; private set; } = string.Empty;

    public bool DebugAd { get; private set; }

    /// <summary>The SDK in use; start-up sets it (on the desktop, the advert stand-in).</summary>
    public IAdvertSdk? Sdk { get; set; }

    /// <summary>The delay of the latest scheduled reload, in seconds (0 before any).</summary>
    public float LastRetryDelay { get; private set; }

    public void Initialize(string sdkKey, string rewardUnitId, bool debug)
    {
        SdkKey = sdkKey ?? string.Empty;
        RewardUnitID = rewardUnitId ?? string.Empty;
        DebugAd = debug;
        IsInitialized = true;
        if (Sdk == null)
        {
            BLog.LogError("[ADSDK] no advert SDK");
            return;
        }

        Sdk.SetSdkKey(SdkKey);
        Sdk.InitializeSdk(OnSdkInitialized);
    }

    private void OnSdkInitialized()
    {
        EnableAD = true;
        InitRewardAds();
        if (DebugAd)
        {
            Sdk?.ShowMediationDebugger();
        }
    }

    public void InitRewardAds()
    {
        Sdk?.RegisterRewardedAdEvents(this);
        LoadRewardedAd();
    }

    public void LoadRewardedAd() => Sdk?.LoadRewardedAd(RewardUnitID);

    /// <summary>
    /// Shows an advert for <paramref name="scene"/>. Not initialised: answers <see cref="AdFailResult"/>
    /// at once; no advert ready: nothing happens until a later notification calls back with false.
    /// </summary>
    public void ShowRewardedVideo(VedioCallBack? callback, bool IsBattle, string scene)
    {
        _vedioBack = callback;
        scene ??= string.Empty;
        if (EnableAD && Sdk != null)
        {
            if (Sdk.IsRewardedAdReady(RewardUnitID))
            {
                sceneName = scene;
                this.IsBattle = IsBattle;
                Sdk.ShowRewardedAd(RewardUnitID, scene);
                BLog.Log("[ADSDK] Show " + scene);
            }

            return;
        }

        BLog.Log("[ADSDK] Not Init");
        _vedioBack?.Invoke(AdFailResult);
    }

    public void OnRewardedAdLoaded(string unitId) => retryAttempt = 0;

    public void OnRewardedAdLoadFailed(string unitId)
    {
        retryAttempt++;
        _vedioBack?.Invoke(false);
        LastRetryDelay = MathF.Pow(2f, Math.Min(MaxRetryExponent, retryAttempt));
        this.ToInvokeDo(LoadRewardedAd, LastRetryDelay);
    }

    public void OnRewardedAdDisplayed(string unitId)
    {
    }

    public void OnRewardedAdDisplayFailed(string unitId)
    {
        _vedioBack?.Invoke(false);
        LoadRewardedAd();
    }

    public void OnRewardedAdClicked(string unitId) => AnalyticsServices.I.TapAd();

    public void OnRewardedAdRevenuePaid(string unitId)
    {
    }

    public void OnRewardedAdHidden(string unitId)
    {
        _vedioBack?.Invoke(false);
        LoadRewardedAd();
    }

    public void OnRewardedAdReceivedReward(string unitId)
    {
        _vedioBack?.Invoke(true);
        AnalyticsServices.I.AdReward(sceneName, IsBattle);
        sceneName = string.Empty;
    }
}
