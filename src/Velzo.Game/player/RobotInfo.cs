/*
 * Drives the robot model's two stances, walking and standing as a tower, and turns it toward the
 * nearest enemy. RototModeCtrl takes the brake state, decides the stance and applies it to rigs,
 * weapon points, aim flags and the animator. In battle scenes each update runs Step, which counts
 * down the leave-tower pause, refreshes rig weights, searches for enemies and rotates the model.
 * The enemy count found there feeds the next stance decision. Tagged animator states, hooked up in
 * OnCreate, suspend stance changes while they play, and Step later restores the weights saved on
 * entry.
 */
using Velzo.Foundation;
using Velzo.Engine.Animation;
using Velzo.Engine.Physics;
using Velzo.Engine.Serialization;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Player;

/// <summary>Where one weapon slot's weapon sits while the robot walks.</summary>
[Serializable]
public sealed class ReplaceWeapon
{
    /// <summary>
    /// Key into the player's Carweapons and also the index into WeaponPoints, so both must use the
    /// same slot numbering.
    /// </summary>
    public int ReferenceIndex;
    /// <summary>
    /// Parent used while walking; standing uses the WeaponPoints entry instead. Null leaves the
    /// weapon where it is.
    /// </summary>
    public Transform? WeaponPoint;
}

/// <summary>Reports an animator state's entry and exit (placed on states tagged "StateStatus").</summary>
public sealed class StateStatusBehavior : IAnimatorStateBehaviour
{
    public const string Tag = "StateStatus";

    /// <summary>
    /// RobotInfo subscribes in OnCreate and unsubscribes in OnDestroy.
    /// </summary>
    public event Action<AnimatorStateInfo>? StateEnter;

    public event Action<AnimatorStateInfo>? StateExit;

    public void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => StateEnter?.Invoke(state);

    public void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) => StateExit?.Invoke(state);
}

/// <summary>
/// Points and state of the vehicle's robot model: where weapons sit and aim, the tower stance in which
/// the robot plants itself while braking near enemies, and turning the upper part toward the nearest one.
/// </summary>
public sealed class RobotInfo : Component
{
    public const string DefaultTowerParam = "CheckTowerCondition";

    public ReplaceWeapon[] WalkEnableWeapons = [];
    public Rig?[] WalkRigs = [];
    public Rig?[] StandRigs = [];
    public int[] WHiddenWeaponIndexs = [];
    public int[] SHiddenWeaponIndexs = [];
    /// <summary>
    /// Slots that aim with the rig while walking; the next list does so for standing. SetRototMode
    /// writes the standing list first, so for a slot in both lists the walking value wins: it ends
    /// up true when walking and false when standing.
    /// </summary>
    public int[] WEnableAimRigIndexs = [];
    public int[] SEnableAimRigIndexs = [];
    public Transform?[] WeaponPoints = [];
    public Transform?[] AimPoints = [];
    public Transform?[] AimOrigins = [];
    public Transform?[] WeaponRangePoints = [];

    /// <summary>Seconds before the weapon points hide or show.</summary>
    public float WPHiddenDelay;
    public float WPDisplayDelay;

    /// <summary>Where allied passengers ride.</summary>
    public Transform?[] NpcSlotPoint = [];

    /// <summary>Where the standing laser is placed.</summary>
    public GameObject? LaserMount;
    public Animator? animator;
    public bool Debug_EnableTowerMode;
    public string TowerParamName = DefaultTowerParam;
    public string HasEnemyParamName = "HasEnemy";

    /// <summary>Enemy search radius; 0 switches the search off and lets the stance stand without enemies.</summary>
    public float CheckDistance = 10f;
    public LayerMask CheckLayer;
    public float Face2TargetCheckFre = 0.5f;

    /// <summary>Turn rate toward enemies, degrees per second.</summary>
    public float Face2TargetSpeed = 100f;
    public float TargetResetSpeed = 80f;
    public bool EnableTowerFace2Target;
    public float TowerFace2TargetCheckFre = 0.5f;
    public float TowerFace2TargetSpeed = 20f;
    /// <summary>
    /// Set while the model turns toward an enemy and cleared once it has come back to its neutral
    /// rotation, so Step knows whether there is a turn to undo.
    /// </summary>
    public bool AutoSteerPending;

    [DontSerialize]
    public readonly List<StateStatusBehavior> stateStatuses = new();
    public int TowerParamHash = -1;
    /// <summary>
    /// -1 means no parameter name was given, and RototModeCtrl then leaves the animator's enemy
    /// flag alone.
    /// </summary>
    public int HasEnemyParamHash = -1;
    public bool TerriainBattleMode;
    /// <summary>
    /// When true, TerriainBattleMode alone replaces the enemy test in the stance decision.
    /// </summary>
    public bool UseTerriainOnTower;
    /// <summary>
    /// True from entry to exit of a tagged animator state. SetRototMode does nothing meanwhile, and
    /// Step writes zero rig weights.
    /// </summary>
    public bool ModeRepeatPending;
    /// <summary>
    /// One-shot request to Step to write the rig weights once; set on both state entry and exit.
    /// </summary>
    public bool UpdateWeight;

    [DontSerialize]
    public float[] TMPwalkrigWeights = [];

    [DontSerialize]
    public float[] TMPStandrigWeights = [];
    /// <summary>
    /// Blocks RototModeCtrl and weapon re-parenting, freezing the stance as it was.
    /// </summary>
    public bool weaponPosLock;
    /// <summary>
    /// The stance last decided by RototModeCtrl, compared with the new one to detect a change.
    /// </summary>
    public bool TowerStatus;

    /// <summary>The leave-tower pause is over; the robot walks only then.</summary>
    public bool EndTowerStatus = true;
    public float TowerStatusDelay = 0.3f;
    /// <summary>
    /// Seconds left of the leave-tower pause; exactly 0 means that no pause is running.
    /// </summary>
    public float TowerStatusTimer;
    public bool IsEnableTowerMode;
    public bool IsManageRototMode;
    public float LoseTargetDelayTimer;
    public float LoseTargetDelay = 1f;
    public int HasEnemyCount;
    /// <summary>
    /// The nearest enemy's position at the last check, not its live position, or a point ahead of
    /// the model when none is in range.
    /// </summary>
    public Vector3 PosByMinDis;
    public float FindTimer;

    /// <summary>The player is steering the robot.</summary>
    public bool OperateStatus { get; set; }

    /// <summary>
    /// When the field is unset the children are searched at each read and the result is not stored,
    /// so callers take a local copy before using it more than once.
    /// </summary>
    public Animator? Animator => animator ?? GetComponentInChildren<Animator>();

    private bool InTowerWithFace => TowerStatus && EnableTowerFace2Target;

    public void SetOperateStatus(int status) => OperateStatus = status != 0;

    protected override void OnCreate()
    {
        var ani = Animator;
        if (ani != null)
        {
            ani.KeepStateOnDisable = true;
            var controller = ani.Controller;
            if (controller != null)
            {
                foreach (var layer in controller.Layers)
                {
                    foreach (var state in layer.States)
                    {
                        if (state.Tags.Contains(StateStatusBehavior.Tag))
                        {
                            // Each tagged state gets its own behaviour, but all share the same two
                            // handlers. They are kept in stateStatuses so that OnDestroy can
                            // detach them.
                            var b = new StateStatusBehavior();
                            b.StateEnter += EnterState;
                            b.StateExit += ExitState;
                            ani.AddStateBehaviour(state.Name, b);
                            stateStatuses.Add(b);
                        }
                    }
                }
            }
        }

        TowerParamHash = Animator.StringToHash(string.IsNullOrEmpty(TowerParamName) ? DefaultTowerParam : TowerParamName);
        HasEnemyParamHash = string.IsNullOrEmpty(HasEnemyParamName) ? -1 : Animator.StringToHash(HasEnemyParamName);
        ModeRepeatPending = false;
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < stateStatuses.Count; i++)
        {
            stateStatuses[i].StateEnter -= EnterState;
            stateStatuses[i].StateExit -= ExitState;
        }
    }

    protected override void OnStart()
    {
        // Sets the starting permission; EnableTowerControl can still grant it later.
        IsEnableTowerMode = Debug_EnableTowerMode || GuideAllowsTower();
    }

    /// <summary>Whether the player's guide step has reached the step configured for the tower mode.</summary>
    public static bool GuideAllowsTower()
    {
        if (!SceneMgr.HasInstance)
        {
            return false;
        }

        var text = SceneMgr.I.GetConfig(25);
        // Text that is not a whole number keeps the tower off. The comparison below is inclusive:
        // a configured 12 allows it from guide step 12 on.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int step))
        {
            return false;
        }

        return ServerDataManager.I.newGuideData.GuideStep >= step;
    }

    /// <summary>Decides the stance from the brake state; stands only as a tower near enemies.</summary>
    public void RototModeCtrl(bool Brake)
    {
        // While managed or locked nothing is updated here, including TowerStatus and the animator,
        // so the last stance holds.
        if (IsManageRototMode || weaponPosLock)
        {
            return;
        }

        // Standing needs permission, the brake, and either the terrain flag or an enemy. A search
        // radius of exactly 0 takes the place of the enemy.
        bool isStand = IsEnableTowerMode && Brake && (UseTerriainOnTower ? TerriainBattleMode : HasEnemyCount > 0 || CheckDistance == 0f);
        // Applied on every call, not only on a change, so a stance refused during a tagged state
        // is picked up by the first call after it ends.
        SetRototMode(isStand);
        var ani = Animator;
        if (ani != null)
        {
            // Checked by name because a controller may lack the parameter.
            if (ani.HasParameter(TowerParamName))
            {
                ani.SetBool(TowerParamHash, isStand);
            }

            if (HasEnemyParamHash != -1 && ani.HasParameter(HasEnemyParamName))
            {
                ani.SetBool(HasEnemyParamHash, HasEnemyCount > 0);
            }
        }

        // Leaving the stance starts the pause. A timer already running is not restarted: after
        // leaving, standing again and leaving within 0.3 seconds, the first countdown goes on.
        if (TowerStatusDelay > 0f && TowerStatus && !isStand)
        {
            if (TowerStatusTimer == 0f)
            {
                EndTowerStatus = false;
                TowerStatusTimer = TowerStatusDelay;
            }

            ReportTower(isStand);
        }
        else if (isStand != TowerStatus)
        {
            ReportTower(isStand);
        }

        // Written last because the branches above need the old value. Since it changes here, each
        // switch is reported once however often the method is called.
        TowerStatus = isStand;
    }

    /// <summary>
    /// Sets opposite weights on the two rig groups, so standing gives 1 to the stand rigs and 0 to
    /// the walk rigs. Everything is skipped during a tagged animator state.
    /// </summary>
    public void SetRototMode(bool IsStand)
    {
        if (ModeRepeatPending)
        {
            return;
        }

        SetRigsWeight(StandRigs, IsStand ? 1f : 0f);
        SetRigsWeight(WalkRigs, IsStand ? 0f : 1f);
        WeaponChangePos(IsStand);
        SetWeaponUseAimRig(SEnableAimRigIndexs, IsStand);
        SetWeaponUseAimRig(WEnableAimRigIndexs, !IsStand);
        SetWeaponsActive(SHiddenWeaponIndexs, !IsStand);
        SetWeaponsActive(WHiddenWeaponIndexs, IsStand);
    }

    public static void SetRigsWeight(Rig?[] rigs, float weight)
    {
        for (int i = 0; i < rigs.Length; i++)
        {
            if (rigs[i] != null)
            {
                rigs[i]!.weight = weight;
            }
        }
    }

    /// <summary>Moves the walk-placed weapons between their walk points and the stand points.</summary>
    public void WeaponChangePos(bool IsStand)
    {
        if (weaponPosLock || MainPlayerLogic.Current is not { } player)
        {
            return;
        }

        for (int i = 0; i < WalkEnableWeapons.Length; i++)
        {
            // Slots without a weapon, or whose weapon is destroyed, are passed over so that the
            // others still move.
            var entry = WalkEnableWeapons[i];
            if (entry == null || !player.Carweapons.TryGetValue(entry.ReferenceIndex, out var weapon) || weapon == null || weapon.IsDestroyed)
            {
                continue;
            }

            var point = IsStand ? (entry.ReferenceIndex >= 0 && entry.ReferenceIndex < WeaponPoints.Length ? WeaponPoints[entry.ReferenceIndex] : null) : entry.WeaponPoint;
            if (point == null)
            {
                continue;
            }

            // The local pose is zeroed after the parent changes, which puts the weapon exactly on
            // the new point; its local scale is not set here.
            weapon.Transform.SetParent(point, false);
            weapon.Transform.LocalPosition = Vector3.Zero;
            weapon.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>Looks the listed slots' weapons up; hiding them has no visible effect.</summary>
    public void SetWeaponsActive(int[] slots, bool flag)
    {
    }

    public void SetWeaponUseAimRig(int[] slots, bool flag)
    {
        if (MainPlayerLogic.Current is not { } player)
        {
            return;
        }

        for (int i = 0; i < slots.Length; i++)
        {
            if (player.CarWeaponCtrlers.TryGetValue(slots[i], out var w) && w != null)
            {
                w.IsUseRigAim = flag;
            }
        }
    }

    public void LockWeaponChange(bool value) => weaponPosLock = value;

    /// <summary>Allows the stance and fires the animator trigger (a level trigger's call).</summary>
    public void EnableTowerControl(int triggerHash)
    {
        IsEnableTowerMode = true;
        Animator?.SetTrigger(triggerHash);
    }

    /// <summary>
    /// True forces the standing setup and stops RototModeCtrl from overriding it; false applies
    /// walking and hands control back. TowerStatus, the animator flags and the report stay with
    /// RototModeCtrl.
    /// </summary>
    public void ManagedAndSetTower(bool flag)
    {
        IsManageRototMode = flag;
        SetRototMode(flag);
    }

    /// <summary>Shows or hides the weapon points and their range points after the delay, then runs the callback.</summary>
    public void ActiveWeaponPoints(bool IsActive, Action? callback = null)
    {
        void Switch()
        {
            for (int i = 0; i < WeaponPoints.Length; i++)
            {
                WeaponPoints[i]?.GameObject.SetActive(IsActive);
                // Range points pair with weapon points by index, and their array may be shorter.
                if (i < WeaponRangePoints.Length)
                {
                    WeaponRangePoints[i]?.GameObject.SetActive(IsActive);
                }
            }

            callback?.Invoke();
        }

        this.ToInvokeDo(Switch, IsActive ? WPDisplayDelay : WPHiddenDelay);
    }

    public void SetWeaponRangeVisible(bool visible)
    {
        for (int i = 0; i < WeaponRangePoints.Length; i++)
        {
            WeaponRangePoints[i]?.GameObject.SetActive(visible);
        }
    }

    /// <summary>
    /// Weights are saved before the flag is raised because the next Step writes zeros. With a walk
    /// rig at 1, entry stores 1, Step sets 0, and the first Step after the exit puts 1 back.
    /// </summary>
    public void EnterState(AnimatorStateInfo info)
    {
        TMPwalkrigWeights = SaveWeights(WalkRigs, TMPwalkrigWeights);
        TMPStandrigWeights = SaveWeights(StandRigs, TMPStandrigWeights);
        ModeRepeatPending = true;
        UpdateWeight = true;
    }

    public void ExitState(AnimatorStateInfo info)
    {
        ModeRepeatPending = false;
        UpdateWeight = true;
    }

    protected override void OnUpdate()
    {
        if (!SceneMgr.HasInstance || SceneMgr.I.CurrentScene is not { } scene || !scene.IsBattleScene())
        {
            return;
        }

        Step(World.Time.DeltaTime);
    }

    /// <summary>One frame of the stance timer, rig refresh, enemy search and facing.</summary>
    public void Step(float dt)
    {
        // Sprinting snaps the model straight and ends the step, so the pause timer, weight refresh
        // and enemy search all stand still until it is over.
        var car = MainPlayerLogic.Current?.CarController?.vp;
        if (car != null && car.IsSprint)
        {
            Transform.LocalRotation = Quaternion.Identity;
            return;
        }

        if (TowerStatusTimer > 0f)
        {
            TowerStatusTimer -= dt;
            if (TowerStatusTimer <= 0f)
            {
                // Clamped to exactly 0 because RototModeCtrl tests for equality before starting a
                // new pause. From 0.3 with steps of 0.2 the timer goes to 0.1, then below zero,
                // and is set to 0.
                TowerStatusTimer = 0f;
                EndTowerStatus = true;
            }
        }

        if (UpdateWeight)
        {
            RestoreWeights(WalkRigs, TMPwalkrigWeights);
            RestoreWeights(StandRigs, TMPStandrigWeights);
            UpdateWeight = false;
        }

        CheckHasEnemy(dt);
        if (HasEnemyCount <= 0)
        {
            // With no enemy and no turn to undo there is nothing left to do.
            if (!AutoSteerPending)
            {
                return;
            }

            // Holds the last facing for LoseTargetDelay seconds, so an enemy that drops out
            // briefly does not make the model swing back.
            if (LoseTargetDelayTimer < LoseTargetDelay)
            {
                LoseTargetDelayTimer += dt;
                return;
            }

            // The model turns back only while the player steers. At 80 degrees per second a 40
            // degree offset takes about half a second, and the last 0.01 degree is snapped so that
            // the turn can end.
            if (OperateStatus)
            {
                Transform.LocalRotation = MathEx.RotateTowards(Transform.LocalRotation, Quaternion.Identity, TargetResetSpeed * dt);
                if (MathEx.Angle(Transform.LocalRotation, Quaternion.Identity) < 0.01f)
                {
                    Transform.LocalRotation = Quaternion.Identity;
                    AutoSteerPending = false;
                    LoseTargetDelayTimer = 0f;
                }
            }

            return;
        }

        // A walking robot turns at all times, a standing one only when EnableTowerFace2Target is
        // set.
        if (!TowerStatus || EnableTowerFace2Target)
        {
            AutoSteerPending = true;
            var parent = Transform.Parent;
            var from = parent != null ? parent.Position : Transform.Position;
            // The target takes the origin's height, so height differences do not tilt the model.
            var target = new Vector3(PosByMinDis.X, from.Y, PosByMinDis.Z);
            var dir = target - from;
            // An enemy directly above or below leaves almost no horizontal direction to look
            // along.
            if (dir.LengthSquared() > 1e-12f)
            {
                // With a step of 0.02 seconds the default rates allow 2 degrees when walking and
                // 0.4 as a tower.
                float speed = InTowerWithFace ? TowerFace2TargetSpeed : Face2TargetSpeed;
                Transform.Rotation = MathEx.RotateTowards(Transform.Rotation, MathEx.LookRotation(dir), speed * dt);
            }
        }

        LoseTargetDelayTimer = 0f;
    }

    public void CheckHasEnemy() => CheckHasEnemy(World.Time.DeltaTime);

    /// <summary>Counts enemies in range and, every check period, aims at the nearest (visited 0, 1, n−1, 2, n−2, …).</summary>
    public void CheckHasEnemy(float dt)
    {
        // HasEnemyCount is left unchanged when the search is off.
        if (CheckDistance <= 0f)
        {
            return;
        }

        // A shared buffer: its entries are good only until another query fills it, so the position
        // is copied out below.
        var found = Common.CommonFunction.colliders;
        var position = Transform.Position;
        HasEnemyCount = Velzo.Engine.Physics.PhysicsWorld.Of(World).OverlapSphere(position, CheckDistance, CheckLayer.Value, found);
        if (HasEnemyCount <= 0)
        {
            PosByMinDis = position + (Transform.Forward * 10f);
            return;
        }

        // The count is refreshed on every call, the target only when this timer runs out. It
        // starts at 0, so the first enemy seen is picked at once.
        FindTimer -= dt;
        if (FindTimer > 0f)
        {
            return;
        }

        FindTimer = InTowerWithFace ? TowerFace2TargetCheckFre : Face2TargetCheckFre;
        PosByMinDis = found[NearestIndex(found, HasEnemyCount, position)].Transform.Position;
    }

    /// <summary>The nearest of the first n colliders, seen in the order 0, 1, n−1, 2, n−2, …; a tie replaces the best.</summary>
    public static int NearestIndex(Collider[] found, int n, Vector3 position)
    {
        // With n of 0 this is returned as it is, so callers must check the count first. For n of 5
        // the order is 0, 1, 4, 2, 3.
        int best = 0;
        float bestDistance = float.MaxValue;
        int lo = 0;
        int hi = n - 1;
        bool fromLow = true;
        for (int seen = 0; seen < n; seen++)
        {
            int i;
            if (seen == 0)
            {
                i = lo++;
            }
            else if (fromLow)
            {
                i = lo++;
                fromLow = false;
            }
            else
            {
                i = hi--;
                fromLow = true;
            }

            float d = Vector3.Distance(found[i].Transform.Position, position);
            // Equality also replaces the best: with n of 4 the order is 0, 1, 3, 2, so if 0 and 2
            // are equally near, 2 is returned.
            if (d <= bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>
    /// Reuses the array when the length fits, otherwise makes a new one, so the caller must store
    /// the result. A missing rig is saved as 0.
    /// </summary>
    private static float[] SaveWeights(Rig?[] rigs, float[] into)
    {
        if (into.Length != rigs.Length)
        {
            into = new float[rigs.Length];
        }

        for (int i = 0; i < rigs.Length; i++)
        {
            into[i] = rigs[i]?.weight ?? 0f;
        }

        return into;
    }

    private void RestoreWeights(Rig?[] rigs, float[] saved)
    {
        for (int i = 0; i < rigs.Length; i++)
        {
            if (rigs[i] != null)
            {
                // Zero during a tagged state, the saved weight afterwards. A rig beyond the saved
                // array, as before any entry, keeps its current weight.
                rigs[i]!.weight = ModeRepeatPending ? 0f : i < saved.Length ? saved[i] : rigs[i]!.weight;
            }
        }
    }

    /// <summary>
    /// Called only when the stance changes. The counter runs even if there is no player or car
    /// controller.
    /// </summary>
    private void ReportTower(bool isStand)
    {
        MainPlayerLogic.Current?.CarController?.OnTowerStatusChanged(isStand);

        // Times the stance and, when it ends, sends its length and damage.
        Velzo.Services.PlayCounter.Instance.FortCounter(isStand);
    }

    /// <summary>Hangs a revived actor on an NPC slot point at a local offset.</summary>
    public void MountingNpc(Velzo.Enemies.IEnemyController? npc, int index, Vector3 offset)
    {
        // All conditions are tested before the actor is touched, so a failed mount leaves it
        // unchanged.
        if (npc == null || index < 0 || index >= NpcSlotPoint.Length || NpcSlotPoint[index] == null)
        {
            Velzo.Foundation.BLog.LogError("挂载NPC失败!");
            return;
        }

        npc.Reset(true);
        npc.ReBrith(true);
        // Parented before the offset is written, so the offset is measured from the slot point.
        npc.Transform.SetParent(NpcSlotPoint[index], false);
        npc.Transform.LocalPosition = offset;
        npc.Transform.LocalRotation = Quaternion.Identity;
    }
}
