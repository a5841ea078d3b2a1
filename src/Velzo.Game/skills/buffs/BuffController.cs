using Common;
using Table;
using Velzo.Combat;
using Velzo.Foundation;

namespace Velzo.Skills;

/// <summary>An actor's buffs in admission order, its per-type cool-downs and its effect nodes.</summary>
public class BuffController
{
    /// <summary>Bound on end rounds of <see cref="ClearAllBuff"/> when end triggers keep adding each other.</summary>
    public const int ClearRounds = 16;

    public const string DefaultNodeName = "BuffNode";

    private readonly Transform? _root;
    // Room made with the actor: its first buff, or the first to end, in a fight grows nothing.
    private readonly List<BaseBuff> _buffList = new(4);
    private readonly List<BaseBuff> _removeBuffs = new(4);
    private readonly Dictionary<BuffType, float> _buffColdDownDic = new(4, BuffTypeComparer.Instance);
    private readonly List<BuffType> _buffColdDownTempList = new(4);

    public BuffController(Transform? root = null) => _root = root;

    /// <summary>The buffs on this actor; an ended one stays until the end of the next pass.</summary>
    public List<BaseBuff> buffList => _buffList;

    /// <summary>Effect nodes set on the actor's template; empty gives one "BuffNode" child.</summary>
    public List<GameObject> BuffNodes { get; } = new();

    /// <summary>Off while the actor is dead: no pass, no cool-downs.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The buff being updated.</summary>
    public BaseBuff? tempBuff { get; private set; }

    private BaseController? Actor => _root?.GameObject.GetComponent<BaseController>();

    /// <summary>Adds the buff of a row id; none for an id of 0 or below or without a row.</summary>
    public BaseBuff? AddBuff(int buffID, float damage, Vector3 position, float critRate, float critHurt, ReleaserType releaserType, float duration = -1f, Vector3? shotDir = null)
    {
        if (buffID <= 0)
        {
            return null;
        }

        return AddBuff(BuffMgr.FindRow(buffID), damage, position, critRate, critHurt, releaserType, duration, shotDir);
    }

    /// <summary>The admission: cool-down, bump state, income, lock, repeat, creation, exclusion.</summary>
    public BaseBuff? AddBuff(TableBuff? row, float damage, Vector3 position, float critRate, float critHurt, ReleaserType releaserType, float duration = -1f, Vector3? shotDir = null)
    {
        if (row == null)
        {
            return null;
        }

        var type = (BuffType)row.buffType;
        if (CheckBuffColdDown(type) || CheckBumpState(type) || CheckIncomeType(row) || CheckLockBuff(row.ID))
        {
            return null;
        }

        if (CheckBuffExist((int)row.ID, releaserType, true))
        {
            return null;
        }

        var buff = BuffMgr.I.CreatBuff(row, position, _root?.GameObject, false);
        if (buff == null)
        {
            return null;
        }

        buff.releaserType = releaserType;
        buff.buffCritRate = critRate;
        buff.buffCritHurt = critHurt;
        buff.Damage = damage;
        buff.BulletShootDir = shotDir;
        if (duration > 0f)
        {
            buff.leftTime = duration;
        }

        if (type != BuffType.Scope)
        {
            if (row.buffCDTime > 0f)
            {
                _buffColdDownDic[type] = row.buffCDTime;
            }

            ExclusionOtherBuff(buff);
        }

        _buffList.Add(buff);
        return buff;
    }

    /// <summary>Takes a running flame of another carrier over: a new flame of the same id sharing the chain's reached list.</summary>
    public BaseBuff? AddBuff(BaseBuff buff)
    {
        if (buff.buffCfg == null)
        {
            // A ready buff built in code, without a row: it runs until it is ended.
            buff.IsLoop = true;
            _buffList.Add(buff);
            return buff;
        }

        if (CheckBuffExist(buff.buffId, buff.releaserType, false) || buff.buffType != BuffType.Flame)
        {
            return null;
        }

        var added = AddBuff(buff.buffId, buff.Damage, _root?.Position ?? buff.InitPos, buff.buffCritRate, buff.buffCritHurt, buff.releaserType, -1f, null);
        if (added == null)
        {
            return null;
        }

        // The chain's reached list is shared from here on, so the buff that hands it on is never pooled.
        buff.Recyclable = false;
        added.hurtList = buff.hurtList;
        if (_root != null && !added.hurtList.Contains(_root.GameObject))
        {
            added.hurtList.Add(_root.GameObject);
        }

        if (added is FlameBuff next && buff is FlameBuff from)
        {
            next.FlameIndex = from.FlameIndex + 1;
        }

        added.InitEnd();
        added.Damage = buff.Damage;
        return added;
    }

    /// <summary>Each id with its row's duration, in order.</summary>
    public void AddBuffs(int[]? ids, float damage, Vector3 position, float critRate, float critHurt, ReleaserType releaserType, Vector3? shotDir = null)
    {
        if (ids == null)
        {
            return;
        }

        for (int i = 0; i < ids.Length; i++)
        {
            AddBuff(ids[i], damage, position, critRate, critHurt, releaserType, -1f, shotDir);
        }
    }

    /// <summary>Each row with its own duration, in order.</summary>
    public void AddBuffs(TableBuff?[]? rows, float damage, Vector3 position, float critRate, float critHurt, ReleaserType releaserType, Vector3? shotDir = null)
    {
        if (rows == null)
        {
            return;
        }

        for (int i = 0; i < rows.Length; i++)
        {
            AddBuff(rows[i], damage, position, critRate, critHurt, releaserType, -1f, shotDir);
        }
    }

    /// <summary>Any buff of that kind in the list, ended or not.</summary>
    public bool CheckBuffExist(BuffType type) => GetBuffByType(type) != null;

    /// <summary>The repeat rules: true when the id already runs here (restarted, stacked, replaced or left alone).</summary>
    public bool CheckBuffExist(int id, ReleaserType releaserType, bool reset)
    {
        BaseBuff? running = null;
        for (int i = 0; i < _buffList.Count; i++)
        {
            if (_buffList[i].buffId == id && _buffList[i].Effective)
            {
                running = _buffList[i];
                break;
            }
        }

        if (running == null || running.buffType == BuffType.Scope)
        {
            return false;
        }

        var row = running.buffCfg;
        if (row == null)
        {
            return true;
        }

        if (row.IsResetBuff)
        {
            if (reset)
            {
                running.Reset();
            }

            return true;
        }

        if (row.MaxBuffAddCount >= 2)
        {
            running.AddBuffCount();
            if (running.m_BuffAddCount >= row.MaxBuffAddCount && row.BuffAddMaxChangeBuffID > 0)
            {
                running.Effective = false;
                Remove(running);
                AddBuff(row.BuffAddMaxChangeBuffID, running.Damage, running.InitPos, running.buffCritRate, running.buffCritHurt, releaserType, -1f, null);
            }
        }

        return true;
    }

    /// <summary>The first buff of that kind, ended or not.</summary>
    public BaseBuff? GetBuffByType(BuffType type)
    {
        for (int i = 0; i < _buffList.Count; i++)
        {
            if (_buffList[i].buffType == type)
            {
                return _buffList[i];
            }
        }

        return null;
    }

    /// <summary>The first buff of that id, ended or not.</summary>
    public BaseBuff? GetBuffByID(int buffID)
    {
        if (buffID <= 0)
        {
            return null;
        }

        for (int i = 0; i < _buffList.Count; i++)
        {
            if (_buffList[i].buffId == buffID)
            {
                return _buffList[i];
            }
        }

        return null;
    }

    /// <summary>Ends the first buff of that id and takes it out at once.</summary>
    public void RemoveBuffByID(int buffID)
    {
        var buff = GetBuffByID(buffID);
        if (buff == null)
        {
            return;
        }

        buff.leftTime = 0f;
        buff.Effective = false;
        Remove(buff);
    }

    /// <summary>Ends the first buff of each row's id; they leave at the next pass.</summary>
    public void RemoveBuffs(TableBuff?[]? rows)
    {
        if (rows == null)
        {
            return;
        }

        for (int i = 0; i < rows.Length; i++)
        {
            if (rows[i] != null && GetBuffByID((int)rows[i]!.ID) is { } buff)
            {
                buff.Effective = false;
            }
        }
    }

    /// <summary>
    /// Ends every buff, in list order, and empties the list. End triggers may admit buffs into this
    /// very list: those are ended too, for a bounded number of rounds. Cool-downs stay.
    /// </summary>
    public virtual void ClearAllBuff()
    {
        for (int round = 0; _buffList.Count > 0; round++)
        {
            if (round >= ClearRounds)
            {
                BLog.LogError("ClearAllBuff: end triggers keep adding buffs, name:" + _root?.GameObject.Name);
                for (int i = 0; i < _buffList.Count; i++)
                {
                    _buffList[i].BuffEndCallBack = null;
                    _buffList[i].DestroyEffect();
                }

                _buffList.Clear();
                break;
            }

            int n = _buffList.Count;
            for (int i = 0; i < n && i < _buffList.Count; i++)
            {
                _buffList[i].Effective = false;
            }

            n = Math.Min(n, _buffList.Count);
            for (int i = 0; i < n; i++)
            {
                Release(_buffList[i]);
            }

            _buffList.RemoveRange(0, n);
        }

        _removeBuffs.Clear();
    }

    public bool CheckBuffColdDown(BuffType type) => _buffColdDownDic.ContainsKey(type);

    /// <summary>Status kinds are refused while the actor is being bumped.</summary>
    public bool CheckBumpState(BuffType type)
    {
        if (type is not (BuffType.Freeze or BuffType.Stun or BuffType.HitFly or BuffType.HitDown or BuffType.SlowDown))
        {
            return false;
        }

        var actor = Actor;
        return actor != null && actor.BumpState != eCarBumpState.eCarBumpState_None;
    }

    /// <summary>A decrease row is refused while an invincible buff is in the list.</summary>
    public bool CheckIncomeType(TableBuff row) =>
        row.buffIncomeType == (int)BuffIncomeType.BuffIncomeType_decrease && CheckBuffExist(BuffType.Invincible);

    /// <summary>Some buff in the list locks that id.</summary>
    public bool CheckLockBuff(uint buffID)
    {
        for (int i = 0; i < _buffList.Count; i++)
        {
            if (_buffList[i].CheckLockBuff(buffID))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Ends and takes out at once the first buff of each id the new buff's row excludes.</summary>
    public void ExclusionOtherBuff(BaseBuff buff)
    {
        var ids = buff.buffCfg?.ExclusionBuffIDs;
        if (ids == null)
        {
            return;
        }

        for (int i = 0; i < ids.Length; i++)
        {
            if (GetBuffByID((int)ids[i]) is { } other)
            {
                other.Effective = false;
                Remove(other);
            }
        }
    }

    public void OnBuffGetHit()
    {
        for (int i = 0; i < _buffList.Count; i++)
        {
            if (_buffList[i].Effective)
            {
                _buffList[i].OnBuffGetHit();
            }
        }
    }

    /// <summary>The cool-downs, then each buff in order (count read at every step), then the ended ones out.</summary>
    public void Update(float dt)
    {
        if (!Enabled)
        {
            return;
        }

        UpdateBuffColdDown(dt);
        if (_buffList.Count == 0)
        {
            return;
        }

        for (int i = 0; i < _buffList.Count; i++)
        {
            var buff = _buffList[i];
            tempBuff = buff;
            buff.Update(dt);
            if (!buff.Effective)
            {
                _removeBuffs.Add(buff);
            }
        }

        tempBuff = null;
        for (int i = 0; i < _removeBuffs.Count; i++)
        {
            Remove(_removeBuffs[i]);
        }

        _removeBuffs.Clear();
    }

    // Out of the list; an ended buff goes to the manager's pool when its kind is pooled.
    private void Remove(BaseBuff buff)
    {
        if (_buffList.Remove(buff))
        {
            Release(buff);
        }
    }

    private static void Release(BaseBuff buff)
    {
        if (!buff.Effective && BuffMgr.HasInstance)
        {
            BuffMgr.I.ReleaseCarried(buff);
        }
    }

    private void UpdateBuffColdDown(float dt)
    {
        if (_buffColdDownDic.Count == 0)
        {
            return;
        }

        _buffColdDownTempList.Clear();
        foreach (var key in _buffColdDownDic.Keys)
        {
            _buffColdDownTempList.Add(key);
        }

        for (int i = 0; i < _buffColdDownTempList.Count; i++)
        {
            var key = _buffColdDownTempList[i];
            float left = _buffColdDownDic[key] - dt;
            if (left <= 0f)
            {
                _buffColdDownDic.Remove(key);
            }
            else
            {
                _buffColdDownDic[key] = left;
            }
        }
    }

    /// <summary>An effect from the pool on the named node; none when either name is empty.</summary>
    public GameObject? AddEffect(string? prefabName, string? nodeName, bool isAttachToNode)
    {
        if (string.IsNullOrEmpty(prefabName) || string.IsNullOrEmpty(nodeName))
        {
            return null;
        }

        return CommonFunction.AddEffectToBuffNode(prefabName, nodeName, this, isAttachToNode);
    }

    /// <summary>The effect node of that name under the actor, or none (logged). "BuffNode" is made when missing.</summary>
    public Transform? GetNodeByName(string? nodeName)
    {
        Transform? node = null;
        if (!string.IsNullOrEmpty(nodeName) && _root != null && !_root.GameObject.IsDestroyed)
        {
            node = _root.FindRecursively(nodeName);
            if (node == null && BuffNodes.Count == 0 && nodeName == DefaultNodeName)
            {
                var made = _root.GameObject.World.CreateObject(DefaultNodeName);
                made.Transform.SetParent(_root, false);
                made.Transform.LocalPosition = Vector3.Zero;
                node = made.Transform;
            }
        }

        if (node == null)
        {
            BLog.LogError("没有找到合适的特效挂点 GetNodeByName:" + nodeName + " ObjectName:" + _root?.GameObject.Name);
        }

        return node;
    }
}
