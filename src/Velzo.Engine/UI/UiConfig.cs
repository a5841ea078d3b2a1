namespace Velzo.Engine.UI;

/// <summary>Toolkit-wide settings: click sound, fonts, tooltip and modal-wait templates, UI sound switch.</summary>
public static class UiConfig
{
    /// <summary>Font key of the bundled Latin-and-CJK font (content/fonts/KEY.ttf).</summary>
    public const string BundledFont = "wqy-microhei";

    private static readonly Dictionary<string, string> FontFamilies = new(StringComparer.OrdinalIgnoreCase)
    {
        ["SweiTPLLTOV2"] = BundledFont,
        ["Swei Toothpaste CJK SC"] = BundledFont,
    };

    private static readonly string[] Percents = BuildPercents();

    /// <summary>URL or key of the sound every button plays on click; null for none.</summary>
    public static string? ButtonSound { get; set; }

    public static float ButtonSoundVolumeScale { get; set; } = 1f;

    /// <summary>Switches every UI sound on or off.</summary>
    public static bool UiSoundEnabled { get; set; } = true;

    /// <summary>Default font family name; mapped through <see cref="RegisterFont"/> to a font key.</summary>
    public static string DefaultFont { get; set; } = "SweiTPLLTOV2";

    /// <summary>Component URL used by <see cref="UiRoot.ShowTooltips"/>; it should have a "title" text.</summary>
    public static string? TooltipsWin { get; set; }

    /// <summary>Component URL of the global modal wait indicator.</summary>
    public static string? GlobalModalWaiting { get; set; }

    /// <summary>Colour of the modal layer under a modal window.</summary>
    public static UiColor ModalLayerColor { get; set; } = new(0, 0, 0, 102);

    /// <summary>Colour of text-input highlights.</summary>
    public static UiColor InputHighlightColor { get; set; } = UiColor.Gray;

    /// <summary>Line height as a multiple of the font size.</summary>
    public static float LineSpacing { get; set; } = 1.25f;

    /// <summary>Pointer travel (design units) before a press becomes a drag or a scroll.</summary>
    public static float DragThreshold { get; set; } = 12f;

    public static IUiTextMeasurer Measurer { get; set; } = new UiEstimateMeasurer();

    /// <summary>Plays a sound by URL or key at a volume; the audio layer sets it (silent by default).</summary>
    public static Action<string, float>? SoundPlayer { get; set; }

    /// <summary>Maps a family name to a font key the backend loads.</summary>
    public static void RegisterFont(string family, string fontKey) => FontFamilies[family] = fontKey;

    /// <summary>The font key for a family name (unknown names fall back to the bundled font).</summary>
    public static string ResolveFont(string? family) =>
        family != null && FontFamilies.TryGetValue(family, out var key) ? key : BundledFont;

    public static void PlaySound(string url, float volume)
    {
        if (UiSoundEnabled && SoundPlayer != null && !string.IsNullOrEmpty(url))
        {
            SoundPlayer(url, volume);
        }
    }

    internal static void PlayButtonSound(string? own, float scale)
    {
        var url = own ?? ButtonSound;
        if (url != null)
        {
            PlaySound(url, ButtonSoundVolumeScale * scale);
        }
    }

    /// <summary>"0%" to "100%" without allocating.</summary>
    internal static string PercentText(int percent) => Percents[Math.Clamp(percent, 0, 100)];

    private static string[] BuildPercents()
    {
        var a = new string[101];
        for (int i = 0; i <= 100; i++)
        {
            a[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        }

        return a;
    }

    /// <summary>Puts every setting back to its default (tests and the return to login).</summary>
    public static void Reset()
    {
        ButtonSound = null;
        ButtonSoundVolumeScale = 1f;
        UiSoundEnabled = true;
        DefaultFont = "SweiTPLLTOV2";
        TooltipsWin = null;
        GlobalModalWaiting = null;
        ModalLayerColor = new UiColor(0, 0, 0, 102);
        Measurer = new UiEstimateMeasurer();
        SoundPlayer = null;
    }
}
