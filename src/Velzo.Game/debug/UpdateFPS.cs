using System.Text;
using Velzo.Engine.Rendering;

namespace Velzo.Debugging;

/// <summary>
/// The frame-rate overlay: measures frames per second over half-second windows of unscaled time and
/// draws "FPS:" and the rate, at least two digits, at the top right of the screen.
/// </summary>
public sealed class UpdateFPS : Component
{
    public const string Prefix = "FPS:";

    /// <summary>Font size of the screen's default label, for a computed size of 0.</summary>
    public const int DefaultFontSize = 13;

    public float UpdateInterval = 0.5f;
    public double LastInterval;
    public int Frames;
    public float FPS;

    // One buffer for the text; the shown string is made again only when the shown number changes.
    private readonly StringBuilder text = new(Prefix, 16);
    private string _shown = Prefix + "00";
    private int _shownValue;

    /// <summary>The text drawn last.</summary>
    public string Text => _shown;

    /// <summary>Font size, the area's top and width for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static (int FontSize, int Y, int Width) Layout(int width, int height)
    {
        int k = height / 800;
        return ((int)(k * 22f), k * 10, width - ((width / 400) * 10));
    }

    /// <summary>Starts the first measuring window now.</summary>
    public void Init()
    {
        LastInterval = World.Time.UnscaledTimeAsDouble;
        Frames = 0;
        FPS = 0f;
        SetText(0f);
    }

    /// <summary>The text for a measured rate: the prefix and the rate rounded, at least two digits.</summary>
    public string SetText(float fps)
    {
        int value = (int)MathF.Round(fps, MidpointRounding.AwayFromZero);
        if (value == _shownValue && _shown.Length > Prefix.Length)
        {
            return _shown;
        }

        text.Length = Prefix.Length;
        if (value is >= 0 and < 10)
        {
            text.Append('0');
        }

        text.Append(value);
        _shownValue = value;
        _shown = text.ToString();
        return _shown;
    }

    protected override void OnStart() => Init();

    protected override void OnUpdate()
    {
        Frames++;
        double now = World.Time.UnscaledTimeAsDouble;
        if (now > LastInterval + UpdateInterval)
        {
            FPS = (float)(Frames / (now - LastInterval));
            Frames = 0;
            LastInterval = now;
            SetText(FPS);
        }

        Draw(Velzo.Engine.Platform.Screen.Width, Velzo.Engine.Platform.Screen.Height);
    }

    /// <summary>Queues the label at the right end of the first row of the layout's area.</summary>
    private void Draw(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        var (size, y, areaWidth) = Layout(width, height);
        float px = size > 0 ? size : DefaultFontSize;

        // Screen pixels to the label pass's design units.
        float scale = RenderWorld.DesignHeight / height;
        float textWidth = _shown.Length * px * 0.6f;
        var at = new Vector2((areaWidth - textWidth) * scale, y * scale);
        RenderWorld.Of(World).Labels.Draw(_shown, at, px * scale, Color.White);
    }
}
