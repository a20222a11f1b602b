namespace KageCity.Platform.Core;

/// <summary>
/// A service of the engine that takes part in the frame (physics, navigation, animation, audio,
/// drawing, input). Systems are created on first use, or added by a host, and live as long as the engine.
/// </summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Lower runs first within each stage.</summary>
    public virtual int Order => 0;

    protected internal virtual void OnAdded() { }
    /// <summary>Before anything else in a frame: read devices.</summary>
    protected internal virtual void BeginFrame() { }
    /// <summary>After every behaviour's OnPhysicsStep: step the world and report its events.</summary>
    protected internal virtual void PhysicsStep(float step) { }
    /// <summary>After sequences resume: advance animation.</summary>
    protected internal virtual void Animate() { }
    /// <summary>After OnLateFrame: draw.</summary>
    protected internal virtual void Render() { }
    /// <summary>After OnEndOfFrame and the destruction of objects: persist, present.</summary>
    protected internal virtual void EndFrame() { }
    protected internal virtual void OnSceneEnding(Scene scene) { }
    protected internal virtual void OnSceneLoaded(Scene scene) { }
    protected internal virtual void Shutdown() { }
}
