/*
 * Adds up damage, coins and transforms per zone, and keeps separate damage totals for the buff
 * plant, transform and fort stretches. SetZoneID must come first, because the Log methods drop
 * their input while no zone is current. Begin and End calls bracket a stretch: the buff plant and
 * transform totals go back to the caller, the fort's goes to AnalyticsServices. ClearData empties
 * the figures for a new run.
 */
using Velzo.Foundation;

namespace Velzo.Services;

/// <summary>Figures of one level for the zone and battle analytics events.</summary>
public sealed class PlayCounter : Singleton<PlayCounter>
{
    public readonly Dictionary<int, ZoneCounter> dicZoneCounter = new();
    public float BuffPlantDamage;
    public bool StandBuffPlant;
    public float TransDamage;
    public float FortDamage;
    public bool IsFort;
    public float FortBeginTime;

    /// <summary>Real time since start; the frame clock of the current world.</summary>
    private static float RealTime() => World.HasCurrent ? World.Current.Time.RealtimeSinceStartup : 0f;

    public int CurZoneID { get; private set; }

    public string CurZoneName { get; private set; } = string.Empty;

    public ZoneCounter? CurZoneCounter { get; private set; }

    /// <summary>
    /// Coming back to a zone finds its existing counter, so its figures continue instead of
    /// restarting.
    /// </summary>
    public void SetZoneID(int zoneId, string zoneName)
    {
        CurZoneID = zoneId;
        CurZoneName = zoneName ?? string.Empty;
        if (!dicZoneCounter.TryGetValue(zoneId, out var counter))
        {
            dicZoneCounter[zoneId] = counter = new ZoneCounter();
        }

        CurZoneCounter = counter;
    }

    public void ClearData()
    {
        dicZoneCounter.Clear();
        // Dropped together with the dictionary; otherwise later hits would land in a counter that
        // dicZoneCounter no longer holds.
        CurZoneCounter = null;
        CurZoneID = 0;
        StandBuffPlant = false;
        BuffPlantDamage = 0;
        FortBeginTime = 0;
        IsFort = false;
        TransDamage = 0;
        FortDamage = 0;
    }

    /// <summary>Records one hit dealt, by its source.</summary>
    public void LogZoneDamage(float damage, int attackType)
    {
        var counter = CurZoneCounter;
        if (counter == null)
        {
            return;
        }

        // Both flags can be on: a hit of 10 then adds 10 to the fort figures and 10 to
        // BuffPlantDamage, but only 10 to the zone's Damage.
        if (attackType is 1 or 2)
        {
            if (IsFort)
            {
                counter.FortDmg += damage;
                FortDamage += damage;
            }

            if (StandBuffPlant)
            {
                BuffPlantDamage += damage;
            }
        }
        else if (attackType == 4)
        {
            counter.CrushDmg += damage;
            TransDamage += damage;
        }

        // Reached for any attack type, so a type 3 hit counts here alone.
        counter.Damage += damage;
    }

    public void LogZoneCoin(int count)
    {
        if (CurZoneCounter != null)
        {
            CurZoneCounter.CoinCount += count;
        }
    }

    public void LogZoneTrans(int count)
    {
        if (CurZoneCounter != null)
        {
            CurZoneCounter.TransformCount += count;
        }
    }

    public void BeginBuffPlant()
    {
        BuffPlantDamage = 0;
        StandBuffPlant = true;
    }

    public void EndBuffPlant(out float damage)
    {
        damage = BuffPlantDamage;
        BuffPlantDamage = 0;
        StandBuffPlant = false;
    }

    /// <summary>
    /// No flag guards TransDamage, so type 4 hits also add up between stretches; zeroing here
    /// discards those.
    /// </summary>
    public void BeginStartTrans() => TransDamage = 0;

    public void EndEndTrans(out float damage)
    {
        damage = TransDamage;
        TransDamage = 0;
    }

    public void FortCounter(bool isBegin)
    {
        if (isBegin)
        {
            FortDamage = 0;
            FortBeginTime = RealTime();
        }
        else
        {
            // Must run before the resets below, which clear both arguments. A fort begun at 12 s
            // and ended at 20 s reports 8 s.
            AnalyticsServices.I.FortMode(RealTime() - FortBeginTime, FortDamage);
            FortDamage = 0;
            FortBeginTime = 0;
        }

        IsFort = isBegin;
    }

    /// <summary>Figures of one zone.</summary>
    public sealed class ZoneCounter
    {
        public int CoinCount;
        public float Damage;
        /// <summary>
        /// Sums all fort stretches in this zone, whereas the outer FortDamage restarts with each
        /// one.
        /// </summary>
        public float FortDmg;
        public float CrushDmg;
        public int TransformCount;
    }
}
