namespace Velzo.Player;

/// <summary>The drops waiting for the vehicle, and collecting them all at once.</summary>
public sealed partial class NewCarController
{
    /// <summary>Drops waiting to be collected; enemies register each drop they make.</summary>
    public List<PickUpControllerEx> DropIcons { get; } = new();

    /// <summary>Dropped battle items waiting to be collected.</summary>
    public List<PickUpItemController> DropItems { get; } = new();

    /// <summary>A drop taken through its flying copy leaves the list.</summary>
    public void OnPickUp(PickUpControllerEx item) => DropIcons.Remove(item);

    public void OnPickUp(PickUpItemController item) => DropItems.Remove(item);

    /// <summary>Collects every registered drop that still lies in the world.</summary>
    public void CollectDrops()
    {
        // Collecting changes the lists (a flying copy forgets its drop), so walk a copy.
        var icons = DropIcons.ToArray();
        for (int i = 0; i < icons.Length; i++)
        {
            if (IsAlive(icons[i]))
            {
                icons[i].ForceLoot();
            }
        }

        DropIcons.Clear();
        var items = DropItems.ToArray();
        for (int i = 0; i < items.Length; i++)
        {
            if (IsAlive(items[i]))
            {
                items[i].ForceLoot();
            }
        }

        DropItems.Clear();
    }
}
