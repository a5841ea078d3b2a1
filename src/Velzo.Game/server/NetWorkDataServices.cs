using TarnwickNetServices.ServerStructs;

namespace TarnwickNetServices;

/// <summary>Where the game server lives.</summary>
public static class ServiceConfig
{
    public const string DefaultBaseUrl = "http://127.0.0.1:5080";

    /// <summary>The game server's base address; read once, when the client is created.</summary>
    public static string BaseUrl
    {
        get => PerWorld<Address>.Current.Url;
        set => PerWorld<Address>.Current.Url = value;
    }

    private sealed class Address
    {
        public string Url = DefaultBaseUrl;
    }
}

/// <summary>
/// The game-server client; binds <see cref="ServiceConfig.BaseUrl"/> when first created. Until the
/// wire client lands the loadout operations answer nothing (no result), so nothing changes.
/// </summary>
public class NetWorkDataServices
{
    public const string TokenHeaderName = "Authorization";

    private Action<long>? _failCall;
    private Action<string>? _logger;

    protected NetWorkDataServices(string baseUrl)
    {
        BaseUrl = baseUrl;
    }

    public static NetWorkDataServices I => World.Current.GetOrAddService(static _ => new NetWorkDataServices(ServiceConfig.BaseUrl));

    public string BaseUrl { get; }

    /// <summary>Handler of the envelope's non-zero codes.</summary>
    public void SetFailCall(Action<long>? handler) => _failCall = handler;

    /// <summary>Handler of the client's own log texts.</summary>
    public void SetLogger(Action<string>? handler) => _logger = handler;

    /// <summary>Forgets the client (tests, or a change of server address).</summary>
    public static void Reset()
    {
        if (World.HasCurrent)
        {
            World.Current.RemoveService<NetWorkDataServices>();
        }
    }

    /// <summary>Equips (operation 0) a weapon item at a slot of the car.</summary>
    public virtual (bool Ok, WeaponEquipInfo? Result, string Msg) EquipOpreate(long carServerId, int slot, long weaponUniqueId, int operation) => (false, null, string.Empty);

    /// <summary>Sets the car's whole weapon list.</summary>
    public virtual (bool Ok, WeaponEquipInfo? Result, string Msg) WeaponInit(long carServerId, long[] weaponIds) => (false, null, string.Empty);

    /// <summary>Swaps the weapons of two slots; the callback runs when the answer arrives, with no result on failure.</summary>
    public virtual void EquipSwapAsync(long carServerId, int slot, long weaponUniqueId, int otherSlot, long otherWeaponUniqueId, Action<bool, string, WeaponEquipInfo?> callback)
    {
    }

    /// <summary>Asks for the player's level-reward records; the callback runs when the answer arrives.</summary>
    public virtual void PlayerLevelRewardRecordAsync(Action<bool, string, List<PlayerLevelRewardRecord>?> callback)
    {
    }

    public virtual (bool Ok, ChipsetEquipInfo? Result, string Msg) ChipsetSwap(long carServerId, int slot, long chipInSlot, long newChip) => (false, null, string.Empty);

    public virtual (bool Ok, ChipsetEquipInfo? Result, string Msg) ChipsetEquip(long carServerId, long[] chipIds) => (false, null, string.Empty);

    /// <summary>Reports one level result; the callback runs when the answer arrives.</summary>
    public virtual void LevelPassAsync(string reqID, int subLevel, int isPass, List<int> stars, int isAD, List<ItemAndCount> rewards, Action<bool, string, LevelPassResult?>? callback)
    {
    }

    /// <summary>Asks for the advert reward of a level; the callback runs when the answer arrives.</summary>
    public virtual void GetLevelAdRewardAsync(uint subLevel, Action<bool, string, LevelAdRewardResult?>? callback)
    {
    }

    internal void ReportFailure(long code) => _failCall?.Invoke(code);

    internal void Log(string text) => _logger?.Invoke(text);
}
