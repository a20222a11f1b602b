using KageCity.Platform.Core;
using KageCity.Platform.Navigation;
using KageCity.Platform.Rendering;

namespace KageCity.Game.Navigation;

/// <summary>Draws the walking route from its object to a target as a line, for the minimap; no route, no line.</summary>
public sealed class MiniMapPath : Behaviour
{
    public Transform? target;
    public LineRenderer? line;
    public NavigationAgent? agent;

    protected override void OnStart()
    {
        line = GetComponent<LineRenderer>();
        agent = GetComponent<NavigationAgent>();
    }

    protected override void OnFrame()
    {
        if (target is null || target.SceneObject.IsDestroyed || line is null || agent is null) return;
        agent.SetDestination(target.Position);
        var corners = agent.PathCorners;
        line.PositionCount = corners.Count;
        for (var i = 0; i < corners.Count; i++) line.SetPosition(i, corners[i]);
    }
}
