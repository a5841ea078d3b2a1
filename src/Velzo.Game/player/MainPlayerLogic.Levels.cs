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
