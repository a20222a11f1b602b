namespace KageCity.Platform.Core;

/// <summary>One authored callback: a method of a component of a target object, with an optional constant argument.</summary>
public sealed class SceneEventBinding
{
    /// <summary>Binding to this component name calls methods of the object itself (SetActive).</summary>
    public const string ObjectItself = "SceneObject";

    public SceneObject? Target { get; set; }
    public string Component { get; set; } = "";
    public string Method { get; set; } = "";
    public object? Argument { get; set; }

    public SceneEventBinding Copy() => (SceneEventBinding)MemberwiseClone();
}

/// <summary>An authored list of callbacks (a button's click, a zone's entry) invoked in binding order, then code listeners.</summary>
public sealed class SceneEvent
{
    private readonly List<Action> listeners = new();

    public List<SceneEventBinding> Bindings { get; } = new();

    public int Count => Bindings.Count + listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var binding in Bindings.ToArray()) InvokeBinding(binding);
        foreach (var listener in listeners.ToArray()) listener();
    }

    public SceneEvent Copy(Func<SceneObject?, SceneObject?> remap)
    {
        var copy = new SceneEvent();
        copy.SetBindings(this, remap);
        return copy;
    }

    /// <summary>Takes copies of another event's bindings in place of its own; its code listeners stay.</summary>
    internal void SetBindings(SceneEvent source, Func<SceneObject?, SceneObject?> remap)
    {
        Bindings.Clear();
        foreach (var b in source.Bindings)
        {
            var c = b.Copy();
            c.Target = remap(b.Target);
            Bindings.Add(c);
        }
    }

    private static void InvokeBinding(SceneEventBinding binding)
    {
        var target = binding.Target;
        if (target is null || target.IsDestroyed) return;
        if (binding.Component == SceneEventBinding.ObjectItself)
        {
            if (binding.Method == "SetActive" && binding.Argument is bool active) target.SetActive(active);
            else Log.Warning($"{target.Path}: scene event method '{binding.Method}' is not an object method.");
            return;
        }
        var component = target.GetComponent(binding.Component);
        if (component is null)
        {
            Log.Warning($"{target.Path}: scene event finds no component '{binding.Component}'.");
            return;
        }
        try
        {
            if (!MethodCache.TryCall(component, binding.Method, binding.Argument, publicOnly: true))
                Log.Warning($"{target.Path}: {binding.Component} has no method '{binding.Method}'.");
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            if (Engine.HasCurrent) Engine.Current.Log.Exception(target.Path, e.InnerException);
            else throw;
        }
    }
}
