using Property;
using Table;
using Velzo.Combat;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Player;

/// <summary>The vehicle as a fighting unit: hit filters, sprint armour, armour, death, rebirth, pick-ups and gold.</summary>
public sealed partial class NewCarController
{
    public const string PlayerHpBar = "UI/HpBar_Player.tpl";
    public const string BuffNodeGround = "BuffNodeGround";

    /// <summary>Rebirth delay when configuration 7 is not a number.</summary>
    public const float DefaultRebirthDelay = 3f;

    public static readonly eStrikeAttackType[] DamageFilterKeys =
    [
        eStrikeAttackType.eStrikeAttackType_CarWeapon,
        eStrikeAttackType.eStrikeAttackType_BuffHurt,
        eStrikeAttackType.eStrikeAttackType_Npc,
        eStrikeAttackType.eStrikeAttackType_Ground,
    ];

    public GameObject? CarInfo;
    public int RebrithBuffID = 50003;
    public readonly Dictionary<eStrikeAttackType, float> DamageFilterTimes = new(StrikeAttackTypeComparer.Instance);
    public readonly Dictionary<eStrikeAttackType, float> DamageFilterDefaultTimes = new(StrikeAttackTypeComparer.Instance);
    public uint CarID;
    public bool IsSpintHitDeduct = true;
    public bool EnableVisualSprintEnd;
    public string SprintEndGetHitTrigger = string.Empty;
    public bool IsHpBarVisible = true;
    public bool IsForceShowHpBar;
    private MainPlayerStrikeSystem? _playerStrike;
    private float _maxSprintArmor;
    private float _curSprintArmor;
    private float _rebirthLeft = -1f;
    private bool _rebirthBuff;

    /// <summary>(begin, armour used) when the sprint-end armour starts or ends.</summary>
    public event Action<bool, float>? SprintEndArmorStatusChanged;

    /// <summary>Raised once per passing hit with its raw damage, before the intake's checks.</summary>
    public event Action<float>? RobotAttacked;

    /// <summary>The rebirth delay is running.</summary>
    public bool IsRebirthing => _rebirthLeft >= 0f;

    public override float MaxSprintArmor
    {
        get => _maxSprintArmor;
        set => _maxSprintArmor = value;
    }

    public override float CurSprintArmor
    {
        get => _curSprintArmor;
        set => _curSprintArmor = value;
    }

    public override bool IsInvulnerable
    {
        get => CarProperty_?.IsInvulnerable ?? false;
        set
        {
            if (CarProperty_ != null)
            {
                CarProperty_.IsInvulnerable = value;
            }
        }
    }

    public override float MaxArmor
    {
        get => CarProperty_?.MaxArmor ?? 0f;
        set
        {
            if (CarProperty_ != null)
            {
                CarProperty_.MaxArmor = value;
            }
        }
    }

    public override float CurArmor
    {
        get => CarProperty_?.CurArmor ?? 0f;
        set
        {
            // Kept at 0 or above in the record too, so armour added later is not eaten by a debt.
            if (CarProperty_ != null)
            {
                CarProperty_.CurArmor = MathF.Max(0f, value);
            }

            base.CurArmor = value;
        }
    }

    public override uint GetID() => CarID;

    public override bool AllowToAttack() => IsAlive;

    public override GameObject GetObject() => CarInfo ?? GameObject;

    public override Vector3 GetObjectPosition() => CarInfo != null ? CarInfo.Transform.Position : Vector3.Zero;

    /// <summary>Fills the record from the car row, the filters from its four cool-downs, then full HP and armour.</summary>
    public override void InitProperty()
    {
        CarProperty_ ??= new CarProperty();
        CarProperty_.init(CarID);
        HpBarModelName = PlayerHpBar;
        var row = DataCache.GetTableData<TableCar>(r => r.ID == CarID);
        var times = row?.DamageFilterTime;
        if (times != null && times.Length == DamageFilterKeys.Length)
        {
            DamageFilterTimes.Clear();
            DamageFilterDefaultTimes.Clear();
            for (int i = 0; i < DamageFilterKeys.Length; i++)
            {
                DamageFilterDefaultTimes[DamageFilterKeys[i]] = times[i];
                DamageFilterTimes[DamageFilterKeys[i]] = 0f;
            }
        }

        base.InitProperty();
    }

    /// <summary>Builds the actor for a car on its vehicle object: the record, the filters, the skin.</summary>
    public void InitCarController(uint carId, int carAppearanceIndex)
    {
        var row = DataCache.GetTableData<TableCar>(r => r.ID == carId);
        if (row == null)
        {
            BLog.LogError("初始化主角 TableCar 数据没有找到 ID:" + carId.ToString(CultureInfo.InvariantCulture));
            return;
        }

        // The actor rides on its vehicle object, so every reader of the vehicle's place sees the vehicle.
        CarID = carId;
        InitProperty();
        UpdateCarInfo(GameObject);

        var skins = row.AppearanceList;
        if (skins != null && carAppearanceIndex >= 0 && carAppearanceIndex < skins.Length)
        {
            uint skin = skins[carAppearanceIndex];
            SetCarAppearance(skin);

            // The skin it is built with becomes owned (silently for the default one).
            var loadout = MainPlayerLogic.Current;
            if (loadout != null && !loadout.HasCarSkin(carId, skin))
            {
                loadout.AddCarSkin(carId, skin);
            }
        }

        PlayerStrike?.ResetRender();
        AddCoin(0);
    }

    /// <summary>The strike feedback presets of the vehicle object, looked up on first use.</summary>
    public MainPlayerStrikeSystem? PlayerStrike
    {
        get
        {
            if ((_playerStrike == null || !Component.IsAlive(_playerStrike)) && CarInfo != null)
            {
                _playerStrike = CarInfo.GetComponent<MainPlayerStrikeSystem>();
            }

            return _playerStrike;
        }
    }

    /// <summary>The animator of the HP bar object ("ToCar", "ToNormal", "Flicker").</summary>
    public Velzo.Engine.Animation.Animator? HpBarAnimator { get; private set; }

    /// <summary>The battle's player bar: taken in battle scenes only, its animator kept, shown in battle.</summary>
    public override void InitHpBar()
    {
        if (!InBattle())
        {
            return;
        }

        base.InitHpBar();
        if (HpInfoObject == null)
        {
            return;
        }

        if (HpInfoObject.GetComponent<QuarnelUI.UIBarInfo>() is not { } bars || (bars.HpBar == null && bars.ArmBar == null))
        {
            BLog.LogError("初始化角色血条失败,没有找到UIHpBar脚本 角色名称:" + GameObject.Name + "预设名称:" + HpBarModelName);
            return;
        }

        HpBarAnimator = HpInfoObject.GetComponent<Velzo.Engine.Animation.Animator>();
        SetHpBarVisible(InBattle());
    }

    /// <summary>Fires a trigger on the HP bar's animator (car form, back, flicker).</summary>
    public void SetHpBarTrigger(string trigger)
    {
        if (HpBarAnimator != null && Component.IsAlive(HpBarAnimator))
        {
            HpBarAnimator.ResetTrigger(trigger);
            HpBarAnimator.SetTrigger(trigger);
        }
    }

    /// <summary>The screen shield's hit state on the main camera's animator.</summary>
    public const string ScreenShieldHit = "ScreenShield_GetHit";

    public static void PlayScreenShieldHit()
    {
        var cam = SceneMgr.HasInstance ? SceneMgr.I.MainCamSettings?.CamAnimator : null;
        if (cam != null && Component.IsAlive(cam))
        {
            cam.Play(ScreenShieldHit, 2);
        }
    }

    /// <summary>The base test; an invulnerable vehicle also shows the screen shield taking the hit.</summary>
    public override bool CheckInvulnerable()
    {
        bool invulnerable = base.CheckInvulnerable();
        if (invulnerable)
        {
            PlayScreenShieldHit();
        }

        return invulnerable;
    }

    /// <summary>A survived hit: the shield in car form; a scope buff's hurt plays the big strike preset.</summary>
    public override void OnHitEffect(eStrikeAttackType attackType, uint attackID)
    {
        if (vp != null && vp.IsSprint)
        {
            PlayScreenShieldHit();
            return;
        }

        if (attackType != eStrikeAttackType.eStrikeAttackType_BuffHurt)
        {
            return;
        }

        if (BuffMgr.FindRow((int)attackID) is { } row && row.buffType == (int)BuffType.Scope)
        {
            PlayerStrike?.OnSpecialEnemyHurt(eDamagePowerType.eDamageType_Big);
        }
    }

    /// <summary>An attacker struck the vehicle with this weight of hit: the shield in car form, else the strike feedback.</summary>
    public void OnEnemyStrike(eDamagePowerType powerType)
    {
        if (vp != null && vp.IsSprint)
        {
            PlayScreenShieldHit();
            return;
        }

        var strike = powerType == eDamagePowerType.eDamageType_Common ? null : PlayerStrike;
        if (strike == null)
        {
            return;
        }

        if (powerType == eDamagePowerType.eDamageType_Group)
        {
            strike.AddGroupEnemyHurtCount();
        }
        else
        {
            strike.OnSpecialEnemyHurt(powerType);
        }
    }

    /// <summary>The vehicle's place on the battle HUD; zero without a movement component.</summary>
    public Vector2 GetPlayerUIPos()
    {
        if (vp == null)
        {
            return Vector2.Zero;
        }

        var size = SceneMgr.HasInstance ? SceneMgr.I.GetBattleUI()?.GetCanvasSize() ?? Vector2.Zero : Vector2.Zero;
        return Common.CommonFunction.World2UI(vp.Transform.Position, size);
    }

    /// <summary>Back to the login scene.</summary>
    public void ResetScene() => SceneMgr.I.GotoScene(eSceneType.eSceneType_Login);

    public void CallBack(SceneBase scene, eSceneType sceneType) => QuarnelUI.UiManager.Instance.ShowWind("LoadingWin");

    public const uint GuideSkillID = 1009;
    public const uint SuperSkillID = 1007;

    /// <summary>Binds a vehicle object: movement, HP bar node, camp, speeds and buff holder.</summary>
    public void UpdateCarInfo(GameObject obj)
    {
        CarInfo = obj;
        vp = obj.GetComponent<VehicleController>();
        _playerStrike = null;
        LoadPlayerSkill();
        if (vp?.HpBarNode != null)
        {
            HpAttachNode = vp.HpBarNode;
        }

        IsAlive = true;
        IsInvulnerable = false;
        CurCamp = Camp.Player;
        if (CarProperty_ != null)
        {
            CurHP = CarProperty_.CurHP;
            CurArmor = CarProperty_.CurArmor;
            if (vp != null)
            {
                vp.RobotSpeed = CarProperty_.MaxSpeedLimit;
                vp.RobotSteer = CarProperty_.SteerSpeed;
            }
        }

        AddCoin(0);
        if (SceneMgr.HasInstance && SceneMgr.I.GetBattleUI() is { } hud)
        {
            hud.ResetGoldEffect();
        }

        buffCtr = new BuffController(obj.Transform);

        GameObject.Layer = Layers.NameToLayer("Player");
    }

    /// <summary>Puts the robot and car models of a skin on the vehicle (the lobby models outside battles).</summary>
    public void SetCarAppearance(uint appearanceId)
    {
        var row = DataCache.GetTableData<TableCarAppearance>(r => r.ID == appearanceId);
        if (row == null || vp == null)
        {
            return;
        }

        bool battle = SceneMgr.HasInstance && SceneMgr.I.CurrentScene is { } s && s.IsBattleScene();
        vp.SetRobotModel((battle ? row.RobotModel : row.MainUIRobotModel) ?? string.Empty);
        vp.SetCarModel((battle ? row.CarModel : row.MainUICarModel) ?? string.Empty);
    }

    /// <summary>The filter first; then the raw damage goes to the passives; the rest never shows a critical number.</summary>
    public override void OnHit(float damage, eStrikeAttackType attackType, uint attackID, bool bCrit = false, WeaponType damageType = WeaponType.Min, BaseBuff? buff = null, Vector3? position = null)
    {
        if (CheckDamageFilter(attackType))
        {
            return;
        }

        if (damage > 0f)
        {
            RobotAttacked?.Invoke(damage);
        }

        base.OnHit(damage, attackType, attackID, false, damageType, buff, position);
    }

    /// <summary>True drops the hit: its source is still cooling down. A passing hit restarts the cool-down.</summary>
    public bool CheckDamageFilter(eStrikeAttackType attacktype)
    {
        if (!DamageFilterTimes.TryGetValue(attacktype, out float left))
        {
            return false;
        }

        if (left > 0f)
        {
            return true;
        }

        DamageFilterTimes[attacktype] = DamageFilterDefaultTimes.GetValueOrDefault(attacktype);
        return false;
    }

    public void UpdateDamageFilterTime()
    {
        float step = World.Time.FixedDeltaTime;
        for (int i = 0; i < DamageFilterKeys.Length; i++)
        {
            var key = DamageFilterKeys[i];
            if (DamageFilterTimes.TryGetValue(key, out float left) && left > 0f)
            {
                DamageFilterTimes[key] = MathF.Max(0f, left - step);
            }
        }
    }

    /// <summary>Sprint armour swallows the whole hit while it lasts; a hit that uses it up ends it.</summary>
    public override bool SprintArmorDefense(ref float damage)
    {
        if (CurSprintArmor <= 0f)
        {
            return false;
        }

        if (EnableVisualSprintEnd && !string.IsNullOrEmpty(SprintEndGetHitTrigger))
        {
            PlayAnimationTrigger(SprintEndGetHitTrigger);
        }

        if (IsSpintHitDeduct)
        {
            CurSprintArmor -= damage;
        }

        if (CurSprintArmor <= 0f)
        {
            CurSprintArmor = 0f;
            ArmorAfterSprintEnd(false);
        }

        damage = 0f;
        return true;
    }

    public void ArmorAfterSprintEnd(bool IsBegin)
    {
        EnableVisualSprintEnd = IsBegin;
        SprintEndArmorStatusChanged?.Invoke(IsBegin, MaxSprintArmor - CurSprintArmor);
        if (!IsBegin)
        {
            MaxSprintArmor = 0f;
            CurSprintArmor = 0f;
        }
    }

    /// <summary>Armour takes the hit first; what it cannot hold goes on to HP. Broken armour plays its effects.</summary>
    public override float ArmorDefense(float damage, eStrikeAttackType attackType, uint attackID)
    {
        float armor = CurArmor;
        if (armor <= 0f)
        {
            return damage;
        }

        float overflow = damage > armor ? damage - armor : 0f;
        CurArmor = armor - damage;
        if (CurArmor <= 0f)
        {
            for (int i = 0; i < ArmorAppendEffects.Count; i++)
            {
                var fx = GameEffectPool.I.GetEffectObject(ArmorAppendEffects[i]);
                if (fx != null)
                {
                    fx.Transform.Position = GetObjectPosition();
                }
            }
        }

        return overflow;
    }

    public override void EnableHitBox(bool bEnable)
    {
        if (vp?.GetHitCollider != null && vp.GetHitCollider.Enabled != bEnable)
        {
            vp.GetHitCollider.Enabled = bEnable;
        }
    }

    public override void SetObjectPosition(Vector3 pos)
    {
        if (vp != null)
        {
            vp.Transform.Position = pos;
        }
    }

    public override void UpdateHpVisible()
    {
    }

    public override void RemoveHpBar(bool bRemoveNow = false)
    {
    }

    public override void SetHpBarVisible(bool bVisible)
    {
        if (IsForceShowHpBar)
        {
            return;
        }

        base.SetHpBarVisible(bVisible);
        IsHpBarVisible = bVisible;
    }

    public void ForceShowHpBar(bool bShow)
    {
        if (bShow)
        {
            SetHpBarVisible(true);
        }

        IsForceShowHpBar = bShow;
    }

    public override void AddBuffs(WeaponProperty? cfg, Vector3 Origin, int releaserType, bool crit = false, Vector3? BulletShootDir = null)
    {
        if (!IsAlive || IsInvulnerable || buffCtr == null || cfg == null)
        {
            return;
        }

        base.AddBuffs(cfg, Origin, releaserType, crit, BulletShootDir);
    }

    /// <summary>Only inside a level: invulnerable and paused, weapons paused, braked, the stick off, "Dead".</summary>
    public override void Death()
    {
        if (!SceneMgr.HasInstance || SceneMgr.I.CurrentScene is not { } scene || scene.subLevelProperty == null)
        {
            return;
        }

        IsInvulnerable = true;
        IsPaush = true;
        MainPlayerLogic.Current?.PaushWeapon(true);
        CarStop(false);

        // A car that stays in its form races on under the brake: end it, and stop the vehicle until the rebirth.
        if (vp != null)
        {
            if (vp.IsSprint)
            {
                vp.EndCarMode();
            }

            vp.IsAlive = false;
        }

        SceneMgr.I.GetBattleUI()?.ActiveJoystick(false);
        RobotAni?.SetTrigger("Dead");
        scene.OnMainPlayerDeath();
    }

    /// <summary>Starts the rebirth: "Rebrith", its effect, and after the configured delay control comes back.</summary>
    public void Rebrith(bool IsAddInvulnerableBuff = true)
    {
        IsInvulnerable = false;
        RobotAni?.SetTrigger("Rebrith");
        float delay = DefaultRebirthDelay;
        if (SceneMgr.HasInstance)
        {
            var text = SceneMgr.I.GetConfig(7);
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out delay))
            {
                BLog.LogError("复活时间配置不是数字 data:" + text);
                delay = DefaultRebirthDelay;
            }
        }

        var row = DataCache.GetTableData<TableCar>(r => r.ID == CarID);
        if (!string.IsNullOrEmpty(row?.RebrithEffectModel))
        {
            PlayAtGround(row.RebrithEffectModel);
        }

        _rebirthBuff = IsAddInvulnerableBuff;
        _rebirthLeft = MathF.Max(0f, delay);
    }

    private void EndRebirth()
    {
        _rebirthLeft = -1f;
        IsAlive = true;
        IsPaush = false;
        if (vp != null)
        {
            vp.IsAlive = true;
        }

        MainPlayerLogic.Current?.PaushWeapon(false);
        if (_rebirthBuff && buffCtr != null)
        {
            buffCtr.AddBuff(RebrithBuffID, 0f, Vector3.Zero, 0f, 0f, ReleaserType.ePlayerSkill, -1f, null);
        }

        if (SceneMgr.HasInstance)
        {
            SceneMgr.I.GetBattleUI()?.ActiveJoystick(true);
        }
    }

    public override void RecivePickUP(int pickUpType, float value, string? stringValue)
    {
        switch ((PickUpType)pickUpType)
        {
            case PickUpType.GoldCoin:
                AddCoin((int)value);
                break;
            case PickUpType.Health:
                HealthByPercentage(value);
                break;
            case PickUpType.WeaponAccessories:
                if (value > 0f)
                {
                    MainPlayerLogic.Current?.AddWeaponAccessories((uint)value);

                    // The marker rests while the pick-up shows.
                    int slot = -1;
                    if (stringValue?.Split(',') is { Length: 2 } parts)
                    {
                        int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out slot);
                    }

                    GetComponent<WeaponAccessoriesSelect>()?.OnAccessoriesPickUp(slot, (uint)value);
                    var row = DataCache.GetTableData<TableCar>(r => r.ID == CarID);
                    if (!string.IsNullOrEmpty(row?.PickupWeaponAccessoriesEffect))
                    {
                        PlayAtGround(row.PickupWeaponAccessoriesEffect);
                    }
                }

                break;
        }
    }

    public override void UseItem(uint itemID)
    {
        var row = DataCache.GetTableData<TablebattleItem>(r => r.ID == itemID);
        switch (row?.ItemType)
        {
            case 1:
                HealthByPercentage(row.ItemData);
                break;
            case 2:
                AddArmor(row.ItemData, row.ItemParam);
                break;
            case 3:
                AddCoin((int)row.ItemData);
                break;
        }
    }

    /// <summary>Adds to the battle gold and shows it; a gain pops the HUD's counter.</summary>
    public void AddCoin(int value)
    {
        if (CarProperty_ == null)
        {
            return;
        }

        CarProperty_.GoldCionCount += value;
        var hud = SceneMgr.HasInstance ? SceneMgr.I.GetBattleUI() : null;
        if (hud == null || !hud.GameObject.ActiveInHierarchy || !hud.Enabled)
        {
            return;
        }

        hud.SetGoldCount(CarProperty_.GoldCionCount.ToString(CultureInfo.InvariantCulture));
        if (value > 0)
        {
            hud.ShowGoldEffect();
        }
    }

    protected override void OnFixedStep()
    {
        if (!IsPaush && InBattle())
        {
            UpdateDamageFilterTime();
            Velzo.Services.AudioManager.I.SetAudioListenerPostion(GetObjectPosition());
        }
    }

    private void TickRebirth()
    {
        if (_rebirthLeft < 0f)
        {
            return;
        }

        _rebirthLeft -= World.Time.DeltaTime;
        if (_rebirthLeft <= 0f)
        {
            EndRebirth();
        }
    }

    private static bool InBattle() => SceneMgr.HasInstance && SceneMgr.I.CurrentScene is { } s && s.IsBattleScene();

    private void PlayAtGround(string effect)
    {
        var fx = GameEffectPool.I.GetEffectObjectDelayDestroy(effect, 3f, false);
        if (fx == null)
        {
            return;
        }

        var node = buffCtr?.GetNodeByName(BuffNodeGround) ?? (CarInfo != null ? CarInfo.Transform : Transform);
        fx.Transform.SetParent(node, false);
        fx.Transform.LocalPosition = Vector3.Zero;
    }
}
