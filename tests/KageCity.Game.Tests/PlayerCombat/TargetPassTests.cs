/*
 * Checks how PlayerScript's passes CheckPunchDistance and CheckDistance pick currentFireTarget
 * from enemiesInSight and turn the player to it. The tests place enemies in a CombatFixture, list
 * them by hand, then call the passes by name or press the punch button. The passes share
 * closestDistance: each measures against the radius the pass before left and leaves its own
 * behind, so the order of calls decides who is accepted.
 */
using System.Numerics;
using KageCity.Game.Enemies;
using KageCity.Game.Player;
using KageCity.Platform.Core;
using KageCity.Platform.Input;

namespace KageCity.Game.Tests.PlayerCombat;

public sealed class TargetPassTests
{
    /// <summary>
    /// The punch pass leaves a radius of 10 and the fire pass one of 100, and the limit itself is
    /// refused: 10 fails after a punch pass, while 50 is accepted after a fire pass.
    /// </summary>
    [Theory]
    [InlineData(nameof(PlayerScript.CheckPunchDistance), 9.9f, true)]
    [InlineData(nameof(PlayerScript.CheckPunchDistance), 10f, false)]
    [InlineData(nameof(PlayerScript.CheckPunchDistance), 50f, false)]
    [InlineData(nameof(PlayerScript.CheckDistance), 50f, true)]
    [InlineData(nameof(PlayerScript.CheckDistance), 99.9f, true)]
    [InlineData(nameof(PlayerScript.CheckDistance), 100f, false)]
    public void Each_pass_accepts_only_enemies_nearer_than_the_radius_the_pass_before_left(string before, float distance, bool accepted)
    {
        using var scene = new CombatFixture(CombatFixture.Partner("Enemy", new Vector3(distance, 0f, 0f)));

        scene.Call(before);
        scene.Script.enemiesInSight.Add(scene.Object("Enemy"));
        scene.Call(nameof(PlayerScript.CheckDistance));

        Assert.Equal(accepted ? scene.Object("Enemy") : null, scene.Script.currentFireTarget);
        Assert.Equal(accepted ? 90f : 0f, scene.Player.Transform.EulerAngles.Y, 2);
        Assert.Equal(PlayerScript.FireRadius, scene.Script.closestDistance);
    }

    [Fact]
    public void A_pass_that_finds_nobody_nearer_keeps_the_last_target_even_when_it_is_now_farther()
    {
        using var scene = new CombatFixture(CombatFixture.Partner("Enemy", new Vector3(4f, 0f, 0f)));
        scene.Script.enemiesInSight.Add(scene.Object("Enemy"));
        scene.Call(nameof(PlayerScript.CheckPunchDistance));

        // The punch pass left a radius of 10, so at 30 the enemy is not found anew; the old target
        // stands because a pass without a find does not clear it.
        scene.Object("Enemy").Transform.Position = new Vector3(0f, 0f, 30f);
        scene.Call(nameof(PlayerScript.CheckDistance));

        Assert.Equal(scene.Object("Enemy"), scene.Script.currentFireTarget);
        // Yaw 0 points at the enemy's new place; its first place lay at yaw 90.
        Assert.Equal(0f, scene.Player.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_dead_enemy_leaves_the_list_and_clears_the_target_even_when_another_was_the_target()
    {
        using var scene = new CombatFixture(
            CombatFixture.Partner("Living", new Vector3(0f, 0f, 5f)) + CombatFixture.Partner("Dead", new Vector3(0f, 0f, 8f)));
        scene.Script.enemiesInSight.Add(scene.Object("Living"));
        scene.Call(nameof(PlayerScript.CheckDistance));
        scene.Object("Dead").GetComponent<EnemyAI_Alternate>()!.isDead = true;
        scene.Script.enemiesInSight.Add(scene.Object("Dead"));
        scene.Call(nameof(PlayerScript.CheckPunchDistance));

        Assert.DoesNotContain(scene.Object("Dead"), scene.Script.enemiesInSight);
        // Living is 5 m away and still listed, yet meeting a dead enemy empties the target.
        Assert.Null(scene.Script.currentFireTarget);
        Assert.Contains(scene.Object("Living"), scene.Script.enemiesInSight);
    }

    [Fact]
    public void Punching_turns_the_player_to_the_nearest_enemy_in_sight_about_the_vertical_axis_only()
    {
        using var scene = new CombatFixture(CombatFixture.Partner("Enemy", new Vector3(-2f, 0.5f, 2f)));
        scene.Script.enemiesInSight.Add(scene.Object("Enemy"));

        scene.Press(nameof(InputName.RB));
        scene.Frames(3);

        Assert.True(scene.Script.punch);
        // atan2(-2, 2) is -45 degrees, read as 315. The enemy's extra 0.5 m of height must not
        // tilt the player, so Up keeps no horizontal part.
        Assert.Equal(315f, scene.Player.Transform.EulerAngles.Y, 2);
        Assert.Equal(0f, Maths.Flat(scene.Player.Transform.Up - Vector3.UnitY).Length(), 4);
        Assert.Equal(PlayerScript.PunchRadius, scene.Script.closestDistance);
    }
}
