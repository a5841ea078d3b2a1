namespace Velzo.Combat;

/// <summary>A trap or destructible scene object that can be hit.</summary>
public class HitObjectController : BaseController
{
    public uint HitObjectID;
}
