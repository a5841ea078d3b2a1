/*
 * Drives the player's active skills through a single running slot, Current, which the sprint,
 * attach, guide and super slots share. A slot has to be bound first: binding builds the skill
 * object through AddSkill, stores it by id and, except for the guide, keeps a direct reference.
 * Starting goes through ExcuteSkill, which aborts whatever still runs before it enters the new
 * skill. Update advances Current and then calls ProcessUpdate, which restores charges. Sprint
 * charges live in the skill object, while the attach charges and gauge live in this class. HUD
 * buttons are looked up on demand and cached for each HUD instance.
 */
using QuarnelUI;
using Velzo.Engine.Tween;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Services;

namespace Velzo.Skills.Player;

/// <summary>The player's active skills: the sprint, attach, guide and super slots, their charges and the slowed time.</summary>
public sealed class PlayerSkillMgr : BSingleton<PlayerSkillMgr>
{
    public const uint GuideSkillID = 1009;
    public const uint SuperSkillID = 1007;

    /// <summary>
    /// Holds the newest object for each id. Adding an id again replaces the entry here, while a
    /// slot field bound earlier keeps its old object until it is bound again.
    /// </summary>
    public readonly Dictionary<uint, PlaySkillBase> Skills = new();
    /// <summary>
    /// Still points at the last started skill after that skill has ended, so test it with Running
    /// instead of comparing it to null.
    /// </summary>
    public PlaySkillBase? Current;

    /// <summary>Active skills are refused while set.</summary>
    public bool LockSkill;
    public PlaySkillBase? skillDC;
    public int CurSkillACCount = 1;
    /// <summary>
    /// Fill of the attach gauge as a fraction; reaching 1 yields a charge. Energy skills hold it at
    /// 1 when full, while the timed restore sets it back to 0.
    /// </summary>
    public float ProcessAC;
    public PlaySkillBase? skillAC;
    /// <summary>
    /// Time left before energy charges are dropped. It counts down only while above 0, so 0 or less
    /// means no countdown is pending.
    /// </summary>
    public float DropTimer;
    public uint m_SkillGuide;
    public bool EnableGuideUI;
    /// <summary>
    /// True between an accepted GuideUI show and the matching hide, so a repeated show or a hide
    /// without a show does nothing.
    /// </summary>
    public bool GuideUIState;
    public Tween? tweener;
    public PlaySkillBase? SuperSkill;

    // Ids asked for, also those whose type built no skill.
    private readonly HashSet<uint> _bound = new();
    /// <summary>
    /// These delegates are created on the first bind and reused afterwards. _dcState reads
    /// _dcForward at call time, so a later bind swaps the forwarded callback without a new lambda.
    /// </summary>
    private Action<SkillState>? _dcState;
    private Action<SkillState>? _dcForward;
    private Action<float>? _setCDValue;
    private Action<float>? _setCDFin;
    private Action<float>? _setElapse;
    /// <summary>
    /// The HUD the three cached buttons came from, compared by reference to notice that the HUD was
    /// replaced.
    /// </summary>
    private BattleUI? _buttonsOf;
    private SprintButton? _sprintButton;
    private StopSprintButton? _stopButton;
    private AttachSkillButton? _attachButton;

    /// <summary>Id of the bound sprint skill, 0 before.</summary>
    public uint DCSkillID => skillDC?.ID ?? 0;

    public uint AttachSkillID => skillAC?.ID ?? 0;

    /// <summary>Times the stick was reported held and released; read by the input tests.</summary>
    public int HeldCount { get; private set; }

    public int ReleasedCount { get; private set; }

    /// <summary>A skill runs now.</summary>
    public bool HasCurrent => Running(Current);

    /// <summary>Charges of the sprint slot (0 without one).</summary>
    public int SprintCharges => skillDC?.CurCount ?? 0;

    private static bool Paused => SceneMgr.HasInstance && SceneMgr.I.IsPause;

    private static bool HasInput => SceneMgr.HasInstance && SceneMgr.I._InputController is { } c && Component.IsAlive(c);

    /// <summary>
    /// An unlisted type gives null, which AddSkill treats as an id without a skill.
    /// </summary>
    public static PlaySkillBase? GetSkillByType(PlayerSkillProperty property) => property.SkillType switch
    {
        0 => new SprintSkill(property),
        1 => new ChangeWeaponSkill(property),
        2 => new ShowFrefabSkill(property),
        3 => new WeaponForwardSkill(property),
        _ => null,
    };

    public void AddSkill(params uint[] ids)
    {
        foreach (var id in ids)
        {
            // Recorded before the skill is built, so an id whose type builds nothing still counts
            // as bound in ExcuteSkill.
            _bound.Add(id);
            var skill = GetSkillByType(new PlayerSkillProperty(id));
            if (skill != null)
            {
                Skills[id] = skill;
            }
            else
            {
                // Drops an object left from an earlier add, so GetSkill does not return a skill
                // the id no longer yields.
                Skills.Remove(id);
            }
        }
    }

    public PlaySkillBase? GetSkill(uint id) => Skills.TryGetValue(id, out var s) ? s : null;

    public void BindDCSkill(uint id, Action<SkillState>? callBack = null)
    {
        AddSkill(id);
        // The previous skill loses its progress callbacks so that it stops writing to the sprint
        // bar, button and slider once it is replaced.
        if (skillDC != null)
        {
            skillDC.ProcessCallBack = null;
            skillDC.ProcessFinCallBack = null;
            skillDC.ElapseCallBack = null;
        }

        skillDC = GetSkill(id);
        if (skillDC == null)
        {
            return;
        }

        _dcForward = callBack;
        _dcState ??= s =>
        {
            if (s == SkillState.end)
            {
                SprintButtonOf()?.CDSkill();
            }

            _dcForward?.Invoke(s);
        };
        skillDC.StateCallBack = _dcState;
        skillDC.ProcessCallBack = _setCDValue ??= SetCDValue;
        skillDC.ProcessFinCallBack = _setCDFin ??= SetCDFin;
        skillDC.ElapseCallBack = _setElapse ??= SetElapseValue;
        // The button shows once the guide step reaches the configured value, equality included:
        // with a configured 3, step 2 hides it and step 3 shows it.
        int step = SceneMgr.HasInstance ? SceneMgr.I.GuideStep : 0;
        int need = SceneMgr.HasInstance ? SceneMgr.I.GetConfigInt(26) : 0;
        DisplayDCButton(step >= need);
    }

    public void BindDCSkill(uint id) => BindDCSkill(id, null);

    public void BindAttachSkill(uint id, Action<SkillState>? callBack = null)
    {
        AddSkill(id);
        skillAC = GetSkill(id);
        if (skillAC == null)
        {
            return;
        }

        skillAC.StateCallBack = callBack;
        CurSkillACCount = 1;
        ProcessAC = 0f;
        // An energy skill starts without a charge and has to earn it through AddUltPoints; other
        // restore types start with one charge ready.
        if (skillAC._RestoreType == RestoreType.Energies)
        {
            CurSkillACCount = 0;
            if (HasInput && AttachButtonOf() is { } b)
            {
                b.ProcessValue = 0f;
            }
        }
    }

    public void BindAttachSkill(uint id) => BindAttachSkill(id, null);

    public void BindGuideSkill(uint id)
    {
        m_SkillGuide = id;
        AddSkill(id);
    }

    public void BindSuperSkill(uint id)
    {
        AddSkill(id);
        SuperSkill = GetSkill(id);
    }

    /// <summary>Starts a bound skill by id; the arguments reach only the skill it aborts.</summary>
    public bool ExcuteSkill(uint id, List<object>? args = null)
    {
        if (!_bound.Contains(id))
        {
            return false;
        }

        // The running skill is aborted before the lookup, so it stops even when the id turns out
        // to have no skill and the call returns false.
        if (Running(Current))
        {
            Current!.OnAbort(args ?? []);
        }

        Current = GetSkill(id);
        if (Current == null)
        {
            return false;
        }

        Current.OnEnter([]);
        return true;
    }

    /// <summary>
    /// Hands the same arguments to the aborted skill and to the one entered, unlike the overload by
    /// id. A null skill leaves the running one untouched.
    /// </summary>
    public bool ExcuteSkill(PlaySkillBase? skill, List<object>? args = null)
    {
        if (skill == null)
        {
            return false;
        }

        if (Running(Current))
        {
            Current!.OnAbort(args ?? []);
        }

        Current = skill;
        skill.OnEnter(args ?? []);
        return true;
    }

    public void Abort(List<object>? args = null)
    {
        if (Running(Current))
        {
            Current!.OnAbort(args ?? []);
        }
    }

    /// <summary>Starts the sprint, or extends a running one; true when it started or was extended.</summary>
    public bool ExcuteDC(bool IgnoreCD)
    {
        if (LockSkill || skillDC == null)
        {
            return false;
        }

        // A running sprint is extended without touching its charges, and any other running skill
        // blocks the sprint. Sprint is recognised by id, not by reference.
        if (Running(Current))
        {
            if (Current!.ID == skillDC.ID)
            {
                Current.AdditionSkill(1f);
                return true;
            }

            return false;
        }

        bool started = false;
        if (IgnoreCD)
        {
            // This path starts even without a charge and takes one only if present: a count of 2
            // becomes 1, and 0 stays 0 instead of going negative.
            if (skillDC.CurCount > 0)
            {
                skillDC.CurCount--;
            }

            started = ExcuteSkill(skillDC, [true]);
            ShowSprintStart();
        }
        else if (skillDC.CurCount > 0 && ExcuteSkill(skillDC, []))
        {
            ShowSprintStart();
            // Taken after OnEnter has run, so during entry the skill still sees the count from
            // before this start.
            skillDC.CurCount--;
            started = true;
        }

        // Every press that got this far is counted, a sprint that could not start too.
        PlayCounter.Instance.BeginStartTrans();
        AnalyticsServices.I.LogEvent("Transform_Start", new AnalyticsServices.EventParameter("type", IgnoreCD ? 1 : 0));

        return started;
    }

    public bool AbortDC(float resetTime)
    {
        // Refuses until the sprint has run for at least resetTime, so 0 permits an immediate stop.
        // Past this check the result is whatever OnAbort returns.
        if (skillDC == null || Current == null || Current.ID != skillDC.ID || Current.state == SkillState.end || Current.Elapsed < resetTime)
        {
            return false;
        }

        return Current.OnAbort([]);
    }

    public bool ExcuteAC(bool IgnoreCD, List<object>? args = null)
    {
        // Stricter than the sprint: any running skill blocks the start, a running attach skill
        // included, so it is not extended here.
        if (LockSkill || Running(Current) || skillAC == null)
        {
            return false;
        }

        AttachButtonOf()?.ActiveSkill();
        ProcessAC = 0f;
        if (IgnoreCD)
        {
            if (CurSkillACCount > 0)
            {
                CurSkillACCount--;
            }

            ExcuteSkill(skillAC, args);
            return true;
        }

        if (CurSkillACCount > 0 && ExcuteSkill(skillAC, args))
        {
            CurSkillACCount--;
            return true;
        }

        return false;
    }

    public bool ExcuteAC(bool IgnoreCD) => ExcuteAC(IgnoreCD, null);

    public void AbortAC() => skillAC?.Reset();

    public void ExcuteGuide(bool enableGuideUI)
    {
        // GuideUI returns at once while this is false, so the flag is set before the skill starts
        // and can call it.
        EnableGuideUI = enableGuideUI;
        ExcuteSkill(m_SkillGuide, [true]);
    }

    public bool AbortGuide()
    {
        if (Current != null && Current.ID == m_SkillGuide && Current.state != SkillState.end)
        {
            Current.OnAbort([]);
            return true;
        }

        return false;
    }

    /// <summary>
    /// Only exec counts; a skill that is missing or in another state gives false, even if it has
    /// not ended yet.
    /// </summary>
    public bool GuideSkillCheck(uint id) => GetSkill(id)?.state == SkillState.exec;

    public void ExcuteSuper()
    {
        if (SuperSkill == null)
        {
            return;
        }

        var vp = MainPlayerLogic.Current?.CarController?.vp;
        // A second call while the super skill is active acts as the off switch: it clears the
        // car's sprint flag and aborts instead of restarting.
        if (Current != null && Current.ID == SuperSkill.ID && Current.state != SkillState.end)
        {
            if (vp != null)
            {
                vp.IsSuperSprint = false;
            }

            SuperSkill.OnAbort([]);
            return;
        }

        if (vp != null)
        {
            vp.IsSuperSprint = true;
        }

        // Read before ExcuteSkill, which aborts the running skill and would lose the answer. The
        // super skill receives it as its second argument.
        bool running = Running(Current);
        ExcuteSkill(SuperSkill, [true, running]);
    }

    public void ResetDC()
    {
        if (skillDC == null)
        {
            return;
        }

        // Refills every charge at once, then readies the button through the same handler a
        // finished cooldown uses.
        skillDC.CurCount = skillDC.MaxCount;
        SetCDFin(0f);
    }

    public void DisplayDCButton(bool show)
    {
        if (!HasInput || SceneMgr.I.MainUI is not { } hud || hud.SprintButtonView == null)
        {
            return;
        }

        hud.SprintButtonView.Visible = show;
    }

    /// <summary>Ultimate points from a killed enemy fill the energy gauge; a full gauge gives a charge.</summary>
    /// <summary>Ultimate points received in this run (kills and the like), whether a slot took them or not.</summary>
    public float UltPoints { get; private set; }

    public void AddUltPoints(float count)
    {
        UltPoints += count;
        // The gauge takes no points without an energy skill in the attach slot, nor while that
        // skill executes with a charge still in hand.
        if (skillAC == null || skillAC._RestoreType != RestoreType.Energies || (CurSkillACCount > 0 && skillAC.state == SkillState.exec))
        {
            return;
        }

        // Points become a fraction of the gauge: with MaxEnergies 200, 50 points add 0.25. A
        // maximum of 0 or less adds nothing, which avoids dividing by zero.
        ProcessAC += skillAC.MaxEnergies > 0f ? count / skillAC.MaxEnergies : 0f;
        var button = HasInput ? AttachButtonOf() : null;
        if (button != null)
        {
            button.ProcessValue = ProcessAC;
        }

        // Filling the gauge restarts the drop countdown and discards the surplus: 0.9 plus 0.3
        // ends at 1, not at 0.2 of a next charge.
        if (ProcessAC >= 1f)
        {
            DropTimer = skillAC.EnergiesTimeOut;
            CurSkillACCount++;
            ProcessAC = 1f;
            button?.ReadySkill(skillAC.MinRestoreTime);
        }
    }

    public void Update()
    {
        if (Paused)
        {
            return;
        }

        // An ended skill is still updated when it asks for it through ContinueOnStay.
        if (Current != null && (Current.state != SkillState.end || Current.ContinueOnStay))
        {
            Current.Update();
        }

        ProcessUpdate();
    }

    /// <summary>
    /// The sprint restores itself in UpdateProcess, while the attach slot is handled here: energy
    /// skills only run the drop countdown, and other types refill with time. Pause is checked again
    /// because this can be called without Update.
    /// </summary>
    public void ProcessUpdate()
    {
        if (Paused)
        {
            return;
        }

        var time = World.Current.Time;
        skillDC?.UpdateProcess(time.DeltaTime);
        if (skillAC == null)
        {
            return;
        }

        var button = AttachButtonOf();
        if (skillAC._RestoreType == RestoreType.Energies)
        {
            if (DropTimer > 0f)
            {
                DropTimer -= time.DeltaTime;
                if (DropTimer <= 0f)
                {
                    // When the countdown runs out all energy charges are lost, but the gauge falls
                    // only by the drop rate: 1 with a rate of 0.4 leaves 0.6 to build on.
                    CurSkillACCount = 0;
                    ProcessAC -= skillAC.TimoutDropRate;
                    button?.ReadySkill(skillAC.MinRestoreTime);
                }

                if (button != null)
                {
                    button.ProcessValue = ProcessAC;
                }
            }

            return;
        }

        // Timed restore waits until the attach skill has ended and stops at MaxCount.
        if (skillAC.state == SkillState.end && CurSkillACCount < skillAC.MaxCount)
        {
            float need = skillAC.RestoreTime * skillAC.RestoreTimeRate;
            // Unscaled time keeps slow motion from stretching the restore. With RestoreTime 8 and
            // rate 0.5 the need is 4, so a step of 0.5 adds 0.125; a need of 0 or less fills the
            // gauge in one update.
            ProcessAC += need > 0f ? time.UnscaledDeltaTime / need : 1f;
            if (button != null)
            {
                button.ProcessValue = ProcessAC;
            }

            if (ProcessAC >= 1f)
            {
                CurSkillACCount++;
                button?.ReadySkill(skillAC.MinRestoreTime);
                ProcessAC = 0f;
            }
        }
    }

    /// <summary>
    /// Counts the report even when paused, but returns time to normal speed only while a skill
    /// executes.
    /// </summary>
    public void InputHeld()
    {
        HeldCount++;
        if (!Paused && Current != null && Current.state == SkillState.exec)
        {
            SceneMgr.I.SetTimeScale(1f);
        }
    }

    public void InputReleased(float timeScale)
    {
        ReleasedCount++;
        if (Paused || Current == null)
        {
            return;
        }

        var car = MainPlayerLogic.Current?.CarController;
        // While the car's controls are locked and a skill is active, the requested slow motion is
        // replaced by normal speed. The skill's AllowTimeScale still decides whether any scale is
        // applied.
        if (car != null && car.LockOperate && Current.state != SkillState.end)
        {
            timeScale = 1f;
        }

        if (Current.AllowTimeScale())
        {
            SceneMgr.I.SetTimeScale(timeScale);
        }
    }

    /// <summary>Tweens the time scale for the guide display while the guide skill runs.</summary>
    public void GuideUI(bool IsShow, float NewGuidTimeScale, float ScaleLerpTime)
    {
        if (!EnableGuideUI || !SceneMgr.HasInstance)
        {
            return;
        }

        if (IsShow)
        {
            // Showing needs the guide skill to be executing and happens once; later shows are
            // ignored until a hide clears the state.
            if (GuideUIState || GetSkill(m_SkillGuide) is not { } guide || guide.state != SkillState.exec)
            {
                return;
            }

            GuideUIState = true;
            TweenTimeScale(NewGuidTimeScale, ScaleLerpTime);
            MainPlayerLogic.Current?.CarController?.OnNewGuidShowUI(false);
            return;
        }

        if (!GuideUIState)
        {
            return;
        }

        // Hiding does not ask whether the guide skill still runs, so time can return to 1 after it
        // has ended.
        GuideUIState = false;
        TweenTimeScale(1f, ScaleLerpTime);
        MainPlayerLogic.Current?.CarController?.OnNewGuidShowUI(true);
    }

    public void SetCDValue(float value)
    {
        if (SceneMgr.HasInstance && SceneMgr.I.MainUI?.SprintProcess is { } bar)
        {
            bar.FillAmount = value;
        }
    }

    /// <summary>
    /// The value is ignored; the parameter is there to fit the skill's finish callback.
    /// </summary>
    public void SetCDFin(float value) => SprintButtonOf()?.ReadySkill();

    public void SetElapseValue(float value)
    {
        if (SceneMgr.HasInstance && SceneMgr.I.MainUI?.BlueSilider is { } slider)
        {
            slider.Value = value;
        }
    }

    /// <summary>The stop-sprint button; null without a HUD.</summary>
    public StopSprintButton? StopButtonOf()
    {
        Buttons();
        return _stopButton;
    }

    public SprintButton? SprintButtonOf()
    {
        Buttons();
        return _sprintButton;
    }

    public AttachSkillButton? AttachButtonOf()
    {
        Buttons();
        return _attachButton;
    }

    private static bool Running(PlaySkillBase? s) => s != null && s.state != SkillState.end;

    private void ShowSprintStart()
    {
        SprintButtonOf()?.ActiveSkill();
        StopButtonOf()?.Show();
        if (SceneMgr.HasInstance && SceneMgr.I.MainUI is { } hud)
        {
            hud.SprintUIAnimation(true);
        }

        SetCDValue(0f);
    }

    private void TweenTimeScale(float to, float seconds)
    {
        // The previous tween is ended first, otherwise two tweens would write the time scale at
        // once.
        tweener?.Kill(true);
        var world = World.Current;
        tweener = TweenManager.Of(world)
            .To(() => world.Time.TimeScale, v => SceneMgr.I.SetTimeScale(v), to, seconds)
            .SetUpdate(true);
    }

    private void Buttons()
    {
        var hud = SceneMgr.HasInstance ? SceneMgr.I.MainUI : null;
        // Without a living HUD the cache is cleared, so callers get null instead of buttons of a
        // destroyed HUD.
        if (hud == null || !Component.IsAlive(hud))
        {
            _buttonsOf = null;
            _sprintButton = null;
            _stopButton = null;
            _attachButton = null;
            return;
        }

        // The search through the HUD's children runs only when the HUD instance changes. A button
        // added to the same HUD later is therefore not picked up.
        if (ReferenceEquals(hud, _buttonsOf))
        {
            return;
        }

        _buttonsOf = hud;
        _sprintButton = hud.GetComponentInChildren<SprintButton>(true);
        _stopButton = hud.GetComponentInChildren<StopSprintButton>(true);
        _attachButton = hud.GetComponentInChildren<AttachSkillButton>(true);
    }

    /// <summary>True while the self-driving guide skill runs.</summary>
    public bool IsGuideRunning => m_SkillGuide != 0 && GuideSkillCheck(m_SkillGuide);
}
