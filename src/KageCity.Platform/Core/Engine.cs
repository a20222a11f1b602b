/*
 * Drives a game frame by frame. Frame advances the clock, then runs starts, physics steps,
 * behaviour callbacks, delayed calls, sequences and system stages in a fixed order, and last
 * carries out the destroys and the scene load asked for meanwhile. Behaviours join and leave the
 * walked list through Activate and Deactivate, which enabling, object activation, scene loads and
 * destruction lead to. Callbacks may change that list while it is walked, so removed entries
 * become empty slots that are closed up later. Exceptions from behaviour callbacks and system
 * stages are logged, and the frame goes on.
 */
using System.Buffers;
using System.Numerics;

namespace KageCity.Platform.Core;

/// <summary>
/// Owns the frame loop, the active and persistent scenes, time, sequences, delayed calls and the
/// engine systems. One engine runs per thread; game code reaches it through <see cref="Current"/>.
/// </summary>
public sealed partial class Engine
{
    /// <summary>
    /// Bounds the loop in EndObjectsOf, where each round may leave new objects behind.
    /// </summary>
    private const int MaxEndingRounds = 8;

    [ThreadStatic] private static Engine? current;

    /// <summary>
    /// A null is the slot of a behaviour that left. Each behaviour here keeps its own index in
    /// UpdateSlot, so the two must change together.
    /// </summary>
    private readonly List<Behaviour?> updating = new();
    /// <summary>
    /// Behaviours waiting for OnStart; their InStartQueue flag keeps one from being queued twice.
    /// </summary>
    private readonly List<Behaviour> startQueue = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<(SceneObject Target, double Due)> timedDestroys = new();
    private EngineSystem[] systems = Array.Empty<EngineSystem>();
    /// <summary>
    /// Counts the walks over the updating list now in progress, nested ones included. Slots must
    /// not move while it is above zero.
    /// </summary>
    private int iterating;
    /// <summary>
    /// The number of null slots in the updating list, which lets Compact return at once when there
    /// are none.
    /// </summary>
    private int holes;
    private int live;
    /// <summary>
    /// Only the latest request is kept. File is null when the scene was asked for by build index.
    /// </summary>
    private (int Index, string? File)? pendingLoad;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Clock = new Clock();
        Log = new GameLog { Echo = Options.LogEcho, FrameSource = () => Clock.FrameCount };
        Random = new RandomSource(Options.Seed);
        Sequences = new SequenceRunner(this);
        DelayedCalls = new DelayedCalls(this);
        // Both scenes start live because neither goes through LoadNow, which makes a loaded scene
        // live. The index -1 stands for a scene outside the build list.
        ActiveScene = new Scene(this, "Untitled", -1, null) { IsLive = true };
        PersistentScene = new Scene(this, "Persistent", -1, null) { IsLive = true };
        // The newest engine takes over the thread, until another one runs a frame or is made
        // current.
        current = this;
    }

    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running on this thread.");
    public static bool HasCurrent => current is not null;

    public EngineOptions Options { get; }
    public Clock Clock { get; }
    public GameLog Log { get; }
    public RandomSource Random { get; }
    public SequenceRunner Sequences { get; }
    public DelayedCalls DelayedCalls { get; }

    /// <summary>Values shared by all components of this game (<see cref="SharedValue{T}"/>).</summary>
    public SharedStore Shared { get; } = new();
    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public ISceneSource? Scenes => Options.Scenes;
    public bool IsShutDown { get; private set; }

    /// <summary>Raised after a scene has been loaded and has woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public bool IsLoadPending => pendingLoad is not null;

    public void MakeCurrent() => current = this;

    // ---- systems ----

    /// <summary>The system of this type, created on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new() => FindSystem<T>() ?? AddSystem(new T());

    /// <summary>
    /// Also matches a system of a derived type; with several matches the one earliest in Order
    /// wins.
    /// </summary>
    public T? FindSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems)
        {
            if (s is T match) return match;
        }
        return null;
    }

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Engine = this;
        // A new array is built instead of changing the old one, so a stage loop already running in
        // Frame finishes over the old set. Systems of equal Order stay in the order they were
        // added.
        var list = systems.ToList();
        list.Add(system);
        systems = list.OrderBy(s => s.Order).ToArray();
        // Called last, so that the system already has its Engine and can be found by FindSystem.
        system.OnAdded();
        return system;
    }

    public IReadOnlyList<EngineSystem> Systems => systems;

    // ---- the frame ----

    /// <summary>Runs one frame that took the given seconds of real time.</summary>
    public void Frame(double realDelta)
    {
        // Engines on the same thread can be stepped in turn, as each frame makes its own engine
        // the current one.
        current = this;
        Clock.FrameCount++;
        Clock.BeginFrame(realDelta);

        foreach (var s in systems) Guard(s, static x => x.BeginFrame());
        // Behaviours enabled since the last frame start here, before the first physics step could
        // pass them over.
        RunStarts();

        var steps = 0;
        // The clock decides how many steps fit, so the body may run several times in a frame or
        // not at all.
        while (Clock.TakePhysicsStep(ref steps))
        {
            Clock.InPhysicsStep = true;
            RunCallbacks(Stage.PhysicsStep);
            foreach (var s in systems) Guard(s, static x => x.PhysicsStep(Clock.PhysicsStep));
            // Cleared before the sequences resume, so code waiting on a physics step sees this
            // flag as false.
            Clock.InPhysicsStep = false;
            Sequences.Resume(Wait.PhysicsStep);
            // RunCallbacks skips behaviours that have not started, so those enabled during this
            // step start now and take part in the next one.
            RunStarts();
        }

        RunStarts();
        RunCallbacks(Stage.Frame);
        DelayedCalls.Fire();
        Sequences.Resume(null);
        foreach (var s in systems) Guard(s, static x => x.Animate());
        // Runs between the systems' Animate and Render stages, so a late callback can still adjust
        // what Animate set before it is rendered.
        RunCallbacks(Stage.LateFrame);
        foreach (var s in systems) Guard(s, static x => x.Render());
        RunCallbacks(Stage.EndOfFrame);
        Sequences.Resume(Wait.EndOfFrame);

        // Destroys come before the load, so objects already given up are gone when the old scene
        // ends.
        ApplyDestroys();
        if (pendingLoad is { } load)
        {
            // Cleared before loading, so that a load asked for by a waking object is kept for the
            // next frame instead of being wiped.
            pendingLoad = null;
            LoadNow(load.Index, load.File);
        }
        foreach (var s in systems) Guard(s, static x => x.EndFrame());
    }

    private enum Stage { PhysicsStep, Frame, LateFrame, EndOfFrame }

    private void RunCallbacks(Stage stage)
    {
        var wanted = stage switch
        {
            Stage.PhysicsStep => FrameCallbacks.PhysicsStep,
            Stage.Frame => FrameCallbacks.Frame,
            Stage.LateFrame => FrameCallbacks.LateFrame,
            _ => FrameCallbacks.EndOfFrame,
        };
        iterating++;
        // Behaviours added by a callback land beyond this count and get their first turn in a
        // later walk. Those removed leave a null, so no index shifts under the loop.
        var count = updating.Count;
        for (var i = 0; i < count; i++)
        {
            var b = updating[i];
            // The Started test puts OnStart before the first of these callbacks. LiveEnabled is
            // read at each turn, so a behaviour switched off earlier in the same walk is skipped.
            if (b is null || (b.Callbacks & wanted) == 0 || !b.Started || !b.LiveEnabled) continue;
            try
            {
                switch (stage)
                {
                    case Stage.PhysicsStep: b.OnPhysicsStep(); break;
                    case Stage.Frame: b.OnFrame(); break;
                    case Stage.LateFrame: b.OnLateFrame(); break;
                    case Stage.EndOfFrame: b.OnEndOfFrame(); break;
                }
            }
            catch (Exception e)
            {
                Report(b, stage.ToString(), e);
            }
        }
        iterating--;
        Compact();
    }

    private void RunStarts()
    {
        // Count is read again on every turn, so behaviours enabled by an OnStart are started in
        // the same pass.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            // Cleared before the checks: one that was disabled while waiting is dropped here, and
            // Activate can queue it again later.
            b.InStartQueue = false;
            if (b.Started || !b.LiveEnabled || b.IsDestroyed) continue;
            // Set before the call, so an OnStart that throws is logged and not tried again.
            b.Started = true;
            try { b.OnStart(); }
            catch (Exception e) { Report(b, "Start", e); }
        }
        startQueue.Clear();
    }

    /// <summary>Sends the application pause notice to every live behaviour.</summary>
    public void NotifyAppPause(bool paused)
    {
        iterating++;
        var count = updating.Count;
        for (var i = 0; i < count; i++)
        {
            var b = updating[i];
            // Unlike the frame callbacks, this one does not wait for OnStart.
            if (b is null || (b.Callbacks & FrameCallbacks.AppPause) == 0 || !b.LiveEnabled) continue;
            try { b.OnAppPause(paused); }
            catch (Exception e) { Report(b, "AppPause", e); }
        }
        iterating--;
        Compact();
    }

    /// <summary>
    /// A call made by reflection wraps the game's exception in a TargetInvocationException; the
    /// inner one is logged, as it points at the real cause.
    /// </summary>
    internal void Report(Component where, string callback, Exception e) =>
        Log.Exception($"{where.SceneObject.Path} ({where.GetType().Name}.{callback})", e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e);

    private void Guard(EngineSystem s, Action<EngineSystem> stage)
    {
        // One system's failure ends only its own stage; the caller's loop goes on to the next
        // system.
        try { stage(s); }
        catch (Exception e) { Log.Exception(s.GetType().Name, e); }
    }

    // ---- lifecycle bookkeeping ----

    internal void Activate(Behaviour b)
    {
        // Calling this again does no harm to the order of callbacks: Woken lets OnWake run once,
        // and LiveEnabled stops a second OnEnabled without an OnDisabled between.
        if (b.IsDestroyed) return;
        if (!b.Woken)
        {
            // Set before the call, so neither an exception nor a nested activation can wake the
            // behaviour twice.
            b.Woken = true;
            try { b.OnWake(); }
            catch (Exception e) { Report(b, "Wake", e); }
        }
        // Tested after OnWake because that callback may have disabled or destroyed the behaviour,
        // switched its object off, or enabled it through a nested call. A behaviour that is not
        // Enabled therefore still wakes, but goes no further.
        if (!b.Enabled || b.LiveEnabled || b.IsDestroyed || !b.SceneObject.ActiveInHierarchy) return;
        b.LiveEnabled = true;
        AddUpdating(b);
        try { b.OnEnabled(); }
        catch (Exception e) { Report(b, "Enabled", e); }
        // OnEnabled may have switched the behaviour off again, hence the second look at
        // LiveEnabled.
        if (!b.Started && !b.InStartQueue && b.LiveEnabled)
        {
            b.InStartQueue = true;
            startQueue.Add(b);
        }
    }

    internal void Deactivate(Behaviour b)
    {
        if (!b.LiveEnabled) return;
        // Cleared before OnDisabled runs, so a nested Deactivate returns at once and the callback
        // is not repeated.
        b.LiveEnabled = false;
        RemoveUpdating(b);
        try { b.OnDisabled(); }
        catch (Exception e) { Report(b, "Disabled", e); }
    }

    internal void OnBehaviourSwitch(Behaviour b)
    {
        // In a template or a scene still being filled the switch only changes Enabled; the
        // activation walk acts on it when the object goes live.
        if (!b.SceneObject.IsLive || !b.SceneObject.ActiveInHierarchy) return;
        if (b.Enabled) Activate(b);
        else Deactivate(b);
    }

    internal void OnActivationChanged(SceneObject obj, bool wasActive)
    {
        var now = obj.ActiveInHierarchy;
        // Only a change of the state in the hierarchy counts. Switching on a child under an
        // inactive parent leaves it false before and after, so nothing runs until the parent goes
        // on and ActivateTree reaches the child.
        if (now == wasActive) return;
        if (now) ActivateTree(obj);
        else DeactivateTree(obj, isRoot: true);
    }

    private void ActivateTree(SceneObject obj)
    {
        // A child that is switched off itself keeps its whole subtree out of the walk.
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b) Activate(b);
            // A callback may have switched the object off, and going on would enable the rest of
            // an inactive tree.
            if (!obj.ActiveInHierarchy) return;
        }
        var children = TakeChildren(obj, out var count);
        for (var i = 0; i < count; i++)
        {
            // A child that a sibling's callback moved elsewhere is no longer part of this walk.
            if (children[i].Parent == obj.Transform) ActivateTree(children[i].SceneObject);
        }
        GiveBack(children, count);
    }

    // The root of the change may already be switched off; below it, an object that was off stays untouched.
    private void DeactivateTree(SceneObject obj, bool isRoot = false)
    {
        if (!isRoot && !obj.ActiveSelf) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b) Deactivate(b);
        }
        // Only sequences end with deactivation. Delayed calls are left in place, and Fire does not
        // ask whether their object is active.
        Sequences.StopAllOf(obj);
        var children = TakeChildren(obj, out var count);
        for (var i = 0; i < count; i++)
        {
            if (children[i].Parent == obj.Transform) DeactivateTree(children[i].SceneObject);
        }
        GiveBack(children, count);
    }

    // A callback may move children while a tree is walked (a child that leaves its parent as it wakes);
    // the walk goes over the children as they were, so that no sibling is skipped.
    private static Transform[] TakeChildren(SceneObject obj, out int count)
    {
        var children = obj.Transform.Children;
        count = children.Count;
        if (count == 0) return Array.Empty<Transform>();
        // Rent may give an array longer than asked for, so callers must go by count and not by
        // Length. Each level of the recursion holds its own array until GiveBack.
        var copy = ArrayPool<Transform>.Shared.Rent(count);
        for (var i = 0; i < count; i++) copy[i] = children[i];
        return copy;
    }

    private static void GiveBack(Transform[] children, int count)
    {
        // The shared empty array did not come from the pool and must not be returned to it.
        if (children.Length == 0) return;
        // Cleared so that the pool does not keep the transforms, and through them whole objects,
        // in memory.
        Array.Clear(children, 0, count);
        ArrayPool<Transform>.Shared.Return(children);
    }

    // Only behaviours with a frame callback are walked each frame; every live one is counted.
    private void AddUpdating(Behaviour b)
    {
        // Counted before the early return, since a behaviour without frame callbacks is live too;
        // RemoveUpdating mirrors this.
        live++;
        b.Callbacks = FrameCallbackTable.Of(b.GetType());
        if (b.UpdateSlot >= 0 || b.Callbacks == FrameCallbacks.None) return;
        b.UpdateSlot = updating.Count;
        updating.Add(b);
    }

    private void RemoveUpdating(Behaviour b)
    {
        live--;
        if (b.UpdateSlot < 0) return;
        // The slot is emptied rather than removed, which keeps the indexes of the other behaviours
        // and of any running walk valid.
        updating[b.UpdateSlot] = null;
        b.UpdateSlot = -1;
        holes++;
        Compact();
    }

    private void Compact()
    {
        // During a walk this does nothing; the outermost walk calls it again once iterating is
        // back to zero.
        if (iterating > 0 || holes == 0) return;
        var write = 0;
        // Moves the entries down in place and keeps their order, and so the order of callbacks.
        // [A, null, B, null, C] becomes [A, B, C], with B's slot going from 2 to 1 and C's from 4
        // to 2.
        for (var read = 0; read < updating.Count; read++)
        {
            var b = updating[read];
            if (b is null) continue;
            b.UpdateSlot = write;
            updating[write++] = b;
        }
        updating.RemoveRange(write, updating.Count - write);
        holes = 0;
    }

    /// <summary>How many behaviours are enabled on active objects.</summary>
    public int LiveBehaviourCount => live;

    // ---- finding ----

    /// <summary>An active object by name, or by path when the text holds '/'.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var found = FindPath(nameOrPath);
            return found is { ActiveInHierarchy: true } ? found : null;
        }
        return FindFirst(o => o.Name == nameOrPath, includeInactive: false);
    }

    /// <summary>An object by path from a root ("UIController/HUD/Cash"), active or not.</summary>
    public SceneObject? FindPath(string path)
    {
        // Slashes at either end are ignored. "UIController/HUD/Cash" splits into the root name
        // "UIController" and "HUD/Cash", which is looked up below that root.
        var trimmed = path.Trim('/');
        var slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var scene in ScenesInOrder())
        {
            foreach (var root in scene.Roots)
            {
                if (root.Name != rootName || root.IsDestroyed) continue;
                if (slash < 0) return root;
                var found = root.Transform.Find(trimmed[(slash + 1)..]);
                // Roots may share a name, so a miss under one of them goes on to the next, and
                // then to the persistent scene.
                if (found is not null) return found.SceneObject;
            }
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag) => FindFirst(o => o.Tag == tag, includeInactive: false);

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var scene in ScenesInOrder())
        {
            foreach (var root in scene.Roots.ToArray()) Collect(root, o => o.Tag == tag, found, includeInactive: false);
        }
        return found;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // The active scene is searched first, so its match wins over one in the persistent scene.
        for (var s = 0; s < SearchedScenes; s++)
        {
            foreach (var root in SearchedScene(s).Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var scene in ScenesInOrder())
        {
            foreach (var root in scene.Roots) found.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        }
        return found;
    }

    /// <summary>Every object of the active and persistent scenes, active or not, in hierarchy order.</summary>
    public List<SceneObject> AllObjects()
    {
        var found = new List<SceneObject>();
        foreach (var scene in ScenesInOrder())
        {
            foreach (var root in scene.Roots) Collect(root, _ => true, found, includeInactive: true);
        }
        return found;
    }

    private IEnumerable<Scene> ScenesInOrder()
    {
        yield return ActiveScene;
        yield return PersistentScene;
    }

    // The searches a behaviour may make every frame go through the scenes by number, without an iterator.
    private const int SearchedScenes = 2;

    private Scene SearchedScene(int index) => index == 0 ? ActiveScene : PersistentScene;

    private SceneObject? FindFirst(Func<SceneObject, bool> match, bool includeInactive)
    {
        for (var s = 0; s < SearchedScenes; s++)
        {
            foreach (var root in SearchedScene(s).Roots)
            {
                var found = FindIn(root, match, includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, Func<SceneObject, bool> match, bool includeInactive)
    {
        // ActiveSelf is enough here: the walk comes down from a root and stops at the first object
        // that is off, so an object that is reached has only active ancestors.
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveSelf)) return null;
        if (match(obj)) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindIn(child.SceneObject, match, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static void Collect(SceneObject obj, Func<SceneObject, bool> match, List<SceneObject> found, bool includeInactive)
    {
        // Prunes as FindIn does: a skipped object takes its whole subtree with it.
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveSelf)) return;
        if (match(obj)) found.Add(obj);
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject, match, found, includeInactive);
    }

    // ---- creating and destroying ----

    /// <summary>Copies an object (a template or a live object) into the active scene, or under a parent.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var copy = ObjectCopier.Copy(original);
        // The pose is set before the copy joins the scene, so that it wakes and enables where it was placed.
        if (parent is not null)
        {
            // The position is given in world space but the copy joins with its local pose kept, so
            // it is converted first. Under an unrotated, unscaled parent at (10, 0, 0), a position
            // of (12, 0, 0) becomes (2, 0, 0).
            if (position is { } p) copy.Transform.LocalPosition = parent.InverseTransformPoint(p);
            // Undoes the parent's rotation in advance, so that parent and local rotation together
            // give r.
            if (rotation is { } r) copy.Transform.LocalRotation = Quaternion.Inverse(parent.Rotation) * r;
            copy.Transform.SetParent(parent, keepWorldPose: false);
        }
        else
        {
            if (original.Transform.Parent is not null && original.Scene is not null)
            {
                // A live child copied to the root keeps its world pose.
                copy.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
                copy.Transform.LocalScale = original.Transform.LossyScale;
            }
            // A given position or rotation comes after the kept world pose and overrides just that
            // part of it.
            if (position is { } p) copy.Transform.Position = p;
            if (rotation is { } r) copy.Transform.Rotation = r;
            ActiveScene.Add(copy);
        }
        return copy;
    }

    public void Destroy(SceneObject obj)
    {
        // Only marks and queues: the object stays in its scene until ApplyDestroys runs. The mark
        // keeps it from being queued twice.
        if (obj.IsDestroying || obj.IsDestroyed) return;
        obj.IsDestroying = true;
        destroyQueue.Add(obj);
    }

    public void Destroy(SceneObject obj, float seconds)
    {
        // The delay runs on the game clock and is checked once per frame, in ApplyDestroys.
        if (seconds <= 0f) Destroy(obj);
        else timedDestroys.Add((obj, Clock.PreciseTime + seconds));
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed || componentDestroyQueue.Contains(component)) return;
        componentDestroyQueue.Add(component);
    }

    private void ApplyDestroys()
    {
        if (timedDestroys.Count > 0)
        {
            var now = Clock.PreciseTime + 1e-7;
            // Walked backwards so that RemoveAt does not make the loop skip an entry. A due target
            // joins destroyQueue and is destroyed further down in this same call.
            for (var i = timedDestroys.Count - 1; i >= 0; i--)
            {
                if (timedDestroys[i].Due > now) continue;
                Destroy(timedDestroys[i].Target);
                timedDestroys.RemoveAt(i);
            }
        }
        // Both loops read Count again each turn, so a destroy of the same kind asked for in
        // OnDestroyed is still carried out in this pass.
        for (var i = 0; i < componentDestroyQueue.Count; i++) DestroyComponentNow(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        for (var i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            // Deactivated first, so that OnDisabled comes before OnDestroyed.
            Deactivate(b);
            // A behaviour that never woke has nothing to undo and gets no OnDestroyed.
            if (b.Woken)
            {
                try { b.OnDestroyed(); }
                catch (Exception e) { Report(b, "Destroyed", e); }
            }
            // Stopped after OnDestroyed, so that sequences and calls begun in that callback end as
            // well.
            Sequences.StopAll(b);
            DelayedCalls.Cancel(b, null);
        }
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponent(c);
    }

    /// <summary>Destroys at once, outside the end-of-frame queue: for scene ends and shutdown.</summary>
    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Switches the whole tree off before any of it is destroyed, so OnDestroyed finds its
        // neighbours disabled but still present.
        if (obj.IsLive && obj.ActiveInHierarchy) DeactivateTree(obj, isRoot: true);
        DestroyTree(obj);
        Unlink(obj);
    }

    private static void Unlink(SceneObject obj)
    {
        // A child is detached from its parent; an object without one is taken off its scene's root
        // list.
        var parent = obj.Transform.Parent;
        if (parent is not null) parent.DetachChildForDestroy(obj.Transform);
        else obj.Scene?.RemoveRootInternal(obj);
    }

    private void DestroyTree(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Behaviour b && !b.IsDestroyed)
            {
                // One made live by a callback after the tree was switched off still gets its OnDisabled.
                Deactivate(b);
                if (b.Woken)
                {
                    try { b.OnDestroyed(); }
                    catch (Exception e) { Report(b, "Destroyed", e); }
                }
            }
            c.IsDestroyed = true;
        }
        Sequences.StopAllOf(obj);
        DelayedCalls.CancelAllOf(obj);
        // Set after the object's own callbacks and before its children's, so a child's OnDestroyed
        // sees its parent as destroyed.
        obj.IsDestroyed = true;
        obj.IsDestroying = true;
        // Taken after this object's own OnDestroyed: a child moved out by that callback is spared,
        // while one that leaves during the loop below is still destroyed.
        var children = TakeChildren(obj, out var count);
        for (var i = 0; i < count; i++)
        {
            var child = children[i].SceneObject;
            DestroyTree(child);
            // A child that left in a callback (OnDestroyed) still goes with the tree it was in.
            if (child.Transform.Parent != obj.Transform) Unlink(child);
        }
        GiveBack(children, count);
    }

    public void KeepAcrossLoads(SceneObject obj)
    {
        // Scenes hold whole trees by their root, so keeping a child keeps its root and everything
        // under it.
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == PersistentScene) return;
        root.Scene?.RemoveRootInternal(root);
        root.SetSceneRecursive(PersistentScene);
        PersistentScene.AddRootInternal(root);
    }

    // ---- scene loading ----

    /// <summary>Asks for the scene at a build index; it loads at the end of the frame.</summary>
    public void LoadScene(int buildIndex)
    {
        // A refused request is logged and leaves pendingLoad as it was.
        if (Scenes is null || buildIndex < 0 || buildIndex >= Scenes.SceneCount)
        {
            Log.Error($"Scene with build index {buildIndex} cannot be loaded: the build list has {Scenes?.SceneCount ?? 0} scenes.");
            return;
        }
        pendingLoad = (buildIndex, null);
    }

    /// <summary>Asks for a scene file; it loads at the end of the frame.</summary>
    public void LoadSceneFile(string file) => pendingLoad = (Scenes?.BuildIndexOf(file) ?? -1, file);

    /// <summary>Loads at once, between frames (hosts use it to open the first scene).</summary>
    public void LoadImmediately(int buildIndex)
    {
        // Goes through LoadScene for its range check, then takes the request at once instead of
        // waiting for the end of a frame.
        LoadScene(buildIndex);
        if (pendingLoad is { } load) { pendingLoad = null; LoadNow(load.Index, load.File); }
    }

    public void LoadFileImmediately(string file) => LoadNow(Scenes?.BuildIndexOf(file) ?? -1, file);

    private void LoadNow(int buildIndex, string? file)
    {
        var old = ActiveScene;
        // The systems hear of the ending while the old scene's objects still exist.
        foreach (var s in systems) Guard(s, x => x.OnSceneEnding(old));
        // ActiveScene is still the old scene here, so what an OnDestroyed instantiates at the root
        // lands in it and is ended by a later round.
        EndObjectsOf(old);
        old.IsLive = false;
        // Behaviours of the persistent scene that have not started yet still start after the load.
        startQueue.RemoveAll(b => b.SceneObject.Scene != PersistentScene);
        // Delays on surviving targets, such as objects in the persistent scene, keep running
        // across the load.
        timedDestroys.RemoveAll(t => t.Target.IsDestroyed);

        // Only a load by index comes without a file, and LoadScene has by then checked that Scenes
        // exists and the index is in range.
        file ??= Scenes!.ScenePath(buildIndex);
        var scene = new Scene(this, System.IO.Path.GetFileNameWithoutExtension(file), buildIndex, file);
        // Made active before it is filled, so code that runs during Populate already finds the new
        // scene.
        ActiveScene = scene;
        try
        {
            // Thrown into the catch below, so a missing source ends like any failed load: the
            // scene carries a LoadError, and still goes live with whatever it holds.
            if (Scenes is null) throw new InvalidOperationException("no scene source");
            Scenes.Populate(scene, file);
        }
        catch (Exception e)
        {
            scene.LoadError = e.Message;
            Log.Error($"Scene '{file}' could not be loaded: {e.Message}");
        }
        // Goes live only once Populate is done, so an OnWake can find objects anywhere in the
        // scene.
        scene.IsLive = true;
        // Walks a copy because waking objects may add or remove roots. The behaviours wake and
        // enable here, but their OnStart waits for the next RunStarts.
        foreach (var root in scene.Roots.ToArray()) OnActivationChanged(root, wasActive: false);
        foreach (var s in systems) Guard(s, x => x.OnSceneLoaded(scene));
        SceneLoaded?.Invoke(scene);
    }

    // Objects made while a scene ends (an effect spawned in OnDestroyed) end with it instead of living on
    // unseen. A few rounds are enough; a chain that never stops is given up on and logged.
    private void EndObjectsOf(Scene scene)
    {
        for (var round = 0; round < MaxEndingRounds && scene.Roots.Count > 0; round++)
        {
            foreach (var root in scene.Roots.ToArray())
            {
                DestroyNow(root);
                // Removed again explicitly, because DestroyNow returns early for a root already
                // destroyed, which would otherwise stay listed and use up the rounds.
                scene.RemoveRootInternal(root);
            }
        }
        if (scene.Roots.Count > 0) Log.Error($"Scene '{scene}' went on making objects while it ended: {scene.Roots.Count} left behind.");
    }

    /// <summary>Ends every scene (OnDisabled and OnDestroyed run) and lets the systems persist and release.</summary>
    public void Shutdown()
    {
        if (IsShutDown) return;
        // OnDisabled and OnDestroyed may reach the engine through Current, so it must be this one.
        current = this;
        // The active scene ends first, while the persistent objects it may rely on still exist;
        // the systems go last, after the final OnDestroyed.
        EndObjectsOf(ActiveScene);
        EndObjectsOf(PersistentScene);
        foreach (var s in systems) Guard(s, static x => x.Shutdown());
        IsShutDown = true;
    }
}
