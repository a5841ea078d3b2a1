using Velzo.Engine.Rendering;
using EngineSceneSettings = Velzo.Engine.Rendering.SceneRenderSettings;

namespace Velzo.Services;

/// <summary>Ambient and fog values of the loaded scene, taken after each scene set-up.</summary>
public struct RenderSetingInfo
{
    public Color ambientSkyColor;
    public Color ambientEquatorColor;
    public Color ambientGroundColor;
    public Color fogColor;
    public float fogStartDistance;
    public float fogEndDistance;
    public bool IsTaken;

    /// <summary>Copies the current world's ambient and fog values into the record.</summary>
    public void Reset()
    {
        if (World.HasCurrent)
        {
            Reset(RenderWorld.Current.Settings);
        }
    }

    /// <summary>Copies the scene's ambient colours, fog colour and fog distances into the record.</summary>
    public void Reset(EngineSceneSettings scene)
    {
        ambientSkyColor = scene.AmbientSkyColor;
        ambientEquatorColor = scene.AmbientEquatorColor;
        ambientGroundColor = scene.AmbientGroundColor;
        fogColor = scene.FogColor;
        fogStartDistance = scene.FogStartDistance;
        fogEndDistance = scene.FogEndDistance;
        IsTaken = true;
    }

    /// <summary>Writes the six values into the scene's settings.</summary>
    public readonly void ApplyTo(EngineSceneSettings scene)
    {
        scene.AmbientSkyColor = ambientSkyColor;
        scene.AmbientEquatorColor = ambientEquatorColor;
        scene.AmbientGroundColor = ambientGroundColor;
        scene.FogColor = fogColor;
        scene.FogStartDistance = fogStartDistance;
        scene.FogEndDistance = fogEndDistance;
    }
}

/// <summary>
/// The scene's ambient and fog settings (the engine's, of the current world) and the snapshot taken
/// after each scene set-up, which <see cref="Restore"/> writes back.
/// </summary>
public sealed class SceneRenderSettings
{
    private RenderSetingInfo _info;

    /// <summary>The snapshot; by reference, so callers change it in place.</summary>
    public ref RenderSetingInfo Info => ref _info;

    /// <summary>The engine's settings these values live in; null without a current world.</summary>
    public static EngineSceneSettings? Engine => World.HasCurrent ? RenderWorld.Current.Settings : null;

    /// <summary>Takes the snapshot of the loaded scene's settings.</summary>
    public void Snapshot() => _info.Reset();

    /// <summary>Writes the six values into the engine's ambient and fog; the snapshot is kept.</summary>
    public void Set(Color sky, Color equator, Color ground, Color fog, float fogStart, float fogEnd)
    {
        if (Engine is not { } scene)
        {
            return;
        }

        scene.AmbientSkyColor = sky;
        scene.AmbientEquatorColor = equator;
        scene.AmbientGroundColor = ground;
        scene.FogColor = fog;
        scene.FogStartDistance = fogStart;
        scene.FogEndDistance = fogEnd;
    }

    /// <summary>Writes the snapshot back into the engine's ambient and fog.</summary>
    public void Restore()
    {
        if (_info.IsTaken && Engine is { } scene)
        {
            _info.ApplyTo(scene);
        }
    }
}
