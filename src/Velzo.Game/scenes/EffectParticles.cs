using Velzo.Engine.Assets;
using Velzo.Engine.Particles;

namespace Velzo.Scenes;

/// <summary>
/// Gives an effect template its particle system: the settings file (relative to the content
/// folder, e.g. "effects/muzzle_flash.effect.json") is read once and built as a child when the
/// object is made.
/// </summary>
public sealed class EffectParticles : Component
{
    private static Dictionary<string, ParticleEffectSettings?> s_settings => PerWorld<ParticleSettingsCache>.Current.ByFile;

    public string EffectFile = string.Empty;

    public ParticleEffect? Effect { get; private set; }

    protected override void OnCreate()
    {
        var settings = Settings(EffectFile);
        if (settings != null)
        {
            Effect = ParticleEffect.Create(World, settings, Transform);
        }
    }

    private static ParticleEffectSettings? Settings(string file)
    {
        if (string.IsNullOrEmpty(file) || file.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(file))
        {
            return null;
        }

        if (!s_settings.TryGetValue(file, out var s))
        {
            var path = Path.Combine(ContentRoot.Path, file);
            s = File.Exists(path) ? ParticleEffectSettings.Load(path) : null;
            if (s == null)
            {
                EngineLog.Error($"EffectParticles: no effect settings at '{file}'");
            }

            s_settings[file] = s;
        }

        return s;
    }
}

/// <summary>The particle settings files one world has read.</summary>
internal sealed class ParticleSettingsCache
{
    public Dictionary<string, ParticleEffectSettings?> ByFile { get; } = new(StringComparer.Ordinal);
}
