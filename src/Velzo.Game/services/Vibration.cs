namespace Velzo.Services;

/// <summary>The process-wide vibration switch; desktops have no vibrator, so requests only honour it.</summary>
public static class Vibration
{
    public static bool Enabled { get; set; } = true;
}
