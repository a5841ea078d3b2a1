/*
 * Passive skills that keep pooled objects working around the player's vehicle: orbiting blades, a
 * blade shield and hover mines. Each init parses the skill row into per-level records, takes a
 * controller object from GamePool and parents it to the car. After that, Update adds up DeltaTime
 * and compares it with a cool-down shortened by the vehicle's SkillReduceCD, and the current
 * level's values go to the controller, which holds the spawned parts. OnRemove hands the
 * controller back under the name it was fetched with. Without a controller the timers still run,
 * but nothing is spawned.
 */
using Velzo.Combat;
using Velzo.Foundation;
using Velzo.Scenes;
using static Velzo.Skills.PassiveText;

namespace Velzo.Skills;

/// <summary>One level of orbiting blades.</summary>
public class stSkillRotateBladeInfo
{
    public Vector3 Scale;
    public float DamageRate;
    public int BladeCount;
    public float Speed;
    /// <summary>
    /// A share of the vehicle's MaxHP, not points: 0.5 with a MaxHP of 200 gives 200 * 0.5 = 100 in
    /// MakeBlades.
    /// </summary>
    public float Hp;
    public float Radius;
    /// <summary>
    /// Seconds before any reduction; the timers compare against coldTime, which ComputeColdTime
    /// derives from this.
    /// </summary>
    public float ColdTime;
    public string bladeModel = string.Empty;
}

/// <summary>One level of the blade shield: orbiting blades with the time they stay up.</summary>
public sealed class stSkillBulletproofShieldInfo : stSkillRotateBladeInfo
{
    public float Duration;
}

/// <summary>One level of hover mines.</summary>
public sealed class stSkillShadowMineInfo
{
    public Vector3 Scale;
    public float DamageRate;
    public int MaxCount;
    public float IntervalTime;
}

/// <summary>Blades orbiting the vehicle, renewed every cool-down while active.</summary>
public class SkillRotatingBlade : PassiveSkillBase
{
    public List<stSkillRotateBladeInfo> bladeInfos = new();
    public BladeController? bladeController;
    /// <summary>
    /// True means ready: the cool-down has run out and MakeBlades may build. MakeBlades clears it,
    /// so one elapsed cool-down pays for one set of blades.
    /// </summary>
    public bool IsColdDown;
    public float updateTime;
    public float coldTime;
    private string _controllerModel = string.Empty;

    /// <summary>Parts per level: 7, or 8 with the shield's duration.</summary>
    protected virtual int LevelParts => 7;

    public override void init(uint id)
    {
        base.init(id);
        bladeInfos = new List<stSkillRotateBladeInfo>();
        var fx = Split(SkillRow?.skillEffect, ';');
        var models = fx.Length == 2 ? Split(fx[1], ',') : [];
        var levels = LevelTexts(SkillRow?.stringData);
        // Level i takes model i, so the counts must match; on a mismatch no level is read, though
        // the controller below is still fetched.
        if (levels.Length > 0 && levels.Length == models.Length)
        {
            for (int i = 0; i < levels.Length; i++)
            {
                var p = Split(levels[i], ';');
                if (p.Length == LevelParts)
                {
                    bladeInfos.Add(Read(p, models[i]));
                }
            }
        }

        if (fx.Length == 2)
        {
            _controllerModel = fx[0];
            var obj = GamePool.I.GetObject(fx[0]);
            bladeController = obj?.GetComponent<BladeController>();
            if (obj != null && bladeController == null)
            {
                // An object without the expected component goes straight back, as OnRemove only
                // returns what bladeController points to.
                GamePool.I.ReturnObjectToPool(fx[0], obj);
            }

            if (bladeController != null && Vehicle?.CarInfo is { } car)
            {
                obj!.Transform.SetParent(car.Transform, false);
                obj.Transform.LocalPosition = Vector3.Zero;
                obj.Transform.LocalRotation = Quaternion.Identity;
                obj.SetActive(true);
            }
        }

        // Ready from the start, so the first activation builds blades without waiting out a
        // cool-down.
        IsColdDown = true;
        ComputeColdTime();
    }

    /// <summary>
    /// The indexes follow the part order in the row's text and must agree with LevelParts, which
    /// init checks before calling this.
    /// </summary>
    protected virtual stSkillRotateBladeInfo Read(string[] p, string model) => new()
    {
        DamageRate = F(p[0]), BladeCount = I(p[1]), Speed = F(p[2]), Hp = F(p[3]), Radius = F(p[4]), ColdTime = F(p[5]), Scale = V3(p[6]), bladeModel = model,
    };

    protected stSkillRotateBladeInfo? Info => CurrentLevel(bladeInfos);

    /// <summary>
    /// A SkillReduceCD of 0.2 turns 10 seconds into 10 * (1 - 0.2) = 8. With no current level the
    /// result is 0.
    /// </summary>
    public void ComputeColdTime() => coldTime = (Info?.ColdTime ?? 0f) * (1f - (Vehicle?.CarProperty_?.SkillReduceCD ?? 0f));

    /// <summary>
    /// Only the cool-down follows changed data here; blades already up keep the values they were
    /// built with.
    /// </summary>
    public override void AddSkllData() => ComputeColdTime();

    public void MakeBlades()
    {
        // Runs before the early return, so the cool-down is refreshed even when no blades are
        // built.
        ComputeColdTime();
        var info = Info;
        if (!IsColdDown || info == null || bladeController == null)
        {
            return;
        }

        float maxHp = Vehicle?.MaxHP ?? 0f;
        bladeController.InitBlade(info.Speed, info.Radius, info.BladeCount, info.Hp * maxHp, info.DamageRate, info.Scale, info.bladeModel);
        IsColdDown = false;
    }

    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        if (bladeController == null)
        {
            return;
        }

        if (active)
        {
            MakeBlades();
        }
        else
        {
            bladeController.Stop();
        }
    }

    public override void Update()
    {
        // The timer runs while inactive too. A cool-down that ends then leaves IsColdDown set, and
        // the next SetSkillActive(true) builds at once.
        updateTime += DeltaTime;
        if (updateTime >= coldTime)
        {
            IsColdDown = true;
            updateTime = 0f;
            if (bActive)
            {
                MakeBlades();
            }
        }
    }

    // The controller and its blades go back to the pool with the skill.
    public override void OnRemove()
    {
        base.OnRemove();
        if (bladeController != null && !bladeController.IsDestroyed)
        {
            // Stop comes first, while the controller is still held by this skill and not yet back
            // in the pool.
            bladeController.Stop();
            GamePool.I.ReturnObjectToPool(_controllerModel, bladeController.GameObject);
        }

        bladeController = null;
    }
}

/// <summary>A shield of orbiting blades: up for its duration, down for its cool-down.</summary>
public class SkillBulletproofShield : SkillRotatingBlade
{
    /// <summary>
    /// Duration sits at index 6 and pushes Scale to index 7, hence one part more than the base.
    /// </summary>
    protected override int LevelParts => 8;

    protected override stSkillRotateBladeInfo Read(string[] p, string model) => new stSkillBulletproofShieldInfo
    {
        DamageRate = F(p[0]), BladeCount = I(p[1]), Speed = F(p[2]), Hp = F(p[3]), Radius = F(p[4]), ColdTime = F(p[5]), Duration = F(p[6]), Scale = V3(p[7]), bladeModel = model,
    };

    /// <summary>
    /// One timer serves both phases and restarts at each switch: with a Duration of 5 and a
    /// coldTime of 8, the shield is up for 5 seconds, then down for 8. The base Update is not
    /// called, so blades are not renewed while the shield is up.
    /// </summary>
    public override void Update()
    {
        updateTime += DeltaTime;
        if (bActive)
        {
            if (updateTime >= ((Info as stSkillBulletproofShieldInfo)?.Duration ?? 0f))
            {
                SetSkillActive(false);
                updateTime = 0f;
            }
        }
        else if (updateTime >= coldTime)
        {
            // Must be set before SetSkillActive(true), because MakeBlades returns without building
            // while it is false.
            IsColdDown = true;
            SetSkillActive(true);
            updateTime = 0f;
        }
    }

    public override void SkillLevelUp()
    {
        // Restarts the shield with the new level's values: the old blades are stopped, the
        // remaining cool-down is skipped and the full duration begins again.
        updateTime = 0f;
        if (bActive)
        {
            SetSkillActive(false);
        }

        IsColdDown = true;
        SetSkillActive(true);
    }
}

/// <summary>Mines gathering on the points of a controller above the vehicle, one per interval while active.</summary>
public class SkillShadowMine : PassiveSkillBase
{
    public List<stSkillShadowMineInfo> shadowMineInfos = new();
    public HoverMineController? shadowMineController;
    public float updateTime;
    public string mineModel = string.Empty;
    public float coldTime;
    private string _controllerModel = string.Empty;

    public override void init(uint id)
    {
        base.init(id);
        shadowMineInfos = new List<stSkillShadowMineInfo>();
        foreach (var l in LevelTexts(SkillRow?.stringData))
        {
            var p = Split(l, ';');
            if (p.Length == 4)
            {
                shadowMineInfos.Add(new stSkillShadowMineInfo { DamageRate = F(p[0]), MaxCount = I(p[1]), IntervalTime = F(p[2]), Scale = V3(p[3]) });
            }
        }

        var fx = Split(SkillRow?.skillEffect, ';');
        if (fx.Length == 2)
        {
            _controllerModel = fx[0];
            mineModel = fx[1];
            var obj = GamePool.I.GetObject(fx[0]);
            shadowMineController = obj?.GetComponent<HoverMineController>();
            if (obj != null && shadowMineController == null)
            {
                GamePool.I.ReturnObjectToPool(fx[0], obj);
            }

            if (shadowMineController != null && Vehicle?.CarInfo is { } car)
            {
                obj!.Transform.SetParent(car.Transform, false);
                // Five units above the car's origin, in the car's local space.
                obj.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
                obj.SetActive(true);
            }
        }

        // Comes last because it needs both the parsed levels and the controller to set the
        // interval and the controller's MaxCount.
        AddSkllData();
    }

    private stSkillShadowMineInfo? Info => CurrentLevel(shadowMineInfos);

    public override void AddSkllData()
    {
        coldTime = (Info?.IntervalTime ?? 0f) * (1f - (Vehicle?.CarProperty_?.SkillReduceCD ?? 0f));
        if (shadowMineController != null && Info != null)
        {
            shadowMineController.MaxCount = Info.MaxCount;
        }
    }

    public override void Update()
    {
        // Unlike the blades' timer, this one stands still while inactive and resumes from where it
        // stopped.
        if (!bActive)
        {
            return;
        }

        updateTime += DeltaTime;
        if (updateTime < coldTime)
        {
            return;
        }

        updateTime = 0f;
        // Worked out anew at each interval, so a changed SkillReduceCD counts from the next mine
        // on.
        coldTime = (Info?.IntervalTime ?? 0f) * (1f - (Vehicle?.CarProperty_?.SkillReduceCD ?? 0f));
        if (shadowMineController != null && Info is { } info)
        {
            shadowMineController.AddMine(mineModel, info.DamageRate, info.Scale);
        }
    }

    public override void OnRemove()
    {
        base.OnRemove();
        if (shadowMineController != null && !shadowMineController.IsDestroyed)
        {
            GamePool.I.ReturnObjectToPool(_controllerModel, shadowMineController.GameObject);
        }

        shadowMineController = null;
    }
}
