namespace KageCity.Platform.Rendering;

/// <summary>Something that remembers where it sits in one SlotList, so that leaving costs nothing.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>An unordered list with constant-time add and remove; order changes on removal.</summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    private readonly List<T> items = new();

    public int Count => items.Count;

    public T this[int index] => items[index];

    public bool Contains(T item) => item.Slot >= 0 && item.Slot < items.Count && ReferenceEquals(items[item.Slot], item);

    public void Add(T item)
    {
        if (Contains(item)) return;
        item.Slot = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        if (!Contains(item)) return;
        var slot = item.Slot;
        var last = items[^1];
        items[slot] = last;
        last.Slot = slot;
        items.RemoveAt(items.Count - 1);
        item.Slot = -1;
    }
}
