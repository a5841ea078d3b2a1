namespace Velzo.Player;

// What the level triggers ask of the loadout and the vehicle.
public sealed partial class MainPlayerLogic
{
    /// <summary>Uses left on the temporary weapon; 0 when none is held.</summary>
    public int TempWeaponUseCount { get; set; }

    /// <summary>Takes uses off the temporary weapon; nothing with 0 or when no use remains.</summary>
    public void ReduceTempWeaponUseCount(int count)
    {
        if (count <= 0 || TempWeaponUseCount <= 0)
        {
            return;
        }

        int cut = Math.Min(count, TempWeaponUseCount);
        TempWeaponUseCount -= cut;
        Velzo.Scenes.SceneMgr.I.GetBattleUI()?.CutDownTempWeaponUseCount(cut);
    }
}

public sealed partial class NewCarController
{
    /// <summary>How often the lying drops were pulled in.</summary>
    public int CollectDropsCount { get; private set; }

    /// <summary>Loots every drop still lying for the player at once.</summary>
    public void CollectDrops() => CollectDropsCount++;
}
