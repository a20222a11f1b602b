using KageCity.Platform.Core;

namespace KageCity.Platform.Hosting;

/// <summary>Drives an engine frame after frame, with an automation script advanced before each frame.</summary>
public abstract class Host
{
    private volatile bool stopRequested;

    protected Host(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>When set, each frame is measured into it (it must be one of the engine's systems, for the load times).</summary>
    public FrameStatistics? Statistics { get; set; }

    /// <summary>Frames run by <see cref="Run"/> so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Ends <see cref="Run"/> before its next frame; safe to call from a signal handler's thread.</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>
    /// Runs frames until the script (when given) has finished or failed, the frame limit (0: none) is
    /// reached, a stop is requested or the host is closed.
    /// </summary>
    public void Run(int frameLimit = 0, ScriptRunner? script = null)
    {
        var frames = 0;
        while (!stopRequested && !QuitRequested && !ShouldClose() && (frameLimit <= 0 || frames < frameLimit))
        {
            var delta = NextFrameSeconds();
            if (script is not null)
            {
                // A step that finishes at this boundary still has this frame; a failure stops at once.
                if (script.IsFinished) break;
                script.Context.ComingFrameSeconds = delta;
                script.BeforeFrame();
                if (script.Failure is not null) break;
            }
            BeforeFrame();
            RunFrame(delta);
            frames++;
            FramesRun++;
            AfterFrame();
        }
    }

    /// <summary>One engine frame, measured when statistics are kept.</summary>
    protected void RunFrame(double delta)
    {
        Statistics?.FrameStarted();
        Engine.Frame(delta);
        Statistics?.FrameEnded();
    }

    // The game's own quit (the exit dialog) ends the run after the frame that asked for it.
    private bool QuitRequested => Engine.FindSystem<Services.DeviceSystem>() is { QuitRequested: true };

    /// <summary>Ends the scenes and lets every system persist (preferences are written here).</summary>
    public virtual void Close() => Engine.Shutdown();

    /// <summary>The real time the coming frame stands for.</summary>
    protected abstract double NextFrameSeconds();

    protected virtual bool ShouldClose() => false;

    protected virtual void BeforeFrame() { }

    /// <summary>After the frame: where a host keeps its pace.</summary>
    protected virtual void AfterFrame() { }
}
