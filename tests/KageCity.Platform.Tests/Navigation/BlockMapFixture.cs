using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Navigation;
using KageCity.Platform.Physics;

namespace KageCity.Platform.Tests.Navigation;

/// <summary>
/// A city block map for navigation tests and benchmarks: a square ground with square blocks of
/// buildings on a regular street grid. Street crossings make good walking targets. Depends only on
/// the platform, so a benchmark project can include this file as it is.
/// </summary>
public sealed class BlockMapFixture
{
    private readonly List<(NavigationAgent Agent, Transform Target)> walkers = new();
    private Random random = new(1);

    private BlockMapFixture(float size, float block, float street, List<Vector3> crossings)
    {
        Size = size;
        Block = block;
        Street = street;
        Crossings = crossings;
    }

    /// <summary>Side of the square map, in metres.</summary>
    public float Size { get; }
    public float Block { get; }
    public float Street { get; }

    /// <summary>The centres of the street crossings, on the ground.</summary>
    public IReadOnlyList<Vector3> Crossings { get; }

    /// <summary>
    /// Builds the map into a scene: a ground box with its top at 0 and, on a grid of blocks and streets
    /// starting with a street at the edge, one building per block.
    /// </summary>
    public static BlockMapFixture Build(Scene scene, float size = 200f, float block = 16f, float street = 8f, float buildingHeight = 12f)
    {
        var root = scene.CreateObject("BlockMap");
        var ground = scene.CreateObject("Ground", root.Transform);
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);

        var half = size / 2f;
        var pitch = block + street;
        var crossings = new List<Vector3>();
        for (var z = -half + street / 2f; z <= half - street / 2f + 1e-3f; z += pitch)
        {
            for (var x = -half + street / 2f; x <= half - street / 2f + 1e-3f; x += pitch) crossings.Add(new Vector3(x, 0f, z));
        }
        var index = 0;
        for (var z = -half + street; z + block <= half + 1e-3f; z += pitch)
        {
            for (var x = -half + street; x + block <= half + 1e-3f; x += pitch)
            {
                var building = scene.CreateObject($"Building{index++}", root.Transform);
                building.Transform.LocalPosition = new Vector3(x + block / 2f, buildingHeight / 2f, z + block / 2f);
                building.AddComponent<BoxCollider>().Size = new Vector3(block, buildingHeight, block);
            }
        }
        return new BlockMapFixture(size, block, street, crossings);
    }

    /// <summary>
    /// Adds walkers: characters with an agent, a steering component, a locomotion component, a kinematic
    /// body with a capsule, and a trigger volume on a child, each steering at a target on a crossing.
    /// Call <see cref="Retarget"/> once a frame to send the ones that arrived to another crossing.
    /// </summary>
    public List<NavigationAgent> AddWalkers(Scene scene, int count, int seed = 1)
    {
        random = new Random(seed);
        var agents = new List<NavigationAgent>(count);
        for (var i = 0; i < count; i++)
        {
            var walker = scene.CreateObject($"Walker{i}");
            walker.Transform.Position = RandomCrossing() + new Vector3((float)random.NextDouble() - 0.5f, 0f, (float)random.NextDouble() - 0.5f);
            walker.AddComponent<Rigidbody>().IsKinematic = true;
            var capsule = walker.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            capsule.Radius = 0.3f;
            capsule.Height = 1.8f;
            var sense = scene.CreateObject("Sense", walker.Transform);
            var volume = sense.AddComponent<SphereCollider>();
            volume.IsTrigger = true;
            volume.Radius = 1.5f;
            var agent = walker.AddComponent<NavigationAgent>();
            agent.Speed = 1.5f + (float)random.NextDouble();
            agent.StoppingDistance = 0.5f;
            var target = scene.CreateObject($"Walker{i}Target");
            target.Transform.Position = RandomCrossing();
            walker.AddComponent<SteeringComponent>().Target = target.Transform;
            walker.AddComponent<LocomotionComponent>();
            walkers.Add((agent, target.Transform));
            agents.Add(agent);
        }
        return agents;
    }

    /// <summary>Moves the target of every walker that has arrived to another crossing.</summary>
    public void Retarget()
    {
        foreach (var (agent, target) in walkers)
        {
            if (agent.HasArrived) target.Position = RandomCrossing();
        }
    }

    private Vector3 RandomCrossing() => Crossings[random.Next(Crossings.Count)];
}
