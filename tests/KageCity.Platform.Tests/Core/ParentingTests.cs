/*
 * Checks what happens to behaviours when a scene object changes parent, above all when the change
 * comes from inside a callback. Small private behaviours record what reached them or move their
 * own objects, and the tests build hierarchies from them, step the engine by whole frames and read
 * the records. Whether a hierarchy is assembled before or after it joins the scene decides when
 * its callbacks run, so the order of the setup lines is part of what is tested.
 */
using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Tests.Core;

public sealed class ParentingTests
{
    private sealed class Probe : Behaviour
    {
        public bool Woke;
        protected internal override void OnWake() => Woke = true;
    }

    [Fact]
    public void A_detached_object_put_under_a_live_object_wakes()
    {
        var engine = new Engine();
        var root = engine.ActiveScene.CreateObject("Root");
        engine.Run(1);

        var child = new SceneObject("Child");
        var probe = child.AddComponent<Probe>();
        // The child was made with its constructor and belongs to no scene, so this call is what
        // brings it under a live object. Its probe has to be woken by the move itself, as no frame
        // runs before the asserts.
        child.Transform.SetParent(root.Transform, keepWorldPose: false);

        Assert.True(probe.Woke);
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void A_copy_instantiated_under_a_live_parent_wakes()
    {
        var engine = new Engine();
        var parent = engine.ActiveScene.CreateObject("Parent");
        var template = new SceneObject("Template");
        template.AddComponent<Probe>();

        var copy = SceneObject.Instantiate(template, parent.Transform);

        Assert.True(copy.GetComponent<Probe>()!.IsActiveAndEnabled);
        // The template is never put in a scene, so its own probe must stay asleep even though the
        // copy's has woken.
        Assert.False(template.GetComponent<Probe>()!.Woke);
    }

    private sealed class PoseProbe : Behaviour
    {
        public Vector3 WokeAt;
        public Vector3 EnabledAt;
        protected internal override void OnWake() => WokeAt = Transform.Position;
        protected internal override void OnEnabled() => EnabledAt = Transform.Position;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_instantiated_at_a_pose_wakes_and_enables_there(bool underParent)
    {
        var engine = new Engine();
        var parent = engine.ActiveScene.CreateObject("Parent");
        parent.Transform.Position = new Vector3(0, 10, 0);
        parent.Transform.Rotation = Maths.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var template = new SceneObject("Template");
        template.AddComponent<PoseProbe>();
        var place = new Vector3(5, 1, -3);
        var turn = Maths.Euler(0, 45, 0);

        // The pose is meant in world space, and the parent's offset, turn and scale expose a
        // mistake. Were the place taken as local, the copy's height would be 1 * 2 + 10 = 12
        // instead of 1. The probe also catches a pose applied only after the callbacks have run.
        var copy = engine.Instantiate(template, place, turn, underParent ? parent.Transform : null);

        var probe = copy.GetComponent<PoseProbe>()!;
        Assert.Equal(place, probe.WokeAt, Near);
        Assert.Equal(place, probe.EnabledAt, Near);
        Assert.Equal(place, copy.Transform.Position, Near);
        // A quaternion and its negation describe the same rotation, so a dot product near 1 or
        // near -1 passes. The bound of 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(Quaternion.Dot(turn, copy.Transform.Rotation) is > 0.9999f or < -0.9999f);
        Assert.Equal(underParent ? parent : null, copy.Parent);
    }

    private static readonly IEqualityComparer<Vector3> Near = new NearVector();

    private sealed class NearVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance no rounding
        /// guarantees that, so one constant serves them all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    public enum Stage { Wake, Disabled }

    /// <summary>Leaves its parent for the scene's root in the callback it is told.</summary>
    private sealed class Leaver : Behaviour
    {
        public Stage LeaveOn;
        protected internal override void OnWake() { if (LeaveOn == Stage.Wake) Transform.SetParent(null); }
        protected internal override void OnDisabled() { if (LeaveOn == Stage.Disabled) Transform.SetParent(null); }
    }

    private sealed class Ticker : Behaviour
    {
        public int Frames;
        public int Destroyed;
        protected internal override void OnFrame() => Frames++;
        protected internal override void OnDestroyed() => Destroyed++;
    }

    [Theory]
    [InlineData(Stage.Wake)]
    [InlineData(Stage.Disabled)]
    public void A_child_leaving_its_parent_in_a_callback_does_not_keep_its_sibling_from_the_change(Stage stage)
    {
        var engine = new Engine();
        var root = new SceneObject("Root");
        var leaving = new SceneObject("Leaving");
        leaving.AddComponent<Leaver>().LeaveOn = stage;
        leaving.Transform.SetParent(root.Transform);
        var sibling = new SceneObject("Sibling");
        var ticker = sibling.AddComponent<Ticker>();
        sibling.Transform.SetParent(root.Transform);

        // The hierarchy is complete before it joins the scene, so one walk wakes it. The leaver is
        // the first child, and its departure moves the sibling from index 1 to 0, where a walk
        // stepping by index through the live list would pass over it.
        engine.ActiveScene.Add(root);
        engine.Run(1);
        if (stage == Stage.Disabled) root.SetActive(false);
        // Taken after the switch-off, so the comparison below covers just the next three frames:
        // three more ticks under an active root, none under an inactive one.
        var frames = ticker.Frames;
        engine.Run(3);

        var rootActive = stage == Stage.Wake;
        Assert.Equal(rootActive, ticker.IsActiveAndEnabled);
        Assert.Equal(rootActive ? frames + 3 : frames, ticker.Frames);
        Assert.Null(leaving.Parent);
    }

    /// <summary>Moves its object's first child under another object when it is switched on, as clothes put on a rig's joint.</summary>
    private sealed class Dresser : Behaviour
    {
        public Transform? Onto;
        protected internal override void OnEnabled() => SceneObject.Transform.GetChild(0).SetParent(Onto, keepWorldPose: false);
    }

    [Fact]
    public void A_child_moved_into_a_live_branch_by_its_parents_callback_before_the_walk_reached_it_is_switched_on_there()
    {
        var engine = new Engine();
        var joint = engine.ActiveScene.CreateObject("Joint");
        var look = engine.ActiveScene.CreateObject("Look");
        // Switched off before the dresser is added, which holds back OnEnabled until the target is
        // set and the item is there as first child.
        look.SetActive(false);
        look.AddComponent<Dresser>().Onto = joint.Transform;
        var item = engine.ActiveScene.CreateObject("Item", look.Transform).AddComponent<Ticker>();
        engine.Run(1);

        // The dresser's callback moves the item out from under this object while it is being
        // switched on. The item must still be enabled, though it is no longer among the children
        // being walked.
        look.SetActive(true);
        engine.Run(2);

        Assert.Equal(joint.Transform, item.Transform.Parent);
        Assert.True(item.IsActiveAndEnabled);
        // The frame before the switch adds nothing, so two frames give exactly 2. A higher count
        // would mean the item had been registered twice.
        Assert.Equal(2, item.Frames);
    }

    /// <summary>Drops itself out of its dying parent, as a detachable camera or effect might.</summary>
    private sealed class Deserter : Behaviour
    {
        protected internal override void OnDestroyed() => Transform.SetParent(null);
    }

    [Fact]
    public void A_child_leaving_its_dying_parent_in_OnDestroyed_goes_with_it_and_the_frame_goes_on()
    {
        var engine = new Engine();
        var root = engine.ActiveScene.CreateObject("Root");
        var deserter = engine.ActiveScene.CreateObject("Deserter", root.Transform);
        deserter.AddComponent<Deserter>();
        var sibling = engine.ActiveScene.CreateObject("Sibling", root.Transform).AddComponent<Ticker>();
        engine.Run(1);

        engine.Destroy(root);
        engine.Run(1);

        Assert.True(deserter.IsDestroyed);
        Assert.Equal(1, sibling.Destroyed);
        // Going to the scene's root must not rescue the deserter, so it may not be left behind as
        // a root.
        Assert.Empty(engine.ActiveScene.Roots);
        // Exceptions from running code are logged and do not reach the test, so the count has to
        // be checked.
        Assert.Equal(0, engine.Log.ExceptionCount);
    }
}
