/*
 * Drives the arrows that lead the player to things out of view. CheckObjectInScreen keeps lists of
 * enemies and chests, and on two separate timers hands their transforms to FindObjectArrow
 * pointers, which then turn by themselves each frame until hidden. Its trigger callbacks record
 * nearby enemies, and any entry there suppresses the enemy pointers. ArrowLockAt works apart from
 * these: each frame it projects a direction onto the canvas and pins a flat arrow within the
 * border.
 */
using Velzo.Combat;
using Velzo.Engine.Physics;
using Velzo.Engine.UI;
using Velzo.Player;
using Velzo.Scenes;

namespace QuarnelUI;

/// <summary>A 3D pointer that turns toward its target every frame while live.</summary>
public sealed class FindObjectArrow : Component
{
    public Transform? Target { get; private set; }

    /// <summary>The pointer's visible node.</summary>
    public GameObject? ArrowRender;

    /// <summary>
    /// True from ShowArrow until HideArrow; OnUpdate turns the pointer only while it is set.
    /// </summary>
    public bool bUpdate { get; private set; }

    public bool IsShown => ArrowRender != null && ArrowRender.ActiveSelf && bUpdate;

    public void ShowArrow(Transform? target)
    {
        if (ArrowRender == null || target == null)
        {
            return;
        }

        // Calling this again on a live arrow simply retargets it, which the periodic refresh
        // relies on.
        Target = target;
        ArrowRender.SetActive(true);
        ArrowRender.Transform.LookAt(target.Position, Vector3.UnitY);
        bUpdate = true;
    }

    public void HideArrow()
    {
        // Returns early when nothing is being pointed at, so the owner can call this every frame
        // at little cost.
        if (Target == null || !bUpdate)
        {
            return;
        }

        Target = null;
        bUpdate = false;
        ArrowRender?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        // If the target is destroyed while the arrow is live, the arrow keeps its last direction
        // instead of reading a dead node.
        if (bUpdate && ArrowRender != null && !ArrowRender.IsDestroyed && Target != null && !Target.GameObject.IsDestroyed)
        {
            ArrowRender.Transform.LookAt(Target.Position, Vector3.UnitY);
        }
    }
}

/// <summary>
/// On the vehicle's model: arrows toward the listed enemies while none is near (inside the trigger
/// volume), and toward the nearest unopened chests within a distance band.
/// </summary>
public sealed class CheckObjectInScreen : Component
{
    /// <summary>
    /// Created by the first AddEnemy and reused for each subscription and removal; null means no
    /// enemy has been subscribed yet.
    /// </summary>
    private Action<BaseController>? _onDead;
    private Comparison<Transform?>? _byDistance;
    /// <summary>
    /// Kept as a field so that the cached comparison reads the position of the current refresh.
    /// </summary>
    private Vector3 _sortFrom;

    public List<BaseController> Enemys { get; } = new();

    public List<Transform?> Chests { get; } = new();

    /// <summary>Pointers toward enemies, set on the vehicle's template.</summary>
    public List<FindObjectArrow?> EnemyArrows { get; set; } = new();

    /// <summary>Pointers toward chests, set on the vehicle's template.</summary>
    public List<FindObjectArrow?> CheckArrows { get; set; } = new();

    public float CheckEnemyTime = 1f;
    public float CheckChestTime = 1f;
    public float ShowChestArrowMinDistance = 80f;
    public float ShowChestArrowMaxDistance = 150f;

    /// <summary>
    /// Enemy-layer objects now inside the trigger volume, each held once. The enemy arrows stay
    /// hidden while this is not empty.
    /// </summary>
    public List<GameObject> EnemyObjectInTrigger { get; } = new();

    public float updateEnemyTime;
    public float updateChestTime;

    /// <summary>Where distances are measured from: the player's vehicle, else this node.</summary>
    public Vector3 PlayerPosition
    {
        get
        {
            var car = MainPlayerLogic.Current?.CarController;
            return car != null && IsAlive(car) ? car.Transform.Position : Transform.Position;
        }
    }

    public void AddEnemy(BaseController? actor)
    {
        // The duplicate test also keeps the death handler from being subscribed twice for one
        // actor.
        if (actor == null || !IsAlive(actor) || !actor.IsAlive || Enemys.Contains(actor))
        {
            return;
        }

        Enemys.Add(actor);
        _onDead ??= OnEnemyDead;
        actor.DeathHander += _onDead;
    }

    /// <summary>Takes the enemy off the list and off its death chain, so a pooled enemy never calls back.</summary>
    public void RemoveEnemy(BaseController? actor)
    {
        if (actor == null)
        {
            return;
        }

        if (_onDead != null)
        {
            actor.DeathHander -= _onDead;
        }

        Enemys.Remove(actor);
    }

    public void OnEnemyDead(BaseController actor)
    {
        if (_onDead != null)
        {
            actor.DeathHander -= _onDead;
        }

        Enemys.Remove(actor);
        // Clears the trigger entry here too, as a leftover one would keep the count above zero and
        // the enemy arrows hidden.
        EnemyObjectInTrigger.Remove(actor.GameObject);
    }

    public void AddChest(Transform? chest)
    {
        if (chest != null && !Chests.Contains(chest))
        {
            Chests.Add(chest);
        }
    }

    public void OnOpenChest(Transform? chest)
    {
        if (chest != null)
        {
            Chests.Remove(chest);
        }
    }

    public void ResetScript()
    {
        // Runs backwards because RemoveEnemy shrinks the list during the loop.
        for (int i = Enemys.Count - 1; i >= 0; i--)
        {
            RemoveEnemy(Enemys[i]);
        }

        Chests.Clear();
        EnemyObjectInTrigger.Clear();
        HideEnemyObjectArrow();
        HideChestObjectArrow();
    }

    public void HideEnemyObjectArrow() => HideAll(EnemyArrows);

    public void HideChestObjectArrow() => HideAll(CheckArrows);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer == Layers.NameToLayer("Enemy") && !EnemyObjectInTrigger.Contains(other.GameObject))
        {
            EnemyObjectInTrigger.Add(other.GameObject);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Layer == Layers.NameToLayer("Enemy"))
        {
            EnemyObjectInTrigger.Remove(other.GameObject);
        }
    }

    protected override void OnUpdate() => Step(World.Time.DeltaTime);

    /// <summary>One frame of both refreshes.</summary>
    public void Step(float dt)
    {
        StepEnemies(dt);
        StepChests(dt);
    }

    private void StepEnemies(float dt)
    {
        // While an enemy is near or none is listed, the arrows are hidden and the timer stands
        // still, resuming later from the value it had.
        if (EnemyObjectInTrigger.Count != 0 || Enemys.Count == 0)
        {
            HideEnemyObjectArrow();
            return;
        }

        // Gathers frame time up to the interval: with 1 second and frames of 0.25, the fourth
        // frame refreshes.
        updateEnemyTime += dt;
        if (updateEnemyTime < CheckEnemyTime)
        {
            return;
        }

        updateEnemyTime = 0f;
        // Enemies and arrows are paired by index in the order added, not by distance: five enemies
        // and three arrows show the first three.
        int n = Math.Min(Enemys.Count, EnemyArrows.Count);
        for (int i = 0; i < n; i++)
        {
            EnemyArrows[i]?.ShowArrow(Enemys[i].Transform);
        }
    }

    private void StepChests(float dt)
    {
        if (Chests.Count == 0)
        {
            HideChestObjectArrow();
            return;
        }

        updateChestTime += dt;
        if (updateChestTime < CheckChestTime)
        {
            return;
        }

        updateChestTime = 0f;
        // Dead entries must go before the sort, since the comparison reads both positions without
        // a null check.
        Chests.RemoveAll(c => c == null || c.GameObject.IsDestroyed);
        _sortFrom = PlayerPosition;
        // Squared distances sort in the same order as true ones and save the square roots.
        _byDistance ??= (a, b) => Vector3.DistanceSquared(a!.Position, _sortFrom).CompareTo(Vector3.DistanceSquared(b!.Position, _sortFrom));
        Chests.Sort(_byDistance);
        int arrow = 0;
        bool shown = false;
        for (int i = 0; i < Chests.Count; i++)
        {
            var chest = Chests[i];
            if (chest == null || chest.GameObject.IsDestroyed)
            {
                continue;
            }

            float d = Vector3.Distance(chest.Position, _sortFrom);
            // The list runs nearest first, so only the first chest can end the pass here. With
            // limits of 80 and 150, chests at 60 and 100 hide every arrow, because one is already
            // close; exactly 80 counts as close.
            if (d <= ShowChestArrowMinDistance)
            {
                HideChestObjectArrow();
                return;
            }

            // Later chests are at least as far, so the pass can stop. Distances of 100, 140 and
            // 200 give two arrows and end at the third. If none was shown in this pass, all are
            // hidden.
            if (d > ShowChestArrowMaxDistance || arrow >= CheckArrows.Count)
            {
                if (!shown)
                {
                    HideChestObjectArrow();
                }

                return;
            }

            if (CheckArrows[arrow] is not { } a)
            {
                continue;
            }

            a.ShowArrow(chest);
            shown = true;
            arrow++;
        }
    }

    private static void HideAll(List<FindObjectArrow?> arrows)
    {
        for (int i = 0; i < arrows.Count; i++)
        {
            arrows[i]?.HideArrow();
        }
    }
}

/// <summary>A HUD arrow pinned inside the screen border, pointing from one node toward another.</summary>
public sealed class ArrowLockAt : Component
{
    public Transform? target;
    public Transform? self;
    public UiObject? ArrowUI;
    public int UIOffsetX = 60;
    public int UIOffsetY = 60;
    public float ShowArrowDistance = 10f;
    public bool UseDistance = true;
    /// <summary>
    /// Left at zero, it is read from the main HUD in OnStart; a size set beforehand is kept.
    /// </summary>
    public Vector2 CanvasSize;

    /// <summary>The arrow's place from the canvas centre (y up) and its z rotation.</summary>
    public Vector2 AnchoredPosition { get; private set; }

    public float RotationZ { get; private set; }

    public bool IsShown { get; private set; }

    protected override void OnStart()
    {
        if (UseDistance)
        {
            // Starts hidden in distance mode, until SetOthersAt finds the target far enough away.
            SetShown(false);
        }

        var hud = SceneMgr.HasInstance ? SceneMgr.I.MainUI : null;
        if (CanvasSize == Vector2.Zero && hud != null && IsAlive(hud))
        {
            CanvasSize = hud.GetCanvasSize();
        }
    }

    protected override void OnDisable() => SetShown(false);

    protected override void OnUpdate()
    {
        if (self != null && target != null && !self.GameObject.IsDestroyed && !target.GameObject.IsDestroyed)
        {
            SetOthersAt(self.Position, target.Position, Common.CommonFunction.World2UI);
        }
    }

    /// <summary>Places and turns the arrow; <paramref name="toCanvas"/> converts a world point to canvas units.</summary>
    public void SetOthersAt(Vector3 from, Vector3 to, Func<Vector3, Vector2, Vector2> toCanvas)
    {
        // Height counts in this distance, though not in the direction below. At exactly
        // ShowArrowDistance the arrow is shown.
        if (UseDistance && Vector3.Distance(from, to) < ShowArrowDistance)
        {
            SetShown(false);
            return;
        }

        SetShown(true);
        var d = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        // Normalizing a zero vector would give NaN, so a target straight above or below yields no
        // direction.
        d = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
        // Projects a point 50 units along the heading, not the target itself, so the target's
        // distance does not affect the arrow's place.
        var ui = toCanvas(from + (50f * d), CanvasSize);
        float hw = CanvasSize.X / 2f, hh = CanvasSize.Y / 2f;
        // Math.Clamp throws if its minimum exceeds its maximum, hence the ordered bounds. A width
        // of 1920 with offset 60 gives -900 to 900; a width of 100 would give 10 and -10, which
        // are swapped.
        float x = Math.Clamp(ui.X, Math.Min(UIOffsetX - hw, hw - UIOffsetX), Math.Max(UIOffsetX - hw, hw - UIOffsetX));
        float y = Math.Clamp(ui.Y, Math.Min(UIOffsetY - hh, hh - UIOffsetY), Math.Max(UIOffsetY - hh, hh - UIOffsetY));
        AnchoredPosition = new Vector2(x, y);
        var v = new Vector3(x, y, 0f);
        // Angle in degrees between straight up and the arrow's place, from 0 to 180; the cross
        // product below supplies the side.
        float a = v.LengthSquared() > 0f ? MathF.Acos(Math.Clamp(v.Y / v.Length(), -1f, 1f)) * (180f / MathF.PI) : 0f;
        float sign = Vector3.Cross(Vector3.UnitY, v).Z >= 0f ? 1f : -1f;
        // Left of centre or on the vertical axis the sign is positive. A place directly right
        // gives -90 + 180 = 90, directly left 90 + 180 = 270, and straight up 180.
        RotationZ = (a * sign) + 180f;
        if (ArrowUI != null)
        {
            // Converts from centre origin with y up to corner origin with y down, then backs off
            // half the arrow's size. On a 1920 by 1080 canvas, (900, 480) becomes (1860, 60)
            // before that shift.
            ArrowUI.SetXY(hw + x - (ArrowUI.Width / 2f), hh - y - (ArrowUI.Height / 2f));
            ArrowUI.Rotation = -RotationZ;
        }
    }

    private void SetShown(bool shown)
    {
        IsShown = shown;
        if (ArrowUI != null)
        {
            ArrowUI.Visible = shown;
        }
    }
}
