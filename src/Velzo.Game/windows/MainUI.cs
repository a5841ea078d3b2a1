namespace Velzo.Windows;

/// <summary>The lobby presenter on "MainUICanvas". Only what the lobby scene calls so far.</summary>
public sealed class MainUI : Component
{
    public bool IsShowTransformAni;
    public float ActivePlantLevelTime = 1f;

    public bool IsShown { get; private set; } = true;

    public string? LevelInfo { get; private set; }

    public int EnterPrepareCount { get; private set; }

    public int EnterBattleCount { get; private set; }

    public void Show() => IsShown = true;

    public void Hide() => IsShown = false;

    public void SetLevelInfo(string info, int awardCount) => LevelInfo = info;

    public void EnterPrepareRoom() => EnterPrepareCount++;

    public void EnterBattle() => EnterBattleCount++;

    /// <summary>A camera of the lobby scene by its object's name, inactive ones included.</summary>
    public static Velzo.Engine.Rendering.Camera? GetCameraByName(string name)
    {
        foreach (var cam in World.Current.FindObjectsOfType<Velzo.Engine.Rendering.Camera>(true))
        {
            if (cam.GameObject.Name == name)
            {
                return cam;
            }
        }

        Velzo.Foundation.BLog.LogError("摄像机没有找到 name：" + name);
        return null;
    }
}

/// <summary>The model placement a preview camera offers its windows.</summary>
public sealed class MeshViewInfo : Component
{
    public Vector3 modeloffset = new(1.2f, 0f, 26f);
    public Vector3 modelrot = new(0f, -110f, 0f);
}
