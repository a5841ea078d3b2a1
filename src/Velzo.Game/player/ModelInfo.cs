using Velzo.Foundation;
using Velzo.Engine.Animation;

namespace Velzo.Player;

/// <summary>Points of the vehicle's car model.</summary>
public sealed class CarInfo : Component
{
    public Transform?[] WeaponPoints = [];
    public Animator? animator;

    /// <summary>Blade slots that form-change skills bring out.</summary>
    public BladeSetting[] BladeSettings = [];

    /// <summary>Where the wider ramming box's effect hangs.</summary>
    public Transform? BroadenModel;

    /// <summary>Where the shadow car hangs.</summary>
    public Transform? GhostMount;

    /// <summary>Seconds before the weapon points hide or show.</summary>
    public float WPHiddenDelay;
    public float WPDisplayDelay;

    public Animator? Animator => animator ?? GetComponentInChildren<Animator>();

    /// <summary>Shows or hides the weapon points after the delay, then runs the callback.</summary>
    public void ActiveWeaponPoints(bool IsActive, Action? callback = null)
    {
        void Switch()
        {
            foreach (var p in WeaponPoints)
            {
                p?.GameObject.SetActive(IsActive);
            }

            callback?.Invoke();
        }

        this.ToInvokeDo(Switch, IsActive ? WPDisplayDelay : WPHiddenDelay);
    }
}
