namespace KageCity.Platform.Core;

/// <summary>
/// A value shared by every component of one game, such as a flag a level leaves for the menu. Declare it
/// once as a static field; each engine holds its own copy, starting from the initial value, so two engines
/// in one process never see each other's.
/// </summary>
public sealed class SharedValue<T> : ISharedValue
{
    public SharedValue(T initial) => Initial = initial;

    public T Initial { get; }

    /// <summary>The running engine's value.</summary>
    public T Value
    {
        get => Engine.Current.Shared.Get(this);
        set => Engine.Current.Shared.Set(this, value);
    }

    object? ISharedValue.Initial => Initial;
}

/// <summary>The untyped face of a shared value, for the engine's store.</summary>
public interface ISharedValue
{
    object? Initial { get; }
}

/// <summary>One engine's values of every <see cref="SharedValue{T}"/>; a new engine starts empty.</summary>
public sealed class SharedStore
{
    private readonly Dictionary<ISharedValue, object?> values = new(ReferenceEqualityComparer.Instance);

    public T Get<T>(SharedValue<T> key) => values.TryGetValue(key, out var value) ? (T)value! : key.Initial;

    public void Set<T>(SharedValue<T> key, T value) => values[key] = value;

    /// <summary>Every value back to its initial one.</summary>
    public void Clear() => values.Clear();
}
