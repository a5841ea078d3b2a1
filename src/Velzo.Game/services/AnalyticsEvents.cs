/*
 * Turns game moments into named analytics events: each operation packs its arguments into typed
 * parameters and passes them to LogEvent, which records them and appends them to the log file.
 * Most operations hold no state. The loading pair switches IsLoading, which silences the zone
 * events, and the level pair shares levelStarttime to measure elapsed time. Zone and level
 * operations also pass data to or read it from PlayCounter, so ZoneStart, LevelDeath and LevelEnd
 * depend on the order in which they are called.
 */
using Velzo.Scenes;

namespace Velzo.Services;

// One operation per analytics event; names and keys are the dashboards' vocabulary, sent as written.
public sealed partial class AnalyticsServices
{
    public void DeviceInfo(int CPUFre, float GPU, int Mem, string DeviceID) =>
        LogEvent("Device_Info", I64("CPU", CPUFre), Real("GPU", GPU), I64("MEMORY", Mem), Text("DeviceID", DeviceID));

    /// <summary>
    /// As a lone parameter the level goes out as text, so level 2 arrives as "2" and not as a
    /// number; adding a second parameter here would change its type in the log.
    /// </summary>
    public void QualtyLevel(int level) => LogEvent("QualtyLevel", I64("Level", level));

    /// <summary>
    /// Raises the flag that makes ZoneStart and ZoneEnd return early, so a LoadingEnd has to follow
    /// before zones are reported again.
    /// </summary>
    public void LoadingStart(uint SubLevelID)
    {
        IsLoading = true;
        LogEvent("Loading_Start", I64("SubLevelID", SubLevelID));
    }

    public void LoadingEnd(uint SubLevelID)
    {
        // Zone events pass again from here on; LogEvent itself does not look at the flag.
        IsLoading = false;
        LogEvent("Loading_End", I64("SubLevelID", SubLevelID));
    }

    public void LevelStart(uint SubLevelID, int FistEnter, int gameType, int Energy, string WeaponCarry, int RobotLV, float RobotHp, int RobotDMG, int RobotSKL)
    {
        LogEvent(
            "Level_Start",
            I64("SubLevelID", SubLevelID),
            I64("GameType", gameType),
            I64("Energy", Energy),
            Text("WeaponCarry", WeaponCarry),
            I64("RobotLV", RobotLV),
            Real("RobotHp", RobotHp),
            I64("RobotDMG", RobotDMG),
            I64("RobotSKL", RobotSKL));
        // Starts the clock that LevelEnd reads. A second start without an end between them
        // overwrites it, so the elapsed time counts from the latest start.
        levelStarttime = RealTime;
    }

    /// <summary>Level end; without a level start the elapsed time is 0.</summary>
    public void LevelEnd(uint SubLevelID, float gamesec, int type)
    {
        // A negative start time means that no level is running. A start at 12.5 and an end at
        // 72.75 give 60.25 real seconds, sent beside the caller's own gamesec.
        float elapsed = levelStarttime < 0f ? 0f : RealTime - levelStarttime;
        LogEvent("Level_End", I64("SubLevelID", SubLevelID), I64("Type", type), Real("ElapsedTime", elapsed), Real("GameElapsedTime", gamesec));
        // Back to the "none" mark, so a second LevelEnd without a new start reports 0 instead of
        // time since the old start.
        levelStarttime = -1f;
        // Cleared only after the event is sent, together with the end of the level's timing.
        PlayCounter.Instance.ClearData();
    }

    public void ZoneStart(uint SubLevelID, int ZoneID, string ZoneName, float hp)
    {
        // The return comes before SetZoneID, so a zone entered during loading is neither sent nor
        // made known to PlayCounter.
        if (IsLoading)
        {
            return;
        }

        // LevelDeath takes its zone from PlayCounter, so this call must stay even if the event
        // below changes.
        PlayCounter.Instance.SetZoneID(ZoneID, ZoneName);
        LogEvent("zone_Enter", I64("SubLevelID", SubLevelID), I64("ZoneID", ZoneID), Text("ZoneName", ZoneName), Real("hp", hp));
    }

    public void ZoneEnd(uint SubLevelID, int ZoneID, string ZoneName, float hp, float Damage, int CoinCollect, float FortDmg, float CrushDmg, int TransformCount, int LeaveForm)
    {
        // Same gate as in ZoneStart, so leaving a zone while a level loads sends nothing.
        if (IsLoading)
        {
            return;
        }

        LogEvent(
            "zone_Leave",
            I64("SubLevelID", SubLevelID),
            I64("ZoneID", ZoneID),
            Text("ZoneName", ZoneName),
            Real("Damage", Damage),
            I64("CoinCollect", CoinCollect),
            Real("FortDmg", FortDmg),
            Real("CrushDmg", CrushDmg),
            I64("TransformCount", TransformCount),
            I64("LeaveForm", LeaveForm));
    }

    public void BuffPlantEnter() => LogEvent("BuffPlant_Enter");

    public void BuffPlantLeave(float Damage) => LogEvent("BuffPlant_Leave", Real("Damage", Damage));

    public void TempWeaponPick() => LogEvent("TempWeapon_Pick");

    public void TempWeaponLose() => LogEvent("TempWeapon_Lose");

    /// <summary>
    /// Type 1 is sent here as the text "1", being the only parameter, while TransformEnd sends it
    /// as the number 1 beside the damage.
    /// </summary>
    public void TransformStart(int type) => LogEvent("Transform_Start", I64("type", type));

    public void TransformEnd(int type, float CrushDamage) => LogEvent("Transform_End", I64("type", type), Real("CrushDamage", CrushDamage));

    public void LightningPick(float BuffTime) => LogEvent("Lightning_Pick", Real("BuffTime", BuffTime));

    public void BoxPick(int type) => LogEvent("BoxPick", I64("BuffTime", type));

    public void Select777(int IsRandom, string AlternativeSkill, int SkillSelect) =>
        LogEvent("Select777", I64("IsRandom", IsRandom), Text("AlternativeSkill", AlternativeSkill), I64("SkillSelect", SkillSelect));

    public void BoxSelect(int IsAD, string SkillSelect) => LogEvent("BoxSelect", I64("IsAD", IsAD), Text("SkillSelect", SkillSelect));

    public void FortMode(float ElapsedTime, float Damage) => LogEvent("FortMode", Real("ElapsedTime", ElapsedTime), Real("Damage", Damage));

    public void LevelDeath(string LevelName, int RemainingRespawn)
    {
        // The caller knows only the level and the respawns left; the zone comes from the counter
        // that ZoneStart feeds.
        var counter = PlayCounter.Instance;
        LogEvent("Level_Death", Text("LevelID", LevelName), I64("ZoneID", counter.CurZoneID), Text("ZoneName", counter.CurZoneName), I64("RemainingRespawn", RemainingRespawn));
    }

    public void LevelRespawn(int type, uint LevelID) => LogEvent("Level_Respawn", I64("Type", type));

    /// <summary>
    /// The consumed weapons become one comma-separated text in array order, duplicates kept: 101,
    /// 101, 102 gives "101,101,102". A null array gives an empty text.
    /// </summary>
    public void Weapon_Compound(int resWeapon, int[] WeaponCost) =>
        LogEvent("Weapon_Compound", I64("ResultWeapon", resWeapon), Text("CostWeapon", string.Join(",", (WeaponCost ?? []).Select(c => c.ToString(CultureInfo.InvariantCulture)))));

    public void Tap_RobotUpgrade(int currentLV) => LogEvent("Tap_RobotUpgrade", I64("CurrentLV", currentLV));

    public void Tap_WeaponUpgrade(int weaponid, int currentLV) => LogEvent("Tap_WeaponUpgrade", I64("WeaponID", weaponid), I64("CurrentLV", currentLV));

    public void Tap_WeaponChange(int index, int weaponID) => LogEvent("Tap_WeaponChange", I64("Index", index), I64("WeaponID", weaponID));

    public void Tap_ChipUpgrade(uint ID, int currentLV) => LogEvent("Tap_WeaponUpgrade", I64("ID", ID), I64("CurrentLV", currentLV));

    public void Tap_TaskFinish(int TaskID) => LogEvent("Tap_TaskFinish", I64("TaskID", TaskID));

    public void Tap_BattlePassReward(int RewardID) => LogEvent("Tap_BattlePassReward", I64("RewardID", RewardID));

    public void Tap_AFKCollection(float AFKTime) => LogEvent("Tap_AFKCollection", Real("AFKTime", AFKTime));

    public void Tap_PlayerLevelReward(int level) => LogEvent("Tap_PlayerLevelReward", I64("Level", level));

    public void Tap_PlayerLevel() => LogEvent("Tap_PlayerLevel");

    public void Tap_Store() => LogEvent("Tap_Store");

    public void OpenChest(int ChestID)
    {
        // The name table is filled on the first chest opened and kept; InitNameMap sets the flag
        // itself.
        if (!IsInitNametMap)
        {
            InitNameMap();
        }

        // Chest 3010 is sent as "GreenAD"; an id without a name, such as 4000, is sent as its
        // digits, so the event still tells which chest it was.
        var name = dicChestNameMap.GetValueOrDefault(ChestID);
        LogEvent("OpenChest", Text("Chest_Scene ", string.IsNullOrEmpty(name) ? ChestID.ToString(CultureInfo.InvariantCulture) : name));
    }

    public void Tap_Equipment() => LogEvent("Tap_Equipment");

    public void Tap_Planet() => LogEvent("Tap_Planet");

    public void Tap_Level() => LogEvent("Tap_Level");

    public void Tap_Enter() => LogEvent("Tap_Enter");

    public void Tap_AFKReward() => LogEvent("Tap_AFKReward");

    public void Tap_TaskEntrance() => LogEvent("Tap_TaskEntrance");

    public void Tap_BattlePassEntrance() => LogEvent("Tap_BattlePassEntrance");

    public void Tap_BattleStart(int isSuccess) => LogEvent("Tap_BattleStart", I64("isSuccess", isSuccess));

    public void Tap_Zone(int levelID) => LogEvent("Tap_Zone", I64("LevelID", levelID));

    public void Tap_Pause() => LogEvent("Tap_Pause");

    public void Tap_Setting() => LogEvent("Tap_Setting");

    public void Tap_Graphic(int selection) => LogEvent("Tap_Graphic", I64("selection", selection));

    public void Tap_Vibration(int status) => LogEvent("Tap_Vibration", I64("status", status));

    /// <summary>The sound button sends no event.</summary>
    public void Tap_Sound(int status)
    {
    }

    public void Tap_Language(string Language) => LogEvent("Tap_Language", Text("Language", Language));

    public void TapAd() => LogEvent("Tap_AD");

    public void AdReward(string place, bool IsBattle)
    {
        if (IsBattle)
        {
            // HasInstance is tested before the scene manager is touched, and without a manager or
            // a current scene the level id is 0. With two parameters that id stays a number.
            LogEvent("Ad_Battle_Rewarded", Text("Ad_Scene ", place), I64("LeveID ", SceneMgr.HasInstance ? SceneMgr.I.CurrentScene?.subLevelID ?? 0 : 0));
        }
        else
        {
            LogEvent("Ad_Interface_Rewarded", Text("Ad_Scene ", place));
        }
    }

    /// <summary>
    /// Takes long so that both int and uint arguments widen without loss.
    /// </summary>
    private static EventParameter I64(string key, long value) => new(key, value);

    /// <summary>
    /// The EventParameter constructor rounds to two decimals, with ties going to the even digit:
    /// 0.125 is sent as 0.12.
    /// </summary>
    private static EventParameter Real(string key, double value) => new(key, value);

    /// <summary>
    /// Null becomes an empty text, so the key is present in the event even when the caller has no
    /// value.
    /// </summary>
    private static EventParameter Text(string key, string? value) => new(key, value ?? string.Empty);
}
