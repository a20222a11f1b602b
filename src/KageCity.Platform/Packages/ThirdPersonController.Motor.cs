using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Platform.Packages;

/// <summary>
/// The capsule's own collision. The character moves itself with capsule sweeps rather than being pushed
/// by the physics world, so that it stops and turns exactly when the player says, climbs steps, walks up
/// and down slopes without bouncing and slides along walls: every move is swept ahead, stops a hair short
/// of what it meets, and carries on along the surface. A kinematic rigid body on the same object (in the
/// template) lets trigger volumes see the character and lets it push loose things; the world never moves it.
///
/// Each frame the move is cut into pieces no longer than the capsule's radius. For each piece: out of
/// anything it has ended up inside; on the ground, up by a step, across, and down onto the floor again
/// (a floor too steep to stand on turns the move back into a slide along it); in the air, along the
/// whole move, landing on the first floor it meets. The capsule stays Skin clear of everything, so the
/// next sweep starts outside; and a ray from the capsule's middle finds the floor even if something went
/// wrong, so the character never drops through the ground.
/// </summary>
public sealed partial class ThirdPersonController
{
    private const float Skin = 0.02f;
    private const int MaxSlides = 4;
    private const int MaxPieces = 8;
    private const int MaxPushesOut = 4;
    private const float EyeHeight = 1.5f;
    private const float EdgeProbeInset = 0.02f;
    private const float EdgeProbeHeight = 0.05f;
    // A character placed a little above the ground (levels place people by their middle) stands on it from the start.
    private const float StartSnapDistance = 2f;

    /// <summary>The highest edge the character walks up without a jump, in metres.</summary>
    public float StepHeight = 0.35f;

    /// <summary>The steepest ground it stands on, in degrees; steeper ground it slides down.</summary>
    public float SlopeLimit = 50f;

    /// <summary>The capsule's height while crouched; its foot stays where it is.</summary>
    public float CrouchHeight = 1.15f;

    /// <summary>The layers the capsule collides with.</summary>
    public int CollisionMask = Layers.DefaultRaycastMask;

    private CapsuleCollider? capsule;
    private Rigidbody? body;
    private PhysicsWorld? world;
    private float standingHeight;
    private float standingCenterY;
    private bool crouchedShape;
    private bool grounded;
    private Collider? ground;
    // Where the ground stood at the point the capsule last touched it.
    private float groundHeight;
    private readonly List<Penetration> penetrations = new();

    /// <summary>What the character stands on, or null in the air.</summary>
    public Collider? Ground => grounded ? ground : null;

    private bool HasBody => capsule is { IsDestroyed: false, IsActiveAndEnabled: true } && world is not null;

    private float Gravity => MathF.Abs(world?.Gravity.Y ?? 9.81f) * GravityScale;

    private void WakeMotor()
    {
        capsule = GetComponent<CapsuleCollider>();
        body = GetComponent<Rigidbody>();
        if (capsule is null) return;
        standingHeight = capsule.Height;
        standingCenterY = capsule.Center.Y;
    }

    private void StartMotor()
    {
        world = Engine!.GetSystem<PhysicsWorld>();
        if (!HasBody) return;
        var position = Transform.Position;
        PushOut(ref position);
        if (Sweep(position, -Vector3.UnitY, StartSnapDistance + Skin, out var floor) && Walkable(floor.Normal))
        {
            position.Y -= MathF.Max(0f, floor.Distance - Skin);
            SetGround(floor);
            lastGroundedTime = Engine.Clock.Time;
        }
        Transform.Position = position;
    }

    private void LeaveGround()
    {
        grounded = false;
        ground = null;
    }

    private void SetGround(in RaycastHit floor)
    {
        grounded = true;
        ground = floor.Collider;
        groundHeight = floor.Point.Y;
        Touched(floor.Collider, floor.Point, floor.Normal);
    }

    private bool Walkable(Vector3 normal) => normal.Y >= MathF.Cos(SlopeLimit * Maths.Deg2Rad);

    /// <summary>
    /// Whether what the capsule met below can be stood on. The round bottom meets the edge of a step with a
    /// slanting normal, so the surface itself is looked at just inside the edge.
    /// </summary>
    private bool IsFloor(in RaycastHit hit, Vector3 foot)
    {
        if (Walkable(hit.Normal)) return true;
        var inward = Maths.Flat(hit.Point - foot);
        if (inward.LengthSquared() < 1e-8f || hit.Point.Y > foot.Y + StepHeight + Radius) return false;
        var above = hit.Point + Vector3.Normalize(inward) * EdgeProbeInset + Vector3.UnitY * EdgeProbeHeight;
        return world!.Raycast(above, -Vector3.UnitY, out var surface, EdgeProbeHeight * 2f, CollisionMask)
               && surface.Collider == hit.Collider && Walkable(surface.Normal);
    }

    // ---- the capsule ----

    private float Radius
    {
        get
        {
            var scale = Vector3.Abs(Transform.LossyScale);
            return capsule!.Radius * MathF.Max(scale.X, scale.Z);
        }
    }

    /// <summary>The centres of the capsule's end spheres with its foot at a point, at its current height or a given one.</summary>
    private void Ends(Vector3 foot, out Vector3 bottom, out Vector3 top, float? height = null, float? centerY = null)
    {
        var scaleY = MathF.Abs(Transform.LossyScale.Y);
        var radius = Radius;
        var center = foot + Vector3.UnitY * ((centerY ?? capsule!.Center.Y) * scaleY);
        var half = MathF.Max((height ?? capsule!.Height) * scaleY * 0.5f - radius, 0f);
        bottom = center - Vector3.UnitY * half;
        top = center + Vector3.UnitY * half;
    }

    private bool Sweep(Vector3 foot, Vector3 direction, float distance, out RaycastHit hit)
    {
        Ends(foot, out var bottom, out var top);
        return world!.SweepCapsule(bottom, top, Radius, direction, distance, CollisionMask, Transform, out hit);
    }

    /// <summary>Something the capsule was stopped by, stood on or pushed out of: the physics world reports it as a contact.</summary>
    private void Touched(Collider other, Vector3 point, Vector3 normal)
    {
        if (body is not { Touches: var touches } || capsule is null) return;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].Other == other) return;
        }
        touches.Add(new Rigidbody.Touch(capsule, other, point, normal));
    }

    private void ApplyCrouchShape()
    {
        if (crouch == crouchedShape) return;
        if (!crouch && !RoomToStand()) return;
        crouchedShape = crouch;
        var height = crouch ? MathF.Min(CrouchHeight, standingHeight) : standingHeight;
        capsule!.Height = height;
        capsule.Center = capsule.Center with { Y = standingCenterY - (standingHeight - height) * 0.5f };
    }

    /// <summary>Whether the standing capsule fits where the character is (always, when it is not crouched).</summary>
    private bool RoomToStand()
    {
        if (!crouchedShape || !HasBody) return true;
        var foot = Transform.Position + Vector3.UnitY * Skin;
        Ends(foot, out var bottom, out var top, standingHeight, standingCenterY);
        world!.CapsulePenetrations(bottom, top, Radius - Skin, CollisionMask, Transform, penetrations);
        return penetrations.Count == 0;
    }

    // ---- moving ----

    private void MoveBody(float dt, float now)
    {
        ApplyCrouchShape();
        body?.Touches.Clear();
        var wasGrounded = grounded;
        var move = velocity * dt;
        var pieces = Math.Clamp((int)MathF.Ceiling(move.Length() / MathF.Max(Radius, 0.05f)), 1, MaxPieces);
        var piece = move / pieces;
        var position = Transform.Position;
        for (var i = 0; i < pieces; i++)
        {
            PushOut(ref position);
            if (grounded && piece.Y <= 1e-6f) GroundMove(ref position, piece);
            else AirMove(ref position, piece);
        }
        if ((Transform.Position - position).LengthSquared() > 1e-12f) Transform.Position = position;

        if (grounded)
        {
            lastGroundedTime = now;
            if (!wasGrounded) Landed();
            if (velocity.Y < 0f) velocity.Y = 0f;
        }
        else if (wasGrounded && !jumpUnderway)
        {
            LeftGroundWithoutJump(Maths.Flat(velocity).Length());
        }
    }

    /// <summary>Up by a step, across, down onto the floor: steps and slopes are climbed and descended alike.</summary>
    private void GroundMove(ref Vector3 position, Vector3 move)
    {
        var start = position;
        var across = Maths.Flat(move);
        var lift = StepHeight;
        // Under a low ceiling the lift leaves twice the skin clear, so that the move across does not graze it.
        if (Sweep(position, Vector3.UnitY, StepHeight + Skin, out var ceiling)) lift = MathF.Max(0f, ceiling.Distance - 2f * Skin);
        position.Y += lift;
        var liftedVelocity = velocity;
        if (Slide(ref position, across, ref liftedVelocity) && lift > 0f)
        {
            // Stopped while lifted: a low ceiling ahead (a beam to crouch under) may let the move through at the height it was.
            var level = start;
            var levelVelocity = velocity;
            Slide(ref level, across, ref levelVelocity);
            var way = Maths.Normalised(across);
            if (Vector3.Dot(level - start, way) > Vector3.Dot(position - start, way) + 1e-5f)
            {
                position = level;
                velocity = levelVelocity;
                Probe(ref position, StepHeight);
                return;
            }
        }
        velocity = liftedVelocity;
        var reach = lift + StepHeight + MathF.Max(0f, -move.Y);
        var found = Sweep(position, -Vector3.UnitY, reach + Skin, out var floor);
        // A step counts from the ground the character stood on: the round foot coming to rest on the edge of
        // something higher must not lift it a little each frame until it is up.
        if (found && IsFloor(floor, position) && floor.Point.Y - groundHeight <= StepHeight + Skin)
        {
            position.Y -= MathF.Max(0f, floor.Distance - Skin);
            SetGround(floor);
            return;
        }
        if (found)
        {
            // Too steep or too high to stand on: it is a wall at the foot, slid along at the height the character was.
            position = start;
            Slide(ref position, across, ref velocity);
        }
        else
        {
            position.Y -= lift;
        }
        Probe(ref position, StepHeight);
    }

    /// <summary>Horizontal collide and slide: a wall stops the part of the move into it, the rest goes along it. True when it met something.</summary>
    private bool Slide(ref Vector3 position, Vector3 move, ref Vector3 velocityAfter)
    {
        var remaining = move;
        var met = false;
        for (var i = 0; i < MaxSlides; i++)
        {
            var length = remaining.Length();
            if (length < 1e-6f) return met;
            var direction = remaining / length;
            if (!Sweep(position, direction, length + Skin, out var hit))
            {
                position += remaining;
                return met;
            }
            met = true;
            Touched(hit.Collider, hit.Point, hit.Normal);
            var travel = MathF.Max(0f, hit.Distance - Skin);
            position += direction * travel;
            remaining -= direction * travel;
            // Only the wall's facing on the ground plan counts, so that a slide never lifts the character.
            var normal = Maths.Flat(hit.Normal);
            if (normal.LengthSquared() < 1e-6f) return true;
            normal = Vector3.Normalize(normal);
            remaining -= normal * Vector3.Dot(remaining, normal);
            velocityAfter -= normal * MathF.Min(0f, Vector3.Dot(velocityAfter, normal));
            // Into a corner: what is left would go back the way it came.
            if (Vector3.Dot(remaining, move) <= 0f) return true;
        }
        return met;
    }

    /// <summary>The whole move through the air: walls slide, ceilings stop the rise, the first floor lands it.</summary>
    private void AirMove(ref Vector3 position, Vector3 move)
    {
        var remaining = move;
        for (var i = 0; i < MaxSlides; i++)
        {
            var length = remaining.Length();
            if (length < 1e-6f) break;
            var direction = remaining / length;
            if (!Sweep(position, direction, length + Skin, out var hit))
            {
                position += remaining;
                break;
            }
            Touched(hit.Collider, hit.Point, hit.Normal);
            var travel = MathF.Max(0f, hit.Distance - Skin);
            position += direction * travel;
            remaining -= direction * travel;
            var normal = hit.Normal;
            if (velocity.Y <= 0f && IsFloor(hit, position))
            {
                SetGround(hit);
                remaining = Maths.Flat(remaining);
            }
            else if (normal.Y > -0.3f && !Walkable(normal) && normal.Y < 0.3f)
            {
                // A wall: flattened, so that grazing it neither lifts nor sinks the character.
                normal = Maths.Normalised(Maths.Flat(normal));
                if (normal == Vector3.Zero) break;
            }
            remaining -= normal * Vector3.Dot(remaining, normal);
            velocity -= normal * MathF.Min(0f, Vector3.Dot(velocity, normal));
        }
        if (velocity.Y <= 0f) Probe(ref position, Skin * 2f);
        else LeaveGround();
    }

    /// <summary>Stands the character on a walkable floor within a distance below, or leaves it in the air.</summary>
    private void Probe(ref Vector3 position, float distance)
    {
        if (Sweep(position, -Vector3.UnitY, distance + Skin, out var floor) && IsFloor(floor, position))
        {
            position.Y -= MathF.Max(0f, floor.Distance - Skin);
            SetGround(floor);
            return;
        }
        if (!floor.HasHit && FloorUnderMiddle(position, out var surface))
        {
            // The capsule sank into the floor (the sweep starts inside it and so does not see it): put it back on top.
            position.Y = surface.Point.Y + Skin;
            SetGround(surface);
            return;
        }
        LeaveGround();
    }

    private bool FloorUnderMiddle(Vector3 position, out RaycastHit surface)
    {
        Ends(position, out var bottom, out _);
        var found = world!.Raycast(bottom, -Vector3.UnitY, out surface, Radius + Skin, CollisionMask)
                    && !surface.Transform.IsChildOf(Transform) && Walkable(surface.Normal) && surface.Point.Y > position.Y;
        return found;
    }

    /// <summary>Out of whatever the capsule has ended up inside (something moved into it, or it grew), deepest first.</summary>
    private void PushOut(ref Vector3 position)
    {
        for (var i = 0; i < MaxPushesOut; i++)
        {
            Ends(position, out var bottom, out var top);
            world!.CapsulePenetrations(bottom, top, Radius, CollisionMask, Transform, penetrations);
            if (penetrations.Count == 0) return;
            var deepest = penetrations[0];
            for (var j = 1; j < penetrations.Count; j++)
            {
                if (penetrations[j].Depth > deepest.Depth) deepest = penetrations[j];
            }
            position += deepest.Normal * (deepest.Depth + Skin * 0.5f);
            Touched(deepest.Collider, position, deepest.Normal);
            velocity -= deepest.Normal * MathF.Min(0f, Vector3.Dot(velocity, deepest.Normal));
        }
    }
}
