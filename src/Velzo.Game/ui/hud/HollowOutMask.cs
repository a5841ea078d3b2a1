/*
 * Dims the screen for a click guide, leaves a hole over one control and decides which touches the
 * overlay takes. SetTarget stores the controls, RefreshView converts the hole's corners to mask
 * space, and SetCorners calls Redraw, which fills the vertices and lays out four bands. The hole
 * is computed once per SetTarget, while TakesTouch reads the target's place at each touch.
 * SetArrowInfo must come after SetTarget, since it positions from the target and the one-argument
 * SetTarget hides the arrow again. GuideRect holds the rectangles it takes.
 */
using Velzo.Engine.UI;
using Velzo.Foundation;

namespace QuarnelUI;

/// <summary>
/// The click-button guide's overlay: the screen dimmed except for a hole over a target, a frame round
/// the hole, an arrow and a text. Touches pass only inside the target. The hole's mesh (eight vertices,
/// eight triangles) is rebuilt only when its corners change; it draws as the four bands those triangles cover.
/// </summary>
public sealed class HollowOutMask : UiComponent
{
    /// <summary>
    /// Six indices per side in the order top, right, bottom, left; 4, 0, 1 and 4, 1, 5 fill the
    /// area between the mask's top edge (0, 1) and the hole's (4, 5).
    /// </summary>
    private static readonly int[] s_triangles = [4, 0, 1, 4, 1, 5, 5, 1, 2, 5, 2, 6, 6, 2, 3, 6, 3, 7, 7, 3, 0, 7, 0, 4];

    private readonly UiGraph[] _bands = new UiGraph[4];
    private readonly Vector2[] _vertices = new Vector2[8];
    private UiObject? _target;
    private UiObject? _hollowOutArea;
    /// <summary>
    /// Armed by SetTarget and used up by RefreshView, so a control that moves later does not move
    /// the hole until SetTarget runs again.
    /// </summary>
    private bool _canRefresh = true;

    public HollowOutMask()
    {
        Name = "ClickButtonGuideMask";
        // The size comes before Redraw, which reads Width and Height for the outer corners.
        SetSize(UiBase.DesignWidth, UiBase.DesignHeight);
        for (int i = 0; i < _bands.Length; i++)
        {
            _bands[i] = new UiGraph { Name = "Band" + i.ToString(CultureInfo.InvariantCulture), FillColor = MaskColor, Touchable = false };
            AddChild(_bands[i]);
        }

        MaskFrame = new UiGraph { Name = "MaskFrame", FillColor = new UiColor(0, 0, 0, 0), LineColor = new UiColor(255, 230, 90), LineSize = 6f, Touchable = false };
        GuideArrow = new UiGraph { Name = "GuideArrow", FillColor = new UiColor(255, 230, 90), Shape = UiShape.Ellipse, Touchable = false, Visible = false };
        GuideTextBack = new UiGraph { Name = "GuideTextBack", FillColor = new UiColor(20, 30, 50, 230), Touchable = false, Visible = false };
        GuideText = new UiText { Name = "GuideText", FontSize = 34f, Align = UiAlign.Center, Touchable = false, Visible = false };
        AddChild(MaskFrame);
        AddChild(GuideArrow);
        AddChild(GuideTextBack);
        AddChild(GuideText);
        // The children made here take no touches, so this test decides what the mask catches.
        HitArea = TakesTouch;
        Redraw();
    }

    public static UiColor MaskColor => new(0, 0, 0, 170);

    public UiText? GuideText { get; set; }

    public UiGraph? MaskFrame { get; set; }

    public UiGraph? GuideTextBack { get; set; }

    public UiGraph? GuideArrow { get; set; }

    /// <summary>The hole's top-left and bottom-right corners in the mask's space; both zero: no hole.</summary>
    public Vector2 TargetMin { get; private set; }

    public Vector2 TargetMax { get; private set; }

    /// <summary>How many times the mesh was rebuilt.</summary>
    public int RedrawCount { get; private set; }

    /// <summary>The mesh: the mask's corners (0–3) and the hole's (4–7); empty without a hole.</summary>
    public ReadOnlySpan<Vector2> Vertices => HasHole ? _vertices : ReadOnlySpan<Vector2>.Empty;

    public ReadOnlySpan<int> Triangles => HasHole ? s_triangles : ReadOnlySpan<int>.Empty;

    public bool HasHole => TargetMin != Vector2.Zero || TargetMax != Vector2.Zero;

    /// <summary>1 for an unmirrored arrow, −1 for a mirrored one.</summary>
    public float ArrowMirror { get; private set; } = 1f;

    /// <summary>
    /// The hole and the touch area may be different controls. Arrow and text stay as they were.
    /// With a target but no hole control the screen is fully dimmed, yet touches on the target
    /// still pass.
    /// </summary>
    public void SetTarget(UiObject? hollowOutArea, UiObject? target)
    {
        _canRefresh = true;
        _hollowOutArea = hollowOutArea;
        _target = target;
        RefreshView();
    }

    public void SetTarget(UiObject? target)
    {
        _canRefresh = true;
        _hollowOutArea = target;
        _target = target;
        ResetGuideMask();
        RefreshView();
    }

    public void SetArrowInfo(int type, GuideRect arrowRect, GuideRect textRect, string? text)
    {
        if (GuideArrow == null || GuideTextBack == null || GuideText == null)
        {
            BLog.LogError("新手引导 设置的控件不存在!");
            return;
        }

        ArrowMirror = type == 1 ? 1f : -1f;
        GuideArrow.ScaleX = ArrowMirror;
        // The target's centre in mask space, or the origin without a target. The rectangles' y
        // points up, so it is subtracted: centre (500, 300) and an arrowRect at (40, 100) put the
        // arrow at (540, 200).
        var at = _target == null ? Vector2.Zero : RootToLocal(_target.LocalToRoot(new Vector2(_target.Width / 2f, _target.Height / 2f)));
        GuideArrow.SetXY(at.X + arrowRect.X, at.Y - arrowRect.Y);
        GuideArrow.SetSize(arrowRect.Width, arrowRect.Height);
        GuideTextBack.SetXY(at.X + textRect.X, at.Y - textRect.Y);
        GuideTextBack.SetSize(textRect.Width, textRect.Height);
        GuideText.SetXY(GuideTextBack.X, GuideTextBack.Y);
        GuideText.SetSize(textRect.Width, textRect.Height);
        GuideText.Text = text ?? string.Empty;
        GuideArrow.Visible = true;
        GuideTextBack.Visible = true;
        GuideText.Visible = true;
    }

    public void ResetGuideMask()
    {
        if (GuideArrow != null)
        {
            GuideArrow.SetXY(0f, 0f);
            GuideArrow.Visible = false;
        }

        if (GuideTextBack != null)
        {
            GuideTextBack.SetXY(0f, 0f);
            GuideTextBack.Visible = false;
        }

        if (GuideText != null)
        {
            GuideText.Visible = false;
        }
    }

    /// <summary>Whether the mask takes a touch at a local point: all of them without a target, else only outside it.</summary>
    public bool TakesTouch(Vector2 local)
    {
        if (_target == null)
        {
            return true;
        }

        var min = RootToLocal(_target.LocalToRoot(Vector2.Zero));
        var max = RootToLocal(_target.LocalToRoot(new Vector2(_target.Width, _target.Height)));
        // The edges count as inside, so a touch exactly on the border passes through.
        bool inside = local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
        return !inside;
    }

    private void RefreshView()
    {
        if (!_canRefresh)
        {
            return;
        }

        _canRefresh = false;
        if (_target == null || _hollowOutArea == null)
        {
            SetCorners(Vector2.Zero, Vector2.Zero);
            return;
        }

        var min = RootToLocal(_hollowOutArea.LocalToRoot(Vector2.Zero));
        var max = RootToLocal(_hollowOutArea.LocalToRoot(new Vector2(_hollowOutArea.Width, _hollowOutArea.Height)));
        // Corners first: Redraw may set the frame's size to zero, so the frame is sized
        // afterwards.
        SetCorners(min, max);
        if (MaskFrame != null)
        {
            MaskFrame.SetXY(min.X, min.Y);
            MaskFrame.SetSize(max.X - min.X, max.Y - min.Y);
        }
    }

    private void SetCorners(Vector2 min, Vector2 max)
    {
        // The constructor has already drawn once, so clearing a mask that has no hole does no
        // work.
        if (min == TargetMin && max == TargetMax && RedrawCount > 0)
        {
            return;
        }

        TargetMin = min;
        TargetMax = max;
        Redraw();
    }

    private void Redraw()
    {
        RedrawCount++;
        float l = 0f, t = 0f, r = Width, b = Height;
        _vertices[0] = new Vector2(l, t);
        _vertices[1] = new Vector2(r, t);
        _vertices[2] = new Vector2(r, b);
        _vertices[3] = new Vector2(l, b);
        _vertices[4] = new Vector2(TargetMin.X, TargetMin.Y);
        _vertices[5] = new Vector2(TargetMax.X, TargetMin.Y);
        _vertices[6] = new Vector2(TargetMax.X, TargetMax.Y);
        _vertices[7] = new Vector2(TargetMin.X, TargetMax.Y);
        // Without a hole, band 0 covers the whole mask and the other bands and the frame shrink to
        // nothing.
        if (!HasHole)
        {
            Band(0, l, t, r, b);
            Band(1, 0f, 0f, 0f, 0f);
            Band(2, 0f, 0f, 0f, 0f);
            Band(3, 0f, 0f, 0f, 0f);
            MaskFrame?.SetSize(0f, 0f);
            return;
        }

        // The triangles cover the strips above, below, left and right of the hole.
        Band(0, l, t, r, TargetMin.Y);
        // The side bands span only the hole's height, because overlapping half-transparent bands
        // would look darker. For a 1000 by 600 mask with a hole from (400, 200) to (600, 300), the
        // bands are 1000 by 200, 1000 by 300, 400 by 100 and 400 by 100.
        Band(1, l, TargetMax.Y, r, b);
        Band(2, l, TargetMin.Y, TargetMin.X, TargetMax.Y);
        Band(3, TargetMax.X, TargetMin.Y, r, TargetMax.Y);
    }

    private void Band(int i, float x0, float y0, float x1, float y1)
    {
        _bands[i].SetXY(x0, y0);
        // A hole reaching past the mask's edge gives a negative extent, which becomes zero.
        _bands[i].SetSize(Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }
}

/// <summary>A guide rectangle from a table row: x, y, width, height; anything malformed is all zero.</summary>
public readonly record struct GuideRect(float X, float Y, float Width, float Height)
{
    /// <summary>
    /// Null or a wrong number of parts gives all zeros, but one unreadable part zeroes only itself:
    /// "10,x,30,40" becomes (10, 0, 30, 40).
    /// </summary>
    public static GuideRect Parse(string? text)
    {
        var parts = (text ?? string.Empty).Split(',');
        if (parts.Length != 4)
        {
            return default;
        }

        return new GuideRect(Num(parts[0]), Num(parts[1]), Num(parts[2]), Num(parts[3]));
    }

    private static float Num(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
}
