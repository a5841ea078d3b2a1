using QuarnelUI;
using Table;
using Velzo.Combat;
using Velzo.Scenes;

namespace Velzo.Debugging;

/// <summary>
/// The battle HUD on show (<c>--scene HudSandbox</c>): the combat sandbox's enemies with their bars,
/// numbers of every kind, the gold counter, the level strip and the sprint button; the boss bar at
/// <see cref="BossAt"/> seconds and, when <see cref="GuideStep"/> is above 0 (the debug switch), that
/// tutorial step through <c>ShowNewGuide</c> at <see cref="GuideAt"/>.
/// </summary>
public sealed class HudSandbox : Component
{
    private static readonly eHurtNumType[] s_kinds =
    [
        eHurtNumType.eHurtNumType_Normal, eHurtNumType.eHurtNumType_Crit, eHurtNumType.eHurtNumType_Health,
        eHurtNumType.eHurtNumType_Invincible, eHurtNumType.eHurtNumType_Environment,
    ];

    private float _clock;
    private float _numberClock;
    private int _next;
    private bool _boss;
    private bool _guide;
    private bool _ready;

    public float BossAt = 3f;
    public float GuideAt = 4f;
    public int GuideStep;
    public float NumberEvery = 0.15f;
    public int Gold = 1280;

    protected override void OnUpdate()
    {
        var hud = SceneMgr.HasInstance ? SceneMgr.I.MainUI : null;
        var sandbox = GetComponent<CombatSandbox>();
        if (hud == null || !IsAlive(hud) || sandbox == null)
        {
            return;
        }

        if (!_ready)
        {
            Ready(hud);
        }

        float dt = World.Time.DeltaTime;
        _clock += dt;
        _numberClock += dt;
        if (_numberClock >= NumberEvery && sandbox.SpawnedEnemies.Count > 0)
        {
            _numberClock = 0f;
            var e = sandbox.SpawnedEnemies[_next % sandbox.SpawnedEnemies.Count];
            var kind = s_kinds[_next % s_kinds.Length];
            hud.textObjectPool?.GetAvailableObject()?.ShowHurtUI(e.HpAttachNode ?? e.Transform, 120 + (_next * 37 % 900), kind);
            e.SetHpBarVisible(true);
            _next++;
        }

        if (!_boss && _clock >= BossAt)
        {
            _boss = true;
            hud.ShowBossHpBar(true);
            hud.SetBossCurHp(0.7f, 7000f);
            hud.SetBossCurArm(0.45f, 450f);
        }

        if (!_guide && GuideStep > 0 && _clock >= GuideAt)
        {
            _guide = true;
            hud.ShowNewGuide(GuideStep);
        }
    }

    private void Ready(BattleUI hud)
    {
        _ready = true;
        SceneMgr.I.MainCam ??= World.Find("Main Camera");
        hud.ActiveJoystick(true);
        hud.SetGoldCount(Gold.ToString(CultureInfo.InvariantCulture));
        hud.ShowGoldEffect();
        var terrains = DataCache.GetTable<TableTerrain>().ConvertAll(t => (TableTerrain?)t);
        hud.InitProtectionProgressUI(terrains);
        hud.CarMoveNext();
        hud.UpdateEnemyInfo?.SetEnemyGroupCount(2, 3);
        hud.TerrainProgressBar?.SetProgress(0.4f);
        hud.GetComponentInChildren<SprintButton>(true)?.ReadySkill();
    }
}
