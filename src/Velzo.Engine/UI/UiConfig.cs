namespace Velzo.Engine.UI;

/// <summary>
/// Toolkit settings. The game's choices (click sound, tooltip and modal-wait templates, UI sound
/// switch, sound player) belong to the current world; the fonts, the text measurer and the layout
/// constants are the platform's, one for the process.
/// </summary>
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
    public static string? ButtonSound
    {
        get => V.ButtonSound;
        set => V.ButtonSound = value;
    }

    public static float ButtonSoundVolumeScale
    {
        get => V.ButtonSoundVolumeScale;
        set => V.ButtonSoundVolumeScale = value;
    }

    /// <summary>Switches every UI sound on or off.</summary>
    public static bool UiSoundEnabled
    {
        get => V.UiSoundEnabled;
        set => V.UiSoundEnabled = value;
    }

    /// <summary>Default font family name; mapped through <see cref="RegisterFont"/> to a font key.</summary>
    public static string DefaultFont { get; set; } = "SweiTPLLTOV2";

    /// <summary>Component URL used by <see cref="UiRoot.ShowTooltips"/>; it should have a "title" text.</summary>
    public static string? TooltipsWin
    {
        get => V.TooltipsWin;
        set => V.TooltipsWin = value;
    }

    /// <summary>Component URL of the global modal wait indicator.</summary>
    public static string? GlobalModalWaiting
    {
        get => V.GlobalModalWaiting;
        set => V.GlobalModalWaiting = value;
    }

    /// <summary>Colour of the modal layer under a modal window.</summary>
    public static UiColor ModalLayerColor
    {
        get => V.ModalLayerColor;
        set => V.ModalLayerColor = value;
    }

    /// <summary>Colour of text-input highlights.</summary>
    public static UiColor InputHighlightColor { get; set; } = UiColor.Gray;

    /// <summary>Line height as a multiple of the font size.</summary>
    public static float LineSpacing { get; set; } = 1.25f;

    /// <summary>Pointer travel (design units) before a press becomes a drag or a scroll.</summary>
    public static float DragThreshold { get; set; } = 12f;

    public static IUiTextMeasurer Measurer { get; set; } = new UiEstimateMeasurer();

    /// <summary>Plays a sound by URL or key at a volume; the audio layer sets it (silent by default).</summary>
    public static Action<string, float>? SoundPlayer
    {
        get => V.SoundPlayer;
        set => V.SoundPlayer = value;
    }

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
        if (World.HasCurrent)
        {
            World.Current.RemoveService<Values>();
        }

        DefaultFont = "SweiTPLLTOV2";
        Measurer = new UiEstimateMeasurer();
    }

    // The game's choices are per world; with no world yet, reads see the defaults.
    private static Values V => World.HasCurrent ? World.Current.GetOrAddService(static _ => new Values()) : new Values();

    private sealed class Values
    {
        public string? ButtonSound;
        public float ButtonSoundVolumeScale = 1f;
        public bool UiSoundEnabled = true;
        public string? TooltipsWin;
        public string? GlobalModalWaiting;
        public UiColor ModalLayerColor = new(0, 0, 0, 102);
        public Action<string, float>? SoundPlayer;
    }
}
