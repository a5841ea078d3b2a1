using System.Text;
using Velzo.Combat;
using Velzo.Engine.Rendering;
using Velzo.Engine.UI;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Skills;

namespace Velzo.Debugging;

/// <summary>
/// The buff scene (<c>--scene BuffSandbox</c>): opens the test battle from the seed profile, sets a
/// group of small and big enemies before the vehicle, then a <see cref="BuffTimeline"/> gives buffs at
/// set times and <see cref="BuffLabels"/> writes each actor's running buffs over it.
/// </summary>
public sealed class BuffSandbox : Component
{
    public const string Key = "BuffSandbox";

    /// <summary>"enemy id:x,z" entries separated by ";", placed from the vehicle.</summary>
    public string Enemies = "10001:-3.5,4;10001:-1.5,6.5;10001:0.5,4;10001:2,6.5;10003:4,3.5";

    /// <summary>The enemies' HP, so the vehicle's guns and the buffs never kill them while one looks.</summary>
    public float EnemyHp = 100000f;

    private bool _started;
    private float _reportClock;
    private (int Burning, int Lines, int Stunned, int Still) _reported = (-1, -1, -1, -1);
    private bool _held;

    /// <summary>Stops time once flames, a lightning line and a still stun show together.</summary>
    public bool HoldWhenAllShow = true;

    /// <summary>The vehicle first, then the placed enemies.</summary>
    public List<BaseController> Actors { get; } = new();

    public bool Placed { get; private set; }

    protected override void OnCreate() => World.KeepAcrossScenes(GameObject);

    protected override void OnUpdate()
    {
        var mgr = SceneMgr.I;
        if (TestBattleStart.EnterOnce(mgr, ref _started))
        {
            return;
        }

        if (Placed)
        {
            Report();
            return;
        }

        if (mgr.bSceneChange || mgr.CurrentScene is not SceneBattle { IsSceneInited: true } || mgr.MainPlayer?.CarController is not { } car)
        {
            return;
        }

        Placed = true;
        Actors.Add(car);
        foreach (var entry in Enemies.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            if (Place(entry, car.Transform.Position) is { } enemy)
            {
                Actors.Add(enemy);
            }
        }

        GetComponent<BuffTimeline>()?.Begin(Actors);
        GetComponent<BuffLabels>()?.Begin(Actors);
        BLog.Log("buff sandbox placed " + Actors.Count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Burning and stunned actors (and stunned ones whose animation stands still) and drawn lightning lines, as the window shows them now.</summary>
    public (int Burning, int Lines, int Stunned, int Still) Count()
    {
        int burning = 0, stunned = 0, lines = 0, still = 0;
        for (int i = 0; i < Actors.Count; i++)
        {
            var a = Actors[i];
            if (a == null || !IsAlive(a))
            {
                continue;
            }

            burning += a.HasBuff(BuffType.Flame) ? 1 : 0;
            bool stun = a.HasBuff(BuffType.Stun);
            stunned += stun ? 1 : 0;
            still += stun && a is Velzo.Enemies.EnemyController { animator: { Speed: 0f } } ? 1 : 0;
            var buffs = a.buffCtr?.buffList;
            for (int k = 0; buffs != null && k < buffs.Count; k++)
            {
                if (buffs[k] is LightningBuff { Effective: true, buffEffect: { ActiveInHierarchy: true }, LightningEffect.LinePositions.Count: > 1 })
                {
                    lines++;
                }
            }
        }

        return (burning, lines, stunned, still);
    }

    // Logs the counts each second when they change (the window test reads the last line).
    private void Report()
    {
        _reportClock += World.Time.DeltaTime;
        if (_reportClock < 0.5f)
        {
            return;
        }

        _reportClock = 0f;
        var now = Count();
        if (now != _reported && !_held)
        {
            _reported = now;
            BLog.Log(FormattableString.Invariant($"buff sandbox: {now.Burning} burning, {now.Lines} lightning lines, {now.Stunned} stunned, {now.Still} stunned standing still"));
            if (HoldWhenAllShow && now.Burning >= 3 && now.Lines >= 1 && now.Still >= 1)
            {
                // Holds the picture: flames, a bolt and a stun all at once.
                _held = true;
                SceneMgr.I.SetTimeScale(0f);
                BLog.Log("buff sandbox hold");
            }
        }
    }

    private EnemyController? Place(string entry, Vector3 origin)
    {
        var parts = entry.Split(':');
        var xz = parts.Length > 1 ? parts[1].Split(',') : [];
        if (xz.Length != 2
            || !uint.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)
            || !float.TryParse(xz[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(xz[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var z))
        {
            return null;
        }

        var obj = GamePool.I.CreateEnemy(id) ?? TemplateFactory.createFromTemplate("Enemy/Enemy_" + parts[0]);
        if (obj?.GetComponent<EnemyController>() is not { } enemy)
        {
            return null;
        }

        obj.Transform.Position = origin + new Vector3(x, 0f, z);
        obj.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);
        obj.SetActive(true);
        enemy.MaxHP = EnemyHp;
        enemy.CurHP = EnemyHp;
        return enemy;
    }
}

/// <summary>Gives buffs to actors at set times, again every <see cref="Loop"/> seconds when above 0.</summary>
public sealed class BuffTimeline : Component
{
    private readonly List<(float At, int Buff, int Actor)> _entries = new();
    private IReadOnlyList<BaseController>? _actors;
    private float _clock;
    private int _next;

    /// <summary>"seconds:buff id:actor index" entries separated by ";" (index 0 is the vehicle in the buff scene).</summary>
    public string Entries = string.Empty;

    public float Loop;

    /// <summary>The damage the given buffs hurt with.</summary>
    public float Damage = 20f;

    /// <summary>Buffs the containers admitted.</summary>
    public int Given { get; private set; }

    /// <summary>The kinds of the buffs the containers admitted.</summary>
    public HashSet<BuffType> GivenKinds { get; } = new();

    /// <summary>Every entry of the first round has had its turn.</summary>
    public bool RoundDone { get; private set; }

    public bool Running => _actors != null;

    /// <summary>Starts the clock over these actors.</summary>
    public void Begin(IReadOnlyList<BaseController> actors)
    {
        _actors = actors;
        _clock = 0f;
        _next = 0;
        _entries.Clear();
        foreach (var entry in Entries.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = entry.Split(':');
            if (p.Length == 3
                && float.TryParse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var at)
                && int.TryParse(p[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var buff)
                && int.TryParse(p[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var actor))
            {
                _entries.Add((at, buff, actor));
            }
        }

        _entries.Sort((a, b) => a.At.CompareTo(b.At));
    }

    protected override void OnUpdate()
    {
        if (_actors == null)
        {
            return;
        }

        _clock += World.Time.DeltaTime;
        while (_next < _entries.Count && _entries[_next].At <= _clock)
        {
            Give(_entries[_next]);
            _next++;
        }

        if (_next >= _entries.Count && !RoundDone)
        {
            RoundDone = true;
            BLog.Log("buff timeline given kinds " + string.Join(",", GivenKinds.Select(k => (int)k).Order().Select(k => k.ToString(CultureInfo.InvariantCulture))));
        }

        if (Loop > 0f && _clock >= Loop)
        {
            _clock -= Loop;
            _next = 0;
        }
    }

    private void Give((float At, int Buff, int Actor) entry)
    {
        if (entry.Actor < 0 || entry.Actor >= _actors!.Count || _actors[entry.Actor] is not { IsAlive: true } actor || actor.buffCtr == null)
        {
            return;
        }

        var releaser = actor is IEnemyController ? ReleaserType.eWeapon : ReleaserType.eNpc;
        if (actor.buffCtr.AddBuff(entry.Buff, Damage, actor.Transform.Position, 0f, 0f, releaser) is { } buff)
        {
            Given++;
            GivenKinds.Add(buff.buffType);
        }
    }
}

/// <summary>A label over each actor with the names of the buffs its container runs.</summary>
public sealed class BuffLabels : Component
{
    public const float Width = 320f;

    private readonly List<(BaseController Actor, UiText Text, UiGraph Back, int Signature)> _labels = new();
    private readonly StringBuilder _text = new();
    private UiComponent? _canvas;

    /// <summary>Height of the label over the actor's feet, metres.</summary>
    public float Height = 3.2f;

    public int Count => _labels.Count;

    /// <summary>The text shown over an actor, or none.</summary>
    public string? TextOf(BaseController actor)
    {
        for (int i = 0; i < _labels.Count; i++)
        {
            if (_labels[i].Actor == actor)
            {
                return _labels[i].Text.Text;
            }
        }

        return null;
    }

    public void Begin(IReadOnlyList<BaseController> actors)
    {
        _canvas ??= new UiComponent { Name = "BuffLabels", Touchable = false };
        _canvas.SetSize(UiRoot.DesignWidth, UiRoot.DesignHeight);
        UiRoot.Get(World).AddChild(_canvas);
        for (int i = 0; i < actors.Count; i++)
        {
            var back = new UiGraph { Name = "Back", FillColor = new UiColor(20, 96, 112, 220), Touchable = false, Visible = false };
            back.SetSize(Width, 44f);
            var text = new UiText { Name = "Buffs", FontSize = 30f, Align = UiAlign.Center, Touchable = false, Color = new UiColor(255, 244, 160) };
            text.SetSize(Width, 44f);
            _canvas.AddChild(back);
            _canvas.AddChild(text);
            _labels.Add((actors[i], text, back, -1));
        }
    }

    protected override void OnUpdate()
    {
        var camera = Camera.Main;
        for (int i = 0; i < _labels.Count; i++)
        {
            var (actor, text, back, signature) = _labels[i];
            var buffs = actor != null && IsAlive(actor) ? actor.buffCtr?.buffList : null;
            int now = Signature(buffs);
            if (now != signature)
            {
                text.Text = Names(buffs);
                _labels[i] = (actor!, text, back, now);
            }

            bool shown = camera != null && buffs != null && text.Text!.Length > 0;
            text.Visible = shown;
            back.Visible = shown;
            if (!shown)
            {
                continue;
            }

            var v = camera!.WorldToViewportPoint(actor!.Transform.Position + new Vector3(0f, Height, 0f));
            float x = (v.X * UiRoot.DesignWidth) - (Width * 0.5f);
            float y = (1f - v.Y) * UiRoot.DesignHeight;
            text.SetXY(x, y);
            back.SetXY(x, y);
        }
    }

    protected override void OnDestroy() => _canvas?.RemoveFromParent();

    private static int Signature(List<BaseBuff>? buffs)
    {
        if (buffs == null)
        {
            return 0;
        }

        int h = buffs.Count;
        for (int i = 0; i < buffs.Count; i++)
        {
            h = (h * 31) + (buffs[i].Effective ? buffs[i].buffId : -buffs[i].buffId);
        }

        return h;
    }

    private string Names(List<BaseBuff>? buffs)
    {
        _text.Clear();
        if (buffs != null)
        {
            for (int i = 0; i < buffs.Count; i++)
            {
                if (!buffs[i].Effective || buffs[i].buffCfg is not { } row)
                {
                    continue;
                }

                if (_text.Length > 0)
                {
                    _text.Append(", ");
                }

                _text.Append(row.buffName);
            }
        }

        return _text.ToString();
    }
}
