using Velzo.Enemies;
using Velzo.Scenes;

namespace Velzo.Services;

/// <summary>
/// An enemy of the presentation samples until the enemy controllers land: it owns the look
/// controller, can play a look on a repeating timer and resets its looks when it hides into the pool.
/// </summary>
public sealed class EnemyLookStandIn : IEnemyController
{
    private float _timer;

    /// <summary>A look started every <see cref="DemoInterval"/> seconds; None plays nothing.</summary>
    public eChangeMaterialType DemoLook = eChangeMaterialType.etStrikeChangeMaterialType_None;

    public float DemoInterval = 1f;

    public EnemyChangeMaterialController? Looks => GetComponent<EnemyChangeMaterialController>();

    /// <summary>The dead enemy hides: every look is reset and it goes back to the enemy pool.</summary>
    public void Hide()
    {
        Looks?.ResetAllMaterial();
        GamePool.I.EnemyToPool(EnemyID, GameObject);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (GetComponent<AnimationMapController>() is { } map)
        {
            map.UpdateSpeed(GetComponent<Velzo.Engine.Animation.Animator>()?.Speed ?? 1f);
        }
    }

    protected override void OnUpdate()
    {
        if (DemoLook == eChangeMaterialType.etStrikeChangeMaterialType_None || DemoInterval <= 0f)
        {
            return;
        }

        _timer -= World.Time.DeltaTime;
        if (_timer <= 0f)
        {
            _timer = DemoInterval;
            Looks?.ChangeMaterial(DemoLook);
        }
    }
}
