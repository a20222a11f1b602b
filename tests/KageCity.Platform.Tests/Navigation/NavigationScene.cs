/*
 * Gives the navigation tests a scene built in code and the means to run it. Boxes, agents and
 * markers go into the engine's active scene, and Navigation and Grid read through to the engine's
 * navigation system. A grid that has already been queried does not pick up later boxes until the
 * caller marks it stale. Run and RunUntil advance the engine in fixed frames, and the static
 * helpers measure on the ground plan, ignoring height.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Navigation;
using KageCity.Platform.Physics;

namespace KageCity.Platform.Tests.Navigation;

/// <summary>A small navigation fixture built in code: an engine, static boxes and agents.</summary>
internal sealed class NavigationScene
{
    public const double Frame = 1.0 / 60.0;

    public NavigationScene(Engine? engine = null) => Engine = engine ?? new Engine();

    public Engine Engine { get; }
    public NavigationSystem Navigation => Engine.GetSystem<NavigationSystem>();
    public NavigationGrid Grid => Navigation.Grid;

    /// <summary>A flat floor whose top is at height 0, centred on the origin.</summary>
    public SceneObject Floor(float width = 30f, float depth = 30f) =>
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(width, 1f, depth));

    public SceneObject Box(string name, Vector3 centre, Vector3 size, float yawDegrees = 0f) =>
        AddBox(Engine.ActiveScene, name, centre, size, yawDegrees);

    /// <summary>
    /// Takes the scene as an argument so that scene-building callbacks can use it as well as the
    /// fixture. The position is the box's centre, so a box standing on the floor needs half its
    /// height as y.
    /// </summary>
    public static SceneObject AddBox(Scene scene, string name, Vector3 centre, Vector3 size, float yawDegrees = 0f)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = centre;
        obj.Transform.Rotation = Maths.Euler(0f, yawDegrees, 0f);
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    public NavigationAgent Agent(string name, Vector3 position, float speed = 3.5f, float stoppingDistance = 0f)
    {
        var obj = Engine.ActiveScene.CreateObject(name);
        obj.Transform.Position = position;
        var agent = obj.AddComponent<NavigationAgent>();
        agent.Speed = speed;
        agent.StoppingDistance = stoppingDistance;
        return agent;
    }

    public SceneObject Marker(string name, Vector3 position)
    {
        var obj = Engine.ActiveScene.CreateObject(name);
        obj.Transform.Position = position;
        return obj;
    }

    public void Run(double seconds)
    {
        // Rounding keeps a quotient that falls just under a whole number from losing a frame; one
        // second gives 60.
        var frames = (int)Math.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) Engine.Frame(Frame);
        AssertNoExceptions();
    }

    /// <summary>Runs frames until the condition holds, up to a number of seconds of game time; true if it did.</summary>
    public bool RunUntil(Func<bool> condition, double seconds)
    {
        var frames = (int)Math.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(Frame);
            // Tested after the frame, so at least one frame runs even if the condition already
            // holds.
            if (condition()) return true;
        }
        AssertNoExceptions();
        return false;
    }

    public void AssertNoExceptions()
    {
        // Reads exceptions from the engine's log, where they would otherwise pass unnoticed by the
        // test.
        var exceptions = Engine.Log.Snapshot().Where(l => l.Level == LogLevel.Exception).Select(l => l.Text).ToArray();
        Assert.True(exceptions.Length == 0, string.Join("\n", exceptions));
    }

    public static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>True when the segment, seen from above, passes through the footprint of an upright box.</summary>
    public static bool CrossesBox(Vector3 a, Vector3 b, Vector3 centre, Vector3 size)
    {
        // Slab test against the box's rectangle on the ground plan.
        var min = new Vector2(centre.X - size.X / 2f, centre.Z - size.Z / 2f);
        var max = new Vector2(centre.X + size.X / 2f, centre.Z + size.Z / 2f);
        var from = new Vector2(a.X, a.Z);
        var delta = new Vector2(b.X - a.X, b.Z - a.Z);
        // The stretch of the segment that lies inside the slabs checked so far, as fractions of
        // its length. From x = -6 to 6 against a box 1 wide at 0, it shrinks to about 0.46 to
        // 0.54.
        float t0 = 0f, t1 = 1f;
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? from.X : from.Y;
            var d = axis == 0 ? delta.X : delta.Y;
            var lo = axis == 0 ? min.X : min.Y;
            var hi = axis == 0 ? max.X : max.Y;
            // The segment runs along this slab, so dividing by d is no use: it is either within
            // the slab throughout or misses the box. A segment of no length takes this branch on
            // both axes.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var ta = (lo - o) / d;
            var tb = (hi - o) / d;
            // Travel in the negative direction meets the high side first, so entry and exit are
            // swapped.
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            // Equal values pass, so merely touching an edge or corner counts as crossing.
            if (t0 > t1) return false;
        }
        return true;
    }
}
