using Velzo.Engine.UI;

namespace Velzo.Engine.Tests;

/// <summary>A world with a UI root in a 600 × 960 window and the sample package loaded.</summary>
internal sealed class UiFixture
{
    public const float Dt = 1f / 60f;

    public UiFixture(int windowWidth = 600, int windowHeight = 960)
    {
        World = new World();
        UiConfig.Reset();
        UiStrings.SetGlobalSource(null);
        Root = UiRoot.Get(World);
        Root.SetWindowSize(windowWidth, windowHeight);
        Package = UiPackages.AddPackage("ui/Sample") ?? throw new InvalidOperationException("sample package missing");
    }

    public World World { get; }

    public UiRoot Root { get; }

    public UiPackage Package { get; }

    /// <summary>Builds a component and shows it as a plain child of the root.</summary>
    public UiComponent Show(string component)
    {
        var c = (UiComponent)UiPackages.CreateObject("Sample", component)!;
        Root.AddChild(c);
        return c;
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Tick(Dt);
        }
    }

    /// <summary>The design-space centre of an object.</summary>
    public static Vector2 CenterOf(UiObject o) => o.LocalToRoot(o.Size / 2f);

    public void Touch(int id, UiTouchPhase phase, Vector2 design)
    {
        Root.HandleTouch(id, phase, Root.DesignToScreen(design));
        Tick();
    }

    public void Tap(Vector2 design, int id = 0)
    {
        Touch(id, UiTouchPhase.Began, design);
        Touch(id, UiTouchPhase.Ended, design);
    }

    public void Tap(UiObject o) => Tap(CenterOf(o));

    /// <summary>Presses at one point, moves in steps to another and lifts there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8, int id = 0)
    {
        Touch(id, UiTouchPhase.Began, from);
        for (int i = 1; i <= steps; i++)
        {
            Touch(id, UiTouchPhase.Moved, Vector2.Lerp(from, to, i / (float)steps));
        }

        Touch(id, UiTouchPhase.Ended, to);
    }
}
