using System.Collections;

namespace KageCity.Platform.Core;

/// <summary>
/// A component the engine calls. The callbacks, in the order a frame calls them:
///
///   OnWake        once, the first time its object is active in the hierarchy (even when not enabled)
///   OnEnabled     whenever it becomes enabled on an active object
///   OnStart       once, before its first physics step or frame; objects created during a physics step
///                 or a frame start before the next one
///   -- each frame --
///   input is read
///   OnPhysicsStep zero or more fixed steps of 0.02 s of game time (none while the time scale is 0),
///                 each followed by the physics world step and its OnTrigger*/OnContact* events
///   OnFrame       once a frame
///   delayed calls fire, then timed sequences resume
///   animation controllers advance and fire clip events
///   OnLateFrame   after everything has moved (cameras follow here)
///   the frame is drawn (OnBeforeRender / OnAfterRender for cameras)
///   OnEndOfFrame
///   destroyed objects go (OnDisabled, then OnDestroyed), then a requested scene load happens
///
///   OnDisabled    whenever it stops being enabled or its object stops being active
///   OnDestroyed   once, when it or its object is destroyed (only if it ever woke)
///   OnTrigger*/OnContact* after each physics world step; OnTapped after input; OnBeforeRender/OnAfterRender
///                 around the drawing of the camera on the same object
///
/// Objects created or destroyed inside a callback are applied at known points, so no list
/// changes while it is walked. An exception thrown by a callback is logged with the object's
/// path and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Woken;
    internal bool Started;
    internal bool LiveEnabled;
    internal bool InStartQueue;
    internal int UpdateSlot = -1;
    internal FrameCallbacks Callbacks;

    /// <summary>The authored switch; the callbacks run only while it is on and the object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject.Scene?.Engine.OnBehaviourSwitch(this);
        }
    }

    /// <summary>Enabled and on an object that is active in a live scene.</summary>
    public bool IsActiveAndEnabled => LiveEnabled;

    protected internal virtual void OnWake() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnEndOfFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnAppPause(bool paused) { }

    // Physics events reach the behaviours of both objects (and of a rigid body's object for its children's colliders).
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnContactEnter(Physics.Contact contact) { }
    protected internal virtual void OnContactExit(Physics.Contact contact) { }

    /// <summary>The player tapped (clicked) this object through the current camera.</summary>
    protected internal virtual void OnTapped() { }

    /// <summary>Called on behaviours of a camera's object around its drawing.</summary>
    protected internal virtual void OnBeforeRender() { }
    protected internal virtual void OnAfterRender() { }

    // ---- timed sequences ----

    /// <summary>Runs the iterator at once up to its first wait, then resumes it between frames.</summary>
    public Sequence StartSequence(IEnumerator routine) => RequireEngine().Sequences.Start(this, routine, null);

    /// <summary>Starts the public or private iterator method of this name, with at most one argument.</summary>
    public Sequence StartSequence(string methodName, object? argument = null)
    {
        var engine = RequireEngine();
        var routine = MethodCache.InvokeIterator(this, methodName, argument);
        if (routine is null)
        {
            engine.Log.Warning($"{this}: no sequence named '{methodName}' taking {(argument is null ? "no argument" : "one argument")}.");
            return Sequence.Finished;
        }
        return engine.Sequences.Start(this, routine, methodName);
    }

    /// <summary>Stops the sequences of this behaviour that were started by this name.</summary>
    public void StopSequence(string methodName) => Engine?.Sequences.StopByName(this, methodName);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Engine?.Sequences.StopAll(this);

    // ---- delayed calls ----

    /// <summary>Calls the method of this name after some seconds of game time, even if this behaviour is disabled by then.</summary>
    public void CallLater(string methodName, float seconds) => RequireEngine().DelayedCalls.Schedule(this, methodName, seconds, -1f);

    /// <summary>Calls the method after a delay and then every interval seconds until cancelled.</summary>
    public void CallRepeating(string methodName, float delay, float interval) => RequireEngine().DelayedCalls.Schedule(this, methodName, delay, interval);

    public void CancelCall(string methodName) => Engine?.DelayedCalls.Cancel(this, methodName);

    public void CancelAllCalls() => Engine?.DelayedCalls.Cancel(this, null);

    public bool IsCallPending(string methodName) => Engine?.DelayedCalls.IsPending(this, methodName) ?? false;

    private Engine RequireEngine() =>
        Engine ?? throw new InvalidOperationException($"{this} is not in a running scene.");
}
