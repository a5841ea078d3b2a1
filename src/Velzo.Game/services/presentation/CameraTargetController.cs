/*
 * Drives the camera's framing while bUpdate is on and the player's car is alive. Each update it
 * places its own transform on the car, or on the nearest point of the room's bounds when the car
 * is outside, then sets two target group weights through SceneMgr: slot 0 for the player and slot
 * 1 for this point.
 */
using Velzo.Engine.Physics;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Services;

/// <summary>
/// Member 1 of the camera's target group in a room: keeps a framing point inside the room's bounds and
/// balances the weights of the player and that point.
/// </summary>
public sealed class CameraTargetController : Component
{
    /// <summary>
    /// Optional: without a live collider the player counts as inside and the point simply follows
    /// the car.
    /// </summary>
    public Collider? CheckCollider;
    public float InBoundWeight = 1f;
    public float OutBoundWeight;
    public float CameraSmoothTime = 0.5f;
    public bool bUpdate;

    /// <summary>The player's vehicle actor.</summary>
    public NewCarController? Player => SceneMgr.HasInstance ? SceneMgr.I.MainPlayer?.CarController : null;

    public void EnableCameraTarget(bool enable)
    {
        bUpdate = enable;
        if (enable && Player is { } car && Component.IsAlive(car))
        {
            // Starts from the car, so the camera is not pulled towards a position left from
            // earlier use.
            Transform.Position = car.Transform.Position;
        }
    }

    protected override void OnStart()
    {
        InBoundWeight = Math.Clamp(InBoundWeight, 0f, 1f);
        OutBoundWeight = Math.Clamp(OutBoundWeight, 0f, 1f);
    }

    protected override void OnUpdate()
    {
        if (!bUpdate || Player is not { } car || !Component.IsAlive(car))
        {
            return;
        }

        var p = car.Transform.Position;
        bool inside = true;
        var framing = p;
        if (CheckCollider != null && Component.IsAlive(CheckCollider))
        {
            var bounds = CheckCollider.Bounds;
            inside = bounds.Contains(p);
            if (!inside)
            {
                // With bounds ending at x = 10 and the car at x = 13, the point stays at x = 10.
                framing = bounds.ClosestPoint(p);
            }
        }

        var mgr = SceneMgr.I;
        float playerWeight;
        if (car.vp != null && car.vp.IsSprint)
        {
            // While sprinting the point loses its pull and the player keeps the in-bounds weight,
            // even outside the room.
            mgr.SetCMCameraTargetGroupWeight(1, 0f, CameraSmoothTime);
            playerWeight = InBoundWeight;
        }
        else
        {
            mgr.SetCMCameraTargetGroupWeight(1, 1f, CameraSmoothTime);
            // With the default weights a player outside drops to 0, which leaves the camera on the
            // point at the room's edge.
            playerWeight = inside ? InBoundWeight : OutBoundWeight;
        }

        mgr.SetCMCameraTargetGroupWeight(0, playerWeight, CameraSmoothTime);
        Transform.Position = framing;
    }
}
