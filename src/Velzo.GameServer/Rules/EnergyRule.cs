namespace Velzo.GameServer.Rules;

/// <summary>Energy at a moment: the stored value refilled lazily, one point per interval, up to the cap.</summary>
public sealed class EnergyRule
{
    public EnergyRule(GameTables tables)
    {
        Cap = Math.Max(0, tables.ConfigInt(1, 30));
        Interval = Math.Max(1, tables.ConfigInt(2, 300));
    }

    /// <summary>The refill's cap (configuration value 1).</summary>
    public int Cap { get; }

    /// <summary>Seconds per refilled point (configuration value 2).</summary>
    public int Interval { get; }

    /// <summary>
    /// The energy and its change time at <paramref name="now"/>: whole intervals since the last change
    /// each add a point and move the change time on; at the cap the change time stays where the cap was
    /// reached. Energy at or over the cap does not refill.
    /// </summary>
    public (int Energy, long ChangedAt) At(int energy, long changedAt, long now)
    {
        if (energy >= Cap || now <= changedAt)
        {
            return (energy, changedAt);
        }

        var intervals = (now - changedAt) / Interval;
        var gained = (int)Math.Min(intervals, Cap - energy);
        return (energy + gained, changedAt + (gained * (long)Interval));
    }

    /// <summary>
    /// Energy after a change of <paramref name="delta"/> at <paramref name="now"/> (refilled first); the
    /// change time moves to now when the energy leaves the cap. Never below 0.
    /// </summary>
    public (int Energy, long ChangedAt) Change(int energy, long changedAt, long now, int delta)
    {
        var (current, at) = At(energy, changedAt, now);
        var next = (int)Math.Clamp((long)current + delta, 0, int.MaxValue);
        if (current >= Cap && next < Cap)
        {
            at = now;
        }

        return (next, at);
    }
}
