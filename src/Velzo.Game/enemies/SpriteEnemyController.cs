namespace Velzo.Enemies;

/// <summary>A light-weight sprite enemy; its contact sphere reads the damage of its record.</summary>
public class SpriteEnemyController : IEnemyController
{
}
