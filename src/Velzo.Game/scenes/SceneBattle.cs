using Property;
using QuarnelUI;
using Table;
using Velzo.Enemies;
using Velzo.Data;
using Velzo.Foundation;
using Velzo.Server;

namespace Velzo.Scenes;

/// <summary>One coin-drop kind: pieces of a drop model, each worth some coins.</summary>
public struct GoldInfo
{
    public int count;
    public int unitcount;
    public string modelname;
}

/// <summary>One star condition of a level.</summary>
public sealed class LevelStarInfo
{
    public eLevelStarType type;
    public ItemReward? Reward;
    public float value;
    public int index;
    public bool IsGetStar;
}

/// <summary>A reward item of a star condition.</summary>
public sealed record ItemReward(uint ItemID, long InstanceID, int Level, int Count);

/// <summary>
/// Controller of a battle and the base of every battle kind. A plain battle (level type 3) runs on
/// this class alone: it shows the HUD and reports the level ready once its scene is set up, and the
/// player's death ends it.
/// </summary>
public class SceneBattle : SceneBase
{
    /// <summary>Time scale of the boss slow motion. A pause or result window stops it (the scene manager refuses the scale).</summary>
    public const float SlowMotionScale = 0.2f;

    public List<IEnemyController> AllEnemys = new();
    public int CurrentSubLevelIndex;
    public int PlayerRebrithCount = 1;
    public int PlayerExtraRebrithCount;
    public float RebrithHp;
    public bool IsSceneInited;
    public int RefreshSkillCount;
    public bool _bPaushScene;
    public List<GameObject> CheckObjectList = new();
    public List<LevelStarInfo> StarInfo = new();
    public List<GoldInfo> goldInfos = new();
    public int _MinDropGoldNum;

    private float _slowFrom = 1f;
    private float _slowTo = 1f;
    private float _slowTime;
    private float _slowDuration;
    private bool _slowRunning;

    private bool _checkObjectLogged;
    private QuarnelUI.CheckObjectInScreen? _checkObject;

    /// <summary>The off-screen indicator on the player's vehicle model; found on first use.</summary>
    public QuarnelUI.CheckObjectInScreen? CheckObject
    {
        get
        {
            if (_checkObject != null && Component.IsAlive(_checkObject))
            {
                return _checkObject;
            }

            var car = SceneMgr.I.MainPlayer?.CarController;
            _checkObject = car != null && Component.IsAlive(car)
                ? car.GetComponentInChildren<QuarnelUI.CheckObjectInScreen>(true) ?? car.GetComponentInParent<QuarnelUI.CheckObjectInScreen>()
                : null;
            // Before the level is ready the vehicle may still be building its parts.
            if (_checkObject == null && car != null && IsSceneInited && !_checkObjectLogged)
            {
                _checkObjectLogged = true;
                BLog.LogError("CheckObjectInScreen 脚本没有配置");
            }

            return _checkObject;
        }
    }

    public bool IsSlowMotionRunning => _slowRunning;

    public override bool IsPaush
    {
        get => _bPaushScene;
        set => _bPaushScene = value;
    }

    public override bool IsBattleScene() => true;

    public override void InitData(uint id, int subLevelIndex)
    {
        subLevelID = id;
        CurrentSubLevelIndex = subLevelIndex;
        IsSceneInited = false;
        InitGoldInfo();
        subLevelProperty = new SubLevelProperty();
        subLevelProperty.init(id);
        m_SceneName = subLevelProperty.sceneName ?? string.Empty;
        RebrithHp = 0;
        PlayerRebrithCount = 1;
        PlayerExtraRebrithCount = 0;
    }

    public override void LeaveScene()
    {
        var player = SceneMgr.I.m_MainPlayer;
        player?.ClearPassiveSkill();
        player?.ClearWeaponAccessories();
        SceneMgr.I.MainUI?.LeaveScene();
        Velzo.Skills.Player.PlayerSkillMgr.I.AbortDC(0f);
        if (global::Skill.SkillSystem.HasInstance)
        {
            global::Skill.SkillSystem.I.Reset();
        }

        AllEnemys.Clear();
        GamePool.I.Reset();
        if (GameEffectPool.HasInstance)
        {
            GameEffectPool.I.Reset();
        }

        StopSlowMotion();
        Velzo.Services.AudioManager.I.DisposeAll();
    }

    public override void InitLevelEnd()
    {
        var check = CheckObject;
        foreach (var held in CheckObjectList)
        {
            if (held != null && !held.IsDestroyed)
            {
                check?.AddChest(held.Transform);
            }
        }

        CheckObjectList.Clear();
        var player = SceneMgr.I.MainPlayer;
        player?.CarController?.SetLockOpreate(false, false);

        // A random challenge reports each later floor ready again: the gains are granted once.
        if (!IsSceneInited)
        {
            player?.AddPlayerSkillByPlayerConduce();
            player?.AddWeaponAccessoriesByPlayerConduce();
        }

        IsSceneInited = true;
    }

    public override void OnLevelPass(bool passed)
    {
        var skills = Velzo.Skills.Player.PlayerSkillMgr.I;
        skills.AbortDC(0f);
        skills.ResetDC();
        skills.AbortGuide();
        skills.AbortAC();
        Velzo.Server.ItemManager.I.RemoveTempItem();
        SceneMgr.I.m_MainPlayer?.ClearTempWeapons();
        if (passed && !SetLockUI())
        {
            SendGuideData();
        }

        ActiveGuideUI();
        StopBackgroundMusic();
    }

    public override void PlayBackgroundMusic() => ChangeBackgroundMusic(subLevelProperty?.bgMusic);

    public override void AddChest(GameObject chest)
    {
        if (IsSceneInited)
        {
            CheckObject?.AddChest(chest.Transform);
        }
        else
        {
            CheckObjectList.Add(chest);
        }
    }

    public override void OpenChest(GameObject chest) => CheckObject?.OnOpenChest(chest.Transform);

    /// <summary>An enemy that is not a friend gets the indicator's arrows.</summary>
    public override void AddCheckEnemy(IEnemyController enemy)
    {
        if (enemy != null && Component.IsAlive(enemy) && enemy.GameObject.Layer != Layers.NameToLayer("Friend"))
        {
            CheckObject?.AddEnemy(enemy);
        }
    }

    /// <summary>An enemy that starts or is reborn: paused with the scene; recyclable ones are kept.</summary>
    public override void AddEnemy(IEnemyController enemy)
    {
        if (_bPaushScene)
        {
            enemy.IsPaush = true;
            enemy.EnableBehaviors(false);
        }

        if (enemy.EnemyProperty_?.m_EnemyCfg?.IsBeRecycled == true && !AllEnemys.Contains(enemy))
        {
            AllEnemys.Add(enemy);
        }
    }

    public override void RemoveEnemy(IEnemyController enemy) => AllEnemys.Remove(enemy);

    /// <summary>The level's end: every spawner stops first, so that neither the kills nor later frames bring new waves.</summary>
    public override void KillAllEnemys()
    {
        foreach (var spawner in World.FindObjectsOfType<Velzo.Enemies.UpdateEnemys>(true))
        {
            spawner.StopRefresh();
        }

        foreach (var enemy in AllEnemys.ToArray())
        {
            if (Component.IsAlive(enemy) && enemy.IsAlive)
            {
                enemy.Death();
            }
        }
    }

    public override void ClearScene()
    {
        SceneMgr.I.MainUI?.ClearScene();
        GamePool.I.RemoveAllObjects();
        if (GameEffectPool.HasInstance)
        {
            GameEffectPool.I.RemoveAllEffects();
        }

        AllEnemys.Clear();
    }

    public override void PaushScene(bool pause)
    {
        _bPaushScene = pause;
        SceneMgr.I.m_MainPlayer?.PaushWeapon(pause);
        foreach (var enemy in AllEnemys)
        {
            if (!Component.IsAlive(enemy) || !enemy.IsAlive)
            {
                continue;
            }

            // Every one is paused, so a rebirth that ends after the resume starts the AI; one being
            // reborn keeps its behaviours and hit box as its rebirth leaves them.
            enemy.IsPaush = pause;
            if (!enemy.IsRebrith)
            {
                enemy.EnableBehaviors(!pause);
                enemy.EnableHitBox(!pause);
            }
        }
    }

    public override float GetLevelDamageRate() => subLevelProperty != null && subLevelProperty.terrainDatas.Count > 0 ? subLevelProperty.GetDamageRate(0) : 0f;

    public override float GetLevelHpRate() => subLevelProperty != null && subLevelProperty.terrainDatas.Count > 0 ? subLevelProperty.GetHpRate(0) : 0f;

    public override void InitLevel()
    {
        RefreshSkillCount = SceneMgr.I.GetConfigInt(24);
        global::Skill.SkillSystem.I.Init();
        var mgr = SceneMgr.I;
        mgr.GetBattleUI()?.ActiveJoystick(true);
        if (CompletesLikePlainBattle)
        {
            // Hit and end effects come back from the effect pool: without it every one handed back is
            // destroyed and the next hit makes a new one.
            GameEffectPool.I.EnableRecyle();
            EnemySpawnerGroup.StartAll(World);
            CompletePlainBattle();
        }
    }

    public override List<IEnemyController>? GetAllEnemys() => AllEnemys;

    public override void OnMainPlayerDeath()
    {
        // No stun, slowdown or flame outlives the death.
        SceneMgr.I.MainPlayer?.CarController?.buffCtr?.ClearAllBuff();
        if (subLevelProperty != null)
        {
            subLevelProperty.DeathCount++;
        }

        if (CompletesLikePlainBattle)
        {
            SceneMgr.I.ShowGameOver(false);
        }
    }

    public override void OnGameOver(bool won)
    {
        if (CompletesLikePlainBattle)
        {
            SceneMgr.I.ShowFinalWin(won);
        }
    }

    public override void OnSceneUpdate()
    {
        if (subLevelProperty != null)
        {
            subLevelProperty.gameTimeSec += World.Time.DeltaTime;
        }

        UpdateSlowMotion();
    }

    /// <summary>
    /// A lost battle's way back: an automatic rebirth from a passive skill, else the rebirth window
    /// while rebirths are left. False when neither applies and the failed result is due.
    /// </summary>
    protected bool OfferRebirth()
    {
        var mgr = SceneMgr.I;
        if (PlayerExtraRebrithCount > 0 && RebrithHp > 0f)
        {
            mgr.MainPlayerRebirth(RebrithHp);
            PlayerExtraRebrithCount--;
            mgr.m_MainPlayer?.ReducePassiveSkillCount((int)ePassiveSkillType.ePassiveSkillType_AddRebirthCount);
            return true;
        }

        if (PlayerRebrithCount > 0)
        {
            PanelManager.Instance.GoToPanel("BattlePanel", null, "RebirthWin");
            return true;
        }

        return false;
    }

    /// <summary>Buffs cleared, and the lost game over asked for after configuration value 6 seconds.</summary>
    protected void AskGameOverAfterDeath()
    {
        SceneMgr.I.MainPlayer?.CarController?.buffCtr?.ClearAllBuff();
        float delay = float.TryParse(SceneMgr.I.GetConfig(6), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0f;
        this.ToInvokeDo(() => SceneMgr.I.ShowGameOver(false), delay);
    }

    /// <summary>The death to analytics, with the sub-level and today's free rebirths.</summary>
    protected void ReportDeath() =>
        Velzo.Services.AnalyticsServices.I.LevelDeath(subLevelID.ToString(CultureInfo.InvariantCulture), ServerDataManager.I.DayRefreshData.FreeRebrithCount);

    public virtual string GetStarSimpleInfo(int index) => string.Empty;

    public virtual string GetStarInfoString(int index) => string.Empty;

    public virtual bool CheckGetStar(int index) => false;

    /// <summary>
    /// Reads the three star conditions ("type,item,count,threshold" separated by ";"); earned ones
    /// come first, each keeping its index in the text. Anything but three entries gives no stars.
    /// </summary>
    public void InitStarInfo(string? starRewardInfo, Func<int, bool> earned, string errorText)
    {
        StarInfo.Clear();
        var entries = string.IsNullOrEmpty(starRewardInfo) ? [] : starRewardInfo.Split(';');
        if (entries.Length != 3)
        {
            BLog.LogError(errorText + (starRewardInfo ?? string.Empty));
            return;
        }

        for (int i = 0; i < entries.Length; i++)
        {
            var parts = entries[i].Split(',');
            if (parts.Length < 4
                || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var type)
                || !uint.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var item)
                || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count)
                || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var threshold))
            {
                BLog.LogError(errorText + entries[i]);
                StarInfo.Clear();
                return;
            }

            StarInfo.Add(new LevelStarInfo { type = (eLevelStarType)type, Reward = new ItemReward(item, 0, 1, count), value = threshold, index = i, IsGetStar = earned(i) });
        }

        var ordered = StarInfo.OrderByDescending(s => s.IsGetStar).ToList();
        StarInfo.Clear();
        StarInfo.AddRange(ordered);
    }

    /// <summary>Whether the condition at this list position is met now.</summary>
    protected bool CheckStarRule(int position)
    {
        if (position < 0 || position >= StarInfo.Count)
        {
            return false;
        }

        var star = StarInfo[position];
        var car = SceneMgr.I.m_MainPlayer?.CarController;
        return star.type switch
        {
            eLevelStarType.PassLevel => true,
            eLevelStarType.TimeLimit => star.value > (subLevelProperty?.gameTimeSec ?? 0f),
            eLevelStarType.DeathCount => star.value > (subLevelProperty?.DeathCount ?? 0),
            eLevelStarType.HpLimit => car != null && car.MaxHP > 0f && star.value <= car.CurHP / car.MaxHP * 100f,
            eLevelStarType.TerrainLimit => IsTerrainLimitMet(),
            eLevelStarType.GoldCount => star.value <= (car?.CarProperty_?.GoldCionCount ?? 0),
            _ => false,
        };
    }

    /// <summary>The text of the condition at this list position.</summary>
    protected string StarRuleText(int position)
    {
        if (position < 0 || position >= StarInfo.Count)
        {
            return string.Empty;
        }

        var star = StarInfo[position];
        var texts = LocalizationManager.I;
        if (star.IsGetStar)
        {
            return texts.GetValue("StarInfoGetStar");
        }

        var level = subLevelProperty;
        switch (star.type)
        {
            case eLevelStarType.PassLevel:
                return texts.GetValue("StarInfo0");
            case eLevelStarType.TimeLimit:
                var left = (int)Math.Max(0f, star.value - (level?.gameTimeSec ?? 0f));
                return texts.GetValue(CheckStarRule(position) ? "StarInfo1" : "StarFailInfo1", Value(left.ToString(CultureInfo.InvariantCulture)));
            case eLevelStarType.DeathCount:
                var deaths = "(" + (level?.DeathCount ?? 0).ToString(CultureInfo.InvariantCulture) + "/" + ((int)star.value).ToString(CultureInfo.InvariantCulture) + ")";
                return texts.GetValue(CheckStarRule(position) ? "StarInfo2" : "StarFailInfo2", Value(deaths));
            case eLevelStarType.HpLimit:
                return texts.GetValue("StarInfo3", Value(star.value.ToString(CultureInfo.InvariantCulture)));
            case eLevelStarType.TerrainLimit:
                return texts.GetValue("StarInfo4");
            case eLevelStarType.GoldCount:
                var coins = SceneMgr.I.m_MainPlayer?.CarController?.CarProperty_?.GoldCionCount ?? 0;
                return texts.GetValue("StarInfo5", Value("(" + CountText(coins) + "/" + CountText((int)star.value) + ")"));
            default:
                return string.Empty;
        }
    }

    /// <summary>The bonus challenge's room condition; no other battle has one.</summary>
    protected virtual bool IsTerrainLimitMet() => false;

    /// <summary>Reads the coin-drop kinds from configuration value 9 ("min|unit,model;unit,model").</summary>
    public void InitGoldInfo()
    {
        goldInfos.Clear();
        _MinDropGoldNum = 0;
        var parts = SceneMgr.I.GetConfig(9).Split('|');
        if (parts.Length != 2)
        {
            return;
        }

        _MinDropGoldNum = int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var min) ? min : 0;
        foreach (var entry in parts[1].Split(';'))
        {
            var bits = entry.Split(',');
            if (bits.Length == 2 && int.TryParse(bits[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var unit))
            {
                goldInfos.Add(new GoldInfo { count = 0, unitcount = unit, modelname = bits[1] });
            }
        }
    }

    /// <summary>The drop pieces for a dead enemy's coins; none (with one error) when no coin kind is configured.</summary>
    public GoldInfo[] GetEnmeyDropGoldInfo(int coins)
    {
        if (goldInfos.Count == 0)
        {
            BLog.LogError("金币掉落配置错误,没有金币类型 config:9");
            return [];
        }

        var first = goldInfos[0];
        var result = new List<GoldInfo>();
        if (coins <= _MinDropGoldNum)
        {
            result.Add(first with { count = coins });
            return [.. result];
        }

        result.Add(first with { count = _MinDropGoldNum });
        int rest = coins - _MinDropGoldNum;
        for (int i = goldInfos.Count - 1; i >= 0; i--)
        {
            var kind = goldInfos[i];
            int pieces = kind.unitcount == 0 ? 0 : rest / kind.unitcount;
            if (pieces > 0)
            {
                result.Add(kind with { count = pieces });
                rest %= kind.unitcount;
            }
        }

        return [.. result];
    }

    public bool SetLockUI()
    {
        var guide = ServerDataManager.I.newGuideData;
        int unlock = subLevelProperty?.m_table?.UnlockUIIndex ?? 0;
        if (guide.UIGuideStep >= unlock)
        {
            return false;
        }

        guide.UIGuideStep = unlock;
        var row = DataCache.GetTableData<TableGuideUILock>(r => r.UILockIndex == (uint)unlock);
        if (!string.IsNullOrEmpty(row?.UnLockUI))
        {
            guide.needUnlockUI = true;
        }

        guide.SaveData();
        guide.SendGuideData();
        return true;
    }

    public void SendGuideData()
    {
        var guide = ServerDataManager.I.newGuideData;
        if (guide.needSendGuideData)
        {
            guide.SendGuideData();
        }
    }

    public void ActiveGuideUI()
    {
        var id = subLevelProperty?.m_table?.NonLinearGuideUIID ?? 0;
        var guide = ServerDataManager.I.newGuideData;
        if (id != 0 && guide.ActiveGuide(id))
        {
            guide.SaveData();
        }
    }

    /// <summary>The slow motion after a boss dies, through the scene manager's time-scale rules.</summary>
    public void ClearBossLevel(Transform? target)
    {
        if (target == null)
        {
            return;
        }

        var mgr = SceneMgr.I;
        mgr.SetTargetToCMCamera(target, 2);
        mgr.SmoothCameraTargetGroupWeight(true, 0.5f);
        PaushScene(true);
        var car = mgr.MainPlayer?.CarController;
        car?.SetLockOpreate(true, true);
        car?.EnableHitBox(false);
        StartSlowMotion(World.Time.TimeScale, SlowMotionScale, 0.2f);
        this.ToInvokeDo(
            () =>
            {
                mgr.SmoothCameraTargetGroupWeight(false, 0.5f);
                StartSlowMotion(World.Time.TimeScale, 1f, 0.5f);
                PaushScene(false);
                mgr.SetCameraTarget();
                if (car != null && Component.IsAlive(car))
                {
                    car.SetLockOpreate(false, false);
                    car.EnableHitBox(true);
                }
            },
            0.5f);
    }

    private static Dictionary<string, string> Value(string value) => new(StringComparer.Ordinal) { ["value"] = value };

    /// <summary>A count as the inventory shows it: K above 999999, M above 99999999.</summary>
    private static string CountText(int count) => count switch
    {
        < 0 => string.Empty,
        int.MaxValue => "...",
        <= 999999 => count.ToString(CultureInfo.InvariantCulture),
        <= 99999999 => (count / 1000).ToString(CultureInfo.InvariantCulture) + "K",
        _ => (count / 1000000).ToString(CultureInfo.InvariantCulture) + "M",
    };

    /// <summary>
    /// The battle has no terrain builder of its own: the HUD and the level-ready report come with
    /// its set-up, and the player's death ends it with the result window.
    /// </summary>
    protected virtual bool CompletesLikePlainBattle => GetType() == typeof(SceneBattle);

    /// <summary>HUD on and level ready for a battle that has no terrain builder of its own.</summary>
    protected void CompletePlainBattle()
    {
        SceneMgr.I.InitBattleUI(false);
        SceneMgr.I.OnSceneInitEnd();
    }

    private void StartSlowMotion(float from, float to, float duration)
    {
        if (!SceneMgr.I.SetTimeScale(from))
        {
            return;
        }

        _slowFrom = from;
        _slowTo = to;
        _slowTime = 0f;
        _slowDuration = Math.Max(0.0001f, duration);
        _slowRunning = true;
    }

    private void UpdateSlowMotion()
    {
        if (!_slowRunning)
        {
            return;
        }

        _slowTime += World.Time.UnscaledDeltaTime;
        float t = Math.Min(1f, _slowTime / _slowDuration);
        if (!SceneMgr.I.SetTimeScale(_slowFrom + ((_slowTo - _slowFrom) * t)) || t >= 1f)
        {
            _slowRunning = false;
        }
    }

    private void StopSlowMotion() => _slowRunning = false;
}
