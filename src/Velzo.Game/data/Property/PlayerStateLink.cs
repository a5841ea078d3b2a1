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
    private static Links S => PerWorld<Links>.Current;

    public static Func<CurrentRoleValues?> CurrentRole
    {
        get => S.CurrentRole;
        set => S.CurrentRole = value;
    }

    public static IPlayerItems? Items
    {
        get => S.Items;
        set => S.Items = value;
    }

    /// <summary>Stores the current driver's level and saves the main player data.</summary>
    public static Action<int>? SaveDriverLevel
    {
        get => S.SaveDriverLevel;
        set => S.SaveDriverLevel = value;
    }

    public static int CarAttack => CurrentRole()?.CarAttack ?? 0;

    /// <summary>True when the start-up has plugged in every link.</summary>
    public static bool IsWired => S.Items != null && S.SaveDriverLevel != null && S.RoleSet;

    public static void Reset() => PerWorld<Links>.Reset();

    private sealed class Links
    {
        private Func<CurrentRoleValues?> _currentRole = static () => null;

        public bool RoleSet { get; private set; }

        public Func<CurrentRoleValues?> CurrentRole
        {
            get => _currentRole;
            set
            {
                _currentRole = value ?? (static () => null);
                RoleSet = value != null;
            }
        }

        public IPlayerItems? Items { get; set; }

        public Action<int>? SaveDriverLevel { get; set; }
    }
}
