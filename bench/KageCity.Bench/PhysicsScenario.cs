using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Bench;

/// <summary>
/// Capsule characters walking the streets of the block map, each with a sight sphere trigger of 3 m on a child,
/// pushed by velocity every physics step; they meet crossing nodes, each other's capsules and sight spheres.
/// </summary>
public sealed class PhysicsScenario : IBenchScenario
{
    public string Name => "physics";

    public string Build(Engine engine, BenchOptions options)
    {
        var map = new BlockMap();
        var random = engine.Random;
        map.Build(engine.ActiveScene, random);
        var lines = map.StreetLines;
        for (var i = 0; i < options.Agents; i++)
        {
            var alongX = i % 2 == 0;
            var line = lines[random.Range(0, lines.Count)];
            var start = random.Range(-85f, 85f);
            var direction = random.Range(0, 2) == 0 ? -1f : 1f;
            var agent = Character.Create(engine.ActiveScene, $"Agent {i}", Vector3.Zero);
            var walker = agent.AddComponent<StreetWalker>();
            walker.Setup(alongX, line, start, direction, random.Range(1.2f, 3f));
            if (i == 0) agent.AddComponent<EventCounter>();
        }
        return $"{map.StaticColliders} static colliders, {options.Agents} capsule bodies with sight spheres";
    }
}

/// <summary>A character as the game builds one: a capsule on a rigid body upright by frozen rotation, and a sight sphere child.</summary>
public static class Character
{
    public static SceneObject Create(Scene scene, string name, Vector3 position)
    {
        var root = scene.CreateObject(name);
        root.Transform.Position = position;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 70f;
        body.FreezeRotationX = body.FreezeRotationY = body.FreezeRotationZ = true;
        var sight = scene.CreateObject("Sight", root.Transform);
        sight.Transform.LocalPosition = new Vector3(0, 1, 0);
        var sphere = sight.AddComponent<SphereCollider>();
        sphere.Radius = 3f;
        sphere.IsTrigger = true;
        // The body hears its contacts, as a character controller does; what the sight sphere meets is heard only
        // where a component asks for it (the player's), so most sight spheres cost nothing against each other.
        root.AddComponent<ContactCounter>();
        return root;
    }
}

/// <summary>Walks up and down one street lane by setting its body's velocity each physics step.</summary>
public sealed class StreetWalker : Behaviour
{
    private const float LaneOffset = 1.5f;
    private const float TurnAt = 88f;

    private Rigidbody body = null!;
    private bool alongX;
    private float line;
    private float direction;
    private float speed;

    public void Setup(bool alongX, float line, float start, float direction, float speed)
    {
        this.alongX = alongX;
        this.line = line;
        this.direction = direction;
        this.speed = speed;
        var lane = line + LaneOffset * direction;
        Transform.Position = alongX ? new Vector3(start, 0.05f, lane) : new Vector3(lane, 0.05f, start);
    }

    protected override void OnStart() => body = GetComponent<Rigidbody>()!;

    protected override void OnPhysicsStep()
    {
        var position = body.Position;
        var along = alongX ? position.X : position.Z;
        if (along * direction > TurnAt) direction = -direction;
        var lane = line + LaneOffset * direction;
        var across = ((alongX ? position.Z : position.X) - lane) * -2f;
        var velocity = body.Velocity;
        body.Velocity = alongX
            ? new Vector3(direction * speed, velocity.Y, across)
            : new Vector3(across, velocity.Y, direction * speed);
    }
}

/// <summary>Hears every trigger and contact event of its object, as the player's sight sphere and controller would.</summary>
public sealed class EventCounter : Behaviour
{
    public long Events;

    protected override void OnTriggerEnter(Collider other) => Events++;
    protected override void OnTriggerStay(Collider other) => Events++;
    protected override void OnTriggerExit(Collider other) => Events++;
    protected override void OnContactEnter(Contact contact) => Events++;
    protected override void OnContactExit(Contact contact) => Events++;
}

/// <summary>Hears the contacts of a character's body.</summary>
public sealed class ContactCounter : Behaviour
{
    public long Contacts;

    protected override void OnContactEnter(Contact contact) => Contacts++;
    protected override void OnContactExit(Contact contact) => Contacts++;
}

/// <summary>Hears what passes through a crossing node, as a pedestrian node does.</summary>
public sealed class TriggerCounter : Behaviour
{
    public long Passes;

    protected override void OnTriggerEnter(Collider other) => Passes++;
    protected override void OnTriggerExit(Collider other) => Passes++;
}
