/*
 * Checks the humanoid rig and the game's own humanoid.yaml controller together, by measuring where
 * the joints end up. Person puts a rig and a controller on one object; tests then set parameters,
 * step frames and compare joint positions and state names. The figures are in metres, with Y up,
 * the body facing along +Z and its right hand on the +X side. Since the real content file is
 * loaded, a change to its states, parameters or clips can fail these tests as well as a change to
 * the rig code.
 */
using System.Numerics;
using KageCity.Platform.Animation;
using KageCity.Platform.Core;
using KageCity.Platform.Rendering;

namespace KageCity.Platform.Tests.Animation;

public sealed class HumanoidRigTests : IDisposable
{
    private readonly AnimationFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The controller path comes from the content folder, searched for upwards from the test
    /// binaries, so a missing file fails every test that calls this.
    /// </summary>
    private (HumanoidRig Rig, AnimationController Controller) Person(string name = "Person")
    {
        var obj = fixture.Engine.ActiveScene.CreateObject(name);
        var rig = obj.AddComponent<HumanoidRig>();
        var controller = obj.AddComponent<AnimationController>();
        controller.Controller = AnimationFixture.ContentFile("animation/humanoid.yaml");
        return (rig, controller);
    }

    /// <summary>
    /// Position in world space, so heights can be compared with the ground at 0 whatever the parent
    /// joints are doing.
    /// </summary>
    private static Vector3 At(HumanoidRig rig, HumanoidJoint joint) => rig.Joint(joint).Position;

    [Theory]
    [InlineData("Hips")]
    [InlineData("Hips/Spine/Chest/Head")]
    [InlineData("Hips/Spine/Chest/RightUpperArm/RightLowerArm/RightHand")]
    [InlineData("Hips/Spine/Chest/LeftUpperArm/LeftLowerArm/LeftHand")]
    [InlineData("Hips/RightUpperLeg/RightLowerLeg/RightFoot")]
    [InlineData("Hips/LeftUpperLeg/LeftLowerLeg/LeftFoot")]
    public void The_rig_has_its_joints_as_named_children_each_with_a_drawn_part(string path)
    {
        // No frame has run yet, so the joints and their meshes have to be there as soon as the
        // components are added.
        var (rig, _) = Person();
        var joint = rig.SceneObject.FindChild(path);
        Assert.NotNull(joint);
        Assert.NotNull(joint.FindChild(HumanoidRig.MeshName)?.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void A_person_stands_on_its_origin_about_one_metre_eighty_tall()
    {
        var (rig, _) = Person();
        var head = rig.Joint(HumanoidJoint.Head).SceneObject.FindChild(HumanoidRig.HairName)!.Transform;
        // The top of the hair is its centre plus half its scaled height, and that is taken as the
        // person's full height.
        Assert.InRange(head.Position.Y + head.LossyScale.Y / 2f, 1.7f, 1.9f);
        Assert.InRange(At(rig, HumanoidJoint.LeftFoot).Y, 0.03f, 0.1f);
        Assert.True(At(rig, HumanoidJoint.RightHand).X > 0f && At(rig, HumanoidJoint.LeftHand).X < 0f);
    }

    [Fact]
    public void Body_colours_are_authored_so_characters_differ()
    {
        var obj = fixture.Engine.ActiveScene.CreateObject("Thug");
        // The colours are set in the initialiser, before the rig joins the object, so they are
        // already in place when its parts are built.
        var rig = new HumanoidRig { ShirtColour = Colour.Red, TrousersColour = Colour.Black };
        obj.AddComponent(rig);

        // Skin is left at its default, which is why the hand is compared with the rig's own
        // SkinColour and not with a fixed colour.
        Colour ColourOf(HumanoidJoint joint) => rig.Joint(joint).SceneObject.FindChild(HumanoidRig.MeshName)!.GetComponent<MeshRenderer>()!.Colour;
        Assert.Equal(Colour.Red, ColourOf(HumanoidJoint.Chest));
        Assert.Equal(Colour.Black, ColourOf(HumanoidJoint.LeftUpperLeg));
        Assert.Equal(rig.SkinColour, ColourOf(HumanoidJoint.RightHand));
    }

    [Fact]
    public void Building_again_keeps_the_joints_and_what_rides_on_them()
    {
        var (rig, _) = Person();
        var hand = rig.Joint(HumanoidJoint.RightHand);
        // Stands for anything attached to a joint, such as a held item; it would be lost if a
        // rebuild replaced the hand.
        var fist = fixture.Engine.ActiveScene.CreateObject("Fist", hand);

        rig.Build();

        Assert.Same(hand, rig.Joint(HumanoidJoint.RightHand));
        Assert.Same(fist.Transform, hand.Find("Fist"));
        // Exactly one mesh child shows that the rebuild did not stack a second drawn part on the
        // first.
        Assert.Single(hand.Children, c => c.SceneObject.Name == HumanoidRig.MeshName);
    }

    [Fact]
    public void Walking_swings_the_legs_and_the_arms_in_opposition()
    {
        var (rig, controller) = Person();
        controller.SetFloat("Forward", 0.4f);
        fixture.RunSeconds(1);
        Assert.Equal("Walk", controller.GetCurrentState().Name);

        // Sample a stride: the legs are on opposite sides of the body, and each arm swings against its leg.
        var legsOpposed = 0;
        var armsAgainstLegs = 0;
        // Twenty samples three frames apart cover one second of walking. Only 8 need to agree,
        // since samples taken while the feet pass each other are skipped.
        for (var i = 0; i < 20; i++)
        {
            fixture.Run(3);
            // Measuring from the hips takes out any forward travel of the body, leaving only the
            // swing.
            var hips = At(rig, HumanoidJoint.Hips).Z;
            var left = At(rig, HumanoidJoint.LeftFoot).Z - hips;
            var right = At(rig, HumanoidJoint.RightFoot).Z - hips;
            var leftHand = At(rig, HumanoidJoint.LeftHand).Z - hips;
            // With the feet this close, the sign of their difference says little about which leg
            // leads.
            if (MathF.Abs(left - right) < 0.1f) continue;
            if (MathF.Sign(left) != MathF.Sign(right)) legsOpposed++;
            // leftHand already has the hips taken off, so adding them back leaves left hand minus
            // right hand. With hips at 2.0, left hand at 2.3 and right hand at 1.9, that is 0.3 -
            // 1.9 + 2.0 = 0.4: the left hand leads, so the right foot should.
            if (MathF.Sign(leftHand - At(rig, HumanoidJoint.RightHand).Z + hips) == -MathF.Sign(left - right)) armsAgainstLegs++;
        }
        Assert.InRange(legsOpposed, 8, 20);
        Assert.InRange(armsAgainstLegs, 8, 20);
    }

    [Fact]
    public void A_punch_reaches_forward_with_the_right_hand()
    {
        var (rig, controller) = Person();
        // Lets the idle pose take hold first, so the reach is measured from there and not from the
        // unposed rig.
        fixture.Run(2);
        var restReach = At(rig, HumanoidJoint.RightHand).Z;

        controller.SetTrigger("Punch");
        // The hand goes out and comes back within the half second sampled, so the furthest point
        // is kept instead of the last.
        var reach = float.MinValue;
        for (var i = 0; i < 30; i++)
        {
            fixture.Run(1);
            reach = MathF.Max(reach, At(rig, HumanoidJoint.RightHand).Z);
        }
        Assert.True(reach - restReach > 0.45f, $"the right hand reached only {reach - restReach:0.00} m forward");
        Assert.True(reach > At(rig, HumanoidJoint.LeftHand).Z + 0.3f);

        // The punch has to end by itself: nothing is reset here, yet the character must be back in
        // Idle.
        fixture.RunSeconds(1);
        Assert.Equal("Idle", controller.GetCurrentState().Name);
    }

    [Fact]
    public void Falling_dead_ends_lying_on_the_ground()
    {
        var (rig, controller) = Person();
        fixture.Run(2);
        controller.SetBool("Dead", true);
        fixture.RunSeconds(3);

        Assert.Equal("Dead", controller.GetCurrentState().Name);
        // A standing head is far above 0.35, so these bounds tell lying from kneeling or sitting,
        // and the lower bound keeps the joints from sinking through the ground.
        Assert.InRange(At(rig, HumanoidJoint.Head).Y, 0f, 0.35f);
        Assert.InRange(At(rig, HumanoidJoint.Chest).Y, 0f, 0.35f);
        Assert.InRange(At(rig, HumanoidJoint.LeftFoot).Y, 0f, 0.35f);
        // Stretched out along the ground, head to foot.
        Assert.True(Vector3.Distance(At(rig, HumanoidJoint.Head), At(rig, HumanoidJoint.LeftFoot)) > 1.3f);

        // A dead body takes no more hits.
        controller.SetTrigger("GetHit");
        fixture.RunSeconds(0.5);
        Assert.Equal("Dead", controller.GetCurrentState().Name);
    }

    [Fact]
    public void Firing_on_the_upper_body_aims_the_arms_while_the_legs_keep_walking()
    {
        var (rig, controller) = Person();
        controller.SetFloat("Forward", 0.4f);
        fixture.RunSeconds(1);
        controller.SetTrigger("Fire");
        // A tenth of a second is enough to raise the arm while the shot is still playing.
        fixture.Run(6);

        // The two layers hold separate states: UpperBody is asked for by index, while the call
        // without an index still reports the walk.
        Assert.Equal("Fire", controller.GetCurrentState(controller.GetLayerIndex("UpperBody")).Name);
        Assert.Equal("Walk", controller.GetCurrentState().Name);
        var shoulder = At(rig, HumanoidJoint.RightUpperArm);
        var hand = At(rig, HumanoidJoint.RightHand);
        Assert.True(hand.Z - shoulder.Z > 0.45f, "the gun arm points ahead");
        // Together with the forward reach, this keeps the arm roughly level and not raised or
        // drooping.
        Assert.InRange(hand.Y - shoulder.Y, -0.2f, 0.2f);

        // Compares the same foot a quarter of a second apart, since the state name alone would not
        // show that the legs still move.
        var stride = At(rig, HumanoidJoint.LeftFoot).Z;
        fixture.Run(15);
        Assert.True(MathF.Abs(At(rig, HumanoidJoint.LeftFoot).Z - stride) > 0.05f, "the legs go on walking");
    }

    /// <summary>
    /// The last value is a height that is read differently by pose: Panic must lift a hand above
    /// 1.7, while Crouch and Drive must keep both hands below 0.75 + 0.5 = 1.25.
    /// </summary>
    [Theory]
    [InlineData("Crouch", "Crouch", 0.75f)]
    [InlineData("Drive", "SitDrive", 0.75f)]
    [InlineData("Panic", "Panic", 1.7f)]
    public void Bools_put_a_person_in_their_poses(string parameter, string state, float highestHand)
    {
        var (rig, controller) = Person();
        controller.SetBool(parameter, true);
        fixture.RunSeconds(1);

        Assert.Equal(state, controller.GetCurrentState().Name);
        Assert.True(At(rig, HumanoidJoint.Hips).Y < 0.9f, "the hips are lowered");
        var hands = MathF.Max(At(rig, HumanoidJoint.LeftHand).Y, At(rig, HumanoidJoint.RightHand).Y);
        if (state == "Panic") Assert.True(hands > highestHand, "both hands go up");
        else Assert.True(hands < highestHand + 0.5f);

        // Clearing the bool must be enough to leave the pose, with no trigger needed.
        controller.SetBool(parameter, false);
        fixture.RunSeconds(1);
        Assert.Equal("Idle", controller.GetCurrentState().Name);
    }

    [Fact]
    public void Swimming_lies_face_down()
    {
        var (rig, controller) = Person();
        controller.SetFloat("Swim", 1f);
        fixture.RunSeconds(1);

        Assert.Equal("Swim", controller.GetCurrentState().Name);
        // Points from hips to head: nearly level and well ahead along +Z means the body is
        // stretched out in the direction it faces.
        var body = At(rig, HumanoidJoint.Head) - At(rig, HumanoidJoint.Hips);
        Assert.True(MathF.Abs(body.Y) < 0.25f && body.Z > 0.4f, $"the body lies along the water, head first (head - hips = {body})");
        // A level body could equally be on its back, so the chest's direction decides. Below -0.8
        // puts it within about 37 degrees of straight down.
        Assert.True(rig.Joint(HumanoidJoint.Chest).Forward.Y < -0.8f, "the chest faces down");
    }
}
