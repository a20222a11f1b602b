using System.Collections.Concurrent;

namespace KageCity.Platform.Data;

/// <summary>
/// How types the loader does not know are read from scene data (a layer mask from layer names, a
/// curve from its keys). Register one beside the type, in a static constructor or at start-up.
/// </summary>
public static class DataReaders
{
    private static readonly ConcurrentDictionary<Type, Func<object?, object?>> Readers = new();

    /// <summary>
    /// The reader gets the authored value as plain data: a string (null for an empty value), a list
    /// of such values, or a map from names to such values. It throws FormatException to reject it;
    /// the message is shown with the file and line.
    /// </summary>
    public static void Register<T>(Func<object?, T> read) => Readers[typeof(T)] = value => read(value);

    internal static Func<object?, object?>? Find(Type type) => Readers.GetValueOrDefault(type);

    internal static object? Plain(DataNode node) => node switch
    {
        ScalarNode s => s.IsNull ? null : s.Value,
        ListNode l => l.Items.Select(Plain).ToList(),
        MapNode m => m.Entries.ToDictionary(e => e.Key.Value, e => Plain(e.Value)),
        _ => null,
    };
}
