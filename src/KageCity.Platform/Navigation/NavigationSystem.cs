using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Navigation;

/// <summary>
/// The scene's walkable grid and the agents walking it. The grid is baked from the static colliders
/// when a scene loads (or at the first query, for a scene built in code) and kept by scene content,
/// so loading the same level again reuses it.
///
/// Each physics step, after every behaviour's OnPhysicsStep and before the physics world step:
///   steering components set their agents' destinations from their targets;
///   agents walk their paths;
///   agents that overlap are pushed apart;
///   agents write their poses to their transforms;
///   locomotion components turn their characters and feed the animation controllers.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavigationAgent> agents = new();
    private readonly List<SteeringComponent> steerings = new();
    private readonly List<LocomotionComponent> locomotions = new();
    private readonly List<NavigationShape> shapes = new();
    private readonly NavigationPathFinder finder = new();
    private readonly NavigationCrowd crowd = new();
    private readonly NavigationGridCache cache = new();
    private NavigationBakeSettings settings = new();
    private NavigationGrid? grid;

    /// <summary>Before the physics system, so that bodies start their step where the agents put them.</summary>
    public override int Order => -100;

    public NavigationBakeSettings Settings
    {
        get => settings;
        set
        {
            settings = value;
            MarkStale();
        }
    }

    /// <summary>Where baked grids are kept between runs; null keeps them in memory only.</summary>
    public string? CacheDirectory
    {
        get => cache.Directory;
        set => cache.Directory = value;
    }

    /// <summary>How many grids were baked rather than taken from the cache.</summary>
    public int BakeCount { get; private set; }

    /// <summary>The grid of the live scenes, baked on first use.</summary>
    public NavigationGrid Grid => grid ??= Build();

    public IReadOnlyList<NavigationAgent> Agents => agents;

    /// <summary>Forgets the grid, so that the next query bakes it from the colliders as they are now.</summary>
    public void MarkStale() => grid = null;

    /// <summary>A path between two points, as a list of corners starting at the first point.</summary>
    public NavigationPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        var g = Grid;
        return PlanPath(from, g.FindFloor(from), to, corners);
    }

    /// <summary>The walkable point nearest to a point, within a distance.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 onGrid) => Grid.SamplePosition(point, maxDistance, out onGrid);

    internal NavigationPathStatus PlanPath(Vector3 from, int fromSurface, Vector3 to, List<Vector3> corners)
    {
        finder.Use(Grid);
        return finder.FindPath(from, fromSurface, to, corners, out _);
    }

    internal void Register(NavigationAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    internal void Unregister(NavigationAgent agent) => agents.Remove(agent);

    internal void Register(SteeringComponent steering)
    {
        if (!steerings.Contains(steering)) steerings.Add(steering);
    }

    internal void Unregister(SteeringComponent steering) => steerings.Remove(steering);

    internal void Register(LocomotionComponent locomotion)
    {
        if (!locomotions.Contains(locomotion)) locomotions.Add(locomotion);
    }

    internal void Unregister(LocomotionComponent locomotion) => locomotions.Remove(locomotion);

    // ---- engine hooks ----

    protected internal override void OnSceneLoaded(Scene scene)
    {
        // Bake while the level loads rather than in its first step.
        grid = null;
        grid = Build();
    }

    protected internal override void OnSceneEnding(Scene scene) => grid = null;

    protected internal override void PhysicsStep(float step)
    {
        if (agents.Count == 0 && steerings.Count == 0 && locomotions.Count == 0) return;
        var g = Grid;
        finder.Use(g);
        // Nothing here enables or disables components, so the lists hold still while they are walked.
        for (var i = 0; i < steerings.Count; i++) steerings[i].Steer();
        for (var i = 0; i < agents.Count; i++) agents[i].Simulate(step, g);
        crowd.Separate(agents, g.Settings.AgentHeight);
        for (var i = 0; i < agents.Count; i++) agents[i].Apply(step);
        for (var i = 0; i < locomotions.Count; i++) locomotions[i].Step(step);
    }

    // ---- baking ----

    private NavigationGrid Build()
    {
        shapes.Clear();
        NavigationShape.CollectStatic(Engine, shapes);
        var hash = new StableHash();
        hash.Add(settings.Hash().ToString("x16"));
        hash.Add(shapes.Count);
        foreach (var shape in shapes) shape.AddTo(ref hash);
        var scene = Engine.ActiveScene;
        var key = $"{scene.ContentKey}/{hash.Value:x16}";
        var found = cache.Find(key, settings, Engine.Log);
        if (found is not null) return found;
        var baked = NavigationGridBaker.Bake(shapes, settings, Engine.Log, scene.Name);
        BakeCount++;
        cache.Store(key, baked, Engine.Log);
        return baked;
    }
}
