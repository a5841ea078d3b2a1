namespace Velzo.Player;

/// <summary>The form the vehicle is in.</summary>
public enum CharacterMode
{
    Robot = 0,
    Car = 1,
}

/// <summary>The vehicle's movement component: enabled flag and its form; sprinting is the car form.</summary>
public sealed class VehicleController : Component
{
    public CharacterMode Mode;

    public bool IsSprint => Mode == CharacterMode.Car;
}
