using System.Numerics;

namespace KageCity.Platform.Core;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an active switch, a transform and components.
/// An object with no scene is a detached template; it wakes when it is added to a live scene.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public SceneObject(string name)
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>Goes up whenever a component is added or removed, so that systems can cache what the list holds.</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>True once the object has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment Destroy was asked for.</summary>
    public bool IsDestroying { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject.activeSelf) return false;
            }
            return !IsDestroyed;
        }
    }

    internal bool IsLive => Scene is { IsLive: true } && !IsDestroyed;

    public string LayerName
    {
        get => Layers.LayerToName(Layer);
        set => Layer = Layers.NameToLayerOrThrow(value);
    }

    public string Path
    {
        get
        {
            var parent = Transform.Parent;
            return parent is null ? Name : parent.SceneObject.Path + "/" + Name;
        }
    }

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var was = ActiveInHierarchy;
        activeSelf = value;
        if (IsLive) Scene!.Engine.OnActivationChanged(this, was);
    }

    public bool CompareTag(string tag) => Tag == tag;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    public Component AddComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
        ComponentsVersion++;
        if (IsLive && ActiveInHierarchy && component is Behaviour behaviour) Scene!.Engine.Activate(behaviour);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed) return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }
        return null;
    }

    public Component? GetComponent(string typeName)
    {
        foreach (var c in components)
        {
            if (!c.IsDestroyed && IsNamed(c.GetType(), typeName)) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed) found.Add(match);
        }
        return found;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed) found.Add(match);
        }
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(found, includeInactive);
    }

    internal void RemoveComponent(Component component)
    {
        if (components.Remove(component)) ComponentsVersion++;
    }

    // ---- messages ----

    /// <summary>Calls the public method of this name on every behaviour of the object that has one. Returns how many took it.</summary>
    public int SendMessage(string methodName, object? argument = null)
    {
        var taken = 0;
        // A receiver may add components; walk a fixed count.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.IsDestroyed && MethodCache.TryCall(b, methodName, argument, publicOnly: true)) taken++;
        }
        return taken;
    }

    // ---- hierarchy ----

    public SceneObject? FindChild(string path) => Transform.Find(path)?.SceneObject;

    public IEnumerable<SceneObject> Children
    {
        get
        {
            foreach (var child in Transform.Children) yield return child.SceneObject;
        }
    }

    /// <summary>Pre-order walk of this object and everything below it.</summary>
    public void Walk(Action<SceneObject> visit)
    {
        visit(this);
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.Walk(visit);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.SceneObject.SetSceneRecursive(scene);
    }

    /// <summary>Keeps a moved object's scene membership and activation in step with its new parent.</summary>
    internal void OnParentChanged(Scene? oldScene, bool wasActive)
    {
        var parent = Transform.Parent;
        var newScene = parent is null ? oldScene : parent.SceneObject.Scene;
        if (parent is null) oldScene?.AddRootInternal(this);
        else oldScene?.RemoveRootInternal(this);

        if (newScene != Scene) SetSceneRecursive(newScene);
        // Moved into a live branch, whatever is not switched on yet is: the object may have counted as active
        // while its parent's walk had not reached it, when a callback of the parent moved it first (clothes
        // put on a person's joints). Switching on what is already on does nothing.
        if (IsLive) Scene!.Engine.OnActivationChanged(this, wasActive && !ActiveInHierarchy);
    }

    // ---- static helpers over the running engine ----

    public static SceneObject? Find(string nameOrPath) => Engine.Current.Find(nameOrPath);
    public static SceneObject? FindWithTag(string tag) => Engine.Current.FindWithTag(tag);
    public static List<SceneObject> FindAllWithTag(string tag) => Engine.Current.FindAllWithTag(tag);

    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Engine.Current.Instantiate(original, null, null, parent);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Current.Instantiate(original, position, rotation, parent);

    public static void Destroy(SceneObject obj) => Engine.Current.Destroy(obj);
    public static void Destroy(SceneObject obj, float seconds) => Engine.Current.Destroy(obj, seconds);
    public static void Destroy(Component component) => Engine.Current.Destroy(component);

    /// <summary>Moves the object to the persistent scene so that it survives scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj) => Engine.Current.KeepAcrossLoads(obj);

    internal static bool IsNamed(Type type, string typeName)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            if (t.Name == typeName || t.FullName == typeName) return true;
        }
        return false;
    }

    public override string ToString() => Path;
}
