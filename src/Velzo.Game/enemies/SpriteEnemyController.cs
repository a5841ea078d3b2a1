using Velzo.Combat;

namespace Velzo.Enemies;

/// <summary>A light-weight sprite enemy: its record from its id, and its contact spheres owned by it.</summary>
public class SpriteEnemyController : IEnemyController
{
    private readonly List<JobsColliderDamage> _contacts = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        CurCamp = Camp.Enemy;
        InitProperty();
        if (EnemyProperty_ is { } record)
        {
            MaxHP = record.MaxHP;
            CurHP = record.MaxHP;
        }

        GameObject.GetComponentsInChildren(_contacts, true);
        for (int i = 0; i < _contacts.Count; i++)
        {
            _contacts[i].Owner ??= GameObject;
        }
    }

    /// <summary>The record's damage changed: the contact spheres read it again.</summary>
    public override void ResetDamage()
    {
        for (int i = 0; i < _contacts.Count; i++)
        {
            _contacts[i].InitData();
        }
    }
}
