/*
 * Applies accessories to a weapon record by changing its fields, its bullet record, its attack
 * buffs and its attack-count effects in place. AddAccessories is the entry: it loads the
 * accessory, lists it in AccessoriesPropertys, runs the branch for its type and then adds its
 * secondary attribute. The accessory is listed before its effect runs, and several formulas depend
 * on how many copies are held. Parameters are read by position, and a wrong number of them mostly
 * means the change is skipped without a message. Nothing here undoes an accessory, and some
 * changes replace a value while others stack, so order can matter.
 */
using Common;
using Table;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Skills;

namespace Property;

/// <summary>The accessory side of the weapon record: applying accessories by kind.</summary>
public partial class WeaponProperty
{
    /// <summary>
    /// The id is handed to the accessory record's init, and InitData then gets the weapon's
    /// InitialItemID before any parameter is read. Calling this twice with one id applies the
    /// accessory twice, which is how copies stack.
    /// </summary>
    public void AddAccessories(uint groupId)
    {
        var acc = new AccessoriesProperty();
        acc.init(groupId);
        acc.InitData(InitialItemID);
        // The accessory stays listed even if its parameters do not fit or a branch below returns
        // early.
        AccessoriesPropertys.Add(acc);

        var p = acc.Param;
        switch (acc.AccessoriesType)
        {
            case eAccessoriesType.eAccessoriesType_None:
            case eAccessoriesType.eAccessoriesType_AddTrap:
                // A trap accessory acts on kills; a record without a row changes nothing.
                break;
            case eAccessoriesType.eAccessoriesType_AddBuff:
                AddBuffAccessory(acc);
                break;
            case eAccessoriesType.eAccessoriesType_ChangeWeaponProperty:
                // A change triggered by kills is not applied on attaching; the accessory is only
                // listed and its secondary attribute added.
                if (acc.TriggerType != eAccessoriesTriggerType.eAccessoriesTriggerType_KillTarget)
                {
                    ChangeWeaponProperty(acc);
                }

                break;
            case eAccessoriesType.eAccessoriesType_ChangeBuffID:
                ChangeBuffID(p);
                break;
            case eAccessoriesType.eAccessoriesType_ChangeBuffProperty:
                ChangeBuffProperty(acc);
                break;
            case eAccessoriesType.eAccessoriesType_AddAttackCountEffect:
                // The three values are attack count, buff id and the muzzle-effect flag: [5, 1001,
                // 1] gives CurCount and MaxCount 5, BuffID 1001 and ExChangeAtkEffect true.
                if (p.Length == 3)
                {
                    AttackCountEffects ??= [];
                    var effect = new AttackCountEffect { CurCount = Whole(p[0]), MaxCount = Whole(p[0]), BuffID = WholeId(p[1]), ExChangeAtkEffect = p[2] > 0f };
                    if (!string.IsNullOrEmpty(acc.stringParam))
                    {
                        effect.EffectModel = acc.stringParam;
                    }

                    AttackCountEffects.Add(effect);
                }

                break;
            case eAccessoriesType.eAccessoriesType_AddAttackCountBullet:
                // A wrong parameter count skips the bullet but still goes on to the secondary
                // attribute; a bullet that is refused ends the method without it.
                if (p.Length == 5 && !AddAttackCountBullet(acc))
                {
                    return;
                }

                break;
            case eAccessoriesType.eAccessoriesType_LevelUpAttackCountBullet:
                // False comes back only when the weapon has no attack-count effects yet, and then
                // the secondary attribute is left out too.
                if (!LevelUpAttackCountBullet(p))
                {
                    return;
                }

                break;
            default:
                BLog.LogError("未知的挂件类型 AccessoriesType:" + Num((int)acc.AccessoriesType) + " ID:" + Num(acc.ID));
                break;
        }

        AddWeaponSecondaryAttribute(acc);
    }

    public void AddExtraAccessorie()
    {
        // Loops over a snapshot, so the loop stays valid if applying an accessory changes
        // AddAccIDs.
        foreach (var id in AddAccIDs.ToArray())
        {
            if (id != 0)
            {
                AddAccessories(id);
            }
        }
    }

    /// <summary>
    /// The share s is taken of the current value, not of the table's, so repeated attributes
    /// compound: BaseHurt 100 with s 0.1 becomes 110, then 121. A current value of 0 stays 0.
    /// </summary>
    public void AddWeaponSecondaryAttribute(AccessoriesProperty acc)
    {
        float s = acc.SecondaryAttributeParam;
        switch (acc.SecondaryAttributeType)
        {
            case eAccessoriesSecondaryAttribute.eSecondaryAttributeNone:
                break;
            case eAccessoriesSecondaryAttribute.eAddWeaponHurt:
                BaseHurt += BaseHurt * s;
                break;
            case eAccessoriesSecondaryAttribute.eAddWeaponFireRate:
                // Clamped after the increase, so this path keeps the fire rate within its limits
                // as well.
                FireRate = ClampFireRate(FireRate + (FireRate * s));
                break;
            case eAccessoriesSecondaryAttribute.eAddWeaponCritRate:
                CritRate += CritRate * s;
                break;
            case eAccessoriesSecondaryAttribute.eAddWeaponCritHurt:
                CritHurt += CritHurt * s;
                break;
            case eAccessoriesSecondaryAttribute.eAddBulletLifeTime:
                if (m_BulletProperty != null)
                {
                    // Read once before the setter runs, so the share is taken of the lifetime as
                    // it was.
                    var t = m_BulletProperty.bulletDisappearTime;
                    m_BulletProperty.SetBulletDisappearTime(t + (t * s));
                }

                break;
            default:
                BLog.LogError("未知的挂件附加属性类型 SecondaryAttributeType:" + Num((int)acc.SecondaryAttributeType) + " ID:" + Num(acc.ID));
                break;
        }
    }

    /// <summary>Applies one property change by the accessory's change kind.</summary>
    public void ChangeWeaponProperty(AccessoriesProperty acc)
    {
        var p = acc.Param;
        var text = acc.stringParam;
        // Null while the weapon has no bullet record; branches that change the bullet then do
        // nothing.
        var b = m_BulletProperty;
        var row = m_WeaponCfg;
        // Counts the held accessories with the same property type at the moment it is called.
        // Formulas with Copies() - 1 treat a count of 1 as the first copy, which gets the base
        // value without the extra step.
        int Copies() => GetAccessorieCountByType(acc.PropertyType);

        switch (acc.PropertyType)
        {
            case eChangePropertyType.eChangePropertyType_None:
            case eChangePropertyType.eChangePropertyType_AddAttackRange:
            case eChangePropertyType.eChangePropertyType_KillReward:
                break;
            case eChangePropertyType.eChangePropertyType_CritHurt:
                if (p.Length >= 1)
                {
                    CritHurt += p[0];
                }

                break;
            case eChangePropertyType.eChangePropertyType_CritRate:
                if (p.Length >= 1)
                {
                    CritRate += p[0];
                }

                break;
            case eChangePropertyType.eChangePropertyType_CarArmor:
                // Acts on the current player's car, not on this weapon. If any link in the chain
                // is null, as when there is no current player, the change is skipped.
                if (p.Length >= 1 && MainPlayerLogic.Current?.CarController?.CarProperty_ is { } car)
                {
                    car.ReduceDamageRatio += p[0];
                }

                break;
            case eChangePropertyType.eChangePropertyType_ChangeRange:
                if (p.Length >= 1)
                {
                    // Replaces the range id, so the last accessory of this kind decides.
                    RangeId = Whole(p[0]);
                }

                break;
            case eChangePropertyType.eChangePropertyType_FireRate:
                if (p.Length >= 1)
                {
                    // A factor on the current rate, so copies multiply: two accessories with 0.9
                    // give 0.81 of the rate.
                    FireRate *= p[0];
                    // Written as a negated comparison so that NaN also ends up at the floor; NaN
                    // would pass a plain less-than test.
                    if (!(FireRate > FireRateFloor))
                    {
                        FireRate = FireRateFloor;
                        BLog.LogError("挂件修改武器射速数值不能超过最小射速");
                    }
                }

                break;
            case eChangePropertyType.eChangePropertyType_BulletSpeed:
                if (p.Length >= 1)
                {
                    bulletFlySpeed += p[0];
                }

                break;
            case eChangePropertyType.eChangePropertyType_Capacity:
                if (p.Length >= 1)
                {
                    Capacity += Whole(p[0]);
                }

                break;
            case eChangePropertyType.eChangePropertyType_ReloadTime:
                if (p.Length >= 1)
                {
                    // Both times are set from the full ReloadTime, so an earlier change to
                    // CurReloadTime alone is overwritten. With ReloadTime 2 and a factor of 0.8,
                    // both become 1.6.
                    ReloadTime = CurReloadTime = ReloadTime * p[0];
                }

                break;
            case eChangePropertyType.eChangePropertyType_Continuous:
                // The two values behave differently when stacked: the rate is replaced by the
                // newest accessory, while the shot count adds up.
                if (p.Length == 2)
                {
                    continuousFireRate = p[0];
                    continuous += Whole(p[1]);
                }

                break;
            case eChangePropertyType.eChangePropertyType_CurReloadTime:
                if (p.Length >= 1)
                {
                    // Changes the current reload time alone and leaves ReloadTime as it was; a
                    // large reduction stops at 0.
                    CurReloadTime = MathF.Max(0f, CurReloadTime + p[0]);
                }

                break;
            case eChangePropertyType.eChangePropertyType_MissileBoomEffect:
                if (b != null && !string.IsNullOrEmpty(text))
                {
                    // Effects are kept as one comma-separated text, so a further effect is
                    // appended and does not replace those already there.
                    b.bulletDeadEffect = string.IsNullOrEmpty(b.bulletDeadEffect) ? text : b.bulletDeadEffect + "," + text;
                }

                break;
            case eChangePropertyType.eChangePropertyType_BulletScatter:
                // The total is worked out from the copy count and replaces the old one. With [3,
                // 10, 2, 5] the first copy gives 3 shots over a range of 10, and the second gives
                // 5 shots over 15.
                if (p.Length == 4)
                {
                    int n = Copies();
                    ScatterShootCount = Whole(p[0] + (p[2] * (n - 1)));
                    ScatterShootRange = p[1] + (p[3] * (n - 1));
                }
                else if (p.Length == 2 && row != null)
                {
                    // The two-value form builds on the table row: a row with 3 shots and range 20,
                    // [1, 5] and two copies gives 5 shots over 30. It needs a row that already
                    // scatters; otherwise an error is logged and the values stay.
                    if (row.ScatterShootCount > 1)
                    {
                        int n = Copies();
                        ScatterShootCount = row.ScatterShootCount + (n * Whole(p[0]));
                        ScatterShootRange = row.ScatterShootRange + (p[1] * n);
                    }
                    else
                    {
                        BLog.LogError("修改武器分裂数量挂件出错，武器表中默认分裂数量不能为1");
                    }
                }

                // Runs after either form, and also when the parameters fit neither, so the weapon
                // keeps at least one shot.
                if (ScatterShootCount < 1)
                {
                    ScatterShootCount = 1;
                }

                // A negative range becomes 10, not 0.
                if (ScatterShootRange < 0f)
                {
                    ScatterShootRange = 10f;
                }

                break;
            case eChangePropertyType.eChangePropertyType_CriticaAcross:
                if (p.Length == 3)
                {
                    BulletAcrossType = (eBulletAcrossType)Whole(p[0]);
                    // The across type is set even without a bullet record; the bullet id and its
                    // value need one.
                    b?.SetCriteriaAcrossBulletID(WholeId(p[1]), p[2]);
                }

                break;
            case eChangePropertyType.eChangePropertyType_RangeCritical:
                if (p.Length == 2)
                {
                    // The distance is replaced and the value adds up, so after two accessories the
                    // newest distance applies to the sum of both values.
                    RangeCriticalDis = Whole(p[0]);
                    RangeCriticalValue += p[1];
                }

                break;
            case eChangePropertyType.eChangePropertyType_BulletHitSplit:
                if (p.Length == 4 && b != null)
                {
                    b.SetHitCreateBulletID(WholeId(p[0]));
                    // Each copy beyond the first adds p[3]: with p[1] at 2 and p[3] at 1, three
                    // copies give 4 split bullets. It is assigned, not added, so applying it again
                    // does not inflate the count.
                    b.BulletSplitCount = Whole(p[1]) + ((Copies() - 1) * Whole(p[3]));
                    b.BulletSplitAngle = Whole(p[2]);
                    // Without a text the bullet keeps the hit layers it already has.
                    if (!string.IsNullOrEmpty(text))
                    {
                        b.bulletSplitHitLayers = text.Split(',');
                    }
                }

                break;
            case eChangePropertyType.eChangePropertyType_Fastlock:
                if (p.Length == 1)
                {
                    FastLockValue += Whole(p[0]);
                }

                break;
            case eChangePropertyType.eChangePropertyType_WeightTypeKiller:
                WeightTypeKillValues ??= new Dictionary<MonsterWeightType, WeightTypeKillInfo>(MonsterWeightTypeComparer.Instance);
                // Values come in pairs of weight type and added damage: [1, 0.2, 3, 0.5] adds 0.2
                // for type 1 and 0.5 for type 3. A last value without a partner is ignored, and a
                // repeated type adds to its existing entry.
                for (int i = 0; i + 1 < p.Length; i += 2)
                {
                    var weight = (MonsterWeightType)Whole(p[i]);
                    if (WeightTypeKillValues.TryGetValue(weight, out var info))
                    {
                        info.AddDamage += p[i + 1];
                    }
                    else
                    {
                        WeightTypeKillValues[weight] = new WeightTypeKillInfo { AddDamage = p[i + 1] };
                    }
                }

                break;
            case eChangePropertyType.eChangePropertyType_AddAttackDistance:
                // This kind reads its numbers from the text, not from Param.
                if (!string.IsNullOrEmpty(text))
                {
                    AddAttackDistance(acc);
                }

                break;
            case eChangePropertyType.eChangePropertyType_AddBulletLifeTime:
                if (p.Length == 1 && b != null)
                {
                    // Adds a fixed amount of time, unlike the secondary attribute for lifetime,
                    // which adds a share of the current one.
                    b.SetBulletDisappearTime(b.bulletDisappearTime + p[0]);
                }

                break;
            case eChangePropertyType.eChangePropertyType_AddBulletForceExplodedTime:
                // A retired kind that only reports itself; the secondary attribute is still
                // applied afterwards.
                BLog.LogError("改类型已经废弃,请检查挂件表 ID:" + Num(acc.ID));
                break;
            case eChangePropertyType.eChangePropertyType_KillEnemyAddGroundDamage:
                if (p.Length >= 1 && !string.IsNullOrEmpty(text))
                {
                    // Shares the dictionary with the weight-type damage bonus. An entry that
                    // exists keeps its AddDamage and only gets a new ground model, so the two
                    // kinds can be added in either order.
                    WeightTypeKillValues ??= new Dictionary<MonsterWeightType, WeightTypeKillInfo>(MonsterWeightTypeComparer.Instance);
                    foreach (var v in p)
                    {
                        var weight = (MonsterWeightType)Whole(v);
                        if (!WeightTypeKillValues.TryGetValue(weight, out var info))
                        {
                            info = new WeightTypeKillInfo();
                            WeightTypeKillValues[weight] = info;
                        }

                        info.GroundDamageModel = text;
                    }
                }

                break;
            case eChangePropertyType.eChangePropertyType_HitTerrainRebound:
                if (p.Length == 2 && b != null)
                {
                    // A bullet that cannot rebound yet starts at p[0]; one that can gains p[1].
                    // With [2, 1] three copies give 2, then 3, then 4.
                    if (b.HitReboundMaxCount != 0)
                    {
                        b.HitReboundMaxCount += Rounded(p[1]);
                    }
                    else
                    {
                        b.HitReboundMaxCount = Rounded(p[0]);
                        // A layer that is already set is kept; the default is filled in only when
                        // there is none.
                        if (b.HitReboundLayer == 0)
                        {
                            b.SetHitReboundLayer();
                        }
                    }
                }

                break;
            case eChangePropertyType.eChangePropertyType_HitTerrainEffect:
                if (b != null && !string.IsNullOrEmpty(text))
                {
                    b.HitTerrainExplodedEffect = text;
                }

                break;
            case eChangePropertyType.eChangePropertyType_TrackingTarget:
                // Needs all five values, since a partly filled set would mix old and new tracking
                // settings. A second accessory of this kind overwrites the first.
                if (p.Length == 5 && b != null)
                {
                    b.IsTrackTarget = true;
                    b.DelayTrackTime = p[0];
                    b.LockTargetDeltaTime = p[1];
                    b.TrackRange = p[2];
                    b.RotateSpeed = p[3];
                    b.MaxTrackTime = p[4];
                }

                break;
            case eChangePropertyType.eChangePropertyType_MultpleShoot:
                if (p.Length == 2)
                {
                    // Shots add up across accessories, while the distance between them is taken
                    // from the newest.
                    ShootCount += Whole(p[0]);
                    MultpleShootBulletDistance = p[1];
                }

                break;
            case eChangePropertyType.eChangePropertyType_PriorityLockTarget:
                if (p.Length >= 1)
                {
                    // Cleared first, so the newest accessory replaces the earlier priorities and
                    // does not extend them.
                    PriorityLockTargetTypes.Clear();
                    foreach (var v in p)
                    {
                        PriorityLockTargetTypes.Add((MonsterWeightType)Whole(v));
                    }
                }

                break;
            case eChangePropertyType.eChangePropertyType_AccumulateAttack:
                if (p.Length == 3)
                {
                    AccumulateInfo = Accumulate(AccumulateInfo, p, text);
                }

                break;
            case eChangePropertyType.eChangePropertyType_TrackTargetRange:
                if (p.Length == 1 && b != null)
                {
                    // Widens the tracking range but does not switch tracking on; IsTrackTarget is
                    // set by the tracking accessory.
                    b.TrackRange += p[0];
                }

                break;
            case eChangePropertyType.eChangePropertyType_AddRangeDamage:
                if (p.Length == 3 && b != null)
                {
                    // The first copy gives p[1] + p[2] and later ones add p[2]: [3, 0.1, 0.05]
                    // gives a rate of 0.15, then 0.2. NeedCount stays as the first copy set it.
                    if (b.RangeDamageAddInfo != null)
                    {
                        b.RangeDamageAddInfo.DamageRate += p[2];
                    }
                    else
                    {
                        b.RangeDamageAddInfo = new ScopeBuffDamageAddInfo { NeedCount = Whole(p[0]), DamageRate = p[1] + p[2] };
                    }
                }

                break;
            case eChangePropertyType.eChangePropertyType_SetBulletFlyEffect:
                if (b != null && !string.IsNullOrEmpty(text))
                {
                    b.BulletFlyEffect = text;
                }

                break;
            case eChangePropertyType.eChangePropertyType_HoveringMissileFollowOwner:
                if (p.Length >= 1 && b != null)
                {
                    // The delay is replaced by the newest accessory, and following stays on once
                    // it is set.
                    b.DelayFollowTime = p[0];
                    b.IsMissileFollowOwner = true;
                }

                break;
            case eChangePropertyType.eChangePropertyType_HoveringMissileAccumulate:
                if (p.Length == 3 && b != null)
                {
                    b.BulletAccumulateInfo = Accumulate(b.BulletAccumulateInfo, p, text);
                }

                break;
            case eChangePropertyType.eChangePropertyType_AddDamage:
                if (p.Length == 1 && row != null)
                {
                    // The share is taken of the table's base damage, so copies add up evenly: base
                    // 100 with 0.1 twice adds 20. The secondary attribute for damage compounds
                    // instead.
                    BaseHurt += row.baseHurt * p[0];
                }

                break;
            case eChangePropertyType.eChangePropertyType_BulletAlwaysAcross:
                if (p.Length == 1 && b != null)
                {
                    // The bullet no longer disappears on a hit; the time added below sums up over
                    // several accessories.
                    b.IsHitDisappear = false;
                    b.HitAcrossDisappearTime += p[0];
                }

                break;
            case eChangePropertyType.eChangePropertyType_AddFlySplitBullet:
                if (p.Length == 4 && b != null)
                {
                    b.LevelUpFlySplitBullet(WholeId(p[0]), Whole(p[1]), Whole(p[2]), p[3]);
                }

                break;
            case eChangePropertyType.eChangePropertyType_BulletThroughTheWall:
                bThroughTheWall = true;
                break;
            case eChangePropertyType.eChangePropertyType_HitTerrainReboundAndSplit:
                if (p.Length == 4 && b != null)
                {
                    // The rebound count is set only when the bullet has none, so a count from
                    // another accessory is neither raised nor replaced here.
                    if (b.HitReboundMaxCount == 0)
                    {
                        b.HitReboundMaxCount = Rounded(p[0]);
                        if (b.HitReboundLayer == 0)
                        {
                            b.SetHitReboundLayer();
                        }
                    }

                    b.SetHitReboundBulletID(WholeId(p[1]));
                    // Like the hit split, this is recomputed from the copy count: p[2] for the
                    // first copy plus p[3] for each one after it.
                    b.BulletHitReboundSplitCount = Whole(p[2]) + ((Copies() - 1) * Whole(p[3]));
                }

                break;
            case eChangePropertyType.eChangePropertyType_ReduceShootingAccuracy:
                if (p.Length == 2 && row != null)
                {
                    // Starts from the table's angle each time, so earlier results are not added
                    // twice. A row angle of 1 with [2, 0.5] and three copies gives 1 + 2 + 1 = 4.
                    ShootingDeflectionAngle = row.ShootingDeflectionAngle + p[0] + (p[1] * (Copies() - 1));
                }

                break;
            case eChangePropertyType.eChangePropertyType_BulletLifeTimeCritical:
                if (p.Length == 2)
                {
                    // The lifetime threshold is replaced, while the critical value belonging to it
                    // adds up.
                    BulletCriticalLifeTime = Whole(p[0]);
                    BulletCriticalLifeTimeValue += p[1];
                }

                break;
            case eChangePropertyType.eChangePropertyType_AddBulletScale:
                if (p.Length == 2)
                {
                    // Set from the copy count, not multiplied onto the old scale: [1.5, 0.25]
                    // gives 1.5 for one copy and 2 for three.
                    BulletScale = p[0] + (p[1] * (Copies() - 1));
                }

                break;
            case eChangePropertyType.eChangePropertyType_AddBulletAcrossCount:
                if (p.Length == 3 && b != null)
                {
                    // The sum is made whole only at the end, so fractional steps count together:
                    // [1, 0.5] with three copies gives 2.
                    b.AddAcrossBulletCount(Whole(p[0] + (p[1] * (Copies() - 1))), p[2]);
                }

                break;
            default:
                BLog.LogError("未知的挂件修改属性类型 PropertyType:" + Num((int)acc.PropertyType) + " ID:" + Num(acc.ID));
                break;
        }
    }

    /// <summary>
    /// Param must hold exactly one value, the id of a buff the weapon already has; the details are
    /// in the text. Other lengths and ids of 0 or less are ignored without a message.
    /// </summary>
    public void ChangeBuffProperty(AccessoriesProperty acc)
    {
        if (acc.Param.Length != 1)
        {
            return;
        }

        int buffId = Rounded(acc.Param[0]);
        if (buffId <= 0)
        {
            return;
        }

        switch (acc.ChangeBuffPropertyType)
        {
            case eChangeBuffPropertyType.eChangeBuffPropertyType_Min:
                break;
            case eChangeBuffPropertyType.eChangeBuffPropertyType_AddTriggerBuff:
                ChangeBuff_AddTriggerBuff(buffId, acc.stringParam);
                break;
            case eChangeBuffPropertyType.eChangeBuffPropertyType_GravityOverload:
                ChangeBuff_GravityOverload(buffId, acc.stringParam);
                break;
            case eChangeBuffPropertyType.eChangeBuffPropertyType_AddBuffRange:
                AddBuffRange(acc, buffId);
                break;
            default:
                BLog.LogError("未知的挂件修改BUFF类型 ChangeBuffPropertyType:" + Num((int)acc.ChangeBuffPropertyType) + " ID:" + Num(acc.ID));
                break;
        }
    }

    /// <summary>
    /// The text is a list of "kind,buffId" entries split by semicolons. "1,2001;3,2002" adds 2001
    /// to the buffs chained at the start and 2002 to those chained on hurt. An unknown buff or an
    /// absent text changes nothing.
    /// </summary>
    public void ChangeBuff_AddTriggerBuff(int buffId, string? text)
    {
        var buff = GetAttackBuffByID(buffId);
        if (buff == null || string.IsNullOrEmpty(text))
        {
            return;
        }

        foreach (var entry in text.Split(';'))
        {
            var parts = entry.Split(',');
            if (parts.Length != 2)
            {
                BLog.LogError("添加BUFF触发的BUFF配置错误 id:" + Num(buffId));
                // One malformed entry is logged and skipped; the entries after it still apply.
                continue;
            }

            int kind = ParseInt(parts[0]);
            int added = ParseInt(parts[1]);
            // Kinds other than 1 to 4 are ignored without a message, including the 0 that an
            // unreadable number gives.
            switch (kind)
            {
                case 1:
                    buff.TriggerStartAddBuffIDs = AddTriggerBuff(buff.TriggerStartAddBuffIDs, added);
                    break;
                case 2:
                    buff.TriggerEndAddBuffIDs = AddTriggerBuff(buff.TriggerEndAddBuffIDs, added);
                    break;
                case 3:
                    buff.TriggerHurtAddBuffIDs = AddTriggerBuff(buff.TriggerHurtAddBuffIDs, added);
                    break;
                case 4:
                    buff.TriggerCritAddBuffIDs = AddTriggerBuff(buff.TriggerCritAddBuffIDs, added);
                    break;
            }
        }
    }

    public void ChangeBuff_GravityOverload(int buffId, string? text)
    {
        var buff = GetAttackBuffByID(buffId);
        if (buff == null)
        {
            return;
        }

        var parts = (text ?? string.Empty).Split(',');
        // The text is checked before any field is touched, so a malformed one leaves the buff as
        // it was. The three parts are hurt value, chained buff id and hit effect.
        if (parts.Length != 3)
        {
            BLog.LogError("重力过载属性配置错误");
            return;
        }

        buff.IsActive = false;
        buff.hurtValue = ParseFloat(parts[0]);
        buff.TriggerHurtAddBuffIDs = AddTriggerBuff(buff.TriggerHurtAddBuffIDs, ParseInt(parts[1]));
        // The hit effect belongs to the bullet, so it is skipped when the weapon has no bullet
        // record; the buff changes above still stand.
        if (m_BulletProperty != null)
        {
            m_BulletProperty.hitEffect = parts[2];
        }
    }

    /// <summary>Adds a buff to a chained-buff list; a buff of the same family is levelled up instead.</summary>
    public int[] AddTriggerBuff(int[]? list, int buffId)
    {
        // Works on a copy, so the caller's array is left alone and the result must be assigned
        // back.
        var result = new List<int>(list.OrEmpty());
        for (int i = 0; i < result.Count; i++)
        {
            var element = result[i];
            var row = DataCache.GetTableData<TableBuff>(r => r.ID == (uint)element);
            // A listed buff counts as the same family when its row's BuffOriID equals the id being
            // added, so callers pass the family's original id, not that of a higher level.
            if (row == null || row.BuffOriID != buffId)
            {
                continue;
            }

            var next = BuffMgr.I.BuffLevelUP(row.ID);
            // No higher level exists: the list comes back as it was, and the buff is not added a
            // second time.
            if (next <= 0)
            {
                return list.OrEmpty();
            }

            // The old level is taken out and the next one goes to the end. If 101 belongs to
            // family 100 and levels up to 102, adding 100 to [101, 205] gives [205, 102].
            result.RemoveAt(i);
            buffId = next;
            // Only the first match is levelled up; stopping here also avoids walking on through a
            // list that has just lost an element.
            break;
        }

        result.Add(buffId);
        return result.ToArray();
    }

    private void AddBuffAccessory(AccessoriesProperty acc)
    {
        if (acc.TriggerType == eAccessoriesTriggerType.eAccessoriesTriggerType_CritTarget)
        {
            // Crit buffs are kept as plain ids, with no table check and no levelling: an id that
            // is added twice is listed twice.
            CritBuff = CritBuff.Concat(acc.Param.Select(Whole)).ToArray();
            return;
        }

        // Buff accessories with triggers other than crit and hit change nothing on the weapon
        // here.
        if (acc.TriggerType != eAccessoriesTriggerType.eAccessoriesTriggerType_HitTarget)
        {
            return;
        }

        foreach (var value in acc.Param)
        {
            int id = Whole(value);
            var row = DataCache.GetTableData<TableBuff>(r => r.ID == (uint)id);
            // An id of 0 or less, or one without a row, is skipped, and the remaining ids are
            // still handled.
            if (id <= 0 || row == null)
            {
                continue;
            }

            if (!AttackBuffs.TryGetValue(id, out var held))
            {
                // The weapon holds a copy because other accessories change its fields, such as
                // hurtValue and range, and those changes must not reach the table row.
                AttackBuffs[id] = CommonFunction.CopyBuff(row);
                continue;
            }

            // The level-up starts from the held buff's own ID, while the dictionary key stays the
            // id first added. If 100 levels to 101 and then 102, adding 100 three times leaves key
            // 100 holding buff 102.
            var next = BuffMgr.I.BuffLevelUP(held.ID);
            // At the highest level the held buff stays unchanged.
            if (next <= 0)
            {
                continue;
            }

            BLog.LogError("buff升级 id:" + Num(next));
            var nextRow = DataCache.GetTableData<TableBuff>(r => r.ID == (uint)next);
            if (nextRow != null)
            {
                var copy = CommonFunction.CopyBuff(nextRow);
                // Start, end and hurt chains move over from the held buff; otherwise a level-up
                // would lose the chained buffs that other accessories had added to them.
                copy.TriggerStartAddBuffIDs = held.TriggerStartAddBuffIDs;
                copy.TriggerEndAddBuffIDs = held.TriggerEndAddBuffIDs;
                copy.TriggerHurtAddBuffIDs = held.TriggerHurtAddBuffIDs;
                AttackBuffs[id] = copy;
            }
        }
    }

    /// <summary>
    /// The two values are the key to replace and the new buff id. Nothing happens unless both are
    /// positive and the weapon holds the first.
    /// </summary>
    private void ChangeBuffID(float[] p)
    {
        if (p.Length != 2)
        {
            return;
        }

        int key = Whole(p[0]);
        int replacement = Whole(p[1]);
        if (key <= 0 || replacement <= 0 || AttackBuffs.Count == 0 || !AttackBuffs.ContainsKey(key))
        {
            return;
        }

        var row = DataCache.GetTableData<TableBuff>(r => r.ID == (uint)replacement);
        // Tested before the removal, so an unknown replacement id leaves the old buff in place.
        if (row != null)
        {
            AttackBuffs.Remove(key);
            // The key changes along with the buff, so later accessories must name the new id. A
            // buff already held under that id is overwritten.
            AttackBuffs[replacement] = CommonFunction.CopyBuff(row);
        }
    }

    // False when the accessory must stop before its secondary attribute.
    private bool AddAttackCountBullet(AccessoriesProperty acc)
    {
        var p = acc.Param;
        AttackCountEffects ??= [];
        var bulletId = WholeId(p[1]);
        // A bullet id may have just one attack-count entry, because levelling up finds the entry
        // by that id. A duplicate is logged and refused.
        if (GetAttackCountBullet(bulletId) >= 0)
        {
            BLog.LogError("添加挂件失败,攻击次数发射子弹升级请使用类型8!");
            return false;
        }

        // Every effect gets a bullet record of its own, separate from the weapon's main bullet.
        var bullet = new BulletProperty();
        bullet.init(bulletId);
        var effect = new AttackCountEffect
        {
            Bullet = bullet,
            BulletCount = Whole(p[2]),
            BulletDistance = p[3],
            CurCount = Whole(p[0]),
            MaxCount = Whole(p[0]),
            ExChangeAtkEffect = p[4] > 0f,
        };
        if (!string.IsNullOrEmpty(acc.stringParam))
        {
            effect.EffectModel = acc.stringParam;
        }

        // Added only once it is fully filled in. [4, 3001, 2, 0.5, 1] stands for bullet 3001,
        // fired as 2 bullets at distance 0.5, with a count of 4 and the muzzle effect replaced.
        AttackCountEffects.Add(effect);
        return true;
    }

    /// <summary>
    /// The five values are old bullet id, new bullet id, bullet count, distance and attack count.
    /// Too few values or an unknown old id still return true, so the caller goes on to the
    /// secondary attribute.
    /// </summary>
    private bool LevelUpAttackCountBullet(float[] p)
    {
        if (AttackCountEffects == null)
        {
            BLog.LogError("还没有一颗攻击次数发射的子弹!");
            return false;
        }

        if (p.Length < 5)
        {
            return true;
        }

        var from = WholeId(p[0]);
        var index = GetAttackCountBullet(from);
        if (index < 0)
        {
            BLog.LogError("升级攻击次数发射子弹失败,升级的子弹ID没找到 ID:" + Num(from));
            return true;
        }

        var entry = AttackCountEffects[index];
        var to = WholeId(p[1]);
        // With equal ids the bullet record is kept, along with any changes made to it; a different
        // id brings in a fresh one, and such changes are gone.
        if (to != from)
        {
            var bullet = new BulletProperty();
            bullet.init(to);
            entry.Bullet = bullet;
        }

        entry.BulletCount = Whole(p[2]);
        entry.BulletDistance = p[3];
        entry.MaxCount = Whole(p[4]);
        // Restarts the count, since progress made under the old maximum may not fit the new one.
        entry.CurCount = entry.MaxCount;
        return true;
    }

    /// <summary>
    /// The text holds two comma lists split by a semicolon, one for each of the range's value
    /// arrays. The caller has already checked that the text is not empty.
    /// </summary>
    private void AddAttackDistance(AccessoriesProperty acc)
    {
        var lists = acc.stringParam!.Split(';');
        if (lists.Length != 2)
        {
            BLog.LogError("挂件<" + Num(acc.ID) + "> 参数配置错误");
            // More than two lists are logged but the first two are still used; with fewer there is
            // no second list to read.
            if (lists.Length < 2)
            {
                return;
            }
        }

        var near = lists[0].Split(',');
        var far = lists[1].Split(',');
        var range = weaponRange;
        if (range == null)
        {
            return;
        }

        // A length mismatch is only logged: the loops below stop at the shorter side, so the
        // values that do pair up are still added.
        if (near.Length != range.rangeValue1.Length || far.Length != range.rangeValue2.Length)
        {
            BLog.LogError("挂件<" + Num(acc.ID) + "> 参数配置错误");
        }

        // Adds position by position into the existing array: "1,2" on [5, 10] gives [6, 12]. An
        // unreadable number adds 0.
        for (int i = 0; i < near.Length && i < range.rangeValue1.Length; i++)
        {
            range.rangeValue1[i] += ParseFloat(near[i]);
        }

        for (int i = 0; i < far.Length && i < range.rangeValue2.Length; i++)
        {
            range.rangeValue2[i] += ParseFloat(far[i]);
        }

        // Raised after both arrays are complete, so whoever reacts to the flag finds the new
        // values.
        bResetWeaponRange = true;
        AttackDistanceLevel += 1;
    }

    /// <summary>
    /// The text is "range;name,name,...". The range is added once per accessory, and the effect
    /// model is picked from the names by the number of copies.
    /// </summary>
    private void AddBuffRange(AccessoriesProperty acc, int buffId)
    {
        var buff = GetAttackBuffByID(buffId);
        if (buff == null || string.IsNullOrEmpty(acc.stringParam))
        {
            return;
        }

        var parts = acc.stringParam.Split(';');
        if (parts.Length != 2)
        {
            return;
        }

        buff.range += ParseFloat(parts[0]);
        // Turns the copy count into an index from 0: with names "a,b,c" the second copy gives m =
        // 1 and picks "b". Beyond the last name the model stays, though the range has still grown.
        int m = GetAccessorieCountByID(acc.GroupID) - 1;
        var names = parts[1].Split(',');
        if (m >= 0 && m < names.Length)
        {
            buff.effctModel = names[m];
        }
    }

    private static AccumulateInfo Accumulate(AccumulateInfo? info, float[] p, string? effect)
    {
        // Another copy adds its attack value to the existing state and restarts the charge; times
        // and effect name stay those of the first. [0.5, 20, 3] applied twice gives an AttackValue
        // of 40.
        if (info != null)
        {
            info.AttackValue += p[1];
            info.AccumulateUpdateTime = 0f;
            info.AccumulateDamage = 0f;
            return info;
        }

        return new AccumulateInfo
        {
            EnterAccumulateTime = p[0],
            AttackValue = p[1],
            MaxAccumulateTime = p[2],
            AccumulateUpdateTime = 0f,
            AccumulateDamage = 0f,
            AccumulateEffectName = effect,
        };
    }

    // Unreadable numbers in accessory texts read as 0, so a bad row never stops the game.
    private static int ParseInt(string text) =>
        int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : Whole(ParseFloat(text));

    /// <summary>
    /// Infinity and NaN can be parsed as floats, so IsFinite turns them into 0 before they spread
    /// through the weapon's sums. ParseInt falls back to this, which lets "12.0" read as 12. The
    /// invariant culture keeps the decimal point the same on every system.
    /// </summary>
    private static float ParseFloat(string text) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : 0f;
}
