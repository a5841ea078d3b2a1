namespace Velzo.Engine.Rendering;

/// <summary>A rectangle in pixels or in 0..1 viewport units; origin bottom-left.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public static ScreenRect Unit => new(0f, 0f, 1f, 1f);
}
