using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Navigation;
using KageCity.Platform.Rendering;

namespace KageCity.Game.Navigation;

/// <summary>
/// Draws the walking route from an agent to a target as a faint line on the ground. The corners are kept
/// where every instance can read them; a route of fewer than two corners leaves the line as it was.
/// </summary>
public sealed class AIAgentControlTovel : Behaviour
{
    public Transform? target;
    public NavigationAgent? agent;
    public LineRenderer? lr;

    private static readonly SharedValue<Vector3[]> lastPath = new([]);

    /// <summary>The last route's corners, shared by all instances.</summary>
    public static Vector3[] path
    {
        get => lastPath.Value;
        set => lastPath.Value = value;
    }

    // This instance's corners; a new array only when the number of corners changes.
    private Vector3[] corners = [];

    protected override void OnStart() => lr = GetComponent<LineRenderer>();

    protected override void OnFrame()
    {
        if (target is null || target.SceneObject.IsDestroyed || agent is null) return;
        agent.SetDestination(target.Position);
        var route = agent.PathCorners;
        if (corners.Length != route.Count) corners = new Vector3[route.Count];
        for (var i = 0; i < route.Count; i++) corners[i] = route[i];
        path = corners;
        if (corners.Length < 2 || lr is null) return;
        lr.SetPositions(corners);
    }
}
