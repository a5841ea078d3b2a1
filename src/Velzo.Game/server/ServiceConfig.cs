/*
 * Supplies the two halves of a request address: a changeable base address and a fixed path for
 * each server operation. The paths are compile-time constants, so code in another assembly keeps
 * the old text until it is rebuilt. The base address is not a plain static field: it sits in an
 * Address object reached through PerWorld, and both reading and writing go to whichever instance
 * is current at that moment.
 */
namespace TarnwickNetServices;

/// <summary>Where the game server lives, and the path of every endpoint under it.</summary>
public static class ServiceConfig
{
    /// <summary>
    /// Loopback, so unless BaseUrl is assigned the requests go to port 5080 on the same machine. It
    /// ends without a slash because the paths below each start with one.
    /// </summary>
    public const string DefaultBaseUrl = "http://127.0.0.1:5080";

    public const string Adr_SocialLogin = "/api/social-login";
    public const string Adr_MockLogin = "/api/mock-login";
    public const string Adr_VemmoLogin = "/api/social-sdk-login";
    public const string Adr_UserLogin = "/api/user-login";
    public const string Adr_LoginInfo = "/api/user/login/info";
    public const string Adr_UserInfo = "/api/user/info";
    public const string Adr_AllItems = "/api/user/item/list";
    public const string Adr_DeleteItem = "/api/user/item/discard";
    public const string Adr_CheckAFK = "/api/afk/check";
    public const string Adr_GetRewardAFK = "/api/afk/draw";
    public const string Adr_FastRewardAFK = "/api/afk/fast/draw";
    public const string Adr_WeaponUpgrade = "/api/weapon/upgrade";
    public const string Adr_WeaponAutoUpgrade = "/api/weapon/autoUpgrade";
    public const string Adr_WeaponSynthesis = "/api/weapon/combination";
    public const string Adr_WeaponDismantle = "/api/weapon/dismantling";
    public const string Adr_WeaponUpgradeBack = "/api/weapon/upgradeBack";
    public const string Adr_OpenChest = "/api/box/open";
    /// <summary>
    /// In the paths "equip" stands for what the constants call a chipset, here and under
    /// /api/car/equip.
    /// </summary>
    public const string Adr_ChipsetUpgrade = "/api/equip/upgrade";
    public const string Adr_ChipsetAdvance = "/api/equip/advance";
    public const string Adr_CarUpgrade = "/api/car/upgrade";
    /// <summary>
    /// Despite its name this is the weapon-slot operation; chips are fitted through
    /// Adr_EquipChipset.
    /// </summary>
    public const string Adr_EquipOpreate = "/api/car/weapon/op";
    public const string Adr_WeaponInit = "/api/car/weapon/init";
    public const string Adr_EquipSwap = "/api/car/weapon/exchange";
    public const string Adr_EquipChipset = "/api/car/equip/add";
    public const string Adr_EquipChipsetSwap = "/api/car/equip/exchange";
    public const string Adr_ClientAction = "/api/client/action";
    public const string Adr_GetRewardTask = "/api/task/draw";
    public const string Adr_TaskDetail = "/api/task/detail";
    /// <summary>
    /// The server's word for the battle pass is "medal", and for the carnival "festival".
    /// </summary>
    public const string Adr_GetRewardBattlePass = "/api/medal/draw";
    public const string Adr_BattlePassUpgrade = "/api/medal/upgrade/cost";
    public const string Adr_BattlePassDetail = "/api/medal/detail";
    public const string Adr_ActivityList = "/api/activity/list";
    public const string Adr_GetRewardCarnival = "/api/festival/draw";
    public const string Adr_CarnivalDetail = "/api/festival/detail";
    public const string Adr_ShopShelfDetail = "/api/pay/charge/shelf/list";
    public const string Adr_ShopBuy = "/api/pay/charge/gateway";
    /// <summary>
    /// The pointLevel paths deal with stages, the /api/level paths with the player's own level, so
    /// Adr_LevelReward and Adr_PlayerLevelReward are not interchangeable.
    /// </summary>
    public const string Adr_LevelPass = "/api/pointLevel/pass";
    public const string Adr_LevelReward = "/api/pointLevel/bonus/draw";
    public const string Adr_LevelStarInfo = "/api/pointLevel/main/star/list";
    public const string Adr_LevelPassAdAward = "/api/pointLevel/ad/draw";
    public const string Adr_NewguideLevel = "/api/pointLevel/novice/pass";
    public const string Adr_NewguideRecord = "/api/pointLevel/novice/record";
    public const string Adr_PlayerLevelRewardRecord = "/api/level/reward/list";
    public const string Adr_PlayerLevelReward = "/api/level/reward/draw";
    public const string Adr_TreeChestDraw = "/api/tree/chest/draw";
    public const string Adr_GmUnlockLevel = "/api/gm/point/level/unlock";
    public const string Adr_GMItemAdd = "/api/gm/item/add";
    public const string Adr_GMTaskUpdate = "/api/gm/task/update";
    public const string Adr_PowerAdd = "/api/pay/charge/power/add";

    /// <summary>The game server's base address; read once, when the client is created.</summary>
    public static string BaseUrl
    {
        get => PerWorld<Address>.Current.Url;
        // Assign before the client is created; a later value does not reach a client that already
        // exists.
        set => PerWorld<Address>.Current.Url = value;
    }

    /// <summary>
    /// Has to be a class: the setter changes a field on the object that Current returns, which a
    /// struct copy would not carry back.
    /// </summary>
    private sealed class Address
    {
        public string Url = DefaultBaseUrl;
    }
}
