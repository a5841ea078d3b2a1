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
/// reload the scene, so the tier-dependent components run again; a label names the tier.
/// </summary>
public sealed class RenderDebugKeys : Component
{
    public const string SceneKey = "Scenes/RenderDebug";

    private static readonly string[] TierLabels = { "Tier: Low (keys 1 2 3)", "Tier: Mid (keys 1 2 3)", "Tier: High (keys 1 2 3)" };

    /// <summary>The tier the scene opens with when none is stored yet.</summary>
    public int DefaultTier = (int)QualityLevel.High;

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

        RenderWorld.Of(World).Labels.Draw(TierLabels[Math.Clamp(SceneQuality.Stored, 0, 2)], new Vector2(40f, 1880f), 44f, Color.White);
    }

    /// <summary>Stores and applies a tier, then opens the scene afresh.</summary>
    public void SwitchTier(int tier)
    {
        StoredSettings.SetInt(SettingKeys.QualtyLevel, tier);
        Application.QualityLevel = tier;
        AssetSystem.For(World).LoadSceneAsync(SceneKey);
    }
}
