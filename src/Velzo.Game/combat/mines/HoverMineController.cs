using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Combat;

/// <summary>A fixed set of mine points around its object, filled with ground traps, at most <see cref="MaxCount"/> at a time.</summary>
public sealed class HoverMineController : Component
{
    public Vector3[] MinePoints = [];
    public int MaxCount;

    private readonly List<GroundColliderDamage?> _traps = new();
    private Action<GroundColliderDamage>? _onDead;
    private bool _started;

    /// <summary>One slot per mine point; an empty slot holds none.</summary>
    public IReadOnlyList<GroundColliderDamage?> Traps => _traps;

    protected override void OnStart() => EnsureSlots();

    private void EnsureSlots()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        for (int i = 0; i < MinePoints.Length; i++)
        {
            MinePoints[i] *= 0.75f;
            _traps.Add(null);
        }
    }

    private static bool IsEmpty(GroundColliderDamage? trap) => trap == null || trap.IsDestroyed || trap.GameObject.IsDestroyed;

    /// <summary>The first free slot below <see cref="MaxCount"/>, or −1.</summary>
    public int GetEmptyIndex()
    {
        EnsureSlots();
        for (int i = 0; i < _traps.Count && i < MaxCount; i++)
        {
            if (IsEmpty(_traps[i]))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Places one mine at the first free point.</summary>
    public void AddMine(string model, float damage, Vector3 scale)
    {
        int i = GetEmptyIndex();
        if (i < 0)
        {
            return;
        }

        var fx = GameEffectPool.I.GetEffectObject(model);
        if (fx == null)
        {
            return;
        }

        var trap = fx.GetComponent<GroundColliderDamage>();
        if (trap == null)
        {
            BLog.LogError("地雷特效没有GroundColliderDamage name:" + model);
            GameEffectPool.I.ReturnEffectObjectToPool(model, fx);
            return;
        }

        trap.OnTrapDead = _onDead ??= OnMineDead;
        trap.BaseDamage = damage;
        fx.Transform.LocalScale = scale;
        fx.Transform.SetParent(Transform, false);
        fx.Transform.LocalPosition = MinePoints[i];
        _traps[i] = trap;
        RemoveFirstMine();
    }

    /// <summary>A mine's death: every slot holding it is freed.</summary>
    public void OnMineDead(GroundColliderDamage trap)
    {
        for (int i = 0; i < _traps.Count; i++)
        {
            if (ReferenceEquals(_traps[i], trap))
            {
                _traps[i] = null;
            }
        }
    }

    /// <summary>More mines than <see cref="MaxCount"/> (after it was lowered): the first goes.</summary>
    public void RemoveFirstMine()
    {
        int filled = 0;
        for (int i = 0; i < _traps.Count; i++)
        {
            if (!IsEmpty(_traps[i]))
            {
                filled++;
            }
        }

        if (filled <= MaxCount || _traps.Count == 0)
        {
            return;
        }

        var first = _traps[0];
        _traps[0] = null;
        if (!IsEmpty(first))
        {
            first!.RemoveTrap();
        }
    }
}
