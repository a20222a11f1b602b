/*
 * Puts a path-walking agent and a controller-driven body in one engine, gives both the same run
 * speed and share, and expects both to move at the product: 0.8 of 5 m/s is 4 m/s.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Navigation;
using KageCity.Platform.Tests.Navigation;

namespace KageCity.Platform.Tests.Packages;

/// <summary>Speeds are shares of a character's run: a walked path and a controlled body at one share go equally fast.</summary>
public sealed class CharacterSpeedTests
{
    [Theory]
    [InlineData(0.5f, 4f)]
    [InlineData(0.8f, 5f)]
    [InlineData(1f, 5f)]
    public void A_path_walker_and_a_body_the_controller_moves_go_at_the_same_speed_for_one_share(float share, float runSpeed)
    {
        using var scene = new CharacterScene();
        var navigation = new NavigationScene(scene.Engine);
        var agent = navigation.Agent("Walker", new Vector3(-20f, 0f, -20f));
        // The high acceleration brings the agent to full speed almost at once. Its 40 m path takes
        // at least 8 s, so after one second it is still walking.
        agent.Acceleration = 1000f;
        agent.RunSpeed = runSpeed;
        agent.SpeedShare = share;
        scene.Controller.PlayerControlled = false;
        scene.Controller.RunSpeed = runSpeed;
        scene.Run(2);

        agent.SetDestination(new Vector3(-20f, 0f, 20f));
        scene.Controller.Intent.MoveToward(Vector3.UnitX, share);
        scene.RunSeconds(1);

        Assert.Equal(share * runSpeed, agent.Velocity.Length(), 2);
        Assert.Equal(share * runSpeed, scene.Controller.Velocity.Length(), 2);
        Assert.Equal(share, agent.SpeedShare, 4);
    }
}
