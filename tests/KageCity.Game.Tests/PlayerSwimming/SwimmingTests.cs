/*
 * Walks a player into and out of a box of water and checks what follows: the animator's Swim
 * parameter, the ripples object, crouching and the walk-only flag. Each test builds its own
 * CombatFixture, runs it through simulated time and reads the results from the controller, the
 * player script and the animator. The blend theory has no water at all: it starts the blend
 * sequences by name, so that their steps can be read frame by frame.
 */
using System.Globalization;
using KageCity.Game.Player;
using KageCity.Game.Tests.PlayerCombat;
using KageCity.Platform.Input;
using KageCity.Platform.Packages;

namespace KageCity.Game.Tests.PlayerSwimming;

/// <summary>Walking into water and out again: the "Swim" blend, the ripples and what water refuses.</summary>
public sealed class SwimmingTests
{
    // A water floor a little above the ground, east of the player.
    private const string Pool = """
        - name: Pool
          tag: Water
          transform: { position: [6, 0.025, 0], scale: [6, 0.05, 6] }
          components:
            - BoxCollider: { Size: [1, 1, 1] }
        """;

    /// <summary>
    /// Centres the stick afterwards, so the seconds a test runs next pass with no movement input.
    /// </summary>
    private static void WalkEast(CombatFixture scene, float seconds)
    {
        scene.Input.SetAxis(InputBindings.Horizontal, 1f);
        scene.Seconds(seconds);
        scene.Input.SetAxis(InputBindings.Horizontal, 0f);
    }

    private static void WalkWest(CombatFixture scene, float seconds)
    {
        scene.Input.SetAxis(InputBindings.Horizontal, -1f);
        scene.Seconds(seconds);
        scene.Input.SetAxis(InputBindings.Horizontal, 0f);
    }

    [Fact]
    public void Walking_into_water_stands_the_player_up_and_swims_and_walking_out_walks_again()
    {
        using var scene = new CombatFixture(Pool, playerYaw: 90f);
        var ripples = scene.Object("Player/SwimRipples");
        // Crouching first gives the later check its meaning: entering the water must clear a flag
        // that was really set.
        scene.PressKey(Key.C);
        Assert.True(scene.Controller.crouch);

        // The pool spans x = 3 to 9 (centre 6, width 6), so the walk has to carry the player past
        // 3.
        WalkEast(scene, 2f);
        scene.Seconds(0.5);
        Assert.False(scene.Controller.crouch);
        Assert.Equal(1f, scene.Script.swimAnimatorValue);
        Assert.Equal(1f, scene.Animator.GetFloat(ThirdPersonAnimation.Swim));
        Assert.True(ripples.ActiveSelf);
        Assert.Equal("Swim", scene.BaseState);
        scene.PressKey(Key.C);
        Assert.False(scene.Controller.crouch);

        // Half a second longer than the walk in, to end clear of the near edge.
        WalkWest(scene, 2.5f);
        scene.Seconds(0.5);
        Assert.Equal(0f, scene.Script.swimAnimatorValue);
        Assert.Equal(0f, scene.Animator.GetFloat(ThirdPersonAnimation.Swim));
        Assert.False(ripples.ActiveSelf);
        Assert.Equal("Free Movement", scene.BaseState);
    }

    /// <summary>
    /// Down from 0.35 the last step goes from 0.05 to 0, not to -0.05; up from 0.35 it goes from
    /// 0.95 to 1, not to 1.05.
    /// </summary>
    [Theory]
    [InlineData(0.35f, nameof(PlayerScript.SetSwimTo0), "0.25 0.15 0.05 0")]
    [InlineData(1f, nameof(PlayerScript.SetSwimTo0), "0.9 0.8 0.7 0.6 0.5 0.4 0.3 0.2 0.1 0")]
    [InlineData(0f, nameof(PlayerScript.SetSwimTo1), "0.1 0.2 0.3 0.4 0.5 0.6 0.7 0.8 0.9 1")]
    [InlineData(0.35f, nameof(PlayerScript.SetSwimTo1), "0.45 0.55 0.65 0.75 0.85 0.95 1")]
    public void A_swim_blend_goes_a_tenth_a_frame_from_where_the_parameter_stands_and_ends_exactly_on_0_or_1(float from, string blend, string steps)
    {
        using var scene = new CombatFixture();
        scene.Animator.SetFloat(ThirdPersonAnimation.Swim, from);

        scene.Script.StartSequence(blend);
        var seen = new List<string>();
        // The longest blend takes ten steps, so the spare frames show that the value then stays
        // put.
        for (var frame = 0; frame < 14; frame++)
        {
            scene.Frames(1);
            // Rounding to two decimals hides float error, and the invariant culture keeps the
            // point used in the expected strings.
            var value = scene.Script.swimAnimatorValue.ToString("0.##", CultureInfo.InvariantCulture);
            if (seen.Count == 0 || seen[^1] != value) seen.Add(value);
        }

        Assert.Equal(steps, string.Join(' ', seen));
        Assert.Equal(scene.Script.swimAnimatorValue, scene.Animator.GetFloat(ThirdPersonAnimation.Swim));
    }

    [Fact]
    public void Swimming_while_carrying_frees_the_stick_to_run_on_every_blend_step()
    {
        using var scene = new CombatFixture(Pool, playerYaw: 90f);
        scene.Controller.isWalkOnly = true;
        scene.Script.inDynamicAction = true;

        WalkEast(scene, 3f);

        // The flag was set by hand above, so only the swim can have cleared it.
        Assert.False(scene.Controller.isWalkOnly);
        Assert.True(scene.Script.inDynamicAction);
    }
}
