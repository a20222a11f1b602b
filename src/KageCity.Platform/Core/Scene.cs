namespace KageCity.Platform.Core;

/// <summary>One loaded scene: a set of root objects. The engine holds the active scene and a persistent one.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(Engine engine, string name, int buildIndex, string? file)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
        File = file;
        Roots = new ListView<SceneObject>(roots);
    }

    public Engine Engine { get; }
    public string Name { get; }

    /// <summary>The build index, or -1 for a scene loaded from a file outside the build list.</summary>
    public int BuildIndex { get; }

    public string? File { get; }

    /// <summary>Why the scene's file could not be loaded, or null when it loaded.</summary>
    public string? LoadError { get; internal set; }
    public ListView<SceneObject> Roots { get; }

    /// <summary>Live once every object of the scene exists; from then on objects wake as they are added.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>Content hash of the scene file, for caches keyed by scene content (navigation).</summary>
    public string ContentKey { get; internal set; } = "";

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, keepWorldPose: false);
        }
        else
        {
            Add(obj);
        }
        return obj;
    }

    /// <summary>Adds a detached root object (and its children) to this scene.</summary>
    public void Add(SceneObject root)
    {
        if (root.Transform.Parent is not null) throw new InvalidOperationException($"'{root.Path}' has a parent; add its root instead.");
        if (root.Scene is not null && root.Scene != this) root.Scene.RemoveRootInternal(root);
        var wasActive = false;
        root.SetSceneRecursive(this);
        AddRootInternal(root);
        if (IsLive) Engine.OnActivationChanged(root, wasActive);
    }

    internal void AddRootInternal(SceneObject root)
    {
        if (!roots.Contains(root)) roots.Add(root);
    }

    internal void RemoveRootInternal(SceneObject root) => roots.Remove(root);

    public override string ToString() => BuildIndex >= 0 ? $"{Name} (#{BuildIndex})" : Name;
}
