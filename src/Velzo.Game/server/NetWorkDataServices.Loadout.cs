/*
 * Sends loadout changes of a vehicle to the game server: its level, its weapon slots and its chip
 * slots. An operation pairs a path from ServiceConfig with a JSON text from a private body method,
 * then hands both to Blocking, which fills data and msg before it returns, or to Awaitable, which
 * takes a callback. The two forms of an operation share one body method, so a change to that
 * method alters both requests. These methods store no loadout themselves.
 */
using TarnwickNetServices.ServerStructs;

namespace TarnwickNetServices;

/// <summary>The vehicle's level, weapon slots and chips.</summary>
public partial class NetWorkDataServices
{
    public virtual bool RobotUpgrade(long carId, out RobotUpgradeInfo? data, out string msg) =>
        Blocking(ServiceConfig.Adr_CarUpgrade, CarBody(carId), out data, out msg);

    public virtual void RobotUpgradeAsync(long carId, Action<bool, string, RobotUpgradeInfo?>? callback) =>
        Awaitable(ServiceConfig.Adr_CarUpgrade, CarBody(carId), callback);

    /// <summary>Operation 0 puts the weapon into the slot, 1 takes it out.</summary>
    public virtual bool EquipOpreate(long carId, int slotId, long weaponId, int opType, out WeaponEquipInfo? data, out string msg) =>
        Blocking(ServiceConfig.Adr_EquipOpreate, OperateBody(carId, slotId, weaponId, opType), out data, out msg);

    /// <summary>
    /// Takes the same opType values as the blocking form, 0 to put in and 1 to take out, since both
    /// go through OperateBody.
    /// </summary>
    public virtual void EquipOpreateAsync(long carId, int slotId, long weaponId, int opType, Action<bool, string, WeaponEquipInfo?>? callback) =>
        Awaitable(ServiceConfig.Adr_EquipOpreate, OperateBody(carId, slotId, weaponId, opType), callback);

    /// <summary>Sets every weapon slot: one weapon id per slot, 0 for an empty one.</summary>
    public virtual bool WeaponInit(long carId, long[] weaponIds, out WeaponEquipInfo? data, out string msg) =>
        Blocking(ServiceConfig.Adr_WeaponInit, WeaponInitBody(carId, weaponIds), out data, out msg);

    public virtual void WeaponInitAsync(long carId, long[] weaponIds, Action<bool, string, WeaponEquipInfo?>? callback) =>
        Awaitable(ServiceConfig.Adr_WeaponInit, WeaponInitBody(carId, weaponIds), callback);

    /// <summary>
    /// The caller names both sides of the swap, each slot with its weapon id; nothing is looked up
    /// here.
    /// </summary>
    public virtual bool EquipSwap(long carId, int slotId, long weaponId, int exSlotId, long exWeaponId, out WeaponEquipInfo? data, out string msg) =>
        Blocking(ServiceConfig.Adr_EquipSwap, SwapBody(carId, slotId, weaponId, exSlotId, exWeaponId), out data, out msg);

    /// <summary>Swaps the weapons of two slots; the callback runs when the answer arrives, with no record on failure.</summary>
    public virtual void EquipSwapAsync(long carId, int slotId, long weaponId, int exSlotId, long exWeaponId, Action<bool, string, WeaponEquipInfo?> callback) =>
        Awaitable(ServiceConfig.Adr_EquipSwap, SwapBody(carId, slotId, weaponId, exSlotId, exWeaponId), callback);

    /// <summary>Sets the chip list: one chip id per chip slot, 0 for an empty one.</summary>
    public virtual bool ChipsetEquip(long carId, long[] chipsetIds, out ChipsetEquipInfo? data, out string msg) =>
        Blocking(ServiceConfig.Adr_EquipChipset, ChipsetEquipBody(carId, chipsetIds), out data, out msg);

    /// <summary>
    /// Replaces the whole chip list, so chips that stay must be in chipsetIds too.
    /// </summary>
    public virtual void ChipsetEquipAsync(long carId, long[] chipsetIds, Action<bool, string, ChipsetEquipInfo?>? callback) =>
        Awaitable(ServiceConfig.Adr_EquipChipset, ChipsetEquipBody(carId, chipsetIds), callback);

    /// <summary>Puts <paramref name="exEquipId"/> into the chip slot in place of <paramref name="equipId"/>.</summary>
    public virtual bool ChipsetSwap(long carId, int slotId, long equipId, long exEquipId, out ChipsetEquipInfo? data, out string msg) =>
        Blocking(ServiceConfig.Adr_EquipChipsetSwap, ChipsetSwapBody(carId, slotId, equipId, exEquipId), out data, out msg);

    /// <summary>
    /// Unlike the weapon swap, this names one slot and two chips, not two slots.
    /// </summary>
    public virtual void ChipsetSwapAsync(long carId, int slotId, long equipId, long exEquipId, Action<bool, string, ChipsetEquipInfo?>? callback) =>
        Awaitable(ServiceConfig.Adr_EquipChipsetSwap, ChipsetSwapBody(carId, slotId, equipId, exEquipId), callback);

    /// <summary>
    /// Doubled braces are literal braces to Format, so carId 7 gives {"id":7}. The key here is
    /// "id", while the other loadout bodies use "carId".
    /// </summary>
    private static string CarBody(long carId) => Format("{{\"id\":{0}}}", carId);

    /// <summary>
    /// The numbers in braces follow the argument order after the format text; the arguments travel
    /// as objects, so the compiler would not notice two of them transposed.
    /// </summary>
    private static string OperateBody(long carId, int slotId, long weaponId, int opType) =>
        Format("{{\"carId\":{0},\"slotId\":{1},\"weaponId\":{2},\"opType\":{3}}}", carId, slotId, weaponId, opType);

    /// <summary>
    /// IndentedIds returns finished JSON, so it goes in without quotes. Ids 5 and 0 become an array
    /// of two lines, the position being the slot; a null array becomes [].
    /// </summary>
    private static string WeaponInitBody(long carId, long[]? weaponIds) =>
        Format("{{\"carId\":{0},\"weaponIdList\":{1}}}", carId, IndentedIds(weaponIds));

    /// <summary>
    /// The ex pair is the second slot and its weapon. Keep each id beside its own slot when editing
    /// the arguments.
    /// </summary>
    private static string SwapBody(long carId, int slotId, long weaponId, int exSlotId, long exWeaponId) =>
        Format("{{\"carId\":{0},\"slotId\":{1},\"weaponId\":{2},\"exSlotId\":{3},\"exWeaponId\":{4}}}", carId, slotId, weaponId, exSlotId, exWeaponId);

    /// <summary>
    /// Same layout as the weapon list, but the ids go under "equipIdList".
    /// </summary>
    private static string ChipsetEquipBody(long carId, long[]? chipsetIds) =>
        Format("{{\"carId\":{0},\"equipIdList\":{1}}}", carId, IndentedIds(chipsetIds));

    /// <summary>
    /// equipId is the chip leaving the slot and exEquipId the one entering it, the reverse of what
    /// the prefix may suggest.
    /// </summary>
    private static string ChipsetSwapBody(long carId, int slotId, long equipId, long exEquipId) =>
        Format("{{\"carId\":{0},\"slotId\":{1},\"equipId\":{2},\"exEquipId\":{3}}}", carId, slotId, equipId, exEquipId);
}
