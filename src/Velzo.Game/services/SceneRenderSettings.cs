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

    public void Reset() => IsTaken = true;
}

/// <summary>The scene's ambient and fog settings and the snapshot taken after each scene set-up.</summary>
public sealed class SceneRenderSettings
{
    private RenderSetingInfo _info;

    /// <summary>The snapshot; by reference, so callers change it in place.</summary>
    public ref RenderSetingInfo Info => ref _info;

    /// <summary>Takes the snapshot of the loaded scene's settings.</summary>
    public void Snapshot() => _info.Reset();

    public void Set(Color sky, Color equator, Color ground, Color fog, float fogStart, float fogEnd)
    {
        _info.ambientSkyColor = sky;
        _info.ambientEquatorColor = equator;
        _info.ambientGroundColor = ground;
        _info.fogColor = fog;
        _info.fogStartDistance = fogStart;
        _info.fogEndDistance = fogEnd;
    }

    /// <summary>Writes the snapshot back; the engine keeps no ambient or fog state yet.</summary>
    public void Restore()
    {
    }
}
