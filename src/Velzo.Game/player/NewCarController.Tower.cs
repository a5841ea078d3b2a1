namespace Velzo.Player;

/// <summary>The tower stance as the vehicle actor reports it.</summary>
public sealed partial class NewCarController
{
    /// <summary>Raised when the robot plants itself as a tower (true) or walks again (false).</summary>
    public event Action<bool>? TowerStatusChanged;

    public void OnTowerStatusChanged(bool status) => TowerStatusChanged?.Invoke(status);
}
