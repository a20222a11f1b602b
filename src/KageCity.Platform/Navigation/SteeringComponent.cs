using KageCity.Platform.Core;

namespace KageCity.Platform.Navigation;

/// <summary>
/// Walks a character to a target: every physics step it sets the destination of the navigation agent on
/// its object to the target's position (the agent plans again only when the target has moved by more
/// than a little). With no target, or while this component is off, the character stands still: the
/// agent's path is dropped. The agent does the walking; a LocomotionComponent turns and animates.
/// </summary>
public sealed class SteeringComponent : Behaviour
{
    public Transform? Target;

    private NavigationAgent? agent;
    private NavigationSystem? system;

    /// <summary>The target as a scene object.</summary>
    public SceneObject? TargetObject
    {
        get => Target?.SceneObject;
        set => Target = value?.Transform;
    }

    public void SetTarget(Transform? target) => Target = target;

    public NavigationAgent? Agent => agent is { IsDestroyed: false } ? agent : agent = GetComponent<NavigationAgent>();

    protected internal override void OnEnabled()
    {
        system = Engine!.GetSystem<NavigationSystem>();
        system.Register(this);
    }

    protected internal override void OnDisabled()
    {
        system?.Unregister(this);
        if (Agent is { IsActiveAndEnabled: true } a) a.ResetPath();
    }

    /// <summary>Called by the navigation system at the start of its physics step.</summary>
    internal void Steer()
    {
        var a = Agent;
        if (a is not { IsActiveAndEnabled: true }) return;
        var target = Target;
        if (target is not null && !target.SceneObject.IsDestroyed)
        {
            a.SetDestination(target.Position);
        }
        else if (a.HasPath)
        {
            a.ResetPath();
        }
    }
}
