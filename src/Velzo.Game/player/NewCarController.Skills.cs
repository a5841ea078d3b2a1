using Velzo.Engine.Animation;
using Velzo.Scenes;
using Velzo.Skills;
using PlayerSkillMgr = Velzo.Skills.Player.PlayerSkillMgr;

namespace Velzo.Player;

/// <summary>The vehicle's side of the active skills: skill loading, the jump attack settings, the HP-bar animator.</summary>
public sealed partial class NewCarController
{
    public const uint GuideSkill = PlayerSkillMgr.GuideSkillID;
    public const uint SuperSkill = PlayerSkillMgr.SuperSkillID;

    /// <summary>The form ends with a jump attack (set by a passive skill).</summary>
    public bool ActiveTransJumpATK;

    /// <summary>The jump attack is allowed for the run that is ending.</summary>
    public bool AllowTransJumpATK;
    public string TransJumpTrigger = string.Empty;
    public float TransJumpAniLen;
    public float TransJumpAniWait;
    public float TransJumpWait;

    /// <summary>Time scale over the jump, 0 to 1; none: the jump's length passes in real time.</summary>
    public AnimationCurve? TransJumpCurveData;
    public float TranJumpEenmyCheckRadius;

    /// <summary>The vehicle's curves by id (speed curves of the sprint).</summary>
    public CurveLibrary? CurveDatas;

    private Action<SkillState>? _sprintState;

    /// <summary>True when the sprint skill reports its start, false at its end.</summary>
    public event Action<bool>? SprintStatusChanged;

    /// <summary>Binds the sprint, guide and super slots, and the driver's attach skill when the stick exists.</summary>
    public void LoadPlayerSkill()
    {
        var mgr = PlayerSkillMgr.I;
        _sprintState ??= OnSprintState;
        mgr.BindDCSkill(CarProperty_?.SkillID ?? 0, _sprintState);
        mgr.BindGuideSkill(GuideSkill);
        mgr.BindSuperSkill(SuperSkill);
        if (!SceneMgr.HasInstance || SceneMgr.I._InputController is not InputController { _Joystick: not null } input || !IsAlive(input))
        {
            return;
        }

        var driver = MainPlayerLogic.Current?.CurrentDriver;
        bool show = driver != null && driver.CurrentSkill1ID != 0;
        var hud = SceneMgr.I.GetBattleUI();
        if (hud?.AttachSkillButtonView != null)
        {
            hud.AttachSkillButtonView.Visible = show;
        }

        if (show)
        {
            mgr.BindAttachSkill(driver!.CurrentSkill1ID);
        }
    }

    /// <summary>The frame's skill step: in a battle, while not paused and with the car model.</summary>
    private void UpdateSkills()
    {
        if (IsPaush || vp?.CarRender == null || !SceneMgr.HasInstance || SceneMgr.I.CurrentScene is not { } scene || !scene.IsBattleScene())
        {
            return;
        }

        PlayerSkillMgr.I.Update();
    }

    private void OnSprintState(SkillState s)
    {
        if (s == SkillState.start)
        {
            SprintStatusChanged?.Invoke(true);
        }
        else if (s == SkillState.end)
        {
            SprintStatusChanged?.Invoke(false);
        }
    }
}
