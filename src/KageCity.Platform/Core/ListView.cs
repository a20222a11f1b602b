using System.Collections;

namespace KageCity.Platform.Core;

/// <summary>
/// A list as others may read it: a transform's children, a scene's roots. A foreach over it takes the list's own
/// enumerator, so that walking the hierarchy (a search for a component, a find by name) allocates nothing, however
/// often a behaviour does it.
/// </summary>
public sealed class ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> items;

    internal ListView(List<T> items) => this.items = items;

    public int Count => items.Count;

    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
