/*
 * Gives physics tests a small engine of their own, helpers that fill it with shapes and bodies,
 * and a component that records the events an object hears. A test builds its objects, attaches a
 * PhysicsLog where it wants to listen, steps the engine with Run and then reads the log or queries
 * the world. Disposing the scene shuts the engine down and fails the test if a callback threw,
 * unless the test said it expected that.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Platform.Tests.Physics;

/// <summary>A small scene built in code on its own engine, run in frames of 1/60 s.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public Engine Engine { get; } = new();

    public PhysicsWorld World => Engine.GetSystem<PhysicsWorld>();

    public SceneObject Object(string name, Vector3 position, Transform? parent = null)
    {
        var obj = Engine.ActiveScene.CreateObject(name, parent);
        obj.Transform.Position = position;
        return obj;
    }

    public SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var obj = Object(name, position, parent);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    public SceneObject Sphere(string name, Vector3 position, float radius, bool trigger = false, Transform? parent = null)
    {
        var obj = Object(name, position, parent);
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return obj;
    }

    public static Rigidbody Body(SceneObject obj, bool kinematic = false, bool gravity = true, float mass = 1f)
    {
        var body = obj.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.UseGravity = gravity;
        body.Mass = mass;
        return body;
    }

    public static PhysicsLog Listen(SceneObject obj) => obj.AddComponent<PhysicsLog>();

    /// <summary>
    /// Throws with the missing name instead of returning null, so a misspelt name fails here and
    /// not at some later use.
    /// </summary>
    public SceneObject FindObject(string name) => Engine.FindPath(name) ?? throw new InvalidOperationException(name);

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++) Engine.Frame(Frame);
    }

    /// <summary>
    /// Rounds to whole frames, so 0.3 s is 18 frames even if the division comes out a hair below
    /// 18.
    /// </summary>
    public void RunSeconds(double seconds) => Run((int)Math.Round(seconds / Frame));

    /// <summary>Set by a test that makes a behaviour throw on purpose.</summary>
    public bool ExceptionsExpected { get; set; }

    public void Dispose()
    {
        // Shut down before counting, so an exception logged while the engine stops would fail the
        // test too.
        Engine.Shutdown();
        // A callback that threw is logged and the frame goes on; a physics test must not hide one.
        if (!ExceptionsExpected && Engine.Log.ExceptionCount > 0)
            throw new InvalidOperationException("A callback threw: " + string.Join("\n", Engine.Log.Texts));
    }
}

/// <summary>Writes down the physics events its object hears, as "enter Other", "stay Other", "exit Other", "touch Other", "part Other".</summary>
internal sealed class PhysicsLog : Behaviour
{
    public readonly List<string> Lines = new();
    /// <summary>
    /// Filled when a contact begins, for tests that need its details; the end of a contact is only
    /// noted in Lines.
    /// </summary>
    public readonly List<Contact> Contacts = new();

    public int Count(string line) => Lines.Count(l => l == line);

    /// <summary>
    /// The added space makes the whole first word count. The filter is lazy: it reads Lines when
    /// enumerated, so events logged after the call still show up.
    /// </summary>
    public IEnumerable<string> Without(string kind) => Lines.Where(l => !l.StartsWith(kind + " "));

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Lines.Add("stay " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Lines.Add("exit " + other.Name);

    protected internal override void OnContactEnter(Contact contact)
    {
        Lines.Add("touch " + contact.Other.Name);
        Contacts.Add(contact);
    }

    protected internal override void OnContactExit(Contact contact) => Lines.Add("part " + contact.Other.Name);
}
