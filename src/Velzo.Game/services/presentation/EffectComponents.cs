using Velzo.Engine.Animation;

namespace Velzo.Services;

/// <summary>The flat ring sector that shows a weapon's range on the ground; its animator tells whether a target is found.</summary>
public sealed class FanRender : Component
{
    public const string HasEnemyParameter = "HasEnemy";

    public float Radius = 6f;
    public float innerRadius = 3f;
    public float angleDegree = 360f;
    public int Segments = 60;

    public Animator? Ani;

    /// <summary>Times the sector was rebuilt from the fields.</summary>
    public int MeshBuilds { get; private set; }

    public void InitMesh() => MeshBuilds++;

    public void HasEnemy(bool value) => Ani?.SetBool(HasEnemyParameter, value);
}
