using Velzo.Scenes;

namespace Velzo.Combat;

/// <summary>Lays a row of pooled objects (small enemies, crates) along its local x axis when it starts.</summary>
public sealed class RamTargetRow : Component
{
    public string Model = string.Empty;
    public int Count = 1;
    public float Spacing = 2f;

    private readonly List<GameObject> _placed = new();

    public IReadOnlyList<GameObject> Placed => _placed;

    protected override void OnStart()
    {
        float start = -(Count - 1) * Spacing * 0.5f;
        for (int i = 0; i < Count; i++)
        {
            var obj = GamePool.I.GetObject(Model);
            if (obj == null)
            {
                return;
            }

            obj.Transform.Position = Transform.TransformPoint(new Vector3(start + (i * Spacing), 0f, 0f));
            obj.Transform.Rotation = Transform.Rotation;
            _placed.Add(obj);
        }
    }
}
