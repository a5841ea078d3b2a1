using Velzo.Engine.Animation;
using Velzo.Engine.Serialization;

namespace Velzo.Levels;

/// <summary>A breakable accessory chest; for now it only keeps its template path and choice count.</summary>
public sealed class WeaponAccessoriesGenerator : Component
{
    /// <summary>Number of accessory choices the chest yields.</summary>
    public int ItemCount;

    [DontSerialize]
    public string PrefabPath { get; private set; } = string.Empty;

    /// <summary>A fresh chest from the pool: its path remembered and its animator reset.</summary>
    public void Init(string path)
    {
        PrefabPath = path ?? string.Empty;
        var animator = GetComponentInChildren<Animator>();
        if (animator != null && animator.HasParameter("Reset"))
        {
            animator.SetTrigger("Reset");
        }
    }
}
