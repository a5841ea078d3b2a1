/*
 * Builds a two-image strip once, in OnStart, below the view of the UIBarInfo on the same object,
 * and does nothing when there is no view.
 */
using Velzo.Engine.UI;

namespace QuarnelUI;

/// <summary>The state strip inside the vehicle's bar object: two images filled to 1 when it starts; nothing else drives it.</summary>
public sealed class TransStatusUI : Component
{
    public float Height = 6f;

    public string FillColor = "#FFD24A";

    public string MaskColor = "#40FFFFFF";

    public UiImage? FillImage { get; private set; }

    public UiImage? MaskImage { get; private set; }

    protected override void OnStart()
    {
        var info = GetComponent<UIBarInfo>();
        var view = info?.View;
        if (view == null)
        {
            return;
        }

        // Taken before SetSize below changes the view's height: a view 10 high puts the strip at
        // 12 and grows to 18 with Height 6.
        float y = view.Height + 2f;
        MaskImage = Image("MaskImage", MaskColor, info!.Width, y);
        FillImage = Image("FillImage", FillColor, info.Width, y);
        // The mask goes in first so that the fill comes after it in child order and lies on top.
        view.AddChild(MaskImage);
        view.AddChild(FillImage);
        view.SetSize(view.Width, y + Height);
        MaskImage.FillAmount = 1f;
        FillImage.FillAmount = 1f;
    }

    /// <summary>
    /// A colour string that does not parse gives white.
    /// </summary>
    private UiImage Image(string name, string color, float width, float y)
    {
        var image = new UiImage
        {
            Name = name,
            Touchable = false,
            FillMethod = UiFillMethod.Horizontal,
            Color = UiColor.TryParse(color, out var c) ? c : UiColor.White,
        };
        image.SetXY(0f, y);
        image.SetSize(width, Height);
        return image;
    }
}
