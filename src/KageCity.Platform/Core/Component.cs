namespace KageCity.Platform.Core;

/// <summary>A piece of data or behaviour on one scene object.</summary>
public abstract class Component
{
    // Set once when the component is attached; a component never moves between objects.
    private SceneObject? owner;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool IsDestroyed { get; internal set; }

    /// <summary>The engine this component's object lives in, or null while it is a detached template.</summary>
    public Engine? Engine => owner?.Scene?.Engine;

    internal void Attach(SceneObject obj) => owner = obj;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>
    /// Called on a new copy once every component of the copied tree has its authored members, with references
    /// pointing into the copy. The copy's runtime state is already new; this is for the rare component that
    /// must carry something from its original that no field holds (the rest pose of joints it has moved).
    /// </summary>
    protected internal virtual void OnCopied(Component original) { }

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Path} ({GetType().Name})";
}
