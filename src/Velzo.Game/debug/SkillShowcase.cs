using QuarnelUI;
using Skill;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Debugging;

/// <summary>
/// Opens the test battle from the seed profile and taps the HUD's sprint button. <see cref="StopAfter"/>
/// above 0 taps the stop button that many seconds later (the robot keeps its post-sprint shield) and
/// has a summoner beside the vehicle cast its summoning skill, then stops time once the three summons
/// stand; used to look at the skills in the window.
/// </summary>
public sealed class SkillShowcase : Component
{
    public const string Key = "SkillShowcase";
    public const string AfterKey = "SkillShowcaseAfter";
    public const string SummonerTemplate = "Enemy/Enemy_10003";
    public const uint SummonSkill = 3003;

    /// <summary>Seconds of sprint before the stop button; 0 keeps the sprint running.</summary>
    public float StopAfter;

    /// <summary>Where the summoner stands, from the vehicle.</summary>
    public Vector3 SummonerAt = new(3f, 0f, 4f);

    private bool _started;
    private bool _sprinted;
    private bool _stopped;
    private bool _cast;
    private bool _reported;
    private float _time;
    private IEnemyController? _summoner;

    protected override void OnCreate() => World.KeepAcrossScenes(GameObject);

    protected override void OnUpdate()
    {
        var mgr = SceneMgr.I;
        if (TestBattleStart.EnterOnce(mgr, ref _started))
        {
            return;
        }

        if (mgr.bSceneChange || mgr.CurrentScene is not SceneBattle { IsSceneInited: true } || mgr.MainPlayer?.CarController is not { } car || mgr.MainUI is not { } hud)
        {
            return;
        }

        _time += World.Time.UnscaledDeltaTime;
        if (!_sprinted && _time > 0.3f)
        {
            _sprinted = true;
            hud.GetComponentInChildren<SprintButton>(true)?.ExcuteSkill();
            BLog.Log("showcase sprint " + (car.vp?.IsSprint == true ? "on" : "off"));
        }

        if (StopAfter <= 0f)
        {
            if (_sprinted && !_reported && _time > 1.8f && hud.BlueSilider is { } slider)
            {
                _reported = true;
                BLog.Log(string.Format(CultureInfo.InvariantCulture, "showcase slider {0:F2} {1} robot model {2}", slider.Value, car.vp?.IsSprint == true ? "car" : "robot", RobotDrawn(car.vp?.RobotRenderer) ? "shown" : "hidden"));
            }

            return;
        }

        if (!_sprinted)
        {
            return;
        }

        if (!_stopped && _time > 0.3f + StopAfter)
        {
            _stopped = true;
            hud.GetComponentInChildren<StopSprintButton>(true)?.ExcuteSkill();
            BLog.Log("showcase stopped, shield " + (car.EnableVisualSprintEnd ? "on" : "off"));
        }

        if (_stopped && !_cast && !SkillSystem.I.IsLoading)
        {
            _cast = true;
            var obj = GamePool.I.GetObject(SummonerTemplate);
            _summoner = obj?.GetComponent<IEnemyController>();
            if (obj != null && _summoner != null)
            {
                obj.Transform.Position = car.Transform.Position + SummonerAt;
                obj.SetActive(true);
                _summoner.IsAlive = true;
                Cast(_summoner, SummonSkill, car.GameObject);
            }
        }

        if (_summoner != null && !_reported)
        {
            // The vehicle's guns would finish the summons before the picture: they stand it.
            foreach (var e in World.FindObjectsOfType<Velzo.Enemies.EnemyController>(false))
            {
                if (e.IsAlive && !ReferenceEquals(e, _summoner) && e.CurHP < 1e6f)
                {
                    e.MaxHP = 1e6f;
                    e.CurHP = 1e6f;
                }
            }
        }

        if (_summoner != null && !_reported && SkillSystem.I.LiveSummonCount(_summoner) >= 3)
        {
            _reported = true;
            BLog.Log(string.Format(CultureInfo.InvariantCulture, "showcase summoned 3, shield {0}, refill {1:F2}", car.EnableVisualSprintEnd ? "on" : "off", hud.SprintProcess?.FillAmount ?? 0f));

            // Holds the picture: the shield, the summons and the refill stay where they are.
            mgr.SetTimeScale(0f);
        }
    }

    // Whether any renderer of the robot model is drawn.
    private static bool RobotDrawn(GameObject? robot) =>
        robot != null && robot.ActiveInHierarchy && robot.GetComponentsInChildren<Velzo.Engine.Rendering.Renderer>(false).Any(r => r.Enabled);

    // What the enemy controller does to cast a skill.
    private static void Cast(IEnemyController caster, uint id, GameObject target)
    {
        var skill = SkillSystem.I.GetSkillByID(id);
        if (skill == null)
        {
            return;
        }

        skill.Transform.SetParent(caster.Transform, false);
        skill.m_Controller = caster;
        skill.m_Target = target;
        skill.OnSkillStart();
    }
}
