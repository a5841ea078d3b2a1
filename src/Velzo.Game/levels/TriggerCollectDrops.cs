using Velzo.Engine.Physics;
using Velzo.Player;

namespace Velzo.Levels;

/// <summary>A level zone: the vehicle entering it collects every drop still lying for it, once.</summary>
public sealed class TriggerCollectDrops : LogicTriggerBase
{
    public override void OnEnter(Collider other)
    {
        // The player's bullets and weapon ranges share the vehicle's layer; only its body counts.
        if (!PickUpControllerEx.IsVehicleBody(other))
        {
            return;
        }

        MainPlayerLogic.Current?.CarController?.CollectDrops();
        DestroyTrigger();
    }
}
