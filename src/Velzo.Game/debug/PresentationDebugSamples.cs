/*
 * Creates five sample objects from templates once at start, then each frame re-aims the line and
 * flips the ring's alert on a timer. Placement reads the public fields once, so later changes to
 * the sample positions or AimLength have no effect here, while Vehicle, AimDirection and
 * AlertPeriod are read every frame. A template that yields no object is passed over and its
 * reference stays null, so users of the properties must check for null.
 */
using Velzo.Scenes;
using Velzo.Services;

namespace Velzo.Debug;

/// <summary>
/// Puts the presentation samples into the render debug scene and keeps them busy: the range ring under
/// the vehicle stand-in (alert every other 1.5 s), the bouncing aim line, a model enemy in its freeze
/// look and a sprite enemy walking a circle.
/// </summary>
public sealed class PresentationDebugSamples : Component
{
    public Transform? Vehicle;
    public Vector3 AimDirection = new(-0.5f, 0f, 1f);
    public float AimLength = 9f;
    public Vector3 BlobPosition = new(0.6f, 0f, 3.3f);
    public Vector3 WalkerPosition = new(1.2f, 0.8f, 11.7f);
    public Vector3 RocksPosition = new(4f, 0f, 10.5f);
    /// <summary>
    /// Seconds between flips, so a full off-and-on cycle takes twice this: 3 s at 1.5.
    /// </summary>
    public float AlertPeriod = 1.5f;

    private FanRender? _ring;
    private LineReboundEffect? _line;
    private float _alertTimer;
    private bool _alert;

    public FanRender? Ring => _ring;

    public LineReboundEffect? AimLine => _line;

    public EnemyLookStandIn? Blob { get; private set; }

    public GameObject? Walker { get; private set; }

    protected override void OnStart()
    {
        var at = Vehicle != null ? Vehicle.Position : Vector3.Zero;
        if (TemplateFactory.createFromTemplate("Samples/RangeRing") is { } ring)
        {
            // Only X and Z come from the vehicle, or from the world origin without one; nothing
            // here moves the ring afterwards.
            ring.Transform.Position = new Vector3(at.X, 0.02f, at.Z);
            _ring = ring.GetComponent<FanRender>();
        }

        if (TemplateFactory.createFromTemplate("Samples/AimLine") is { } line)
        {
            _line = line.GetComponent<LineReboundEffect>();
            if (_line != null)
            {
                _line.MaxDistance = AimLength;
            }
        }

        if (TemplateFactory.createFromTemplate("Samples/BakedBlob") is { } blob)
        {
            blob.Transform.Position = BlobPosition;
            Blob = blob.GetComponent<EnemyLookStandIn>();
            if (Blob != null)
            {
                Blob.DemoLook = eChangeMaterialType.etStrikeChangeMaterialType_Freeze;
                Blob.DemoInterval = 1f;
            }
        }

        if (TemplateFactory.createFromTemplate("Samples/SpriteWalker") is { } walker)
        {
            walker.Transform.Position = WalkerPosition;
            if (walker.GetComponent<SpriteWalkerStandIn>() is { } walk)
            {
                walk.Radius = 1.2f;
            }

            Walker = walker;
        }

        if (TemplateFactory.createFromTemplate("Samples/Scenery_Rocks") is { } rocks)
        {
            rocks.Transform.Position = RocksPosition;
        }
    }

    protected override void OnUpdate()
    {
        var at = Vehicle != null ? Vehicle.Position : Vector3.Zero;
        // The offset follows world Z, not the vehicle's facing: a vehicle at (2, 0, 3) starts the
        // line at (2, 0.5, 4.5). AimDirection must not be zero, since it is normalized.
        _line?.ResetEffect(new Vector3(at.X, 0.5f, at.Z + 1.5f), Vector3.Normalize(AimDirection));
        _alertTimer += World.Time.DeltaTime;
        if (_ring != null && _alertTimer >= AlertPeriod)
        {
            // Dropping the overshoot makes each phase last up to a frame longer than AlertPeriod.
            _alertTimer = 0f;
            _alert = !_alert;
            _ring.HasEnemy(_alert);
        }
    }
}
