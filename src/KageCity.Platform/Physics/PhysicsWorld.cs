using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using KageCity.Platform.Core;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace KageCity.Platform.Physics;

/// <summary>
/// The physics of one engine, over Jitter2: it steps at the engine's fixed 0.02 s (so never while the time
/// scale is 0), keeps bodies and transforms in step, reports trigger and contact events, and answers casts.
///
/// Each step: colliders switched on since the last step join; static colliders whose objects moved follow;
/// each rigid body takes its changed settings, and its transform (kinematic) or requested moves and forces;
/// the world steps; simulated bodies write their poses into their transforms; then the events go out.
///
/// Colliders and rigid bodies register themselves when enabled and leave when disabled or destroyed. A
/// collider joins the world at the next step or query, so that a rigid body enabled after it on the same
/// object is seen first.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    internal const float Friction = 0.6f;

    /// <summary>Late among the systems, so that one that moves bodies in its own physics-step hook (navigation) does so before the world steps.</summary>
    public override int Order => 100;

    private readonly World world;
    private readonly SolidPairFilter solidPairs;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> staticColliders = new();
    private readonly List<Collider> pending = new();
    private int nextColliderId = 1;

    public PhysicsWorld()
    {
        world = new World();
        // The persistent manifold gathers a resting box's corners over a few steps by itself; the extra points
        // Jitter would add at every step cost a fifth of its contact search for upright capsules that never need them.
        world.EnableAuxiliaryContactPoints = false;
        world.BroadPhaseFilter = solidPairs = new SolidPairFilter(world);
        mayPair = MayPair;
        world.DynamicTree.Filter = mayPair;
        queryPre = AcceptsQuery;
        sweepPre = AcceptsQuery;
        rayPost = static r => r.Normal.LengthSquared() > 0f;
        sweepPost = static r => r.Lambda > 0f && r.Normal.LengthSquared() > 0f;
    }

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    private PhysicsTimings timings;
    private bool pairCacheStale;
    private int colliderCount;

    /// <summary>Time spent in the parts of the steps since the last <see cref="ClearTimings"/>.</summary>
    public PhysicsTimings Timings => timings;

    public void ClearTimings() => timings = default;

    /// <summary>Off sends every solid pair to Jitter's general contact search, for comparing the two.</summary>
    internal bool ClosedFormContacts
    {
        get => solidPairs.ClosedForm;
        set => solidPairs.ClosedForm = value;
    }

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    public int BodyCount => bodies.Count;

    /// <summary>Copies the static colliders in the world (those of no rigid body) into the list, in a stable order.</summary>
    public void GetStaticColliders(List<Collider> into)
    {
        Flush();
        into.Clear();
        into.AddRange(staticColliders);
        into.Sort(static (a, b) => a.Id.CompareTo(b.Id));
    }

    // ---- registration ----

    internal void Register(Collider collider)
    {
        if (collider.Id == 0) collider.Id = nextColliderId++;
        if (collider.Shape is not null || collider.InPending) return;
        collider.InPending = true;
        pending.Add(collider);
    }

    internal void Unregister(Collider collider)
    {
        collider.InPending = false;
        Detach(collider);
    }

    internal void Register(Rigidbody body)
    {
        if (body.Body is not null) return;
        body.CreateBody(world);
        body.Slot = bodies.Count;
        bodies.Add(body);
        roomless.Add(body.Body!);
        // Colliders below it that were static, or shapes of a body further up, now move with this one.
        Adopt(body.SceneObject, body);
    }

    // Records of touching pairs per body that Jitter keeps ready (it makes a new one when its pool is empty).
    private const int ContactsPerBody = 4;
    private readonly List<Arbiter> reservedContacts = new();
    private int reservedBodies;
    private JitterBody? reserveAnchor;

    /// <summary>
    /// Jitter keeps the records of touching pairs for reuse, and makes a new one (allocating) the first time a
    /// crowd is denser than it ever was. Records made all at once and let go again leave that room from the start;
    /// the room doubles as bodies join. They are made between two bodies of no shape that nothing else touches,
    /// so that no body in play is woken or joined to anything.
    /// </summary>
    private void ReserveContacts()
    {
        if (bodies.Count <= reservedBodies) return;
        reservedBodies = Math.Max(bodies.Count, 2 * reservedBodies);
        if (reserveAnchor is null)
        {
            reserveAnchor = world.CreateRigidBody();
            reserveAnchor.MotionType = MotionType.Static;
        }
        var records = ContactsPerBody * reservedBodies;
        var (first, _) = World.RequestId(records);
        for (var i = 0; i < records; i++)
        {
            var id = first + (ulong)i;
            world.GetOrCreateArbiter(id, id, reserveAnchor, world.NullBody, out var record);
            reservedContacts.Add(record);
        }
        for (var i = 0; i < reservedContacts.Count; i++) world.Remove(reservedContacts[i]);
        reservedContacts.Clear();
    }

    // Bodies not yet given their list of the bodies they touch (see ReserveConnections).
    private readonly List<JitterBody> roomless = new();
    private readonly List<Jitter2.Dynamics.Constraints.Constraint> reserveJoints = new();

    /// <summary>
    /// Jitter lists, for each body, the bodies it touches, and makes the list the first time the body touches
    /// another: in the middle of play, as a walker first meets someone. Joining the new bodies two by two with a
    /// joint that is taken away again before the step makes those lists as the bodies join the world, at the load.
    /// Nothing is solved, and a new body left over is joined only to one awake already, so that nothing asleep wakes.
    /// </summary>
    private void ReserveConnections()
    {
        if (roomless.Count == 0) return;
        roomless.RemoveAll(static b => !b.IsValid);
        for (var i = 0; i < roomless.Count; i += 2)
        {
            var partner = i + 1 < roomless.Count ? roomless[i + 1] : i > 0 ? roomless[0] : AwakeBodyOtherThan(roomless[i]);
            if (partner is not null) reserveJoints.Add(world.CreateConstraint<Jitter2.Dynamics.Constraints.BallSocket>(roomless[i], partner));
        }
        for (var i = 0; i < reserveJoints.Count; i++) world.Remove(reserveJoints[i]);
        reserveJoints.Clear();
        roomless.Clear();
    }

    private JitterBody? AwakeBodyOtherThan(JitterBody body)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Body is { IsActive: true } other && other != body) return other;
        }
        return null;
    }

    internal void Unregister(Rigidbody body)
    {
        if (body.Body is null) return;
        for (var i = body.Attached.Count - 1; i >= 0; i--)
        {
            var collider = body.Attached[i];
            Detach(collider);
            if (collider.IsActiveAndEnabled && collider.SceneObject.ActiveInHierarchy) Queue(collider);
        }
        body.DestroyBody(world);
        RemoveAt(bodies, body.Slot, static (b, slot) => b.Slot = slot);
        body.Slot = -1;
    }

    private void Adopt(SceneObject obj, Rigidbody body)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Rigidbody other && other != body && other.Body is not null) return;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { IsActiveAndEnabled: true } collider && collider.Shape?.Owner != body)
            {
                Detach(collider);
                Queue(collider);
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Adopt(children[i].SceneObject, body);
    }

    private void Queue(Collider collider)
    {
        if (collider.InPending) return;
        collider.InPending = true;
        pending.Add(collider);
    }

    /// <summary>The nearest enabled rigid body on the collider's object or above it.</summary>
    internal static Rigidbody? FindOwner(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { IsDestroyed: false, Body: not null } body) return body;
            }
        }
        return null;
    }

    /// <summary>Brings colliders enabled since the last step or query into the world.</summary>
    private void Flush()
    {
        if (pending.Count == 0) return;
        for (var i = 0; i < pending.Count; i++)
        {
            var collider = pending[i];
            if (!collider.InPending) continue;
            collider.InPending = false;
            if (collider.IsActiveAndEnabled && !collider.IsDestroyed) Attach(collider);
        }
        pending.Clear();
    }

    private void Attach(Collider collider)
    {
        var owner = FindOwner(collider);
        // Who hears the collider decides which of its pairs Jitter keeps, so it is known before the shape joins.
        collider.InterestVersion = -1;
        RefreshInterest(collider, owner);
        var transform = collider.Transform;
        var form = collider.Form;
        var scale = transform.LossyScale;
        var geometry = ShapeGeometry.From(form, scale);
        ColliderShape shape;
        if (owner is not null)
        {
            RelativePose(transform, owner.Transform, out var position, out var rotation);
            shape = new ColliderShape(collider, owner, ColliderShape.CreateInner(geometry), geometry, position, rotation);
            owner.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            collider.Slot = owner.Attached.Count;
            owner.Attached.Add(collider);
            owner.MassDirty = true;
            if (!collider.IsTrigger) owner.Body.SetActivationState(true);
        }
        else
        {
            shape = new ColliderShape(collider, null, ColliderShape.CreateInner(geometry), geometry, Vector3.Zero, Quaternion.Identity);
            var body = world.CreateRigidBody();
            body.Tag = collider;
            body.Friction = Friction;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.MotionType = MotionType.Static;
            body.Position = transform.Position;
            body.Orientation = transform.Rotation;
            collider.Slot = staticColliders.Count;
            staticColliders.Add(collider);
        }
        shape.Form = form;
        shape.Scale = scale;
        shape.Version = transform.Version;
        collider.Shape = shape;
        Stir(collider);
        ReservePairs(++colliderCount);
    }

    private void Detach(Collider collider)
    {
        var shape = collider.Shape;
        if (shape is null) return;
        collider.Shape = null;
        var body = shape.RigidBody;
        if (shape.Owner is { } owner)
        {
            RemoveAt(owner.Attached, collider.Slot, static (c, slot) => c.Slot = slot);
            if (body is not null && owner.Body == body) body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            owner.MassDirty = true;
        }
        else
        {
            RemoveAt(staticColliders, collider.Slot, static (c, slot) => c.Slot = slot);
            if (body is not null) world.Remove(body);
        }
        collider.Slot = -1;
        colliderCount--;
    }

    private static void RemoveAt<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        if (slot < 0 || slot >= list.Count) return;
        var last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            setSlot(list[slot], slot);
        }
        list.RemoveAt(last);
    }

    private static void RelativePose(Transform child, Transform frame, out Vector3 position, out Quaternion rotation)
    {
        if (child == frame)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        var inverse = Quaternion.Conjugate(frame.Rotation);
        position = Vector3.Transform(child.Position - frame.Position, inverse);
        rotation = Quaternion.Normalize(inverse * child.Rotation);
    }

    // ---- the step ----

    protected internal override void PhysicsStep(float step)
    {
        FollowStaticColliders();
        CheckOwnership();
        Flush();
        ReserveContacts();
        ReserveConnections();
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            body.ApplySettings();
            body.BeforeStep(step);
            FollowBodyColliders(body);
        }
        RebuildStalePairCache();

        var started = Stopwatch.GetTimestamp();
        world.Step(step, multiThread: false);
        StepCount++;
        var stepped = Stopwatch.GetTimestamp();

        for (var i = 0; i < bodies.Count; i++) bodies[i].AfterStep();
        FindPairs();
        for (var i = 0; i < bodies.Count; i++) bodies[i].MarkSearched();
        var searched = Stopwatch.GetTimestamp();
        Dispatch();

        timings.Steps++;
        timings.World += Stopwatch.GetElapsedTime(started, stepped);
        timings.PairSearch += Stopwatch.GetElapsedTime(stepped, searched);
        timings.Events += Stopwatch.GetElapsedTime(searched);
    }

    /// <summary>
    /// Who hears each collider's events follows the components of its object and of its body's object; it is read
    /// in the passes over the colliders before the world steps. A listener new to a trigger pair rebuilds the cache.
    /// </summary>
    private void RebuildStalePairCache()
    {
        if (!pairCacheStale) return;
        pairCacheStale = false;
        // Jitter rebuilds its pair cache when its filter is set, taking in the pairs the new listeners hear.
        world.DynamicTree.Filter = mayPair;
    }

    private void RefreshInterest(Collider collider, Rigidbody? owner)
    {
        var own = collider.Shape?.ObjectTransform.SceneObject ?? collider.SceneObject;
        var body = owner?.Frame.SceneObject;
        var ownVersion = own.ComponentsVersion;
        var bodyVersion = body?.ComponentsVersion ?? 0;
        if (ownVersion == collider.InterestVersion && bodyVersion == collider.BodyInterestVersion && body == collider.InterestBody) return;
        collider.InterestVersion = ownVersion;
        collider.BodyInterestVersion = bodyVersion;
        collider.InterestBody = body;
        var before = collider.Interest;
        collider.OwnInterest = EventInterests.Of(own);
        collider.BodyInterest = body is not null && body != own ? EventInterests.Of(body) : EventInterest.None;
        collider.Interest = collider.OwnInterest | collider.BodyInterest;
        if (collider.Shape is { } shape) shape.Interest = collider.Interest;
        if ((collider.Interest & ~before & EventInterest.Triggers) == 0 || collider.Shape is null) return;
        // The pair cache left out what nobody heard, and lets go of pairs at rest: both are found again.
        pairCacheStale = true;
        Stir(collider);
    }

    /// <summary>Static colliders follow their objects, their authored fields and their scale; one that came under a rigid body joins it.</summary>
    private void FollowStaticColliders()
    {
        for (var i = staticColliders.Count - 1; i >= 0; i--)
        {
            var collider = staticColliders[i];
            var shape = collider.Shape!;
            var transform = shape.ObjectTransform;
            var moved = transform.Version != shape.Version;
            if (moved && FindOwner(collider) is not null)
            {
                Detach(collider);
                Queue(collider);
                continue;
            }
            if (!moved && shape.Form == collider.Form && shape.Trigger == collider.IsTrigger)
            {
                RefreshInterest(collider, null);
                continue;
            }
            if (Reshape(collider, shape, transform, null)) continue;
            RefreshInterest(collider, null);
            if (!moved) continue;
            shape.Version = transform.Version;
            Stir(collider);
            var body = shape.RigidBody!;
            body.Position = transform.Position;
            body.Orientation = transform.Rotation;
        }
    }

    /// <summary>A collider whose object left its rigid body's hierarchy goes back through registration.</summary>
    private void CheckOwnership()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var attached = body.Attached;
            for (var j = attached.Count - 1; j >= 0; j--)
            {
                var collider = attached[j];
                var transform = collider.Shape!.ObjectTransform;
                if (transform == body.Frame || transform.IsChildOf(body.Frame)) continue;
                Detach(collider);
                Queue(collider);
            }
        }
    }

    /// <summary>Shapes on a body's children follow the children (an animated hand carries its hit volume).</summary>
    private void FollowBodyColliders(Rigidbody body)
    {
        var attached = body.Attached;
        for (var j = attached.Count - 1; j >= 0; j--)
        {
            var collider = attached[j];
            var shape = collider.Shape!;
            var transform = shape.ObjectTransform;
            if (Reshape(collider, shape, transform, body)) continue;
            RefreshInterest(collider, body);
            var frame = body.Frame;
            if (transform == frame) continue;
            Vector3 position;
            Quaternion rotation;
            if (transform.Parent == frame)
            {
                // A direct child sits at its local pose, scaled by the body's object: no trip through the world.
                position = transform.LocalPosition * frame.LossyScale;
                rotation = transform.LocalRotation;
            }
            else
            {
                RelativePose(transform, frame, out position, out rotation);
            }
            if (Vector3.DistanceSquared(position, shape.RelativePosition) < 1e-10f &&
                MathF.Abs(Quaternion.Dot(rotation, shape.RelativeRotation)) > 1f - 1e-6f) continue;
            shape.Move(position, rotation);
            world.DynamicTree.Update(shape);
            if (!collider.IsTrigger) body.Body!.SetActivationState(true);
            else Stir(collider);
        }
    }

    /// <summary>Rebuilds the shape when the authored fields, the scale or the trigger flag changed it; true when it did.</summary>
    private bool Reshape(Collider collider, ColliderShape shape, Transform transform, Rigidbody? owner)
    {
        var form = collider.Form;
        var scale = shape.Version == transform.Version ? shape.Scale : transform.LossyScale;
        var retrigger = shape.Trigger != collider.IsTrigger;
        if (form == shape.Form && scale == shape.Scale && !retrigger) return false;
        shape.Form = form;
        shape.Scale = scale;
        if (ShapeGeometry.From(form, scale) == shape.Geometry && !retrigger) return false;
        Detach(collider);
        Attach(collider);
        if (owner is not null) owner.MassDirty = true;
        return true;
    }

    // ---- system hooks ----

    protected internal override void OnSceneLoaded(Scene scene) => ForgetDeparted();

    protected internal override void Shutdown()
    {
        world.Dispose();
    }

    /// <summary>
    /// Rejects contact between trigger volumes and anything, and between two bodies that physics does not move.
    /// The touches of capsules and spheres are found here in closed form and handed to Jitter, which then skips
    /// its general search for the pair; box against box and deep overlaps are left to that search.
    /// </summary>
    private sealed class SolidPairFilter : IBroadPhaseFilter
    {
        private readonly World world;

        public SolidPairFilter(World world) => this.world = world;

        public bool ClosedForm = true;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
            if (a.Trigger || b.Trigger) return false;
            var bodyA = a.RigidBody!;
            var bodyB = b.RigidBody!;
            if (!IsSimulated(bodyA) && !IsSimulated(bodyB)) return false;
            // A pair at rest on both sides is Jitter's to keep or let go, as it always was.
            if (!ClosedForm || (!bodyA.IsActive && !bodyB.IsActive)) return true;
            // Jitter keys a pair by its shape ids, the smaller first; the arbiter is the same whoever finds the touch.
            if (a.ShapeId > b.ShapeId)
            {
                (a, b) = (b, a);
                (bodyA, bodyB) = (bodyB, bodyA);
            }
            switch (ShapeContact.Find(a, b, out var first, out var second, out var hasSecond))
            {
                case ContactResult.Apart:
                    return false;
                case ContactResult.Touching:
                    Register(a, b, bodyA, bodyB, first, second, hasSecond);
                    return false;
                default:
                    return true;
            }
        }

        /// <summary>
        /// What Jitter's own search does with a touch it found, less the locks it takes for stepping on several
        /// threads: this world steps on one, and no record is made or let go while the contact is added.
        /// </summary>
        private void Register(ColliderShape a, ColliderShape b, JitterBody bodyA, JitterBody bodyB, in ContactPoint contact, in ContactPoint extra, bool hasExtra)
        {
            world.GetOrCreateArbiter(a.ShapeId, b.ShapeId, bodyA, bodyB, out var arbiter);
            ref var data = ref arbiter.Handle.Data;
            data.ResetMode(ContactData.SolveMode.None);
            JVector onA = contact.OnFirst, onB = contact.OnSecond, normal = contact.Normal;
            data.AddContact(onA, onB, normal);
            if (!hasExtra) return;
            JVector extraA = extra.OnFirst, extraB = extra.OnSecond, extraNormal = extra.Normal;
            data.AddContact(extraA, extraB, extraNormal);
        }

        private static bool IsSimulated(JitterBody body) => body.MotionType == MotionType.Dynamic;
    }
}
