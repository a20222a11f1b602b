/*
 * Checks the object model: transforms and their parents, lookup by name, tag and path, messages,
 * scene events, and above all what Instantiate copies. The copy tests build a template or a live
 * object, instantiate it and then compare references. Those inside the copied tree must point into
 * the copy, those outside it stay as they are, and runtime state starts afresh. Small behaviours
 * with public fields stand for game components, and the last class ties scene events to sequences.
 */
using System.Numerics;
using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Navigation;

namespace KageCity.Platform.Tests.Core;

public sealed class ObjectTests
{
    /// <summary>
    /// Compares by distance, because turning through quaternions leaves small rounding errors that
    /// an exact comparison would trip over.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Holds one of each kind of reference a copy has to deal with: an object inside the tree, one
    /// outside it, itself, a list and an array. Take is the target for messages and event bindings.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public SceneObject? Inside;
        public SceneObject? Outside;
        public Holder? Self;
        public List<Transform> Points = new();
        public int[] Numbers = { 1, 2 };
        public int Received;
        public void Take(int value) => Received = value;
    }

    [Fact]
    public void A_child_follows_its_parents_move_turn_and_scale()
    {
        var engine = new Engine();
        var parent = engine.ActiveScene.CreateObject("P");
        var child = engine.ActiveScene.CreateObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Maths.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by 90 degrees to (2, 0, 0) and then
        // moved by 10 to (12, 0, 0). Moving before turning or scaling would land elsewhere.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        // The same turn takes forward from +Z to +X, and so right from +X to -Z.
        Near(-Vector3.UnitZ, child.Transform.Right);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_only_when_asked(bool keepWorldPose)
    {
        var engine = new Engine();
        var parent = engine.ActiveScene.CreateObject("P");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Maths.Euler(0, 180, 0);
        var obj = engine.ActiveScene.CreateObject("O");
        obj.Transform.Position = new Vector3(1, 2, 3);

        obj.Transform.SetParent(parent.Transform, keepWorldPose);

        if (keepWorldPose)
        {
            Near(new Vector3(1, 2, 3), obj.Transform.Position);
            // The parent faces backwards, so a forward of still +Z shows that the rotation was
            // kept as well as the position.
            Near(Vector3.UnitZ, obj.Transform.Forward);
        }
        else
        {
            Near(new Vector3(1, 2, 3), obj.Transform.LocalPosition);
            // Half a turn makes (1, 2, 3) into (-1, 2, -3), and the parent's 5 along X gives (4,
            // 2, -3).
            Near(new Vector3(4, 2, -3), obj.Transform.Position);
        }
        Assert.Equal("P/O", obj.Path);
        Assert.Same(obj, engine.Find("P/O"));
    }

    [Fact]
    public void Look_at_turns_forward_towards_the_target_with_up_kept_upright()
    {
        var engine = new Engine();
        var obj = engine.ActiveScene.CreateObject("O");
        obj.Transform.Position = new Vector3(1, 1, 1);
        obj.Transform.LookAt(new Vector3(4, 1, 5));
        // Target minus position is (3, 0, 4), which has length 5 and no height, so up can stay
        // exactly upright.
        Near(Vector3.Normalize(new Vector3(3, 0, 4)), obj.Transform.Forward);
        Near(Vector3.UnitY, obj.Transform.Up);
        // (4, 0, -3) is at right angles to the forward direction (3, 0, 4), on its clockwise side.
        // A mirrored rotation would have the same forward and up but give a negative product here.
        Assert.True(Vector3.Dot(obj.Transform.Right, new Vector3(4, 0, -3)) > 0, "right is clockwise of forward seen from above");
    }

    [Fact]
    public void Euler_angles_round_trip()
    {
        var q = Maths.Euler(30, 120, 10);
        var e = Maths.ToEuler(q);
        // Compares the rotations rather than the angles, since different sets of Euler angles can
        // describe the same rotation.
        Assert.True(Maths.QuaternionAngle(q, Maths.Euler(e)) < 0.01f);
    }

    [Fact]
    public void Finding_by_name_and_tag_skips_inactive_objects_but_paths_find_them()
    {
        var engine = new Engine();
        var root = engine.ActiveScene.CreateObject("UI");
        var panel = engine.ActiveScene.CreateObject("Panel", root.Transform);
        panel.Tag = "Enemy";
        panel.SetActive(false);

        // Panel is itself inactive while its parent is active, so it is the object's own state
        // that hides it here.
        Assert.Null(engine.Find("Panel"));
        Assert.Null(engine.FindWithTag("Enemy"));
        Assert.Same(panel, engine.FindPath("UI/Panel"));
        panel.SetActive(true);
        Assert.Same(panel, engine.Find("Panel"));
        Assert.Single(engine.FindAllWithTag("Enemy"));
    }

    [Fact]
    public void A_copy_points_its_inner_references_at_the_copy_and_keeps_outer_ones()
    {
        var engine = new Engine();
        var outside = engine.ActiveScene.CreateObject("Outside");
        // Made with new rather than through a scene, as a template is: it has a tree and
        // components but belongs to no scene.
        var template = new SceneObject("Enemy");
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(template.Transform, keepWorldPose: false);
        var holder = template.AddComponent<Holder>();
        holder.Inside = hand;
        holder.Outside = outside;
        holder.Self = holder;
        holder.Points.Add(hand.Transform);

        var copy = engine.Instantiate(template, new Vector3(3, 0, 0), null, null);
        var copied = copy.GetComponent<Holder>()!;

        Assert.NotSame(holder, copied);
        // A reference into the template's tree must become the matching object of the copy, or the
        // copy would move the template's hand.
        Assert.Same(copy.FindChild("Hand"), copied.Inside);
        Assert.Same(outside, copied.Outside);
        Assert.Same(copied, copied.Self);
        Assert.Same(copy.FindChild("Hand")!.Transform, copied.Points[0]);
        // The containers must be new as well, or adding a point to the copy would add it to the
        // template.
        Assert.NotSame(holder.Points, copied.Points);
        Assert.NotSame(holder.Numbers, copied.Numbers);
        Near(new Vector3(3, 0, 0), copy.Transform.Position);
        // Instantiate places the copy in a scene and leaves the template outside.
        Assert.Null(template.Scene);
    }

    [Fact]
    public void A_message_reaches_every_behaviour_with_the_method_and_converts_its_argument()
    {
        var engine = new Engine();
        var obj = engine.ActiveScene.CreateObject("O");
        var a = obj.AddComponent<Holder>();
        var b = obj.AddComponent<Holder>();
        // The argument is a long and Take wants an int, so it has to be converted. The result
        // counts the behaviours that were reached: two here, and 0 for a method that none of them
        // has.
        Assert.Equal(2, obj.SendMessage("Take", 7L));
        Assert.Equal(7, a.Received);
        Assert.Equal(7, b.Received);
        Assert.Equal(0, obj.SendMessage("Missing"));
    }

    [Fact]
    public void A_scene_event_invokes_its_bindings_in_order_then_its_listeners()
    {
        var engine = new Engine();
        var target = engine.ActiveScene.CreateObject("T");
        var holder = target.AddComponent<Holder>();
        var order = new List<string>();
        var evt = new SceneEvent();
        evt.Bindings.Add(new SceneEventBinding { Target = target, Component = "Holder", Method = "Take", Argument = 4 });
        // ObjectItself aims the binding at the scene object instead of one of its components,
        // which is how SetActive can be called.
        evt.Bindings.Add(new SceneEventBinding { Target = target, Component = SceneEventBinding.ObjectItself, Method = "SetActive", Argument = false });
        // The listener notes what it sees while it runs: the 4 and the False can only be there if
        // both bindings ran before it.
        evt.AddListener(() => order.Add($"listener saw {holder.Received} active={target.ActiveSelf}"));

        evt.Invoke();

        Assert.Equal(4, holder.Received);
        Assert.False(target.ActiveSelf);
        Assert.Equal(new[] { "listener saw 4 active=False" }, order);
    }

    [Fact]
    public void The_random_source_repeats_for_the_same_seed()
    {
        var a = new Engine(new EngineOptions { Seed = 42 });
        var first = Enumerable.Range(0, 5).Select(_ => a.Random.Range(0, 1000)).ToArray();
        // A second engine with the same seed must repeat the sequence, even though the first has
        // already drawn from its own source.
        var b = new Engine(new EngineOptions { Seed = 42 });
        var second = Enumerable.Range(0, 5).Select(_ => b.Random.Range(0, 1000)).ToArray();
        Assert.Equal(first, second);
    }
}

/// <summary>
/// Checks which parts of a component Instantiate clones, which it shares and which it leaves at
/// their defaults.
/// </summary>
public sealed class CopiedDataTests
{
    /// <summary>
    /// A plain data class, neither a component nor a scene object, so a copied spawner needs
    /// records of its own instead of the template's.
    /// </summary>
    public sealed class Wave
    {
        public int count;
        public SceneObject? spawnPoint;
    }

    private sealed class Spawner : Behaviour
    {
        public Wave[] waves = { new() { count = 2 } };
    }

    [Fact]
    public void Authored_data_records_are_copied_with_their_object_and_point_into_the_copy()
    {
        var engine = new Engine();
        var template = new SceneObject("Spawner");
        var point = new SceneObject("Point");
        point.Transform.SetParent(template.Transform, keepWorldPose: false);
        var spawner = template.AddComponent<Spawner>();
        // Puts a reference into the tree one level down, inside an array element, where a copy
        // that looks at the component's own fields alone would miss it.
        spawner.waves[0].spawnPoint = point;

        var copy = engine.Instantiate(template, null, null, null).GetComponent<Spawner>()!;
        // Changing the copy's record shows whether the two share it: the template must still read
        // 2.
        copy.waves[0].count = 9;

        Assert.Equal(2, spawner.waves[0].count);
        Assert.Same(copy.SceneObject.FindChild("Point"), copy.waves[0].spawnPoint);
    }

    /// <summary>
    /// Has one member of each kind that copying treats in its own way: authored values, a field
    /// marked as not serialized, an event, a sequence handle and private state.
    /// </summary>
    private sealed class Gauge : Behaviour
    {
        public float Limit = 1f;
        public string Label { get; set; } = "";
        [NonSerialized] public int Reading;
        public readonly SceneEvent OnFull = new();
        public Sequence? Filling;
        public int HeardOwnListener;
        private int level;

        /// <summary>
        /// Runs for the copy as well, since it is constructed too, so the copy's event has this
        /// listener without taking it from the original.
        /// </summary>
        public Gauge() => OnFull.AddListener(() => HeardOwnListener++);

        /// <summary>
        /// A public property that can be set but stores into private state. Copying it like a field
        /// would carry the level of 2 over by the back door.
        /// </summary>
        public float Shown { get => level; set => level = (int)value; }
        public int Level => level;
        public void Fill() => level++;

        public System.Collections.IEnumerator Idle()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void A_copy_takes_only_what_scene_data_sets_and_starts_the_rest_as_new()
    {
        var engine = new Engine();
        var original = engine.ActiveScene.CreateObject("Gauge");
        var gauge = original.AddComponent<Gauge>();
        gauge.Limit = 5f;
        gauge.Label = "fuel";
        gauge.Reading = 7;
        gauge.Enabled = false;
        gauge.OnFull.Bindings.Add(new SceneEventBinding { Target = original, Component = nameof(Gauge), Method = nameof(Gauge.Fill) });
        gauge.Fill();
        // Brings the original's level to 2, so that a copied level could be told from a new one at
        // 0.
        gauge.Fill();
        gauge.Filling = gauge.StartSequence(gauge.Idle());

        var copy = engine.Instantiate(original, null, null, null).GetComponent<Gauge>()!;

        Assert.Equal((5f, "fuel", false), (copy.Limit, copy.Label, copy.Enabled));
        // Private state, a property over it, a field marked as not authored and a sequence handle all start as a new gauge has them.
        Assert.Equal((0, 0f, 0), (copy.Level, copy.Shown, copy.Reading));
        Assert.Null(copy.Filling);
        // The copy's event has the bindings, pointed at the copy, and still the listener its constructor added.
        copy.OnFull.Invoke();
        // Filling the copy raises its own level from 0 to 1 and is heard once, while the original
        // stays at 2. A binding still aimed at the original would give 0 and 3.
        Assert.Equal((1, 1, 2), (copy.Level, copy.HeardOwnListener, gauge.Level));
    }

    /// <summary>
    /// Refers to systems that belong to the engine. They are class instances like the data records
    /// above, but must be shared, not cloned.
    /// </summary>
    private sealed class ServiceUser : Behaviour
    {
        public AudioSystem? Audio;
        public NavigationSystem? Navigation;
    }

    [Fact]
    public void A_copy_shares_the_engine_systems_its_original_refers_to()
    {
        var engine = new Engine();
        var original = engine.ActiveScene.CreateObject("Walker");
        var user = original.AddComponent<ServiceUser>();
        user.Audio = engine.GetSystem<AudioSystem>();
        user.Navigation = engine.GetSystem<NavigationSystem>();

        var copy = engine.Instantiate(original, null, null, null).GetComponent<ServiceUser>()!;

        Assert.Same(user.Audio, copy.Audio);
        Assert.Same(user.Navigation, copy.Navigation);
    }
}

public sealed class WiredSequenceTests
{
    /// <summary>
    /// Counts a step on each side of a one-second wait, so the count tells how far the sequence
    /// got.
    /// </summary>
    private sealed class Loader : Behaviour
    {
        public int Steps;

        public System.Collections.IEnumerator Loading()
        {
            Steps++;
            yield return Wait.RealSeconds(1f);
            Steps++;
        }
    }

    [Fact]
    public void A_scene_event_bound_to_a_sequence_method_starts_it_and_it_can_be_stopped_by_name()
    {
        var engine = new Engine();
        var loader = engine.ActiveScene.CreateObject("UI").AddComponent<Loader>();
        var evt = new SceneEvent();
        evt.Bindings.Add(new SceneEventBinding { Target = loader.SceneObject, Component = "Loader", Method = "Loading" });

        evt.Invoke();
        // The sequence runs up to its first yield within Invoke itself, before any frame.
        Assert.Equal(1, loader.Steps);
        // 60 frames make up the second and one more leaves a margin.
        engine.Run(61);
        Assert.Equal(2, loader.Steps);

        evt.Invoke();
        loader.StopSequence("Loading");
        engine.Run(61);
        // The second start adds one step to the 2, and stopping it by name during the wait keeps
        // the next from coming; otherwise this would be 4.
        Assert.Equal(3, loader.Steps);
    }
}
