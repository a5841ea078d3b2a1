/*
 * Holds the HUD's widget references and the calls that change what they show; a missing widget
 * turns a call into a no-op. The gold pop and the screen flash are timed by hand: a call sets an
 * age to zero, OnUpdate advances it through StepEffects, and a negative age means idle. The tree
 * challenge switches off gold changes and the progress strip. The forwarded widgets, such as
 * Progress and TempWeapon, are null until StartHook has collected them.
 */
using Table;
using Velzo.Engine.UI;

namespace QuarnelUI;

/// <summary>The HUD's widgets: gold, pause, boss bar, flash, indicators and the forwarded widgets.</summary>
public partial class BattleUI
{
    /// <summary>
    /// Seconds since the pop began.
    /// </summary>
    private float _goldPopAge = -1f;
    /// <summary>
    /// Seconds since the flash began to go away; it stays negative while the flash is held at full.
    /// </summary>
    private float _flashAge = -1f;
    /// <summary>
    /// Fill at the moment hiding began, so the flash shrinks from what is on screen and not from 1.
    /// </summary>
    private float _flashFrom;

    public UiText? disGoldCount { get; private set; }

    public UiComponent? GoldNode { get; private set; }

    public UiButton? btnRestart { get; private set; }

    public UiComponent? InputObject { get; private set; }

    public UiComponent? BossHpObject { get; private set; }

    public HudAnimator BossAnimator { get; } = new();

    public UIHpBar? BossHpBar { get; private set; }

    public UIArmBar? BossArmBar { get; private set; }

    public UiImage? ScreenFlashImage { get; private set; }

    public UiComponent? FireSpeedUI { get; private set; }

    public UiComponent? ShootCritUI { get; private set; }

    public UiComponent? GuideUiNode { get; private set; }

    public HudAnimator SliderAnimator { get; } = new();

    public UiSlider? BlueSilider { get; private set; }

    public UiImage? SprintProcess { get; private set; }

    /// <summary>The gold counter's scale, popped by <see cref="ShowGoldEffect"/>.</summary>
    public float GoldScale => disGoldCount?.ScaleX ?? 1f;

    public bool IsGoldPopping => _goldPopAge >= 0f;

    public void SetGoldCount(string text)
    {
        if (!IsTreeChallenge && disGoldCount != null)
        {
            disGoldCount.Text = text;
        }
    }

    /// <summary>The gold pop: up to twice the size over 0.1 s, a 0.1 s hold, back over 0.1 s; a new one restarts it.</summary>
    public void ShowGoldEffect()
    {
        // Drops a half-finished pop to normal size at once, without waiting for the next update.
        SetGoldScale(1f);
        _goldPopAge = 0f;
    }

    public void ResetGoldEffect()
    {
        if (IsTreeChallenge)
        {
            if (GoldNode != null)
            {
                GoldNode.Visible = false;
            }

            return;
        }

        _goldPopAge = -1f;
        SetGoldScale(1f);
    }

    public void OnScreenFlash()
    {
        if (ScreenFlashImage == null)
        {
            return;
        }

        // Stops a running hide; StepEffects would otherwise overwrite the full fill on the next
        // update.
        _flashAge = -1f;
        ScreenFlashImage.Visible = true;
        ScreenFlashImage.FillAmount = 1f;
    }

    public void HideScreenFlash()
    {
        if (ScreenFlashImage == null)
        {
            return;
        }

        // Only starts the hide; StepEffects shrinks the fill and finally clears Visible. A second
        // call during it starts the time again from the current fill.
        _flashFrom = ScreenFlashImage.FillAmount;
        _flashAge = 0f;
    }

    public void ShowFireSpeedUI(bool show)
    {
        if (FireSpeedUI != null)
        {
            FireSpeedUI.Visible = show;
        }
    }

    public void ShowShootCritUI(bool show)
    {
        if (ShootCritUI != null)
        {
            ShootCritUI.Visible = show;
        }
    }

    public void SprintUIAnimation(bool active)
    {
        if (!string.IsNullOrEmpty(ActiveAniName))
        {
            SliderAnimator.SetBool(ActiveAniName, active);
        }
    }

    public void ShowBossHpBar(bool showArmBar)
    {
        if (BossHpObject == null)
        {
            return;
        }

        BossHpObject.Visible = true;
        if (BossArmBar != null)
        {
            // SetBossCurArm ignores a hidden armour bar, so the bar has to be shown here before
            // its values count.
            BossArmBar.Visible = showArmBar;
        }

        BossAnimator.SetTrigger("Show");
    }

    public void HideBossHpBar(bool force)
    {
        if (BossHpObject == null)
        {
            return;
        }

        // Forcing hides the node immediately. Otherwise it stays visible until the transition's
        // end callback runs, so the animation can be seen.
        if (force)
        {
            BossHpObject.Visible = false;
        }
        else
        {
            BossAnimator.SetTrigger("Hide");
            BossHpObject.GetTransition("Hide")?.Play(() => BossHpObject.Visible = false);
        }

        ShowProgressUI(true);
    }

    public void SetBossCurHp(float ratio, float value)
    {
        if (BossHpBar == null)
        {
            return;
        }

        BossHpBar.CurValue = ratio;
        BossHpBar.SetCurHp(value);
    }

    public void SetBossCurArm(float ratio, float value)
    {
        if (BossArmBar == null || !BossArmBar.Visible)
        {
            return;
        }

        BossArmBar.CurValue = ratio;
        BossArmBar.SetCurHp(value);
        // Spent armour hides its own bar, and the check above then drops further values until
        // ShowBossHpBar(true).
        if (ratio <= 0f)
        {
            BossArmBar.Visible = false;
        }
    }

    public void ShowTempWeaponUI(uint[]? weaponIds, int count)
    {
        if (TempWeapon == null)
        {
            return;
        }

        // The slots are filled before the object is activated, so it doesn't appear with old
        // contents.
        TempWeapon.InitTempWeapons(weaponIds, count);
        TempWeapon.GameObject.SetActive(true);
    }

    public void CutDownTempWeaponUseCount(int count) => TempWeapon?.CutDownTempWeaponUseCount(count);

    public virtual void PickUpAccessories(uint id) => AccessoriesUI?.OnPickupAccessories(id);

    public virtual void PickUpPassiveSkill(uint id) => AccessoriesUI?.OnPickupPassiveSkill(id);

    public virtual void ShowProgressUI(bool show)
    {
        if (IsTreeChallenge || Progress == null)
        {
            return;
        }

        if (show)
        {
            Progress.Show();
        }
        else
        {
            Progress.Hide();
        }
    }

    public void InitProtectionProgressUI(IReadOnlyList<TableTerrain?> terrains, int savedProgress = 0)
    {
        if (Progress == null)
        {
            return;
        }

        // The level data is skipped here, so the strip's view is hidden directly.
        if (IsTreeChallenge)
        {
            Progress.View.Visible = false;
            return;
        }

        Progress.InitLevelData(terrains, savedProgress);
    }

    public void CarMoveNext()
    {
        if (!IsTreeChallenge)
        {
            Progress?.MoveCar();
        }
    }

    public void SetTimeCountValue(float seconds)
    {
        if (TimeCountUI != null && TimeCountUI.GameObject.ActiveSelf)
        {
            TimeCountUI.SetTime(seconds);
        }
    }

    public void HideTimeCountUI()
    {
        if (TimeCountUI != null && TimeCountUI.GameObject.ActiveSelf)
        {
            TimeCountUI.StartHide();
        }
    }

    public void ShowTimeCountUI() => TimeCountUI?.GameObject.SetActive(true);

    private void StepEffects(float dt)
    {
        if (_goldPopAge >= 0f)
        {
            _goldPopAge += dt;
            float a = _goldPopAge;
            // An age of 0.05 gives 1.5, 0.15 gives 2 and 0.25 gives 1.5. From 0.3 on the scale is
            // exactly 1, even after a long frame, and the pop then ends.
            SetGoldScale(a < 0.1f ? 1f + (a / 0.1f) : a < 0.2f ? 2f : a < 0.3f ? 2f - ((a - 0.2f) / 0.1f) : 1f);
            if (a >= 0.3f)
            {
                _goldPopAge = -1f;
            }
        }

        if (_flashAge >= 0f && ScreenFlashImage != null)
        {
            _flashAge += dt;
            // With a FlashOutTime of 0.5, an age of 0.25 gives t = 0.5, so a flash that started at
            // 1 is half filled. A time of zero or less finishes in one update and avoids the
            // division.
            float t = FlashOutTime <= 0f ? 1f : Math.Min(1f, _flashAge / FlashOutTime);
            ScreenFlashImage.FillAmount = _flashFrom * (1f - t);
            if (t >= 1f)
            {
                _flashAge = -1f;
                ScreenFlashImage.Visible = false;
            }
        }
    }

    private void SetGoldScale(float s)
    {
        if (disGoldCount != null)
        {
            disGoldCount.ScaleX = s;
            disGoldCount.ScaleY = s;
        }
    }
}
