using Velzo.Engine.Physics;
using Velzo.Foundation;
using Velzo.Scenes;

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
/// remove the trigger after its first counted entry or exit. A trigger whose timed sequence is
/// still running when it is removed stays, inert, until the sequence ends.
/// </summary>
public abstract class LogicTriggerBase : Component
{
    public eActiveTriggerType type = eActiveTriggerType.ActiveTriggerType_Player;
    public GameObject? AssignObject;
    public eDestroyTriggerType DestroyTriggerType = eDestroyTriggerType.None;
    public float DelayDestroyTime;

    private GameObject? _playerObject;
    private int _sequences;
    private bool _removePending;

    /// <summary>The player vehicle's object, read once a scene controller is current.</summary>
    public GameObject? PlayerObject
    {
        get
        {
            if ((_playerObject == null || _playerObject.IsDestroyed) && SceneMgr.HasInstance && SceneMgr.I.CurrentScene != null)
            {
                var car = SceneMgr.I.m_MainPlayer?.CarController;
                _playerObject = car != null && IsAlive(car) ? car.GameObject : null;
            }

            return _playerObject;
        }
        set => _playerObject = value;
    }

    /// <summary>True once the trigger was asked to go while a sequence of its own still runs.</summary>
    public bool IsRemovePending => _removePending;

    /// <summary>True while a timed sequence of this trigger runs.</summary>
    public bool IsSequenceRunning => _sequences > 0;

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
            this.ToInvokeDo(RemoveNow, DelayDestroyTime);
            return;
        }

        RemoveNow();
    }

    /// <summary>Whether a contact counts for this trigger's kind. Sensing volumes (weapon ranges) are no bodies and never count.</summary>
    public bool CheckCollider(Collider other) => !IsSensor(other) && type switch
    {
        eActiveTriggerType.ActiveTriggerType_Enemys => other.GameObject.Layer == Layers.NameToLayer("Enemy"),
        eActiveTriggerType.ActiveTriggerType_Player => other.GameObject.Layer == Layers.NameToLayer("Player"),
        eActiveTriggerType.ActiveTriggerType_AssignObject => AssignObject != null && other.GameObject == AssignObject,
        _ => true,
    };

    /// <summary>A range relay's volume (a weapon's reach, a step's enemy box): it senses, it does not walk in.</summary>
    public static bool IsSensor(Collider other) => other.GetComponent<Velzo.Combat.RangeCollider>() != null;

    /// <summary>A timed sequence starts: removal waits for its end.</summary>
    protected void BeginSequence() => _sequences++;

    /// <summary>A timed sequence ended: a removal asked for meanwhile happens now.</summary>
    protected void EndSequence()
    {
        if (_sequences > 0)
        {
            _sequences--;
        }

        if (_sequences == 0 && _removePending && !GameObject.IsDestroyed)
        {
            _removePending = false;
            GameObject.SetActive(false);
            World.Destroy(GameObject);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_removePending || !CheckCollider(other))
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
        if (_removePending || !CheckCollider(other))
        {
            return;
        }

        OnExit(other);
        if (DestroyTriggerType == eDestroyTriggerType.AfterExit)
        {
            DestroyTrigger();
        }
    }

    private void RemoveNow()
    {
        if (GameObject.IsDestroyed)
        {
            return;
        }

        if (_sequences > 0)
        {
            // Inert until the sequence ends: no more contacts, the volume off.
            _removePending = true;
            foreach (var c in GameObject.GetComponents<Collider>())
            {
                c.Enabled = false;
            }

            return;
        }

        GameObject.SetActive(false);
        World.Destroy(GameObject);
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
