/*
 * Holds two independent components for weapon display. One switches a drop's cannot-pick marker
 * from the pick-up's own check; the other finds the cool-down canvas in the player's vehicle and
 * collects its numbered renderers when InitColdDownUI is called.
 */
using Velzo.Engine.Rendering;
using Velzo.Player;
using Velzo.Scenes;

namespace QuarnelUI;

/// <summary>The label on an accessory drop: marks the drop when the player cannot take it.</summary>
public sealed class WeaponAccessoriesPickUpUI : Component
{
    public GameObject? WeaponImage;
    public GameObject? AccessoriesName;
    public GameObject? CanNotPickObj;
    public GameObject? IconObject;
    public PickUpControllerEx? PickUp;
    public bool IsDebug;

    /// <summary>Shows the cannot-pick marker from the drop's "slot,id" value; any other value leaves it as it is.</summary>
    public void Init()
    {
        var value = PickUp?.stringValue;
        if (PickUp == null || string.IsNullOrEmpty(value))
        {
            return;
        }

        var parts = value.Split(',');
        // Only the form is tested and the parsed numbers are dropped: "3,1001" lets
        // CheckItemCanPick decide, while "3" or "3,x" changes nothing.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
            && uint.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            ShowCanNotPick(!PickUp.CheckItemCanPick());
        }
    }

    public void ShowCanNotPick(bool shown)
    {
        if (CanNotPickObj != null && !CanNotPickObj.IsDestroyed)
        {
            CanNotPickObj.SetActive(shown);
        }
    }

    public void SetWeaponAccessoriesImage(uint id)
    {
    }

    protected override void OnStart()
    {
        if (IsDebug)
        {
            Init();
        }
    }
}

/// <summary>Gathers the cool-down images of the vehicle's weapons from the vehicle model's "WeaponColdDowns" canvas.</summary>
public sealed class WeaponColdDown : Component
{
    public const string CanvasName = "WeaponColdDowns";

    private MainPlayerLogic? m_player;
    private GameObject? m_backCanvas;

    /// <summary>
    /// Looked up on first need and then kept; setting null makes the next read look it up again.
    /// </summary>
    public MainPlayerLogic? Player
    {
        get => m_player ??= MainPlayerLogic.Current;
        set => m_player = value;
    }

    public GameObject? BackCanvas
    {
        get
        {
            // The search repeats on each read until the canvas is found, so reading this before
            // the vehicle exists does no lasting harm.
            if (m_backCanvas == null && Player?.CarController is { } car && IsAlive(car))
            {
                m_backCanvas = car.Transform.FindRecursively(CanvasName)?.GameObject;
            }

            return m_backCanvas;
        }
    }

    /// <summary>The camera the canvas renders through.</summary>
    public Camera? CanvasCamera { get; private set; }

    public List<Renderer> ColdDownImages { get; } = new();

    public void InitColdDownUI()
    {
        ColdDownImages.Clear();
        var canvas = BackCanvas;
        if (canvas == null)
        {
            return;
        }

        CanvasCamera = SceneMgr.I.MainCam?.GetComponent<Camera>();
        int count = Player?.Carweapons.Count ?? 0;
        for (int n = 1; n <= count; n++)
        {
            // Names count from 1 while the list counts from 0. A missing image is skipped and
            // closes the gap: without "colddown2", "colddown3" lands at position 1, so a position
            // need not equal the weapon's index.
            if (canvas.Transform.Find("colddown" + n.ToString(CultureInfo.InvariantCulture))?.GameObject.GetComponent<Renderer>() is { } image)
            {
                ColdDownImages.Add(image);
            }
        }
    }
}
