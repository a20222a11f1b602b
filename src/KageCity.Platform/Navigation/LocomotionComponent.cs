using System.Numerics;
using KageCity.Platform.Animation;
using KageCity.Platform.Core;

namespace KageCity.Platform.Navigation;

/// <summary>
/// Turns and animates a character walked by the navigation agent on its object. The agent moves the
/// position; while this component is on, it (and not the agent) turns the character towards the corner
/// ahead at the agent's angular speed, and every physics step it feeds the animation controller:
/// "Forward" (walking speed over the character's run speed, 0..1, so that half the run speed reads as a
/// walk), "Turn" (how far the corner ahead lies to the side, -1 full left to 1 full right) and "OnGround".
/// </summary>
public sealed class LocomotionComponent : Behaviour
{
    public const string ForwardParameter = "Forward";
    public const string TurnParameter = "Turn";
    public const string OnGroundParameter = "OnGround";

    /// <summary>A corner this many degrees to the side (or more) gives a full turn.</summary>
    public float FullTurnAngle = 90f;

    private NavigationAgent? agent;
    private NavigationSystem? system;

    /// <summary>The last values given to the animation controller.</summary>
    public float ForwardAmount { get; private set; }
    public float TurnAmount { get; private set; }

    protected internal override void OnEnabled()
    {
        system = Engine!.GetSystem<NavigationSystem>();
        system.Register(this);
    }

    protected internal override void OnDisabled()
    {
        system?.Unregister(this);
        if (agent is not null && agent.Locomotion == this) agent.Locomotion = null;
    }

    /// <summary>Called by the navigation system after the agents have moved.</summary>
    internal void Step(float dt)
    {
        if (agent is null || agent.IsDestroyed) agent = GetComponent<NavigationAgent>();
        var forward = 0f;
        var turn = 0f;
        if (agent is { IsActiveAndEnabled: true } a)
        {
            a.Locomotion = this;
            var t = Transform;
            var ahead = a.SteeringTarget - t.Position;
            ahead.Y = 0f;
            var walking = a.HasPath && !a.HasArrived && !a.IsStopped && a.Speed > 0f;
            if (walking && ahead.LengthSquared() > 1e-6f)
            {
                NavigationAgent.TurnTowards(t, ahead, a.AngularSpeed * dt);
                var facing = t.Forward;
                facing.Y = 0f;
                turn = Math.Clamp(Maths.SignedAngle(facing, ahead, Vector3.UnitY) / MathF.Max(FullTurnAngle, 1f), -1f, 1f);
            }
            var velocity = a.Velocity;
            var speed = MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z);
            forward = a.RunSpeed > 0f ? Maths.Clamp01(speed / a.RunSpeed) : 0f;
        }
        ForwardAmount = forward;
        TurnAmount = turn;
        var animator = GetComponent<AnimationController>();
        if (animator is null) return;
        animator.SetFloat(ForwardParameter, forward);
        animator.SetFloat(TurnParameter, turn);
        animator.SetBool(OnGroundParameter, true);
    }
}
