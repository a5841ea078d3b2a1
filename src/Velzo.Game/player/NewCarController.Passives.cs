/*
 * Carries out what passive skills do to the vehicle: damage reduction, model indicators, area
 * buffs, blades, wider ramming boxes and damage volumes. The parts are looked up through CarInfo
 * or `vp`, and a missing part makes its step do nothing. Blades and damage volumes copy
 * SkillAttack when they are switched on, so a later change of attack does not reach them through
 * this code. Showing and hiding are paired calls: the caller keeps the blade's slot index and the
 * broaden effect's name and passes them back to undo the change.
 */
using Common;
using Velzo.Combat;
using Table;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Player;

public sealed partial class NewCarController
{
    private PassiveSkillEffect? passiveSkillEffect;

    /// <summary>The indicators of the car model, found among the vehicle's children.</summary>
    private PassiveSkillEffect? PassiveEffect
    {
        get
        {
            // The reference can outlive its component, so a dead one is searched for again instead
            // of being returned.
            if (passiveSkillEffect == null || !Component.IsAlive(passiveSkillEffect))
            {
                passiveSkillEffect = CarInfo?.GetComponentInChildren<PassiveSkillEffect>(true);
            }

            return passiveSkillEffect;
        }
    }

    /// <summary>Kept in the vehicle's record, where the passive skills write it.</summary>
    public override float ReduceDamageRatio
    {
        get => CarProperty_?.ReduceDamageRatio ?? 0f;
        set
        {
            if (CarProperty_ != null)
            {
                // Stored as a share from 0 to 1: 1.3 becomes 1 and -0.2 becomes 0. Without a
                // record the write is dropped and reads give 0.
                CarProperty_.ReduceDamageRatio = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    public void ShowPassiveSkillEffect(int[] effectTypes) => PassiveEffect?.ShowEffect(effectTypes);

    public void HidePassiveSkillEffect() => PassiveEffect?.HideEffect();

    /// <summary>The sprint skill's damage share of area buffs released by transform passives.</summary>
    public float SprintDamageRate { get; set; } = 1f;

    /// <summary>Releases the range buffs among the ids at the vehicle, carrier-less, with their effect for 3 s.</summary>
    public void AddPassiveSkillBuffs(IReadOnlyList<uint> buffIDs, bool UsExDamage = false, float extDamage = 0f)
    {
        // Attack, rate and position are read once before the loop, so the buffs of one call share
        // the same values.
        float attack = CarProperty_?.SkillAttack ?? 0f;
        float rate = SprintDamageRate;
        var at = GetObjectPosition();
        foreach (uint id in buffIDs)
        {
            var row = BuffMgr.FindRow((int)id);
            // An unknown id or a buff of another kind is passed over without stopping the
            // remaining ids.
            if (row == null || !CommonFunction.IsRangeBuff((BuffType)row.buffType))
            {
                continue;
            }

            if (!string.IsNullOrEmpty(row.effctModel))
            {
                var fx = GameEffectPool.I!.GetEffectObjectDelayDestroy(row.effctModel, 3f, false);
                if (fx != null)
                {
                    fx.Transform.Position = at;
                }
            }

            var buff = BuffMgr.I.CreatBuff(row, at, null, true);
            if (buff != null)
            {
                // With SkillAttack 200 and SprintDamageRate 0.5 the buff deals 100; with
                // UsExDamage set, extDamage is used as given and the rate plays no part.
                buff.Damage = UsExDamage ? extDamage : attack * rate;
            }
        }
    }

    private LightWaveController? _lightWave;

    /// <summary>The vehicle's launch points.</summary>
    public LightWaveController? lightWaveController =>
        _lightWave != null && Component.IsAlive(_lightWave) ? _lightWave : _lightWave = CarInfo?.GetComponentInChildren<LightWaveController>(true);

    /// <summary>The robot model's mounting rigs.</summary>
    public RobotMountingRigController? MountController => vp?.robotInfo?.GetComponentInChildren<RobotMountingRigController>(true);

    public PlayerObjectEmitter? playerObjectEmitter => vp?.GetComponent<PlayerObjectEmitter>();

    /// <summary>Brings a blade of the car model out (into the first free slot, whose index is written back) or puts one away.</summary>
    public void AddPassiveSkillBlade(bool show, ref int index)
    {
        var slots = vp?.carInfo?.BladeSettings;
        if (slots == null)
        {
            return;
        }

        if (show)
        {
            for (int i = 0; i < slots.Length; i++)
            {
                var b = slots[i];
                // IsShow marks a slot as taken. With slots 0 and 1 out, the blade goes to slot 2
                // and `index` becomes 2.
                if (b.IsShow)
                {
                    continue;
                }

                b.IsShow = true;
                if (b._ColliderDamage != null)
                {
                    // Owner and damage are set before the blade is triggered or activated, so it
                    // does not come out with values from an earlier use.
                    b._ColliderDamage.Owner = CarInfo;
                    b._ColliderDamage.OwnerDamage = CarProperty_?.SkillAttack ?? 0f;
                }

                if (b._Animator != null)
                {
                    b._Animator.SetTrigger("TransformEnter");
                }
                else
                {
                    b._ColliderDamage?.GameObject.SetActive(true);
                }

                index = i;
                return;
            }

            // With no free slot `index` keeps the caller's value. A caller that starts from -1 can
            // thus tell that no blade came out, and handing -1 back to put it away is turned down
            // by the range check below.
            return;
        }

        if (index < 0 || index >= slots.Length)
        {
            return;
        }

        var s = slots[index];
        s.IsShow = false;
        if (s._Animator != null)
        {
            s._Animator.SetTrigger("TransformEixt");
        }
        else
        {
            s._ColliderDamage?.GameObject.SetActive(false);
        }
    }

    /// <summary>Widens (or restores) every ramming box; the named effect hangs on the broaden mount while active.</summary>
    public void AddPassiveSkillBroaden(Vector3 halfSize, string effect, bool active)
    {
        var mount = vp?.carInfo?.BroadenModel;
        if (mount != null)
        {
            if (active)
            {
                var fx = GameEffectPool.I.GetEffectObject(effect);
                if (fx != null)
                {
                    fx.Transform.SetParent(mount, false);
                    fx.Transform.Position = mount.Position;
                    fx.Transform.Rotation = mount.Rotation;
                }
            }
            else if (mount.ChildCount > 0)
            {
                // Gives back the mount's first child under the name passed now, so `effect` must
                // be the name used on activation. The child count check covers a call with nothing
                // mounted.
                GameEffectPool.I.ReturnEffectObjectToPool(effect, mount.GetChild(0).GameObject);
            }
        }

        if (vp == null)
        {
            return;
        }

        // Runs even when the model has no broaden mount: the mount carries just the visual effect,
        // while these boxes decide the ramming reach.
        foreach (var box in vp.HitColliders)
        {
            if (active)
            {
                box.ChangeSize(halfSize);
            }
            else
            {
                box.ResetSize();
            }
        }
    }

    /// <summary>Binds an object's first damage volume to the vehicle's skill attack and restarts it, placed by the flags.</summary>
    public void AddPassiveSkillPrefab(GameObject? obj, Transform? parent, bool mount, bool followPosition, bool followRotation)
    {
        if (obj == null)
        {
            return;
        }

        // Parenting and the follow flags are independent. With `mount` false the object is only
        // placed at the parent once and does not move along with it afterwards.
        if (mount)
        {
            obj.Transform.SetParent(parent, true);
        }

        var volume = obj.GetComponentInChildren<GroundColliderDamage>(true);
        // Without a damage volume the method ends here, so the object may already be parented but
        // is neither placed nor activated.
        if (volume == null)
        {
            return;
        }

        volume.Owner = CarInfo;
        volume.OwnerDamage = CarProperty_?.SkillAttack ?? 0f;
        if (parent != null)
        {
            if (followPosition)
            {
                obj.Transform.Position = parent.Position;
            }

            if (followRotation)
            {
                obj.Transform.Rotation = parent.Rotation;
            }
        }

        // Placement comes before activation and restart, so the volume does not start dealing
        // damage at its old position.
        if (!obj.ActiveSelf)
        {
            obj.SetActive(true);
        }

        // Also reached when the object was already active, which lets the same object be used for
        // repeated releases.
        volume.ReStart();
    }
}
