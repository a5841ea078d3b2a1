using Velzo.Engine.Assets;
using Velzo.Engine.Input;
using Velzo.Engine.Platform;
using Velzo.Engine.Rendering;
using Velzo.Engine.Settings;
using Velzo.Foundation;
using Velzo.Services;

namespace Velzo.Debug;

/// <summary>
/// The render debug scene's driver: keys 1, 2 and 3 store and apply the Low, Mid and High tier and
/// reload the scene, so the tier-dependent components run again; A shows a rewarded advert through
/// the stand-in. Labels name the tier and the last advert answer.
/// </summary>
public sealed class RenderDebugKeys : Component
{
    public const string SceneKey = "Scenes/RenderDebug";

    private static readonly string[] TierLabels = { "Tier: Low (keys 1 2 3)", "Tier: Mid (keys 1 2 3)", "Tier: High (keys 1 2 3)" };

    /// <summary>The tier the scene opens with when none is stored yet.</summary>
    public int DefaultTier = (int)QualityLevel.High;

    private const string Showing = "Advert: showing";

    private string _advertLabel = "Advert: key A";

    protected override void OnCreate()
    {
        if (!StoredSettings.HasKey(SettingKeys.QualtyLevel))
        {
            StoredSettings.SetInt(SettingKeys.QualtyLevel, DefaultTier);
        }

        Application.QualityLevel = SceneQuality.Stored;
        _ = RenderPipeline.Of(World);
    }

    protected override void OnUpdate()
    {
        for (int tier = 0; tier < 3; tier++)
        {
            if (GameInput.GetKeyDown(KeyCode.Alpha1 + tier))
            {
                SwitchTier(tier);
                return;
            }
        }

        if (GameInput.GetKeyDown(KeyCode.A))
        {
            ShowAdvert();
        }

        var labels = RenderWorld.Of(World).Labels;
        labels.Draw(TierLabels[Math.Clamp(SceneQuality.Stored, 0, 2)], new Vector2(40f, 1880f), 44f, Color.White);
        labels.Draw(_advertLabel, new Vector2(40f, 1820f), 36f, Color.White);
    }

    /// <summary>Shows a rewarded advert, switching adverts on over the stand-in first when they are off.</summary>
    public void ShowAdvert()
    {
        var ads = ADMgr.I;
        if (ads.Sdk == null)
        {
            ads.Sdk = GameSetup.CreateAdvertSdk(ads);
            ads.Initialize(string.Empty, "debug", false);
            _advertLabel = "Advert: loading, press A again";
            return;
        }

        // False also follows every true (the close after the reward): only a first answer counts.
        _advertLabel = Showing;
        ads.ShowRewardedVideo(
            ok =>
            {
                if (_advertLabel == Showing)
                {
                    _advertLabel = ok ? "Advert: reward earned" : "Advert: no reward";
                }
            },
            false,
            "Debug");
    }

    /// <summary>Stores and applies a tier, then opens the scene afresh.</summary>
    public void SwitchTier(int tier)
    {
        StoredSettings.SetInt(SettingKeys.QualtyLevel, tier);
        Application.QualityLevel = tier;
        AssetSystem.For(World).LoadSceneAsync(SceneKey);
    }
}
