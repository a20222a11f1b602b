using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Physics;
using KageCity.Platform.Rendering;

namespace KageCity.Platform.Packages;

/// <summary>
/// The player's camera: it orbits a point above the character with the look input (the mouse, the right
/// stick, a script's look), one degree of input turning it one degree, and never rolls. Pitch stays within
/// limits so it never looks straight down or up. The point it orbits follows the character smoothly; a wall
/// between them pulls the camera in at once and lets it out slowly, so that it does not pump, and a camera
/// pulled in closer than the character's head hides the character rather than show its inside. With a
/// target locked on it turns to look past the character at the target, the character low in the picture.
///
/// It moves in the late frame, after the character has. Put it on the object of the scene's player camera.
/// </summary>
public sealed class ThirdPersonCamera : Behaviour
{
    public const string PlayerTag = "Player";

    /// <summary>The character followed; without one, the object tagged "Player" when the camera starts.</summary>
    public Transform? Target;

    public float Distance = 4f;

    /// <summary>Height of the orbited point above the character's feet.</summary>
    public float PivotHeight = 1.55f;

    /// <summary>Pitch in degrees, positive looking down: where it starts, and its limits.</summary>
    public float StartPitch = 14f;
    public float MinPitch = -30f;
    public float MaxPitch = 65f;

    /// <summary>Seconds the orbited point takes to catch up with the character, across and up.</summary>
    public float FollowTime = 0.06f;
    public float VerticalFollowTime = 0.15f;

    /// <summary>Seconds to let the camera back out once a wall is no longer in the way.</summary>
    public float EaseOutTime = 0.45f;

    /// <summary>The camera keeps this far from walls (more than its near plane reaches to the corners).</summary>
    public float WallRadius = 0.22f;

    /// <summary>Pulled in closer than this to the orbited point, the character is hidden.</summary>
    public float HideTargetDistance = 0.35f;

    /// <summary>
    /// With a target locked on: the pitch, the seconds to turn toward it, how far from the character toward it
    /// the camera looks, and how far the camera moves to the side, so that the character does not hide the target.
    /// </summary>
    public float LockOnPitch = 16f;
    public float LockOnTurnTime = 0.18f;
    public float LockOnFocus = 0.6f;
    public float LockOnShoulder = 1.4f;

    /// <summary>Shown over the head of a locked-on target while it is locked on (optional).</summary>
    public SceneObject? LockOnMarker;
    public float LockOnMarkerHeight = 2.05f;

    /// <summary>The layers that pull the camera in: everything but people.</summary>
    public int CollisionMask = Layers.DefaultRaycastMask & ~Layers.Mask("Player", "Enemy");

    /// <summary>The orbit's heading in degrees (0 looks along +z); the player's moves are relative to it.</summary>
    public float Yaw { get; private set; }

    public float Pitch { get; private set; }

    /// <summary>How far the camera is from the orbited point now.</summary>
    public float CurrentDistance { get; private set; }

    /// <summary>Something stands between the character and where the camera would be, and it has pulled the camera in.</summary>
    public bool IsPulledIn => CurrentDistance < Distance - PulledInSlack;

    private const float PulledInSlack = 0.05f;

    private ThirdPersonController? controller;
    private Vector3 pivot;
    private bool placed;
    private float shoulder;
    private readonly List<Renderer> hidden = new();

    protected internal override void OnStart()
    {
        var forward = Transform.Forward;
        if (MathF.Abs(forward.X) + MathF.Abs(forward.Z) > 1e-4f) Yaw = MathF.Atan2(forward.X, forward.Z) * Maths.Rad2Deg;
        Pitch = Math.Clamp(StartPitch, MinPitch, MaxPitch);
        FindTarget();
    }

    protected internal override void OnEnabled() => placed = false;

    protected internal override void OnDisabled()
    {
        ShowTarget();
        if (controller is not null && controller.FollowCamera == this) controller.FollowCamera = null;
    }

    private void FindTarget()
    {
        if (Target is null || Target.SceneObject.IsDestroyed) Target = Engine?.FindWithTag(PlayerTag)?.Transform;
        controller = Target?.SceneObject.GetComponent<ThirdPersonController>();
        if (controller is not null) controller.FollowCamera = this;
    }

    protected internal override void OnLateFrame()
    {
        if (Target is null || Target.SceneObject.IsDestroyed)
        {
            FindTarget();
            if (Target is null) return;
        }
        if (controller is not null && controller.FollowCamera != this) controller.FollowCamera = this;
        var dt = Engine!.Clock.FrameDeltaTime;
        var wanted = Target.Position + Vector3.UnitY * PivotHeight;
        if (!placed)
        {
            pivot = wanted;
            CurrentDistance = Distance;
            placed = true;
        }
        // Frozen (paused, a panel open) the camera holds still and the look input waits.
        if (dt > 0f)
        {
            Turn(dt);
            pivot.X = Damp(pivot.X, wanted.X, FollowTime, dt);
            pivot.Z = Damp(pivot.Z, wanted.Z, FollowTime, dt);
            pivot.Y = Damp(pivot.Y, wanted.Y, VerticalFollowTime, dt);
        }
        Place(dt);
    }

    private void Turn(float dt)
    {
        if (controller?.LockOnTarget is { } target)
        {
            var toward = Maths.Flat(target.Position - Target!.Position);
            if (toward.LengthSquared() > 1e-6f)
            {
                var heading = MathF.Atan2(toward.X, toward.Z) * Maths.Rad2Deg;
                var share = 1f - MathF.Exp(-dt / MathF.Max(LockOnTurnTime, 1e-3f));
                Yaw += DeltaAngle(Yaw, heading) * share;
                Pitch += (Math.Clamp(LockOnPitch, MinPitch, MaxPitch) - Pitch) * share;
            }
            return;
        }
        var look = controller is { PlayerControlled: true } ? controller.Intent.Look
            : new Vector2(Input.Input.GetAxis(InputBindings.LookHorizontal), Input.Input.GetAxis(InputBindings.LookVertical));
        Yaw = Maths.Wrap360(Yaw + look.X);
        Pitch = Math.Clamp(Pitch - look.Y, MinPitch, MaxPitch);
    }

    private void Place(float dt)
    {
        var rotation = Maths.Euler(Pitch, Yaw, 0f);
        var locked = controller?.LockOnTarget;
        if (dt > 0f) shoulder = Damp(shoulder, locked is null ? 0f : LockOnShoulder, LockOnTurnTime, dt);
        var back = Maths.Normalised(-Vector3.Transform(Vector3.UnitZ, rotation) * Distance + Vector3.Transform(Vector3.UnitX, rotation) * shoulder);
        var room = Distance;
        var world = Engine!.GetSystem<PhysicsWorld>();
        if (world.SphereCast(pivot, WallRadius, back, out var hit, Distance, CollisionMask) && !hit.Transform.IsChildOf(Target!))
        {
            room = MathF.Max(0f, hit.Distance);
        }
        // In at once, out slowly.
        CurrentDistance = room < CurrentDistance || dt <= 0f ? room : Damp(CurrentDistance, room, EaseOutTime, dt);
        var position = pivot + back * CurrentDistance;
        if (locked is { } target)
        {
            var focus = Vector3.Lerp(pivot, target.Position + Vector3.UnitY * PivotHeight, LockOnFocus);
            var look = focus - position;
            if (look.LengthSquared() > 1e-6f) rotation = Maths.LookRotation(look);
        }
        Transform.SetPositionAndRotation(position, rotation);
        if (CurrentDistance < HideTargetDistance) HideTarget();
        else ShowTarget();
        MarkLockOn(locked, dt);
    }

    private void MarkLockOn(Transform? locked, float dt)
    {
        if (LockOnMarker is not { IsDestroyed: false } marker) return;
        if (marker.ActiveSelf != (locked is not null)) marker.SetActive(locked is not null);
        if (locked is null) return;
        marker.Transform.Position = locked.Position + Vector3.UnitY * LockOnMarkerHeight;
        if (dt > 0f) marker.Transform.Rotation *= Maths.Euler(0f, MarkerTurn * dt, 0f);
    }

    // Degrees a second the marker spins, so that it catches the eye.
    private const float MarkerTurn = 180f;

    private void HideTarget()
    {
        if (hidden.Count > 0 || Target is null) return;
        foreach (var renderer in Target.SceneObject.GetComponentsInChildren<Renderer>())
        {
            renderer.Enabled = false;
            hidden.Add(renderer);
        }
    }

    private void ShowTarget()
    {
        if (hidden.Count == 0) return;
        foreach (var renderer in hidden)
        {
            if (!renderer.IsDestroyed) renderer.Enabled = true;
        }
        hidden.Clear();
    }

    private static float Damp(float current, float target, float seconds, float dt) =>
        seconds <= 0f ? target : current + (target - current) * (1f - MathF.Exp(-dt / seconds));

    private static float DeltaAngle(float from, float to)
    {
        var delta = (to - from) % 360f;
        if (delta > 180f) delta -= 360f;
        if (delta < -180f) delta += 360f;
        return delta;
    }
}
