using Velzo.Combat;

namespace Velzo.Enemies;

/// <summary>Base of the enemy controllers, on objects of the layer "Enemy".</summary>
public class IEnemyController : BaseController
{
    public uint EnemyID;
}
