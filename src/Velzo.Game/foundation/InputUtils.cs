using Velzo.Engine.Input;
using Velzo.Engine.Platform;

namespace Velzo.Foundation;

/// <summary>Pointer helpers of the UI code: touch or mouse, and the screen-size factor of drags.</summary>
public static class InputUtils
{
    /// <summary>The pointer id that stands for no touch.</summary>
    public const int NON_EXISTING_TOUCH = -98765;

    /// <summary>100 / (screen width + height in pixels), worked out on the first read and kept for the world's run.</summary>
    public static float ResolutionMultiplier => ResolutionMultiplierOf(World.Current);

    public static float ResolutionMultiplierOf(World world)
    {
        var state = world.GetOrAddService(static _ => new State());
        if (state.m_resolutionMultiplier <= 0f)
        {
            var platform = PlatformState.Of(world);
            int sum = platform.ScreenWidth + platform.ScreenHeight;
            state.m_resolutionMultiplier = sum > 0 ? 100f / sum : 0f;
        }

        return state.m_resolutionMultiplier;
    }

    /// <summary>True for the primary button (0) when a current touch has the pointer's id as its finger id.</summary>
    public static bool IsTouchInput(int pointerId, int button = 0) => button == 0 && HasTouch(pointerId);

    public static bool IsTouchInput(Velzo.Engine.UI.UiEventContext e) => IsTouchInput(e.TouchId);

    /// <summary>True when a current touch has the pointer's id; otherwise whether the pointer's mouse button is held.</summary>
    public static bool IsValid(int pointerId, int button = 0) => HasTouch(pointerId) || GameInput.GetMouseButton(button);

    public static bool IsValid(Velzo.Engine.UI.UiEventContext e) => IsValid(e.TouchId);

    private static bool HasTouch(int pointerId)
    {
        for (int i = 0; i < GameInput.TouchCount; i++)
        {
            if (GameInput.GetTouch(i).FingerId == pointerId)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The world's copy of the kept factor (0 until first read).</summary>
    public sealed class State
    {
#pragma warning disable SA1307, SA1401
        public float m_resolutionMultiplier;
#pragma warning restore SA1307, SA1401
    }
}
