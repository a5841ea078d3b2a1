using Property;
using Velzo.Engine.Serialization;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Levels;

public enum eArtStyleType
{
    eArtStyleType_Normal = 0,
    eArtStyleType_Light = 1,
    eArtStyleType_Ground = 2,
}

/// <summary>The model templates of one art style.</summary>
[Serializable]
public sealed class AllStyles
{
    public uint StyleID;
    public List<string> ArtModels = new();
}

/// <summary>
/// A placeholder in a challenge room or scene that puts one model of the floor's art style under
/// itself. Light and ground placeholders register with the scene, which dresses them again for
/// each new floor.
/// </summary>
public sealed class SelectArtStyleController : Component
{
    public const string MissingModel = "替换美术风格资源没找到 ObjectName:";
    public const string EmptyStyle = "美术风格没有配置资源 ObjectName:";

    public List<AllStyles> ArtStyleList = new();
    public eArtStyleType ArtStyleType = eArtStyleType.eArtStyleType_Normal;

    /// <summary>The style last dressed in; 0 before the first.</summary>
    [DontSerialize]
    public uint CurrentStyle { get; private set; }

    /// <summary>How many times a model was placed.</summary>
    [DontSerialize]
    public int DressCount { get; private set; }

    private SceneRandomChallenge? _registeredWith;

    private static SceneRandomChallenge? ChallengeScene =>
        SceneMgr.HasInstance && SceneMgr.I.CurrentScene is SceneRandomChallenge scene
        && scene.m_CurrentType is eSceneType.eSceneType_RandomChallenge or eSceneType.eSceneType_BonusChallenge
            ? scene
            : null;

    protected override void OnStart()
    {
        if (ChallengeScene == null)
        {
            return;
        }

        CheckType();
        InitArtStyle();
    }

    protected override void OnDestroy()
    {
        if (_registeredWith is { } scene)
        {
            scene.ArtStyle_Light.Remove(this);
            scene.ArtStyle_Ground.Remove(this);
            _registeredWith = null;
        }
    }

    /// <summary>Light and ground placeholders join the scene's lists.</summary>
    public void CheckType()
    {
        var scene = ChallengeScene;
        if (scene == null || _registeredWith != null)
        {
            return;
        }

        var list = ArtStyleType switch
        {
            eArtStyleType.eArtStyleType_Light => scene.ArtStyle_Light,
            eArtStyleType.eArtStyleType_Ground => scene.ArtStyle_Ground,
            _ => null,
        };
        if (list != null)
        {
            list.Add(this);
            _registeredWith = scene;
        }
    }

    /// <summary>One model of the current style under the placeholder, picked at random; then the component is off.</summary>
    public void InitArtStyle()
    {
        uint style = ChallengeScene?.LevelChallengeProperty?.ArtStyle ?? 0;
        foreach (var entry in ArtStyleList)
        {
            if (entry == null || entry.StyleID != style)
            {
                continue;
            }

            CurrentStyle = style;
            if (entry.ArtModels.Count == 0)
            {
                BLog.LogError(EmptyStyle + GameObject.Name);
            }
            else
            {
                var name = entry.ArtModels[RecordRandom.Range(0, entry.ArtModels.Count)];
                var template = string.IsNullOrEmpty(name) ? null : TemplateFactory.createTemplate(name);
                if (template == null)
                {
                    BLog.LogError(MissingModel + GameObject.Name);
                }
                else
                {
                    var obj = template.Instantiate(World);
                    obj.Transform.SetParent(Transform, false);
                    DressCount++;
                }
            }

            Enabled = false;
            return;
        }
    }

    /// <summary>The old model goes (at the end of the frame) and the current style is dressed.</summary>
    public void ResetArtStyle()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            World.Destroy(Transform.GetChild(i).GameObject);
        }

        InitArtStyle();
    }
}

public enum ExtraItemType
{
    None = -1,
    SlotMachine = 0,
    WeaponAccessories = 1,
    Health = 2,
    Gold = 3,
    Max = 4,
}

/// <summary>One candidate of an extra-item spot.</summary>
[Serializable]
public sealed class ExtraItem
{
    public ExtraItemType type;
    public string prefabName = string.Empty;
    public int probability;
}

/// <summary>
/// A spot in a challenge room where an extra item may appear: it draws one of its items by weight
/// among the kinds still under the level's caps, places it and counts it; with nothing to offer it
/// removes itself.
/// </summary>
public sealed class ChallengeLevelExtraItem : Component
{
    public const string NoItems = "额外投放道具没配置 objname:";
    public const string BadCaps = "关卡表配置错误 额外投放道具最大数量不匹配!";

    public List<ExtraItem> items = new();

    /// <summary>The item placed, or none.</summary>
    [DontSerialize]
    public ExtraItem? Placed { get; private set; }

    protected override void OnStart()
    {
        var record = SceneMgr.HasInstance ? SceneMgr.I.CurrentScene?.subLevelProperty : null;
        Place(record?.ExtraItemsCount ?? new int[4], record?.m_table?.ExtraItemsMaxCount, GameRandom.Range);
    }

    /// <summary>The spot's one act: an item drawn with <paramref name="draw"/> (min inclusive, max exclusive) and counted, or the spot destroyed.</summary>
    public void Place(int[] counts, int[]? caps, Func<int, int, int> draw)
    {
        if (items.Count == 0)
        {
            BLog.LogError(NoItems + GameObject.Name);
            World.Destroy(GameObject);
            return;
        }

        if (caps == null || caps.Length != 4)
        {
            BLog.LogError(BadCaps);
            World.Destroy(GameObject);
            return;
        }

        int index = Choose(items, counts, caps, draw);
        if (index < 0)
        {
            World.Destroy(GameObject);
            Enabled = false;
            return;
        }

        var item = items[index];
        int kind = (int)item.type;
        if (kind is < 0 or > 3 || string.IsNullOrEmpty(item.prefabName))
        {
            World.Destroy(GameObject);
            return;
        }

        var obj = GamePool.I.GetObject(item.prefabName);
        if (kind < counts.Length)
        {
            counts[kind]++;
        }

        if (obj != null && !obj.IsDestroyed)
        {
            obj.Transform.SetParent(Transform, false);
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.Transform.LocalRotation = Quaternion.Identity;
            obj.Transform.LocalScale = Vector3.One;
            Placed = item;
        }

        Enabled = false;
    }

    /// <summary>The index in <paramref name="items"/> drawn by weight among the kinds under their caps; −1 for none.</summary>
    public static int Choose(IReadOnlyList<ExtraItem> items, int[] counts, int[] caps, Func<int, int, int> draw)
    {
        int total = 0;
        for (int i = 0; i < items.Count; i++)
        {
            if (IsCandidate(items[i], counts, caps))
            {
                total += Math.Max(0, items[i].probability);
            }
        }

        int r = total > 0 ? draw(0, total) : 0;
        int sum = 0;
        for (int i = 0; i < items.Count; i++)
        {
            if (!IsCandidate(items[i], counts, caps))
            {
                continue;
            }

            int weight = Math.Max(0, items[i].probability);
            if (r >= sum && r < sum + weight)
            {
                return i;
            }

            sum += weight;
        }

        return -1;
    }

    private static bool IsCandidate(ExtraItem? item, int[] counts, int[] caps)
    {
        if (item == null)
        {
            return false;
        }

        int kind = (int)item.type;
        return kind is < 0 or > 3 || kind >= counts.Length || counts[kind] < caps[kind];
    }
}
