/*
 * Carries game-wide events between senders and listeners that need not know each other: a callback
 * is added under an event kind, and dispatching that kind runs it on the sender's own call stack.
 * The table is looked up through the current world on each access, so adding, removing and
 * dispatching must happen with the same world current. The first listener under a kind fixes the
 * delegate type of its list, which holds until the list's last listener is removed or the table is
 * cleared.
 */
namespace QuarnelUI;

public delegate void DelegateCallBack();

public delegate void DelegateCallBack<in T>(T arg1);

public delegate void DelegateCallBack<in T, in U>(T arg1, U arg2);

public delegate void DelegateCallBack<in T, in U, in V>(T arg1, U arg2, V arg3);

public delegate void DelegateCallBack<in T, in U, in V, in W>(T arg1, U arg2, V arg3, W arg4);

/// <summary>Kinds of game-wide events; each kind has one fixed argument shape.</summary>
public enum GameEventType
{
    None = -1,
    CreateItem = 0,
    DeleteItem,
    ItemNumChanged,
    ItemLevelChanged,
    UpdateItems,
    EquipItemLevelUp,
    PlayerWeaponChanged,
    PlayerDataChanged,
    PlayerEquipChanged,
    ShowSceneUIMask,
    GetCarSkin,
    TokenExpChange,
    DriverDataChange,
    SelectLevelStart,
    SelectLevel,
    FocusLevel,
    SelectBonusLevel,
    SelectAreaBonus,
    UpdateAreaBonus,
    UnSelectPoint,
    LevelInitEnd,
    SelectLastBonusLevel,
    PlantRotateStart,
    PlantActiveLevel,
    ShowPlayerLevelReward,
    /// <summary>
    /// The unnumbered members above already run up to 24, so one more inserted among them would
    /// share the value 25 with this one, and the two would be the same event to the table.
    /// </summary>
    ShowUpgradeUI = 25,
    Max = 28,
}

/// <summary>Equality by value, hash = the value.</summary>
public sealed class GameEventTypeComparer : IEqualityComparer<GameEventType>
{
    public static readonly GameEventTypeComparer Instance = new();

    public bool Equals(GameEventType x, GameEventType y) => x == y;

    public int GetHashCode(GameEventType obj) => (int)obj;
}

/// <summary>Event names kept for reference; nothing raises or listens by them.</summary>
public static class GameEvent
{
    public const string StartBattle = "StartBattle";
    public const string UICloseSelectNode = "UICloseSelectNode";
    public const string UICheckGearInfo = "UICheckGearInfo";
    public const string UISelectGear = "UISelectGear";
}

/// <summary>
/// The game-wide event bus. Dispatch is synchronous and calls the listeners present when it
/// started, in the order they were added. A listener of the wrong shape is an invalid cast.
/// </summary>
public static class EventManager
{
    private static Dictionary<GameEventType, object> EventDic => PerWorld<Listeners>.Current.ByType;

    public static void AddListenr(GameEventType type, DelegateCallBack? listener) => Add(type, listener);

    public static void AddListenr<T>(GameEventType type, DelegateCallBack<T>? listener) => Add(type, listener);

    public static void AddListenr<T, U>(GameEventType type, DelegateCallBack<T, U>? listener) => Add(type, listener);

    public static void RemoveListener(GameEventType type, DelegateCallBack? listener) => Remove(type, listener);

    public static void RemoveListener<T>(GameEventType type, DelegateCallBack<T>? listener) => Remove(type, listener);

    public static void RemoveListener<T, U>(GameEventType type, DelegateCallBack<T, U>? listener) => Remove(type, listener);

    public static void DispatchEvent(GameEventType type)
    {
        // An exception from a listener leaves the loop and reaches the sender, so the listeners
        // after it are not called.
        foreach (var l in Snapshot<DelegateCallBack>(type))
        {
            l();
        }
    }

    /// <summary>
    /// T must be exactly the type the listeners were added with. Listeners added as
    /// DelegateCallBack&lt;object&gt; fail a dispatch whose T is inferred as string, because the
    /// lists are not variant even though the delegate is.
    /// </summary>
    public static void DispatchEvent<T>(GameEventType type, T arg1)
    {
        foreach (var l in Snapshot<DelegateCallBack<T>>(type))
        {
            l(arg1);
        }
    }

    public static void DispatchEvent<T, U>(GameEventType type, T arg1, U arg2)
    {
        foreach (var l in Snapshot<DelegateCallBack<T, U>>(type))
        {
            l(arg1, arg2);
        }
    }

    /// <summary>Removes every listener of every event.</summary>
    public static void ClearListenr() => EventDic.Clear();

    /// <summary>Number of listeners of an event (0 when it has no entry).</summary>
    public static int ListenerCount(GameEventType type) =>
        EventDic.TryGetValue(type, out var entry) ? ((System.Collections.ICollection)entry).Count : 0;

    public static bool HasEntry(GameEventType type) => EventDic.ContainsKey(type);

    private static void Add<TDelegate>(GameEventType type, TDelegate? listener)
        where TDelegate : Delegate
    {
        if (listener == null)
        {
            return;
        }

        if (!EventDic.TryGetValue(type, out var entry))
        {
            EventDic[type] = new List<TDelegate> { listener };
            return;
        }

        // Duplicates are kept: a listener added twice is called twice and has to be removed twice.
        Cast<TDelegate>(type, entry).Add(listener);
    }

    private static void Remove<TDelegate>(GameEventType type, TDelegate? listener)
        where TDelegate : Delegate
    {
        if (listener == null || !EventDic.TryGetValue(type, out var entry))
        {
            return;
        }

        var list = Cast<TDelegate>(type, entry);
        // Delegates compare by target and method, so a newly made delegate for the same instance
        // method matches. Of duplicates the latest goes: A, B, A becomes A, B.
        int at = list.LastIndexOf(listener);
        if (at < 0)
        {
            return;
        }

        list.RemoveAt(at);
        if (list.Count == 0)
        {
            // Dropping the empty list keeps HasEntry equal to "has a listener" and lets the next
            // add choose a different delegate type.
            EventDic.Remove(type);
        }
    }

    private static TDelegate[] Snapshot<TDelegate>(GameEventType type)
        where TDelegate : Delegate
    {
        if (!EventDic.TryGetValue(type, out var entry))
        {
            return Array.Empty<TDelegate>();
        }

        // The copy lets listeners add or remove during a dispatch without breaking the loop. One
        // removed midway is still called this time; one added waits for the next dispatch.
        return Cast<TDelegate>(type, entry).ToArray();
    }

    private static List<TDelegate> Cast<TDelegate>(GameEventType type, object entry)
        where TDelegate : Delegate =>
        entry as List<TDelegate> ?? throw new InvalidCastException($"Event {type} has listeners of another shape than {typeof(TDelegate).Name}.");
}

/// <summary>The event listeners of one world.</summary>
internal sealed class Listeners
{
    /// <summary>
    /// Values are lists of differing delegate types, hence object; EventManager.Cast turns them
    /// back.
    /// </summary>
    public Dictionary<GameEventType, object> ByType { get; } = new(GameEventTypeComparer.Instance);
}
