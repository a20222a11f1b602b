using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using KageCity.Platform.Core;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace KageCity.Platform.Physics;

/// <summary>
/// Makes its object and the colliders on it and its children move under physics. The authored fields may be
/// changed at any time; the body takes them at the next physics step. A dynamic body writes its pose into the
/// transform after each step (setting the transform teleports it); a kinematic body follows its transform and is
/// moved by nothing else.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    // A kinematic body whose transform jumps further than this in one step is placed, not swept there.
    private const float TeleportDistance = 1f;
    private const float TeleportAngle = MathF.PI / 2f;

    public float Mass = 1f;
    public bool UseGravity = true;

    /// <summary>A kinematic body is moved only by its transform; forces and collisions do not move it.</summary>
    public bool IsKinematic;

    public float Drag;
    public float AngularDrag = 0.05f;
    public bool FreezeRotationX;
    public bool FreezeRotationY;
    public bool FreezeRotationZ;

    internal JitterBody? Body;
    // The body object's transform, kept at hand for the loops over every body on every step.
    internal Transform Frame = null!;
    internal List<Collider> Attached = new();
    internal int Slot = -1;
    internal bool MassDirty;

    // The pose at the last pair search: a body asleep that has moved since cannot keep its resting pairs.
    private Vector3 searchedPosition;
    private Quaternion searchedRotation;

    // The velocity going into the last world step: what a contact reports, since the step has already resolved it.
    internal Vector3 VelocityBeforeStep;

    /// <summary>
    /// What a body that moves itself with sweeps (a character controller) touched on its last move: the world
    /// never pushes such a kinematic body, so it reports these touches as contacts until the next move replaces them.
    /// </summary>
    internal List<Touch> Touches = new();

    internal readonly record struct Touch(Collider Own, Collider Other, Vector3 Point, Vector3 Normal);

    private Vector3 velocity;
    private Vector3 angularVelocity;
    private Vector3 pendingVelocityChange;
    private Vector3 pendingAngularChange;
    private Vector3? movePosition;
    private Quaternion? moveRotation;
    private bool moved;
    private bool driven;
    private int syncedVersion;

    private bool appliedKinematic;
    private bool appliedGravity;
    private float appliedMass;
    private float appliedDrag;
    private float appliedAngularDrag;
    private MotionAxes appliedAxes;

    /// <summary>World velocity in units per second. A kinematic body reports the motion its transform gives it and ignores writes.</summary>
    public Vector3 Velocity
    {
        get => Body is not null ? Body.Velocity : velocity;
        set
        {
            if (IsKinematic) return;
            velocity = value;
            if (Body is not null && !appliedKinematic) Body.Velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is not null ? Body.AngularVelocity : angularVelocity;
        set
        {
            if (IsKinematic) return;
            angularVelocity = value;
            if (Body is not null && !appliedKinematic) Body.AngularVelocity = value;
        }
    }

    /// <summary>The body's world position as the physics world holds it (the transform's until the body exists).</summary>
    public Vector3 Position => Body is not null ? Body.Position : Transform.Position;
    public Quaternion Rotation => Body is not null ? Body.Orientation : Transform.Rotation;

    public bool IsSleeping => Body is not null && !Body.IsActive;

    /// <summary>Adds a force in world axes, taken at the next step. A kinematic body, or one not in the world, takes none.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic || Body is null) return;
        pendingVelocityChange += mode switch
        {
            ForceMode.Force => force / SafeMass * Clock.PhysicsStep,
            ForceMode.Acceleration => force * Clock.PhysicsStep,
            ForceMode.Impulse => force / SafeMass,
            _ => force,
        };
    }

    /// <summary>Adds a force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic || Body is null) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAngularChange += InverseInertia(torque) * Clock.PhysicsStep; break;
            case ForceMode.Acceleration: pendingAngularChange += torque * Clock.PhysicsStep; break;
            case ForceMode.Impulse: pendingAngularChange += InverseInertia(torque); break;
            default: pendingAngularChange += torque; break;
        }
    }

    /// <summary>Adds a torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Adds a force at a world point: the force itself, and the turn it gives about the body's origin.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    /// <summary>The world velocity of a point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    /// <summary>Moves the body to a world position at the next step: a kinematic body sweeps there and pushes what it meets, a dynamic one is placed.</summary>
    public void MovePosition(Vector3 position) => movePosition = position;

    public void MoveRotation(Quaternion rotation) => moveRotation = Quaternion.Normalize(rotation);

    /// <summary>Puts the body to rest from the next step until something wakes it: a touch, a force, a move or WakeUp.</summary>
    public void Sleep()
    {
        if (Body is null) return;
        // Jitter wakes a body that still moves, so it stops first.
        if (!appliedKinematic)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
        }
        pendingVelocityChange = pendingAngularChange = Vector3.Zero;
        Body.SetActivationState(false);
    }

    public void WakeUp() => Body?.SetActivationState(true);

    protected internal override void OnEnabled() => Engine?.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisabled() => Engine?.FindSystem<PhysicsWorld>()?.Unregister(this);

    protected internal override void OnDestroyed() => Engine?.FindSystem<PhysicsWorld>()?.Unregister(this);

    // A body of no mass (bad data) weighs one unit rather than flying off at the first touch.
    private float SafeMass => Mass > 0f ? Mass : 1f;

    private Vector3 InverseInertia(Vector3 torque)
    {
        var inverse = Body!.Data.InverseInertiaWorld;
        return JVector.Transform(torque, inverse);
    }

    // ---- life of the Jitter body (called by the physics world) ----

    internal void CreateBody(Jitter2.World world)
    {
        Frame = Transform;
        var body = world.CreateRigidBody();
        body.Tag = this;
        body.Friction = PhysicsWorld.Friction;
        body.Position = Transform.Position;
        body.Orientation = Transform.Rotation;
        Body = body;
        appliedKinematic = !IsKinematic;
        appliedGravity = !UseGravity;
        appliedMass = float.NegativeInfinity;
        appliedDrag = appliedAngularDrag = float.NaN;
        appliedAxes = (MotionAxes)(-1);
        ApplySettings();
        if (!IsKinematic)
        {
            body.Velocity = velocity;
            body.AngularVelocity = angularVelocity;
        }
        syncedVersion = Transform.Version;
    }

    internal void DestroyBody(Jitter2.World world)
    {
        if (Body is null) return;
        velocity = Body.Velocity;
        angularVelocity = Body.AngularVelocity;
        world.Remove(Body);
        Body = null;
    }

    /// <summary>Takes changed authored fields into the body.</summary>
    internal void ApplySettings()
    {
        var body = Body!;
        if (IsKinematic != appliedKinematic)
        {
            appliedKinematic = IsKinematic;
            body.MotionType = IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            pendingVelocityChange = pendingAngularChange = Vector3.Zero;
            driven = false;
            MassDirty = true;
        }
        if (UseGravity != appliedGravity)
        {
            appliedGravity = UseGravity;
            body.AffectedByGravity = UseGravity;
        }
        if (Drag != appliedDrag || AngularDrag != appliedAngularDrag)
        {
            appliedDrag = Drag;
            appliedAngularDrag = AngularDrag;
            body.Damping = (DampingFactor(Drag), DampingFactor(AngularDrag));
        }
        var axes = AllowedAxes();
        if (axes != appliedAxes)
        {
            appliedAxes = axes;
            body.AllowedMotion = axes;
        }
        if (MassDirty || !Mass.Equals(appliedMass))
        {
            if (!(Mass > 0f) && !Mass.Equals(appliedMass)) Engine?.Log.Warning($"{this}: a mass of {Mass} cannot be simulated; the body weighs 1 instead.");
            UpdateMass();
        }
    }

    // Drag per second as the fraction of velocity lost in one step.
    private static float DampingFactor(float drag)
    {
        if (!(drag > 0f)) return 0f;
        var lost = drag * Clock.PhysicsStep;
        return Math.Clamp(lost / (1f + lost), 0f, 1f);
    }

    // Frozen axes hold a simulated body only: a kinematic body turns as its transform does.
    private MotionAxes AllowedAxes()
    {
        if (IsKinematic) return MotionAxes.All;
        var axes = MotionAxes.Linear;
        if (!FreezeRotationX) axes |= MotionAxes.AngularX;
        if (!FreezeRotationY) axes |= MotionAxes.AngularY;
        if (!FreezeRotationZ) axes |= MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Mass as authored, spread over the solid shapes only: trigger volumes weigh nothing.</summary>
    private void UpdateMass()
    {
        var body = Body!;
        MassDirty = false;
        appliedMass = Mass;
        var mass = SafeMass;
        var inertia = JSymmetricMatrix.Zero;
        var volume = 0f;
        foreach (var collider in Attached)
        {
            var shape = collider.Shape;
            if (shape is null || shape.Trigger) continue;
            shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeVolume);
            inertia += shapeInertia;
            volume += shapeVolume;
        }
        if (volume > 1e-9f) body.SetMassInertia(inertia * (mass / volume), mass);
        else body.SetMassInertia(JSymmetricMatrix.Identity * (0.1f * mass), mass);
    }

    /// <summary>Before a world step: the transform or a requested move drives the body.</summary>
    internal void BeforeStep(float step)
    {
        var body = Body!;
        var transform = Transform;
        var changed = transform.Version != syncedVersion;
        moved = movePosition is not null || moveRotation is not null;

        if (appliedKinematic)
        {
            if (changed || moved)
            {
                var target = movePosition ?? transform.Position;
                var targetRotation = moveRotation ?? transform.Rotation;
                DriveTowards(body, target, targetRotation, step);
                driven = true;
            }
            else if (driven)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                driven = false;
            }
        }
        else
        {
            if (moved)
            {
                if (movePosition is { } p) body.Position = p;
                if (moveRotation is { } r) body.Orientation = r;
            }
            else if (changed)
            {
                body.Position = transform.Position;
                body.Orientation = transform.Rotation;
            }
            if (pendingVelocityChange != Vector3.Zero) body.Velocity = (Vector3)body.Velocity + pendingVelocityChange;
            if (pendingAngularChange != Vector3.Zero) body.AngularVelocity = (Vector3)body.AngularVelocity + pendingAngularChange;
        }
        pendingVelocityChange = pendingAngularChange = Vector3.Zero;
        movePosition = null;
        moveRotation = null;
        syncedVersion = transform.Version;
        VelocityBeforeStep = body.Velocity;
    }

    private static void DriveTowards(JitterBody body, Vector3 target, Quaternion targetRotation, float step)
    {
        var delta = target - (Vector3)body.Position;
        if (delta.Length() > TeleportDistance)
        {
            body.Position = target;
            body.Velocity = JVector.Zero;
        }
        else
        {
            body.Velocity = delta / step;
        }

        var turn = targetRotation * Quaternion.Conjugate(body.Orientation);
        if (turn.W < 0f) turn = -turn;
        var angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        if (angle > TeleportAngle)
        {
            body.Orientation = targetRotation;
            body.AngularVelocity = JVector.Zero;
        }
        else if (angle < 1e-6f)
        {
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            var axis = new Vector3(turn.X, turn.Y, turn.Z) / MathF.Sin(angle / 2f);
            body.AngularVelocity = axis * (angle / step);
        }
    }

    internal bool MovedSinceSearch()
    {
        var body = Body!;
        return (Vector3)body.Position != searchedPosition || (Quaternion)body.Orientation != searchedRotation;
    }

    internal void MarkSearched()
    {
        var body = Body!;
        searchedPosition = body.Position;
        searchedRotation = body.Orientation;
    }

    /// <summary>After a world step: a simulated body, or one moved on request, writes its pose into the transform.</summary>
    internal void AfterStep()
    {
        var body = Body!;
        if (moved || (!appliedKinematic && body.IsActive))
        {
            var transform = Frame;
            Quaternion rotation = body.Orientation;
            // A body held upright keeps its turn: only its place is written (children then follow once, not twice).
            if (transform.Rotation == rotation) transform.Position = body.Position;
            else transform.SetPositionAndRotation(body.Position, rotation);
        }
        moved = false;
        syncedVersion = Frame.Version;
    }
}
