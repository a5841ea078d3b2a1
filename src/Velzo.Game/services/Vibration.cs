namespace Velzo.Services;

/// <summary>The vibration switch of the running game; desktops have no vibrator, so requests only honour it.</summary>
public static class Vibration
{
    public static bool Enabled
    {
        get => PerWorld<Switch>.Current.On;
        set => PerWorld<Switch>.Current.On = value;
    }

    private sealed class Switch
    {
        public bool On = true;
    }
}
