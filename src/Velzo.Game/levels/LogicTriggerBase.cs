using Velzo.Engine.Physics;

namespace Velzo.Levels;

public enum eActiveTriggerType
{
    ActiveTriggerType_Any = 0,
    ActiveTriggerType_Player = 1,
    ActiveTriggerType_AssignObject = 2,
    ActiveTriggerType_Enemys = 3,
}

public enum eDestroyTriggerType
{
    None = 0,
    AfterEnter = 1,
    AfterExit = 2,
}

/// <summary>
/// Base of the level triggers: decides which contacts count, hands them to the subclass and can
/// remove the trigger after its first counted entry or exit.
/// </summary>
public abstract class LogicTriggerBase : Component
{
    public eActiveTriggerType type = eActiveTriggerType.ActiveTriggerType_Player;
    public GameObject? AssignObject;
    public eDestroyTriggerType DestroyTriggerType = eDestroyTriggerType.None;
    public float DelayDestroyTime;

    public virtual void OnEnter(Collider other)
    {
    }

    public virtual void OnExit(Collider other)
    {
    }

    /// <summary>Removes the trigger: after the delay in scaled time, or at once.</summary>
    public void DestroyTrigger()
    {
        if (DelayDestroyTime > 0f)
        {
            World.Destroy(GameObject, DelayDestroyTime);
            return;
        }

        GameObject.SetActive(false);
        World.Destroy(GameObject);
    }

    /// <summary>Whether a contact counts for this trigger's kind.</summary>
    public bool CheckCollider(Collider other) => type switch
    {
        eActiveTriggerType.ActiveTriggerType_Enemys => other.GameObject.Layer == Layers.NameToLayer("Enemy"),
        eActiveTriggerType.ActiveTriggerType_Player => other.GameObject.Layer == Layers.NameToLayer("Player"),
        eActiveTriggerType.ActiveTriggerType_AssignObject => AssignObject != null && other.GameObject == AssignObject,
        _ => true,
    };

    protected override void OnTriggerEnter(Collider other)
    {
        if (!CheckCollider(other))
        {
            return;
        }

        OnEnter(other);
        if (DestroyTriggerType == eDestroyTriggerType.AfterEnter)
        {
            DestroyTrigger();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!CheckCollider(other))
        {
            return;
        }

        OnExit(other);
        if (DestroyTriggerType == eDestroyTriggerType.AfterExit)
        {
            DestroyTrigger();
        }
    }
}

/// <summary>A dialogue zone: entering starts a conversation; leaving may close it.</summary>
public sealed class ShowDialogTrigger : LogicTriggerBase
{
    public uint DialogID;
    public bool IsExitHideDialog;

    public override void OnEnter(Collider other)
    {
        QuarnelUI.UiManager.Instance.ShowDialog(DialogID);
        base.OnEnter(other);
    }

    public override void OnExit(Collider other)
    {
        if (IsExitHideDialog)
        {
            QuarnelUI.UiManager.Instance.HideDialog();
        }

        base.OnExit(other);
    }
}
