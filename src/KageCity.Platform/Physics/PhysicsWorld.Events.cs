using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using KageCity.Platform.Core;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace KageCity.Platform.Physics;

/// <summary>
/// Trigger and contact events. After each world step the touching pairs are gathered, sorted by collider id
/// and compared with the previous step's: new pairs enter, pairs still there stay (triggers only), pairs gone
/// exit. A collider switched off, or whose object is deactivated or destroyed, is no longer in the world, so its
/// pairs exit at the next step.
///
/// Trigger overlaps are tested here, by shape, every step, from each collider of a rigid body: Jitter puts resting
/// bodies to sleep and then stops reporting their pairs, which would let a crate at rest "leave" its delivery zone.
/// A pair counts when at least one side moves with a rigid body (kinematic counts); two static colliders never
/// report, so scenery does not keep zones busy. Two triggers meet each other (the player's sight sphere sweeps over
/// the trigger volumes of pedestrian nodes). Colliders of one rigid body never meet each other.
///
/// Events go to every behaviour of each collider's object and, for a collider on a child of a rigid body, of the
/// body's object too (a hit volume on a hand reports on the hand and on the character). As in the engine the game
/// was designed for, disabled behaviours hear them too, so that they can switch themselves on; inactive and
/// destroyed objects hear nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    private enum EventKind { Enter, Stay, Exit }

    private readonly struct PhysicsEvent
    {
        public readonly EventKind Kind;
        public readonly PhysicsPair Pair;

        public PhysicsEvent(EventKind kind, in PhysicsPair pair)
        {
            Kind = kind;
            Pair = pair;
        }
    }

    private List<PhysicsPair> previousPairs = new();
    private List<PhysicsPair> currentPairs = new();
    private readonly List<PhysicsEvent> events = new();
    private readonly List<IDynamicTreeProxy> stepProxies = new();
    private long[] pairKeys = new long[64];

    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> Items;

        public void Add(in IDynamicTreeProxy item) => Items.Add(item);
    }

    private void FindPairs()
    {
        currentPairs.Clear();
        var sink = new ProxySink { Items = stepProxies };
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var attached = body.Attached;
            for (var j = 0; j < attached.Count; j++) FindTriggerPairs(attached[j], ref sink);
            if (body.Body!.MotionType == MotionType.Dynamic) FindContacts(body.Body);
            else if (body.Touches.Count > 0) AddTouches(body);
        }
        SortPairs(currentPairs);
        RemoveDuplicates(currentPairs);
        CompareWithPrevious();
        (previousPairs, currentPairs) = (currentPairs, previousPairs);
    }

    private void FindTriggerPairs(Collider collider, ref ProxySink sink)
    {
        var shape = collider.Shape!;
        var box = shape.WorldBoundingBox;
        stepProxies.Clear();
        world.DynamicTree.Query(ref sink, box);
        for (var k = 0; k < stepProxies.Count; k++)
        {
            if (stepProxies[k] is not ColliderShape other || other == shape) continue;
            var otherCollider = other.Collider;
            if (!shape.Trigger && !other.Trigger) continue;
            if (other.RigidBody == shape.RigidBody) continue;
            // Two moving colliders find each other; the one with the lower id reports the pair.
            if (other.Owner is not null && otherCollider.Id < collider.Id) continue;
            var otherBox = other.WorldBoundingBox;
            if (JBoundingBox.Disjoint(box, otherBox)) continue;
            if (!ShapeOverlap.Test(shape, other)) continue;
            AddPair(collider, otherCollider, PairKind.Trigger, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        }
    }

    private void FindContacts(JitterBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
            // The engine keys an arbiter by shape ids, the smaller first and on Body1; the other order is taken too.
            var first = FindShape(arbiter.Body1, data.Key.Key1) ?? FindShape(arbiter.Body1, data.Key.Key2);
            var second = FindShape(arbiter.Body2, data.Key.Key2) ?? FindShape(arbiter.Body2, data.Key.Key1);
            if (first is null || second is null) continue;
            if (first.Trigger || second.Trigger) continue;
            ref var point = ref FirstContact(ref data);
            var position = (Vector3)arbiter.Body1.Position + (Vector3)point.RelativePosition1;
            // The normal pushes Body2; the pair wants it pushing First, which is Body1's collider here.
            var normal = -(Vector3)point.Normal;
            var relative = VelocityBefore(arbiter.Body2) - VelocityBefore(arbiter.Body1);
            AddPair(first.Collider, second.Collider, PairKind.Contact, position, normal, relative);
        }
    }

    /// <summary>The touches a self-moving kinematic body reported, as contacts of its colliders that are still in the world.</summary>
    private void AddTouches(Rigidbody body)
    {
        var touches = body.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.Own.Shape is null || touch.Other.Shape is null || touch.Other.IsTrigger) continue;
            AddPair(touch.Own, touch.Other, PairKind.Contact, touch.Point, touch.Normal, -body.VelocityBeforeStep);
        }
    }

    private static Vector3 VelocityBefore(JitterBody body) => body.Tag is Rigidbody rigidbody ? rigidbody.VelocityBeforeStep : Vector3.Zero;

    private static ref ContactData.Contact FirstContact(ref ContactData data)
    {
        if ((data.UsageMask & ContactData.MaskContact0) != 0) return ref data.Contact0;
        if ((data.UsageMask & ContactData.MaskContact1) != 0) return ref data.Contact1;
        if ((data.UsageMask & ContactData.MaskContact2) != 0) return ref data.Contact2;
        return ref data.Contact3;
    }

    private static ColliderShape? FindShape(JitterBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            if (shapes[i].ShapeId == shapeId) return shapes[i] as ColliderShape;
        }
        return null;
    }

    private void AddPair(Collider a, Collider b, PairKind kind, Vector3 point, Vector3 normalOnA, Vector3 velocityOfBFromA)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            normalOnA = -normalOnA;
            velocityOfBFromA = -velocityOfBFromA;
        }
        currentPairs.Add(new PhysicsPair
        {
            FirstId = a.Id,
            SecondId = b.Id,
            Kind = kind,
            First = a,
            Second = b,
            FirstBodyObject = a.Shape?.Owner?.SceneObject,
            SecondBodyObject = b.Shape?.Owner?.SceneObject,
            Point = point,
            Normal = normalOnA,
            RelativeVelocity = velocityOfBFromA,
        });
    }

    private void SortPairs(List<PhysicsPair> pairs)
    {
        if (pairKeys.Length < pairs.Count) pairKeys = new long[Math.Max(pairs.Count, pairKeys.Length * 2)];
        var keys = pairKeys.AsSpan(0, pairs.Count);
        var items = CollectionsMarshal.AsSpan(pairs);
        for (var i = 0; i < items.Length; i++) keys[i] = items[i].Key;
        keys.Sort(items);
    }

    private static void RemoveDuplicates(List<PhysicsPair> pairs)
    {
        if (pairs.Count < 2) return;
        var write = 1;
        for (var read = 1; read < pairs.Count; read++)
        {
            if (pairs[read].Key == pairs[write - 1].Key) continue;
            pairs[write++] = pairs[read];
        }
        pairs.RemoveRange(write, pairs.Count - write);
    }

    private void CompareWithPrevious()
    {
        events.Clear();
        int i = 0, j = 0;
        while (i < previousPairs.Count || j < currentPairs.Count)
        {
            var order = i >= previousPairs.Count ? 1 : j >= currentPairs.Count ? -1 : previousPairs[i].Key.CompareTo(currentPairs[j].Key);
            if (order < 0)
            {
                events.Add(new PhysicsEvent(EventKind.Exit, previousPairs[i++]));
            }
            else if (order > 0)
            {
                events.Add(new PhysicsEvent(EventKind.Enter, currentPairs[j++]));
            }
            else
            {
                if (currentPairs[j].Kind == PairKind.Trigger) events.Add(new PhysicsEvent(EventKind.Stay, currentPairs[j]));
                i++;
                j++;
            }
        }
    }

    /// <summary>Pairs whose colliders went with the old scene end silently.</summary>
    private void ForgetDeparted()
    {
        previousPairs.RemoveAll(static p => p.First.Shape is null || p.Second.Shape is null);
    }

    private static readonly string[] TriggerNames = { "TriggerEnter", "TriggerStay", "TriggerExit" };
    private static readonly string[] ContactNames = { "ContactEnter", "ContactStay", "ContactExit" };

    private void Dispatch()
    {
        try
        {
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                Deliver(e, toFirst: true);
                Deliver(e, toFirst: false);
            }
        }
        finally
        {
            events.Clear();
        }
    }

    private void Deliver(in PhysicsEvent e, bool toFirst)
    {
        var self = toFirst ? e.Pair.First : e.Pair.Second;
        var bodyObject = toFirst ? e.Pair.FirstBodyObject : e.Pair.SecondBodyObject;
        DeliverTo(e, self.SceneObject, toFirst);
        if (bodyObject is not null && bodyObject != self.SceneObject) DeliverTo(e, bodyObject, toFirst);
    }

    private void DeliverTo(in PhysicsEvent e, SceneObject receiver, bool toFirst)
    {
        if (receiver.IsDestroyed || !receiver.ActiveInHierarchy) return;
        var components = receiver.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsDestroyed: false } behaviour) continue;
            try
            {
                Call(behaviour, e, toFirst);
            }
            catch (Exception exception)
            {
                var names = e.Pair.Kind == PairKind.Trigger ? TriggerNames : ContactNames;
                Engine.Report(behaviour, names[(int)e.Kind], exception);
            }
            // A receiver may switch its own object off; the rest of it then hears nothing more.
            if (receiver.IsDestroyed || !receiver.ActiveInHierarchy) return;
        }
    }

    private static void Call(Behaviour behaviour, in PhysicsEvent e, bool toFirst)
    {
        ref readonly var pair = ref e.Pair;
        if (pair.Kind == PairKind.Trigger)
        {
            var other = toFirst ? pair.Second : pair.First;
            switch (e.Kind)
            {
                case EventKind.Enter: behaviour.OnTriggerEnter(other); break;
                case EventKind.Stay: behaviour.OnTriggerStay(other); break;
                default: behaviour.OnTriggerExit(other); break;
            }
            return;
        }
        var contact = toFirst ? pair.ContactForFirst() : pair.ContactForSecond();
        if (e.Kind == EventKind.Exit) behaviour.OnContactExit(contact);
        else behaviour.OnContactEnter(contact);
    }
}
