/*
 * Follows crates through the special-attack zone: offered when they come into reach, carried by
 * the player, set down again. The zone holds the offer in interactionType and
 * currentTarget_Dynamic, the player holds inDynamicAction, and the action control and its label
 * show both. The offer is made when a crate enters and withdrawn when one leaves, so the tests
 * move crates in and out and let frames run before they look.
 */
using System.Numerics;
using KageCity.Game.Player;
using KageCity.Game.Tests.PlayerCombat;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Physics;
using KageCity.Platform.UI;

namespace KageCity.Game.Tests.PlayerCrates;

/// <summary>Crates in reach of the special-attack zone, picked up and set down with the action control (F).</summary>
public sealed class CrateTests
{
    private const string ActionControl = "UIController/Controls/CombatControls/Action_Button";
    private static readonly Vector3 InReach = new(0f, 0f, 0.9f);
    private static readonly Vector3 OutOfReach = new(0f, 0f, 6f);

    /// <summary>
    /// Invariant formatting keeps the decimal point: with a decimal comma, 0.9 would become two
    /// entries of the position list. The blank last line leaves a newline at the end, so that two
    /// crates can be joined with +.
    /// </summary>
    private static string Crate(string name, Vector3 at) => FormattableString.Invariant($$"""
        - template: templates/props/crate.yaml
          name: {{name}}
          transform: { position: [{{at.X}}, {{at.Y}}, {{at.Z}}] }

        """);

    private static SpecialAttackZoneScript Zone(CombatFixture scene) => scene.Script.saz!;

    /// <summary>
    /// Asks for both the zone's state and the visible control, since either could change without
    /// the other.
    /// </summary>
    private static bool Offered(CombatFixture scene) =>
        Zone(scene).interactionType == SpecialAttackZoneScript.InteractionType.allowPick && scene.Object(ActionControl).ActiveSelf;

    private static string Label(CombatFixture scene) => scene.Object(ActionControl + "/Text").GetComponent<Text>()!.Value;

    /// <summary>
    /// Sets the place directly instead of walking there; the frames give the zone time to notice
    /// the crate coming or going.
    /// </summary>
    private static void Move(CombatFixture scene, string crate, Vector3 to)
    {
        scene.Object(crate).Transform.Position = to;
        scene.Frames(3);
    }

    [Fact]
    public void A_crate_in_reach_is_picked_up_over_the_head_set_down_where_it_is_and_can_be_picked_up_again_at_once()
    {
        using var scene = new CombatFixture(Crate("D_crate", InReach), withControls: true);
        var crate = scene.Object("D_crate");
        Assert.True(Offered(scene));
        Assert.Equal(crate, Zone(scene).currentTarget_Dynamic);
        Assert.Equal(PlayerScript.PickUpLabel, Label(scene));

        scene.PressKey(Key.F);
        Assert.True(scene.Script.inDynamicAction);
        Assert.Equal(scene.Player.Transform, crate.Transform.Parent);
        Assert.Equal(PlayerScript.CarriedCratePosition, crate.Transform.LocalPosition);
        // The angle is read back as a positive one, so 360 is added to the tilt: a tilt of -10
        // would read as 350.
        Assert.Equal(360f + PlayerScript.CarriedCrateTilt, Maths.ToEuler(crate.Transform.LocalRotation).X, 3);
        // Kinematic and without a collider, the carried crate neither falls out of the player's
        // hands nor pushes against his body.
        Assert.True(crate.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(crate.GetComponent<Collider>()!.Enabled);
        Assert.True(scene.Animator.GetBool(PlayerNames.InDynamicAction));
        Assert.Equal(1f, scene.Animator.GetFloat(PlayerNames.PickCrate));
        Assert.True(scene.Controller.isWalkOnly);
        // The same press of F must not start a roll as well.
        Assert.False(scene.Controller.IsRolling);
        // While the crate is carried the offer stays up, now as the way to set it down.
        Assert.True(Offered(scene));
        Assert.Equal(PlayerScript.DropLabel, Label(scene));

        // Set down where it is: the action control's own handler, so that the place is read before it falls.
        var carriedAt = crate.Transform.Position;
        scene.Script.DynamicActionButton();
        Assert.Null(crate.Transform.Parent);
        Assert.Equal(carriedAt, crate.Transform.Position);
        scene.Frames(2);
        Assert.False(scene.Script.inDynamicAction);
        Assert.False(crate.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(crate.GetComponent<Collider>()!.Enabled);
        Assert.False(scene.Animator.GetBool(PlayerNames.InDynamicAction));
        Assert.Equal(0f, scene.Animator.GetFloat(PlayerNames.PickCrate));
        Assert.False(scene.Controller.isWalkOnly);
        // The crate did not have to leave the zone and come back to be offered again.
        Assert.True(Offered(scene));

        scene.Seconds(1);
        Assert.True(crate.Transform.Position.Y < 0.1f, "the crate fell to the ground");
        scene.PressKey(Key.F);
        Assert.True(scene.Script.inDynamicAction);
        Assert.False(scene.Controller.IsRolling);
    }

    [Fact]
    public void A_crate_that_comes_into_reach_while_the_player_crouches_is_offered_only_when_it_comes_again()
    {
        using var scene = new CombatFixture(Crate("D_crate", OutOfReach), withControls: true);
        scene.PressKey(Key.C);
        Assert.True(scene.Controller.crouch);

        Move(scene, "D_crate", InReach);
        Assert.False(Offered(scene));
        scene.PressKey(Key.F);
        Assert.False(scene.Script.inDynamicAction);

        scene.PressKey(Key.C);
        Assert.False(scene.Controller.crouch);
        // Standing up does not make the zone look again at a crate that is already inside; the
        // offer was passed over on entry.
        Assert.False(Offered(scene));

        Move(scene, "D_crate", OutOfReach);
        Move(scene, "D_crate", InReach);
        Assert.True(Offered(scene));
    }

    [Fact]
    public void With_two_crates_in_reach_the_first_is_offered_and_the_second_leaving_withdraws_the_offer()
    {
        using var scene = new CombatFixture(Crate("D_first", OutOfReach) + Crate("D_second", OutOfReach + Vector3.UnitX * 2f), withControls: true);

        // The two end 0.55 m apart along X, both in reach, with D_first entering before D_second.
        Move(scene, "D_first", InReach + Vector3.UnitX * 0.25f);
        Move(scene, "D_second", InReach - Vector3.UnitX * 0.3f);
        Assert.Equal(scene.Object("D_first"), Zone(scene).currentTarget_Dynamic);

        Move(scene, "D_second", OutOfReach + Vector3.UnitX * 2f);
        // The zone drops its offer when D_second leaves, although D_first is still in reach and
        // was the one offered. F then has nothing to pick up.
        Assert.False(Offered(scene));
        Assert.Null(Zone(scene).currentTarget_Dynamic);
        scene.PressKey(Key.F);
        Assert.False(scene.Script.inDynamicAction);
    }

    [Fact]
    public void Carrying_refuses_crouching_and_offers_no_other_crate()
    {
        using var scene = new CombatFixture(Crate("D_carried", InReach) + Crate("D_other", OutOfReach), withControls: true);
        scene.PressKey(Key.F);
        Assert.True(scene.Script.inDynamicAction);

        scene.PressKey(Key.C);
        Assert.False(scene.Controller.crouch);

        Move(scene, "D_other", new Vector3(0.3f, 0f, 0.7f));
        // The carried crate is now a child of the player, hence its new path. It stays the zone's
        // target although D_other has come into reach.
        Assert.Equal(scene.Object("Player/D_carried"), Zone(scene).currentTarget_Dynamic);
    }
}
