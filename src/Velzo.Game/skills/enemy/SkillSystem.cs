using Velzo.Engine.Assets;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Skill;

/// <summary>
/// The enemy skill scripts: parses every text asset of the label at level set-up into one template
/// per skill id, builds instances on demand and keeps finished ones in a pool per id.
/// </summary>
public sealed class SkillSystem : ComponentSingleton<SkillSystem>
{
    public const string SkillScriptsDir = "Skills";
    public const string TemplateMark = "SkillTemplate";

    private static readonly Dictionary<string, Func<SkillBehaviorBase>> s_behaviors = new(StringComparer.Ordinal)
    {
        ["AddBuff"] = static () => new AddBuffBehavior(),
        ["Bullet"] = static () => new BulletBehavior(),
        ["CameraShake"] = static () => new CameraShakeBehavior(),
        ["ChangeMaterial"] = static () => new ChangeMaterialBehavior(),
        ["DamageBox"] = static () => new DamageBoxBehavior(),
        ["Disappear"] = static () => new DisappearBehavior(),
        ["FaceToTarget"] = static () => new FaceToTargetBehavior(),
        ["FaceToTargetEx"] = static () => new FaceToTargetExBehavior(),
        ["Move"] = static () => new MoveBehavior(),
        ["MoveToTarget"] = static () => new MoveToTargetBehavior(),
        ["PlayAnimation"] = static () => new PlayAnimationBehavior(),
        ["PlayEffect"] = static () => new PlayEffectBehavior(),
        ["PlaySound"] = static () => new PlaySoundBehavior(),
        ["Rotate"] = static () => new RotateBehavior(),
        ["Scale"] = static () => new ScaleBehavior(),
        ["SetTrap"] = static () => new SetTrapBehavior(),
        ["Summon"] = static () => new SummonBehavior(),
    };

    public readonly Dictionary<uint, List<SkillBase>> m_SkillPool = new();
    public readonly Dictionary<uint, stSkillInfo> m_SkillTemplates = new();
    public Transform? root;
    public bool bracket;
    public uint skillID;
    public stSkillInfo info = new() { Behaviors = new List<stSkillBehaviorInfo>() };

    // Instances handed out and not yet back; checked each step for casters that are gone.
    private readonly List<SkillBase> _running = new();

    // Every instance built, so a reset leaves none behind (also one handed out and never cast).
    private readonly List<SkillBase> _made = new();
    private readonly Dictionary<Velzo.Enemies.IEnemyController, List<Velzo.Enemies.IEnemyController>> _summons = new();
    private string _asset = string.Empty;
    private int _line;

    /// <summary>The short names the factory knows.</summary>
    public static IEnumerable<string> BehaviorNames => s_behaviors.Keys;

    /// <summary>The label load is under way.</summary>
    public bool IsLoading { get; private set; }

    public Task? Loading { get; private set; }

    /// <summary>The scripts of this level have been read.</summary>
    public bool IsInited => Loading != null && !IsLoading;

    /// <summary>Instances made so far (idle or running).</summary>
    public int CreatedCount { get; private set; }

    public int RunningCount => _running.Count;

    /// <summary>Idle instances of one skill.</summary>
    public int PooledCountOf(uint skillID) => m_SkillPool.TryGetValue(skillID, out var list) ? list.Count : 0;

    public int PooledCount
    {
        get
        {
            int n = 0;
            foreach (var list in m_SkillPool.Values)
            {
                n += list.Count;
            }

            return n;
        }
    }

    /// <summary>Starts loading the scripts (not awaited).</summary>
    public void Init()
    {
        root = Transform;
        Loading = LoadAllSkills();
    }

    public async Task LoadAllSkills()
    {
        IsLoading = true;
        try
        {
            var assets = await ResManager.LoadsAsync<TextAsset>(SkillScriptsDir, null, true);
            foreach (var asset in assets)
            {
                if (asset.Name.Contains(TemplateMark, StringComparison.Ordinal))
                {
                    continue;
                }

                ParseScript(asset.Text, asset.Name);
            }
        }
        finally
        {
            IsLoading = false;
        }
    }

    public int ParseScript(string text) => ParseScript(text, string.Empty);

    public int ParseScript(string text, string assetName)
    {
        _asset = assetName;
        _line = 0;
        foreach (var line in text.Split('\n'))
        {
            _line++;
            ReadLine(line);
        }

        return 0;
    }

    public void ReadLine(string line)
    {
        var s = line.Trim();
        if (s.Length == 0 || s.StartsWith("//", StringComparison.Ordinal))
        {
            return;
        }

        if (s.StartsWith("skill", StringComparison.Ordinal))
        {
            ReadHeader(s);
            return;
        }

        if (s.StartsWith("SkillDuration", StringComparison.Ordinal))
        {
            int colon = s.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0)
            {
                Error("ParseScript Error, start <= 1, {0}", s);
                return;
            }

            // A duration must be a finite number of seconds from 0 up to an hour.
            if (float.TryParse(s.AsSpan(colon + 1).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float d) && float.IsFinite(d) && d is >= 0f and <= 3600f)
            {
                info.Duration = d;
            }
            else
            {
                Error("ParseScript Error, {0}", s);
            }

            return;
        }

        if (s.StartsWith('{'))
        {
            bracket = true;
            return;
        }

        if (s.StartsWith('}'))
        {
            bracket = false;
            if (skillID != 0)
            {
                AddSkillTemplate(skillID, info);
            }

            return;
        }

        if (!bracket)
        {
            return;
        }

        int open = s.IndexOf('(', StringComparison.Ordinal);
        int close = s.IndexOf(')', StringComparison.Ordinal);
        if (open < 0 || close < 0 || close < open)
        {
            Error("ParseScript Error, {0}", s);
            return;
        }

        if (close - open <= 1)
        {
            Error("ParseScript Error, length <= 1, {0}", s);
            return;
        }

        info.Behaviors.Add(new stSkillBehaviorInfo
        {
            type = s[..open],
            args = s.Substring(open + 1, close - open - 1).Replace(" ", string.Empty, StringComparison.Ordinal),
        });
    }

    /// <summary>Stores a copy of the template unless the id has one (the first definition wins).</summary>
    public void AddSkillTemplate(uint id, stSkillInfo template)
    {
        if (m_SkillTemplates.ContainsKey(id))
        {
            return;
        }

        m_SkillTemplates[id] = new stSkillInfo
        {
            Duration = template.Duration,
            BreakSkillTime = template.BreakSkillTime,
            Behaviors = new List<stSkillBehaviorInfo>(template.Behaviors),
        };
    }

    /// <summary>An idle instance of the id, or a new one from its template; none without a template.</summary>
    public SkillBase? GetSkillByID(uint id)
    {
        if (m_SkillPool.TryGetValue(id, out var idle) && idle.Count > 0)
        {
            var skill = idle[^1];
            idle.RemoveAt(idle.Count - 1);
            return skill;
        }

        if (!m_SkillTemplates.TryGetValue(id, out var template))
        {
            BLog.LogError("技能模板不存在,技能ID:" + id.ToString(CultureInfo.InvariantCulture));
            return null;
        }

        return Build(id, template);
    }

    /// <summary>
    /// Parks one new idle instance of the id for a new caster, so that casts in a fight take parked
    /// instances instead of building them. False (and nothing logged) for an id without a template.
    /// </summary>
    public bool Reserve(uint id)
    {
        if (!m_SkillTemplates.TryGetValue(id, out var template) || Build(id, template) is not { } made)
        {
            return false;
        }

        AddSkillToPool(id, made);
        return true;
    }

    /// <summary>Bumped by <see cref="Reset"/>: reservations made before it are gone with their instances.</summary>
    public int Generation { get; private set; }

    private SkillBase? Build(uint id, stSkillInfo template)
    {
        var obj = World.CreateObject("Skill_" + id.ToString(CultureInfo.InvariantCulture), root ?? Transform);
        var made = obj.AddComponent<SkillBase>();
        made.m_SkillDuration = template.Duration;
        foreach (var line in template.Behaviors)
        {
            SkillBehaviorBase? behavior;
            try
            {
                behavior = CreateSkillBehavior(line.type, line.args);
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                BLog.LogError("技能行为参数错误 技能ID:" + id.ToString(CultureInfo.InvariantCulture) + " " + line.type + "(" + line.args + ")");
                behavior = null;
            }

            if (behavior == null)
            {
                World.Destroy(obj);
                return null;
            }

            made.AddSkillBehavior(behavior);
        }

        made.Init(id);
        CreatedCount++;
        _made.Add(made);
        return made;
    }

    public SkillBehaviorBase? CreateSkillBehavior(string type, string args)
    {
        if (!s_behaviors.TryGetValue(type, out var make))
        {
            BLog.LogError("不存在" + type + "技能行为");
            return null;
        }

        var behavior = make();
        behavior.Init(args);
        return behavior;
    }

    public void AddSkillToPool(uint id, SkillBase skill)
    {
        _running.Remove(skill);
        if (!m_SkillPool.TryGetValue(id, out var list))
        {
            list = new List<SkillBase>();
            m_SkillPool[id] = list;
        }

        skill.m_Controller = null;
        skill.m_Target = null;
        skill.Transform.SetParent(root ?? Transform, false);

        // An instance listed twice would be handed to two casters.
        if (!list.Contains(skill))
        {
            list.Add(skill);
        }
    }

    /// <summary>Drops the templates and the pool; idle instances are destroyed.</summary>
    public void Reset()
    {
        foreach (var skill in _running.ToArray())
        {
            skill.OnSkillEnd();
        }

        foreach (var skill in _made)
        {
            if (!skill.IsDestroyed)
            {
                World.Destroy(skill.GameObject);
            }
        }

        _made.Clear();
        Generation++;
        _running.Clear();
        _summons.Clear();
        _summonCutLogged.Clear();
        m_SkillPool.Clear();
        m_SkillTemplates.Clear();
        bracket = false;
        skillID = 0;
        info = new stSkillInfo { Behaviors = new List<stSkillBehaviorInfo>() };
    }

    /// <summary>Living summons of a caster (the dead and the pooled leave the list).</summary>
    public int LiveSummonCount(Velzo.Enemies.IEnemyController caster)
    {
        if (!_summons.TryGetValue(caster, out var list))
        {
            return 0;
        }

        list.RemoveAll(static e => e.IsDestroyed || !e.IsAlive || !e.GameObject.ActiveInHierarchy);
        return list.Count;
    }

    /// <summary>Summons of summons, at most: a row that summons itself stops growing here.</summary>
    public const int MaxSummonDepth = 4;

    private readonly HashSet<uint> _summonCutLogged = new();

    /// <summary>How many summoners stand above the caster (0: a spawner's enemy), counted up to past <see cref="MaxSummonDepth"/>.</summary>
    public int SummonDepth(Velzo.Enemies.IEnemyController caster)
    {
        int depth = 0;
        var at = caster;
        while (depth <= MaxSummonDepth && SummonerOf(at) is { } up)
        {
            depth++;
            at = up;
        }

        return depth;
    }

    /// <summary>False, with one line per summoned row, when the caster stands at the summon depth.</summary>
    public bool MaySummon(Velzo.Enemies.IEnemyController caster, uint summonedRow)
    {
        int depth = SummonDepth(caster);
        if (depth < MaxSummonDepth)
        {
            return true;
        }

        if (_summonCutLogged.Add(summonedRow))
        {
            BLog.LogError("召唤链循环或过深,已截断 召唤ID:" + summonedRow.ToString(CultureInfo.InvariantCulture) + " 深度:" + depth.ToString(CultureInfo.InvariantCulture) + " name:" + caster.GameObject.Name);
        }

        return false;
    }

    private Velzo.Enemies.IEnemyController? SummonerOf(Velzo.Enemies.IEnemyController summon)
    {
        foreach (var (caster, list) in _summons)
        {
            if (!ReferenceEquals(caster, summon) && list.Contains(summon) && summon.IsAlive)
            {
                return caster;
            }
        }

        return null;
    }

    /// <summary>Links a summon to its caster's spawner and wave and counts it among the caster's summons.</summary>
    public void AddSummonEnemy(Velzo.Enemies.IEnemyController caster, Velzo.Enemies.IEnemyController summon)
    {
        if (!_summons.TryGetValue(caster, out var list))
        {
            list = new List<Velzo.Enemies.IEnemyController>();
            _summons[caster] = list;
        }

        list.Add(summon);
        summon.SummonParent = caster.SummonParent;
        summon.RefreshEnemyIndex = caster.RefreshEnemyIndex;
        if (caster.SummonParent == null)
        {
            BLog.LogError("添加召唤物没有找到刷怪点，怪物名称:" + caster.GameObject.Name);
        }

        caster.SummonHander?.Invoke(summon);
    }

    internal void OnSkillStarted(SkillBase skill)
    {
        if (!_running.Contains(skill))
        {
            _running.Add(skill);
        }
    }

    /// <summary>A running skill whose caster died, left or went back to its pool ends and comes home.</summary>
    protected override void OnFixedStep()
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            if (i >= _running.Count)
            {
                continue;
            }

            var s = _running[i];
            var c = s.m_Controller;
            if (s.IsDestroyed)
            {
                _running.RemoveAt(i);
            }
            else if (c == null || c.IsDestroyed || !c.IsAlive || !c.GameObject.ActiveInHierarchy)
            {
                s.OnSkillEnd();
            }
        }
    }

    private void ReadHeader(string s)
    {
        int open = s.IndexOf('(', StringComparison.Ordinal);
        int close = s.IndexOf(')', StringComparison.Ordinal);
        if (open < 0 || close < 0)
        {
            Error("ParseScript Error, start == -1 || end == -1  {0}", s);
            SkipBlock();
            return;
        }

        if (close - open <= 1)
        {
            Error("ParseScript Error, length <= 1, {0}", s);
            SkipBlock();
            return;
        }

        if (!uint.TryParse(s.AsSpan(open + 1, close - open - 1).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out uint id))
        {
            Error("ParseScript Error, {0}", s);
            SkipBlock();
            return;
        }

        skillID = id;
        info = new stSkillInfo { Duration = info.Duration, Behaviors = new List<stSkillBehaviorInfo>() };
    }

    // A bad header skips its block: its lines go to no skill.
    private void SkipBlock()
    {
        skillID = 0;
        info = new stSkillInfo { Duration = info.Duration, Behaviors = new List<stSkillBehaviorInfo>() };
    }

    private void Error(string format, string line) =>
        BLog.LogError(string.Format(CultureInfo.InvariantCulture, format, line) + " asset:" + _asset + " line:" + _line.ToString(CultureInfo.InvariantCulture));
}
