using Velzo.Engine.Animation;

namespace Velzo.Scenes;

public enum LoadType
{
    /// <summary>The name is a catalogue label, expanded into its keys.</summary>
    Label = 0,

    /// <summary>The name is an asset key.</summary>
    Key = 1,
}

/// <summary>One preload entry: a label or a key.</summary>
public sealed class PreloadResConf
{
    public string Name = string.Empty;
    public LoadType loadType = LoadType.Key;
}

/// <summary>A named group of the global preload, shown while it loads.</summary>
public sealed class PreloadGroup
{
    public string GroupName = string.Empty;
    public PreloadResConf[] content = Array.Empty<PreloadResConf>();
}

/// <summary>The preload switches and lists ("PreloadConfig/PreloadSettings").</summary>
public sealed class PreloadSettings
{
    public bool EnablePreload = true;
    public bool EnableOutputLog = true;
    public string LoginLabel = "Login";
    public bool PreloadTerrian;
    public bool PreloadMonster = true;
    public bool PreloadEnvRes;
    public PreloadGroup[] PreloadGlobalConfs = Array.Empty<PreloadGroup>();
    public PreloadResConf[] PreloadLevelResConfs = Array.Empty<PreloadResConf>();
    public PreloadResConf[] PreloadUIResConfs = Array.Empty<PreloadResConf>();
    public AnimationCurve? LoginProgressCurve;
}

/// <summary>The assets one monster needs.</summary>
public sealed class MonsterResConfg
{
    public uint MonsterID;
    public string[] ResKeys = Array.Empty<string>();
}

/// <summary>The monster preload map ("PreloadConfig/MonsterResMap").</summary>
public sealed class MonsterResMap
{
    public MonsterResConfg[] monsterResConfgs = Array.Empty<MonsterResConfg>();
}

/// <summary>One terrain of a level: its key, its monsters and its environment assets.</summary>
public sealed class TrrainResConfig
{
    public uint TerrainID;
    public string ResAddress = string.Empty;
    public uint[] MonsterIDs = Array.Empty<uint>();
    public string[] EnvResKeys = Array.Empty<string>();
}

/// <summary>What one level preloads ("PreloadConfig/LevelConfs/…").</summary>
public sealed class LevelResConfig
{
    public uint LevelID;
    public int LevelType;
    public List<PreloadResConf> loadItems = new();
    public List<TrrainResConfig> Terrains = new();
}
