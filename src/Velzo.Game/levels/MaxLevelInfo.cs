namespace TarnwickNetServices;

/// <summary>One planet's highest passed sub-level, from the login answer.</summary>
public sealed class MaxLevelInfo
{
    public uint PlanetID;
    public uint MaxSublevel;
}
