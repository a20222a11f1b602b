using KageCity.Platform.Core;

namespace KageCity.Platform.Animation;

/// <summary>
/// Advances every enabled animation controller once a frame, after timed sequences resume, by the
/// frame's game time: at time scale 0 nothing moves and no clip event fires.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<AnimationController?> controllers = new();
    private readonly HashSet<string> reportedFiles = new(StringComparer.Ordinal);
    private int holes;
    private bool iterating;

    public int ControllerCount => controllers.Count - holes;

    internal void Register(AnimationController controller)
    {
        if (controller.SystemSlot >= 0) return;
        controller.SystemSlot = controllers.Count;
        controllers.Add(controller);
    }

    internal void Unregister(AnimationController controller)
    {
        if (controller.SystemSlot < 0) return;
        controllers[controller.SystemSlot] = null;
        controller.SystemSlot = -1;
        holes++;
        Compact();
    }

    /// <summary>True the first time a broken file is reported in this engine, so forty copies of one enemy log its problems once.</summary>
    internal bool FirstReport(string file) => reportedFiles.Add(file);

    protected internal override void Animate()
    {
        var dt = Engine.Clock.DeltaTime;
        iterating = true;
        // Controllers enabled by a clip event this frame wait for the next one.
        var count = controllers.Count;
        for (var i = 0; i < count; i++)
        {
            var controller = controllers[i];
            if (controller is null) continue;
            try
            {
                controller.Step(dt);
            }
            catch (Exception e)
            {
                Engine.Report(controller, "Animate", e);
            }
        }
        iterating = false;
        Compact();
    }

    protected internal override void OnSceneEnding(Scene scene) => Compact();

    private void Compact()
    {
        if (iterating || holes == 0) return;
        var write = 0;
        for (var read = 0; read < controllers.Count; read++)
        {
            var c = controllers[read];
            if (c is null) continue;
            c.SystemSlot = write;
            controllers[write++] = c;
        }
        controllers.RemoveRange(write, controllers.Count - write);
        holes = 0;
    }
}
