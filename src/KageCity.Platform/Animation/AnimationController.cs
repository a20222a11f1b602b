using KageCity.Platform.Core;

namespace KageCity.Platform.Animation;

/// <summary>
/// A character's animation state machine, read from a controller asset under content/animation and
/// driven by named parameters. Each frame, after timed sequences, it runs its transitions, advances
/// its layers by game time times <see cref="Speed"/>, poses the joints below its object and calls the
/// clip events on the behaviours of its object.
///
/// During a cross-fade the state faded from stays the current state (<see cref="GetCurrentState"/>)
/// until the blend completes; the target is reported by <see cref="GetNextState"/> at once, and
/// <see cref="IsInTransition"/> is true meanwhile. Play switches at once.
///
/// Unknown parameter, state or layer names log a warning once per name and do nothing; a broken
/// asset is reported with file and line and leaves the controller idle.
/// </summary>
public sealed class AnimationController : Behaviour
{
    /// <summary>The controller asset, relative to the content folder: "animation/humanoid.yaml".</summary>
    public string Controller = "";

    /// <summary>Lets the clips' own movement move the object (off for characters that a locomotion component moves).</summary>
    public bool ApplyRootMotion;

    /// <summary>Playback rate of every layer; 0 pauses the controller, events included.</summary>
    public float Speed = 1f;

    /// <summary>A state of the first layer to start in instead of the asset's default (empty: the default).</summary>
    public string StartState = "";

    private AnimationRuntime? runtime;
    private string? loadedFrom;
    private HashSet<string>? warned;
    private Dictionary<string, (System.Numerics.Quaternion Rotation, System.Numerics.Vector3 Position)>? copiedRest;
    internal int SystemSlot = -1;

    /// <summary>The asset in use, or null while none could be loaded.</summary>
    public AnimationControllerAsset? Asset => EnsureLoaded() ? runtime!.Asset : null;

    public bool IsLoaded => EnsureLoaded();

    // ---- parameters ----

    public void SetFloat(string name, float value)
    {
        if (Parameter(name, AnimationParameterType.Float) is { } i) runtime!.Floats[i] = value;
    }

    public void SetInteger(string name, int value)
    {
        if (Parameter(name, AnimationParameterType.Int) is { } i) runtime!.Ints[i] = value;
    }

    /// <summary>Sets a bool; on a trigger, true sets it and false resets it.</summary>
    public void SetBool(string name, bool value)
    {
        if (Parameter(name, AnimationParameterType.Bool, alsoTrigger: true) is { } i) runtime!.Ints[i] = value ? 1 : 0;
    }

    /// <summary>Raises a trigger; it stays raised until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (Parameter(name, AnimationParameterType.Trigger) is { } i) runtime!.Ints[i] = 1;
    }

    public void ResetTrigger(string name)
    {
        if (Parameter(name, AnimationParameterType.Trigger) is { } i) runtime!.Ints[i] = 0;
    }

    public float GetFloat(string name) => Parameter(name, AnimationParameterType.Float) is { } i ? runtime!.Floats[i] : 0f;

    public int GetInteger(string name) => Parameter(name, AnimationParameterType.Int) is { } i ? runtime!.Ints[i] : 0;

    /// <summary>A bool's value, or whether a trigger is raised.</summary>
    public bool GetBool(string name) => Parameter(name, AnimationParameterType.Bool, alsoTrigger: true) is { } i && runtime!.Ints[i] != 0;

    public bool HasParameter(string name) => EnsureLoaded() && runtime!.Asset.ParameterIndex(name) >= 0;

    public AnimationParameterType? GetParameterType(string name) =>
        EnsureLoaded() && runtime!.Asset.ParameterIndex(name) is var i and >= 0 ? runtime.Asset.Parameters[i].Type : null;

    private int? Parameter(string name, AnimationParameterType type, bool alsoTrigger = false)
    {
        if (!EnsureLoaded()) return null;
        var index = runtime!.Asset.ParameterIndex(name);
        if (index < 0)
        {
            Warn("parameter:" + name, $"{Controller} has no parameter named '{name}'");
            return null;
        }
        var actual = runtime.Asset.Parameters[index].Type;
        if (actual != type && !(alsoTrigger && actual == AnimationParameterType.Trigger))
        {
            Warn("type:" + name, $"parameter '{name}' of {Controller} is a {Describe(actual)}, not a {Describe(type)}");
            return null;
        }
        return index;
    }

    private static string Describe(AnimationParameterType type) => type.ToString().ToLowerInvariant();

    // ---- states ----

    /// <summary>Switches a layer to a state at once, at a normalised time of its clip. A layer below 0 means the first layer that has the state.</summary>
    public void Play(string state, int layer = 0, float normalisedTime = 0f)
    {
        if (State(state, ref layer) is not { } index) return;
        runtime!.Layers[layer].Play(index, normalisedTime);
        runtime.PoseDirty = true;
    }

    /// <summary>
    /// Blends a layer into a state over seconds of game time. Fading to the state the layer is already
    /// in or already fading to does nothing, so that calling it on every step does not hold the blend back.
    /// </summary>
    public void CrossFade(string state, float seconds, int layer = 0)
    {
        if (State(state, ref layer) is not { } index) return;
        var player = runtime!.Layers[layer];
        if (player.InTransition ? player.Next == index : player.Current == index) return;
        player.StartFade(index, seconds);
        runtime.PoseDirty = true;
    }

    public AnimationStateInfo GetCurrentState(int layer = 0)
    {
        if (Layer(layer) is not { } player) return new AnimationStateInfo("", 0f, layer);
        var state = player.CurrentState;
        return new AnimationStateInfo(state.Name, LayerPlayer.Normalised(state, player.CurrentTime), layer) { Length = state.Length };
    }

    /// <summary>The state a layer is fading to, or an empty record when it is not in a transition.</summary>
    public AnimationStateInfo GetNextState(int layer = 0)
    {
        if (Layer(layer) is not { InTransition: true } player) return new AnimationStateInfo("", 0f, layer);
        var state = player.Definition.States[player.Next];
        return new AnimationStateInfo(state.Name, LayerPlayer.Normalised(state, player.NextTime), layer) { Length = state.Length };
    }

    public bool IsInTransition(int layer = 0) => Layer(layer) is { InTransition: true };

    public bool HasState(string state, int layer = 0) =>
        EnsureLoaded() && layer >= 0 && layer < runtime!.Layers.Length && runtime.Layers[layer].Definition.StateIndex(state) >= 0;

    private int? State(string name, ref int layer)
    {
        if (!EnsureLoaded()) return null;
        if (layer < 0)
        {
            for (var i = 0; i < runtime!.Layers.Length; i++)
            {
                var found = runtime.Layers[i].Definition.StateIndex(name);
                if (found >= 0) { layer = i; return found; }
            }
            Warn("state:" + name, $"{Controller} has no state named '{name}' on any layer");
            return null;
        }
        if (Layer(layer) is not { } player) return null;
        var index = player.Definition.StateIndex(name);
        if (index < 0)
        {
            Warn($"state:{layer}:{name}", $"layer {player.Definition.Name} of {Controller} has no state named '{name}'");
            return null;
        }
        return index;
    }

    // ---- layers ----

    public int LayerCount => EnsureLoaded() ? runtime!.Layers.Length : 0;

    public string GetLayerName(int layer) => Layer(layer)?.Definition.Name ?? "";

    /// <summary>The index of a layer by name, or -1.</summary>
    public int GetLayerIndex(string name)
    {
        if (!EnsureLoaded()) return -1;
        for (var i = 0; i < runtime!.Layers.Length; i++)
        {
            if (runtime.Layers[i].Definition.Name == name) return i;
        }
        Warn("layer:" + name, $"{Controller} has no layer named '{name}'");
        return -1;
    }

    public float GetLayerWeight(int layer) => Layer(layer)?.Weight ?? 0f;

    /// <summary>How much a layer overrides the layers below it, 0 to 1; a layer at 0 fires no events.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (Layer(layer) is not { } player) return;
        player.Weight = Math.Clamp(weight, 0f, 1f);
        runtime!.PoseDirty = true;
    }

    private LayerPlayer? Layer(int layer)
    {
        if (!EnsureLoaded()) return null;
        if (layer >= 0 && layer < runtime!.Layers.Length) return runtime.Layers[layer];
        Warn("layer:" + layer, $"{Controller} has no layer {layer} (it has {runtime!.Layers.Length})");
        return null;
    }

    // ---- joints ----

    /// <summary>Finds the joints again, after the object's children changed (a rig was built or rebuilt).</summary>
    public void Rebind()
    {
        if (runtime is null) return;
        var missing = runtime.Bind(Transform, copiedRest);
        if (missing.Count > 0 && runtime.HasAnyJoint)
            Warn("joints", $"no joint named {string.Join(", ", missing)} below {SceneObject.Path}; those parts of the clips of {Controller} are not shown");
    }

    // ---- the frame ----

    internal void Step(float dt)
    {
        if (!EnsureLoaded())
        {
            if (string.IsNullOrWhiteSpace(Controller)) Warn("asset", "no Controller asset is set; it stays idle");
            return;
        }
        var live = runtime!;
        if (!live.IsBound) Rebind();
        var step = dt * MathF.Max(0f, Speed);
        if (step > 0f) live.Advance(step);
        if (live.PoseDirty) live.ApplyPose();
        if (step <= 0f) return;

        if (ApplyRootMotion && live.Motion != System.Numerics.Vector3.Zero)
            Transform.Position += Transform.TransformDirection(live.Motion);

        var fired = live.Fired;
        var count = fired.Count;
        for (var i = 0; i < count && i < fired.Count; i++)
        {
            // An event may switch the character off; the rest of the frame's events go with it.
            if (!IsActiveAndEnabled) break;
            var e = fired[i];
            try
            {
                if (SceneObject.SendMessage(e.Function, e.Argument) == 0)
                    Warn("event:" + e.Function, $"no behaviour of {SceneObject.Path} has a public method {e.Function} for the clip event");
            }
            catch (Exception error)
            {
                Engine!.Report(this, "clip event " + e.Function, error);
            }
        }
        fired.Clear();
    }

    protected internal override void OnWake() => EnsureLoaded();

    protected internal override void OnEnabled() => RequireSystem()?.Register(this);

    protected internal override void OnDisabled() => Engine?.FindSystem<AnimationSystem>()?.Unregister(this);

    protected internal override void OnCopied(Component original)
    {
        // The copy's joints were copied mid-pose: it plays from the rest pose its original found on them.
        var from = (AnimationController)original;
        copiedRest = from.runtime is { IsBound: true } ? from.runtime.RestPose() : from.copiedRest;
    }

    private AnimationSystem? RequireSystem() => Engine?.GetSystem<AnimationSystem>();

    private Engine? EngineOrCurrent => Engine ?? (Engine.HasCurrent ? Engine.Current : null);

    private bool EnsureLoaded()
    {
        if (loadedFrom == Controller) return runtime is not null;
        // Code adds the component first and names the asset after; an empty name is not final yet.
        if (string.IsNullOrWhiteSpace(Controller))
        {
            runtime?.Unbind();
            runtime = null;
            loadedFrom = null;
            return false;
        }
        runtime?.Unbind();
        runtime = null;
        loadedFrom = Controller;
        warned = null;
        var engine = EngineOrCurrent;

        var path = AnimationAssets.ResolveContentPath(Controller, engine, out var problem);
        if (path is null)
        {
            engine?.Log.Error($"{Describe()}: animation controller {Controller} cannot be found: {problem}");
            return false;
        }
        var asset = AnimationAssets.LoadController(path, out var errors);
        if (asset is null)
        {
            if (engine is not null && engine.GetSystem<AnimationSystem>().FirstReport(path))
            {
                foreach (var error in errors) engine.Log.Error(error);
                engine.Log.Error($"animation controller {path} has {errors.Count} problem(s); characters using it stay idle (first: {Describe()})");
            }
            return false;
        }
        runtime = new AnimationRuntime(asset);
        if (!string.IsNullOrEmpty(StartState)) Play(StartState);
        return true;
    }

    private string Describe() => SceneObject.Path + " (AnimationController)";

    private void Warn(string key, string text)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (!warned.Add(key)) return;
        EngineOrCurrent?.Log.Warning($"{Describe()}: {text}");
    }
}
