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
/// Trigger overlaps come from Jitter's broad phase: trigger shapes live in its tree like solid ones, its pair
/// cache holds every pair whose boxes are near, and its own contact search leaves the trigger pairs alone. Each
/// step the cached pairs that involve a trigger are tested here, by shape. A pair counts when at least one side
/// moves with a rigid body (kinematic counts); two static colliders never report, so scenery does not keep zones
/// busy. Two triggers meet each other (the player's sight sphere sweeps over the trigger volumes of pedestrian
/// nodes). Colliders of one rigid body never meet each other.
///
/// Only pairs somebody hears are searched for: a trigger pair when a behaviour on either side overrides a
/// trigger callback, a contact pair when one overrides a contact callback. A sight sphere meeting another sight
/// sphere that neither side listens to costs no test at all.
///
/// Jitter drops the cached pairs of two resting proxies (a body asleep, a static collider), which would let a
/// crate at rest "leave" its delivery zone. A pair whose two sides have both stayed at rest since the last step
/// therefore carries over as it was; a collider at rest that joined, moved or gained a listener this step is
/// tested against the tree directly.
///
/// Events go to every behaviour of each collider's object and, for a collider on a child of a rigid body, of the
/// body's object too (a hit volume on a hand reports on the hand and on the character). Disabled behaviours hear
/// them too, so that they can switch themselves on; inactive and destroyed objects hear nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    private enum EventKind { Enter, Stay, Exit }

    /// <summary>An event names its pair by place in this step's or the last step's pairs, so that no pair is copied for it.</summary>
    private readonly struct PhysicsEvent
    {
        public readonly EventKind Kind;
        public readonly bool Current;
        public readonly int Index;

        public PhysicsEvent(EventKind kind, bool current, int index)
        {
            Kind = kind;
            Current = current;
            Index = index;
        }
    }

    /// <summary>
    /// The pairs of one step as they were found, and their places ordered by key with repeats left out. Pairs hold
    /// references, so ordering places instead of pairs spares the copies (and the garbage collector's bookkeeping of them).
    /// </summary>
    private sealed class PairSet
    {
        public readonly List<PhysicsPair> Pairs = new();
        public int[] Order = new int[64];
        public long[] Keys = new long[64];
        public int Count;

        public ref readonly PhysicsPair this[int place] => ref CollectionsMarshal.AsSpan(Pairs)[Order[place]];

        public void Clear()
        {
            Pairs.Clear();
            Count = 0;
        }

        public void Reserve(int size)
        {
            if (Pairs.Capacity < size) Pairs.Capacity = size;
            if (Order.Length >= size) return;
            Order = new int[size];
            Keys = new long[size];
        }
    }

    private PairSet previousPairs = new();
    private PairSet currentPairs = new();
    private readonly List<PhysicsEvent> events = new();
    private readonly List<IDynamicTreeProxy> stepProxies = new();
    // Colliders at rest whose pairs cannot come from the pair cache this step.
    private readonly List<Collider> stirred = new();
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> mayPair;
    private readonly List<TriggerCandidate> triggerCandidates = new();

    /// <summary>Trigger pairs tested by shape so far (a pair nobody hears is never tested).</summary>
    internal long TriggerTests { get; private set; }
    private long[] pairKeysSwap = new long[64];
    private int[] pairOrderSwap = new int[64];

    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> Items;

        public void Add(in IDynamicTreeProxy item) => Items.Add(item);
    }

    private readonly struct TriggerCandidate
    {
        public readonly ColliderShape First;
        public readonly ColliderShape Second;

        public TriggerCandidate(ColliderShape first, ColliderShape second)
        {
            First = first;
            Second = second;
        }
    }

    /// <summary>
    /// Jitter's pair cache keeps pairs with at least one side moving with a rigid body, never two shapes of one
    /// body, and a trigger pair only while somebody hears it (a new listener rebuilds the cache).
    ///
    /// Jitter asks this of every cached pair when its step goes through the cache for contacts, and of every
    /// pair it adds when a shape has moved: so the trigger pairs answered here during a step are all the
    /// trigger pairs the cache holds after it, and they are tested after the step without a second pass over
    /// the cache.
    /// </summary>
    private bool MayPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not ColliderShape first || b is not ColliderShape second) return false;
        if (first.RigidBody == second.RigidBody) return false;
        if (first.Owner is null && second.Owner is null) return false;
        if (!first.Trigger && !second.Trigger) return true;
        if (((first.Interest | second.Interest) & EventInterest.Triggers) == 0) return false;
        triggerCandidates.Add(new TriggerCandidate(first, second));
        return true;
    }

    private void FindPairs()
    {
        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        currentPairs.Clear();
        FindStirredBodies();
        TestTriggerCandidates();
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.Body!.MotionType == MotionType.Dynamic) FindContacts(body.Body);
            else if (body.Touches.Count > 0) AddTouches(body);
        }
        CarryRestingPairs();
        var sink = new ProxySink { Items = stepProxies };
        for (var i = 0; i < stirred.Count; i++)
        {
            var collider = stirred[i];
            collider.Stirred = false;
            if (collider.Shape is not null) FindTriggerPairs(collider.Shape, ref sink);
        }
        stirred.Clear();
        SortPairs();
        CompareWithPrevious();
    }

    internal void Stir(Collider collider)
    {
        if (collider.Stirred) return;
        collider.Stirred = true;
        stirred.Add(collider);
    }

    /// <summary>A body asleep whose pose changed since the last search (placed by its transform) cannot keep its old pairs.</summary>
    private void FindStirredBodies()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.Body!.IsActive || !body.MovedSinceSearch()) continue;
            var attached = body.Attached;
            for (var j = 0; j < attached.Count; j++) Stir(attached[j]);
        }
    }

    /// <summary>At rest: static, or on a body asleep that has not moved since the last search; and not stirred this step.</summary>
    private static bool AtRest(Collider collider)
    {
        if (collider.Stirred || collider.Shape is not { } shape) return false;
        return shape.Owner is not { } owner || (owner.Body is { IsActive: false } && !owner.MovedSinceSearch());
    }

    private void CarryRestingPairs()
    {
        for (var i = 0; i < previousPairs.Count; i++)
        {
            ref readonly var pair = ref previousPairs[i];
            if (pair.Kind != PairKind.Trigger || !AtRest(pair.First) || !AtRest(pair.Second)) continue;
            if (!Heard(pair.First, pair.Second, EventInterest.Triggers)) continue;
            currentPairs.Pairs.Add(pair);
        }
    }

    private static bool Heard(Collider a, Collider b, EventInterest kind) => ((a.Interest | b.Interest) & kind) != 0;

    private void TestTriggerCandidates()
    {
        var candidates = CollectionsMarshal.AsSpan(triggerCandidates);
        for (var i = 0; i < candidates.Length; i++)
        {
            ref readonly var candidate = ref candidates[i];
            // A shape that left the world since (switched off, reshaped) has no pairs of its own any more.
            if (candidate.First.Collider.Shape != candidate.First || candidate.Second.Collider.Shape != candidate.Second) continue;
            TestTriggerPair(candidate.First, candidate.Second);
        }
        triggerCandidates.Clear();
    }

    private void TestTriggerPair(ColliderShape first, ColliderShape second)
    {
        if (first.Owner is null && second.Owner is null) return;
        if (first.RigidBody == second.RigidBody) return;
        if (((first.Interest | second.Interest) & EventInterest.Triggers) == 0) return;
        if (JBoundingBox.Disjoint(first.WorldBoundingBox, second.WorldBoundingBox)) return;
        TriggerTests++;
        if (!ShapeOverlap.Test(first, second)) return;
        AddPair(first.Collider, second.Collider, PairKind.Trigger, Vector3.Zero, Vector3.Zero, Vector3.Zero);
    }

    /// <summary>Every trigger pair of one collider, straight from the tree.</summary>
    private void FindTriggerPairs(ColliderShape shape, ref ProxySink sink)
    {
        stepProxies.Clear();
        world.DynamicTree.Query(ref sink, shape.WorldBoundingBox);
        for (var k = 0; k < stepProxies.Count; k++)
        {
            if (stepProxies[k] is not ColliderShape other || other == shape) continue;
            if (!shape.Trigger && !other.Trigger) continue;
            TestTriggerPair(shape, other);
        }
    }

    private void FindContacts(JitterBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            // Two moving bodies share the arbiter; it is read from its first body only.
            if (arbiter.Body1 != body && arbiter.Body1.MotionType == MotionType.Dynamic) continue;
            ref var data = ref arbiter.Handle.Data;
            if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
            // The engine keys an arbiter by shape ids, the smaller first and on Body1; the other order is taken too.
            var first = FindShape(arbiter.Body1, data.Key.Key1) ?? FindShape(arbiter.Body1, data.Key.Key2);
            var second = FindShape(arbiter.Body2, data.Key.Key2) ?? FindShape(arbiter.Body2, data.Key.Key1);
            if (first is null || second is null) continue;
            if (first.Trigger || second.Trigger) continue;
            if (((first.Interest | second.Interest) & EventInterest.Contacts) == 0) continue;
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
        currentPairs.Pairs.Add(new PhysicsPair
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

    // The keys are small numbers (collider ids), so a radix sort over just their used bits beats comparing them.
    private void SortPairs()
    {
        var set = currentPairs;
        var items = CollectionsMarshal.AsSpan(set.Pairs);
        var count = items.Length;
        set.Reserve(count);
        if (pairKeysSwap.Length < count) ResizeSortScratch(Math.Max(count, 2 * pairKeysSwap.Length));
        var keys = set.Keys.AsSpan(0, count);
        var order = set.Order.AsSpan(0, count);
        var sorted = true;
        long largest = 0;
        for (var i = 0; i < count; i++)
        {
            var key = items[i].Key;
            keys[i] = key;
            order[i] = i;
            if (key > largest) largest = key;
            if (i > 0 && key < keys[i - 1]) sorted = false;
        }
        // A radix pass costs its buckets whatever the count: a few hundred pairs sort faster by comparison.
        if (!sorted && count < RadixFrom) keys.Sort(order);
        else if (!sorted) RadixSort(keys, order, pairKeysSwap.AsSpan(0, count), pairOrderSwap.AsSpan(0, count), largest);
        // A pair found twice (a zone at rest carried over and found again, alike both times) counts once.
        var unique = 0;
        for (var i = 0; i < count; i++)
        {
            if (unique > 0 && keys[i] == keys[unique - 1]) continue;
            keys[unique] = keys[i];
            order[unique] = order[i];
            unique++;
        }
        set.Count = unique;
    }

    private readonly int[] radixCounts = new int[RadixBuckets];
    private const int RadixBits = 8;
    private const int RadixFrom = 1024;
    private const int RadixBuckets = 1 << RadixBits;

    /// <summary>Least significant digit first, a byte a pass, as many passes as the largest key needs; stable, so equal keys keep their order.</summary>
    private void RadixSort(Span<long> keys, Span<int> order, Span<long> keysSwap, Span<int> orderSwap, long largest)
    {
        var counts = radixCounts.AsSpan();
        var passes = 0;
        for (var shift = 0; shift < 64 && (largest >> shift) != 0; shift += RadixBits)
        {
            counts.Clear();
            for (var i = 0; i < keys.Length; i++) counts[(int)(keys[i] >> shift) & (RadixBuckets - 1)]++;
            var total = 0;
            for (var b = 0; b < RadixBuckets; b++)
            {
                var n = counts[b];
                counts[b] = total;
                total += n;
            }
            for (var i = 0; i < keys.Length; i++)
            {
                var slot = counts[(int)(keys[i] >> shift) & (RadixBuckets - 1)]++;
                keysSwap[slot] = keys[i];
                orderSwap[slot] = order[i];
            }
            var swapKeys = keys;
            keys = keysSwap;
            keysSwap = swapKeys;
            var swapOrder = order;
            order = orderSwap;
            orderSwap = swapOrder;
            passes++;
        }
        // After an odd number of passes the sorted keys sit in the second buffers.
        if ((passes & 1) == 1)
        {
            keys.CopyTo(keysSwap);
            order.CopyTo(orderSwap);
        }
    }

    private void ResizeSortScratch(int size)
    {
        pairKeysSwap = new long[size];
        pairOrderSwap = new int[size];
    }

    /// <summary>
    /// The pair lists are sized to the colliders when they join, a few pairs each, so that a crowd drifting into
    /// a denser corner does not make them grow (and allocate) in the middle of play.
    /// </summary>
    private void ReservePairs(int colliders)
    {
        var wanted = 64 + 3 * colliders;
        if (currentPairs.Pairs.Capacity >= wanted) return;
        wanted = Math.Max(wanted, currentPairs.Pairs.Capacity * 2);
        currentPairs.Reserve(wanted);
        previousPairs.Reserve(wanted);
        events.Capacity = 2 * wanted;
        triggerCandidates.Capacity = Math.Max(triggerCandidates.Capacity, 2 * wanted);
        ResizeSortScratch(wanted);
    }

    private void CompareWithPrevious()
    {
        events.Clear();
        var before = previousPairs;
        var now = currentPairs;
        int i = 0, j = 0;
        while (i < before.Count || j < now.Count)
        {
            var order = i >= before.Count ? 1 : j >= now.Count ? -1 : before.Keys[i].CompareTo(now.Keys[j]);
            if (order < 0)
            {
                events.Add(new PhysicsEvent(EventKind.Exit, current: false, before.Order[i++]));
            }
            else if (order > 0)
            {
                events.Add(new PhysicsEvent(EventKind.Enter, current: true, now.Order[j++]));
            }
            else
            {
                // The lowest bit of a key is the pair's kind: triggers stay, contacts say nothing while they last.
                if ((now.Keys[j] & 1) == (long)PairKind.Trigger) events.Add(new PhysicsEvent(EventKind.Stay, current: true, now.Order[j]));
                i++;
                j++;
            }
        }
    }

    /// <summary>Pairs whose colliders went with the old scene end silently.</summary>
    private void ForgetDeparted()
    {
        var set = currentPairs;
        var pairs = CollectionsMarshal.AsSpan(set.Pairs);
        var kept = 0;
        for (var i = 0; i < set.Count; i++)
        {
            ref readonly var pair = ref pairs[set.Order[i]];
            if (pair.First.Shape is null || pair.Second.Shape is null) continue;
            set.Order[kept] = set.Order[i];
            set.Keys[kept] = set.Keys[i];
            kept++;
        }
        set.Count = kept;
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
                var pairs = CollectionsMarshal.AsSpan(e.Current ? currentPairs.Pairs : previousPairs.Pairs);
                var pair = pairs[e.Index];
                Deliver(e.Kind, pair, toFirst: true);
                Deliver(e.Kind, pair, toFirst: false);
            }
        }
        finally
        {
            events.Clear();
        }
    }

    private void Deliver(EventKind kind, in PhysicsPair pair, bool toFirst)
    {
        var self = toFirst ? pair.First : pair.Second;
        var bodyObject = toFirst ? pair.FirstBodyObject : pair.SecondBodyObject;
        var own = self.SceneObject;
        var interest = Interest(kind, pair.Kind);
        if (Hears(own, self.OwnInterest, self.InterestVersion, interest)) DeliverTo(kind, pair, own, toFirst);
        if (bodyObject is null || bodyObject == own) return;
        if (bodyObject != self.InterestBody || Hears(bodyObject, self.BodyInterest, self.BodyInterestVersion, interest)) DeliverTo(kind, pair, bodyObject, toFirst);
    }

    private static EventInterest Interest(EventKind kind, PairKind pairKind)
    {
        if (pairKind == PairKind.Trigger)
        {
            return kind switch { EventKind.Enter => EventInterest.TriggerEnter, EventKind.Stay => EventInterest.TriggerStay, _ => EventInterest.TriggerExit };
        }
        return kind == EventKind.Exit ? EventInterest.ContactExit : EventInterest.ContactEnter;
    }

    /// <summary>Whether an object may have a behaviour for the event: its components as read for the collider, or changed since.</summary>
    private static bool Hears(SceneObject receiver, EventInterest interest, int version, EventInterest kind) =>
        (interest & kind) != 0 || receiver.ComponentsVersion != version;

    private void DeliverTo(EventKind kind, in PhysicsPair pair, SceneObject receiver, bool toFirst)
    {
        if (receiver.IsDestroyed || !receiver.ActiveInHierarchy) return;
        var components = receiver.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsDestroyed: false } behaviour) continue;
            try
            {
                Call(behaviour, kind, pair, toFirst);
            }
            catch (Exception exception)
            {
                var names = pair.Kind == PairKind.Trigger ? TriggerNames : ContactNames;
                Engine.Report(behaviour, names[(int)kind], exception);
            }
            // A receiver may switch its own object off; the rest of it then hears nothing more.
            if (receiver.IsDestroyed || !receiver.ActiveInHierarchy) return;
        }
    }

    private static void Call(Behaviour behaviour, EventKind kind, in PhysicsPair pair, bool toFirst)
    {
        if (pair.Kind == PairKind.Trigger)
        {
            var other = toFirst ? pair.Second : pair.First;
            switch (kind)
            {
                case EventKind.Enter: behaviour.OnTriggerEnter(other); break;
                case EventKind.Stay: behaviour.OnTriggerStay(other); break;
                default: behaviour.OnTriggerExit(other); break;
            }
            return;
        }
        var contact = toFirst ? pair.ContactForFirst() : pair.ContactForSecond();
        if (kind == EventKind.Exit) behaviour.OnContactExit(contact);
        else behaviour.OnContactEnter(contact);
    }
}
