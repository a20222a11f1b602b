/*
 * Checks pickUpBox, which takes up the crate called D_box without a key press once the zone offers
 * it. Taking it up also moves the guidance on by one step, in ArrowPath's index and in the static
 * ArrowFollow.index, and leaves AutoPick switched off. A player who crouches holds the pick back
 * until he stands.
 */
using System.Numerics;
using KageCity.Game.Navigation;
using KageCity.Game.Player;
using KageCity.Game.Tests.PlayerCombat;
using KageCity.Platform.Core;
using KageCity.Platform.Input;

namespace KageCity.Game.Tests.PlayerCrates;

/// <summary>The tutorial's crate, "D_box", which the player takes up by walking to it.</summary>
public sealed class TutorialCrateTests
{
    private static readonly Vector3 InReach = new(0f, 0f, 0.9f);

    /// <summary>
    /// The crate starts 6 m away, out of reach, so each test chooses the moment it is offered. Both
    /// route points start inactive; ArrowPath itself switches on the first.
    /// </summary>
    private static string Scene(string crate) => $$"""
        - template: templates/props/crate.yaml
          name: {{crate}}
          transform: { position: [0, 0, 6] }

        - name: AutoPick
          components:
            - pickUpBox: { Player: Player }
        - name: Route
          components:
            - ArrowPath: { Path: [Route/ToCrate, Route/ToCart] }
          children:
            - { name: ToCrate, active: false }
            - { name: ToCart, active: false }
        - name: Pointer
          components:
            - ArrowFollow: { target: [Route/ToCrate, Route/ToCart] }
        """;

    private static int Count(CombatFixture scene, string line) => scene.Engine.Log.Snapshot().Count(l => l.Text == line);

    [Theory]
    [InlineData("D_box", true)]
    [InlineData("D_crate", false)]
    public void The_tutorial_crate_is_taken_up_the_first_frame_it_is_offered_and_the_guidance_moves_on_once(string crate, bool picked)
    {
        using var scene = new CombatFixture(Scene(crate));
        var route = scene.Object("Route").GetComponent<ArrowPath>()!;
        Assert.True(scene.Object("Route/ToCrate").ActiveSelf);

        scene.Object(crate).Transform.Position = InReach;
        // Ten frames run well past the pick, so indexes of 1 show that the guidance does not move
        // on again with each frame.
        scene.Frames(10);

        Assert.Equal(picked, scene.Script.inDynamicAction);
        Assert.Equal(picked ? 1 : 0, route.index);
        // This index is static and belongs to no one scene; the expected 0 or 1 holds because it
        // stands at 0 when a scene starts.
        Assert.Equal(picked ? 1 : 0, ArrowFollow.index);
        Assert.Equal(picked, scene.Object("Route/ToCart").ActiveSelf);
        Assert.Equal(!picked, scene.Object("AutoPick").ActiveSelf);
        Assert.Equal(picked ? 1 : 0, Count(scene, "pickBox"));
        Assert.True(Count(scene, "notNull") > 0);
    }

    [Fact]
    public void Switched_on_while_the_player_crouches_by_the_offered_crate_it_waits_for_him_to_stand_and_moves_the_guidance_on_once()
    {
        using var scene = new CombatFixture(Scene("D_box"));
        var autoPick = scene.Object("AutoPick");
        // Off for now, so that the crate can be offered to a standing player without being taken
        // at once. A crate that arrived during the crouch would not be offered at all.
        autoPick.SetActive(false);
        scene.Object("D_box").Transform.Position = InReach;
        scene.Frames(3);
        scene.PressKey(Key.C);
        Assert.True(scene.Controller.crouch);

        autoPick.SetActive(true);
        scene.Frames(10);
        Assert.False(scene.Script.inDynamicAction);
        Assert.Equal(0, ArrowFollow.index);

        // Standing up is enough here, because the offer was made before the crouch and still
        // stands.
        scene.PressKey(Key.C);
        scene.Frames(3);
        Assert.True(scene.Script.inDynamicAction);
        Assert.Equal(1, scene.Object("Route").GetComponent<ArrowPath>()!.index);
        Assert.Equal(1, ArrowFollow.index);
    }
}
