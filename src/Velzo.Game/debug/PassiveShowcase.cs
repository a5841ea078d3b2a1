using QuarnelUI;
using System.Text;
using Velzo.Combat;
using Velzo.Engine.UI;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Skills;

namespace Velzo.Debugging;

/// <summary>
/// Opens the test battle from the seed profile and takes battle skills through the vehicle's reward pool,
/// so their passives are granted the way a picked card grants them. The showcase form picks the orbiting
/// blades, the transform waves and the car-form attack, puts two enemies in the blades' path and taps the
/// sprint button; the pool form draws an offer every <see cref="OfferEvery"/> seconds, picks its first card
/// and lists the offered cards and the held battle skills with their levels.
/// </summary>
public sealed class PassiveShowcase : Component
{
    public const string Key = "PassiveShowcase";
    public const string PoolKey = "PassivePool";

    /// <summary>Battle skills picked at the start, separated by ",".</summary>
    public string Picks = "1,2,4";

    /// <summary>Draw and pick offers instead of sprinting.</summary>
    public bool PoolMode;

    public float OfferEvery = 2f;

    /// <summary>Enemies placed from the vehicle ("x,z" entries separated by ";").</summary>
    public string Enemies = "0,4;-3.5,-2";

    private readonly StringBuilder _text = new();
    private readonly List<EnemyController> _enemies = new();
    private bool _started;
    private bool _placed;
    private bool _sprinted;
    private float _time;
    private float _offerClock;
    private float _reportClock;
    private string _reported = string.Empty;
    private UiComponent? _canvas;
    private UiText? _label;

    /// <summary>What the label shows.</summary>
    public string LabelText => _label?.Text ?? string.Empty;

    protected override void OnCreate() => World.KeepAcrossScenes(GameObject);

    protected override void OnUpdate()
    {
        var mgr = SceneMgr.I;
        if (TestBattleStart.EnterOnce(mgr, ref _started))
        {
            return;
        }

        if (mgr.bSceneChange || mgr.CurrentScene is not SceneBattle { IsSceneInited: true } || mgr.MainPlayer is not { CarController: { } car } player)
        {
            return;
        }

        if (!_placed)
        {
            _placed = true;

            // The picture is the passive skills' own: the vehicle's guns hold their fire.
            player.PaushWeapon(true);
            Begin(player, car);
        }

        _time += World.Time.UnscaledDeltaTime;
        if (PoolMode)
        {
            _offerClock += World.Time.UnscaledDeltaTime;
            if (_offerClock >= OfferEvery)
            {
                _offerClock = 0f;
                Offer(player);
            }

            return;
        }

        if (!_sprinted && _time > 1.5f && mgr.MainUI is { } hud)
        {
            _sprinted = true;
            hud.GetComponentInChildren<SprintButton>(true)?.ExcuteSkill();
            BLog.Log("passive showcase sprint " + (car.vp?.IsSprint == true ? "on" : "off"));
        }

        Report(player, car);
    }

    private void Begin(MainPlayerLogic player, NewCarController car)
    {
        if (player.PlayerBattleItemPool == null)
        {
            player.InitBattleItemDropPool();
        }

        foreach (var id in Picks.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (uint.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var skill))
            {
                player.OnPickAttackSkill(new BattleRewardItem(skill, 100, 1));
            }
        }

        if (!PoolMode)
        {
            foreach (var entry in Enemies.Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                var xz = entry.Split(',');
                if (xz.Length == 2 && TemplateFactory.createFromTemplate("Enemy/Enemy_10001") is { } obj && obj.GetComponent<EnemyController>() is { } enemy)
                {
                    obj.Transform.Position = car.Transform.Position + new Vector3(PassiveText.F(xz[0]), 0f, PassiveText.F(xz[1]));
                    obj.SetActive(true);
                    enemy.MaxHP = enemy.CurHP = 100000f;
                    enemy.EnableBehaviors(false);
                    _enemies.Add(enemy);
                }
            }
        }

        _canvas = new UiComponent { Name = "PassiveShowcase", Touchable = false };
        _canvas.SetSize(UiRoot.DesignWidth, UiRoot.DesignHeight);
        UiRoot.Get(World).AddChild(_canvas);
        var back = new UiGraph { Name = "Back", FillColor = new UiColor(20, 40, 70, 220), Touchable = false };
        back.SetSize(UiRoot.DesignWidth - 40f, 300f);
        back.SetXY(20f, 160f);
        _label = new UiText { Name = "Cards", FontSize = 30f, Touchable = false, Color = new UiColor(255, 244, 160) };
        _label.SetSize(UiRoot.DesignWidth - 60f, 290f);
        _label.SetXY(30f, 170f);
        _canvas.AddChild(back);
        _canvas.AddChild(_label);
        back.Visible = PoolMode;
        _label.Visible = PoolMode;
        Write(player, []);
    }

    private void Offer(MainPlayerLogic player)
    {
        var offer = RandomSkillAndAccManager.I.GetRandomSkillAndAcc();
        if (offer.Length > 0)
        {
            player.OnPickAttackSkill(offer[0]);
        }

        Write(player, offer);
        BLog.Log("passive pool " + LabelText.Replace('\n', '|'));
    }

    private void Write(MainPlayerLogic player, BattleRewardItem[] offer)
    {
        if (_label == null)
        {
            return;
        }

        _text.Clear();
        _text.Append("Offer:");
        foreach (var card in offer)
        {
            _text.Append(' ').Append(TextOf(card.cfg?.SkillName ?? string.Empty)).Append(" Lv").Append(card.currentLevel.ToString(CultureInfo.InvariantCulture));
        }

        _text.Append('\n').Append("Held:");
        foreach (var s in player.PlayerAttackSkills.Values.OrderBy(s => s.skillID))
        {
            _text.Append(' ').Append(TextOf(s.cfg?.SkillName ?? string.Empty)).Append(" Lv").Append(s.level.ToString(CultureInfo.InvariantCulture));
        }

        _label.Text = _text.ToString();
    }

    // The current language's name of a card; before any language is loaded (the test entry), the English one.
    private static string TextOf(string key)
    {
        var texts = Velzo.Data.LocalizationManager.I;
        if (texts.CheckValue(key))
        {
            return texts.GetValue(key);
        }

        return Table.DataCache.GetTableData<Table.TableLanguage>(r => r.TextKey == key)?.English ?? key;
    }

    // Each half second: the blades out, the waves launched, the indicator and the enemies' lost HP.
    private void Report(MainPlayerLogic player, NewCarController car)
    {
        _reportClock += World.Time.DeltaTime;
        if (_reportClock < 0.5f)
        {
            return;
        }

        _reportClock = 0f;
        int blades = 0;
        foreach (var s in player.PassiveSkills)
        {
            if (s is SkillRotatingBlade { bladeController: { } ring })
            {
                blades += ring.blades.Count;
            }
        }

        float lost = 0f;
        foreach (var e in _enemies)
        {
            lost += IsAlive(e) ? e.MaxHP - e.CurHP : 0f;
        }

        bool lit = car.CarInfo?.GetComponentInChildren<PassiveSkillEffect>(true)?.IsShowEffect == true;
        int flying = 0;
        float farthest = 0f;
        var at = car.Transform.Position;
        foreach (var t in World.FindObjectsOfType<ThrusterController>())
        {
            if (t.bUpdate && t.GameObject.Name.Contains("PassiveWave", StringComparison.Ordinal))
            {
                flying++;
                farthest = MathF.Max(farthest, Vector3.Distance(t.Transform.Position, at));
            }
        }

        var line = FormattableString.Invariant($"passive showcase: {blades} blades, {car.lightWaveController?.LaunchCount ?? 0} waves, {flying} flying up to {farthest:F0} m, indicator {(lit ? "on" : "off")}, enemies lost {lost:F0}");
        if (line != _reported)
        {
            _reported = line;
            BLog.Log(line);
        }
    }

    protected override void OnDestroy() => _canvas?.RemoveFromParent();
}
