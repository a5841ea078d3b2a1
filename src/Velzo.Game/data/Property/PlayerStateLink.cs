namespace Property;

/// <summary>The current vehicle role's numbers, as the records read them from the player-state store.</summary>
public sealed class CurrentRoleValues
{
    public int CarAttack;
    public int CarHp;
    public int CarSkill;
    public int CarLevel = 1;
}

/// <summary>The inventory as the records use it.</summary>
public interface IPlayerItems
{
    /// <summary>The owned count of an item; equipped weapons count only when asked for.</summary>
    int GetItemCount(uint itemId, bool includeEquippedWeapons);

    /// <summary>Spends every cost at once: either all of them are taken or nothing changes.</summary>
    bool UseItems(IReadOnlyList<(uint ItemId, int Count)> costs);

    void ShowItemNotEnoughMsg(uint itemId);
}

/// <summary>
/// Where the records reach the player-state store and the inventory. The store plugs itself in;
/// without it there is no current role and no items.
/// </summary>
public static class PlayerStateLink
{
    public static Func<CurrentRoleValues?> CurrentRole { get; set; } = static () => null;

    public static IPlayerItems? Items { get; set; }

    /// <summary>Stores the current driver's level and saves the main player data.</summary>
    public static Action<int>? SaveDriverLevel { get; set; }

    public static int CarAttack => CurrentRole()?.CarAttack ?? 0;

    public static void Reset()
    {
        CurrentRole = static () => null;
        Items = null;
        SaveDriverLevel = null;
    }
}
