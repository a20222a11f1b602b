namespace KageCity.Platform.Data;

/// <summary>A node of a data file with the line it starts on, so that every complaint can point at it.</summary>
internal abstract class DataNode
{
    protected DataNode(int line) => Line = line;

    public int Line { get; }

    public abstract string Kind { get; }

    /// <summary>Values in this node once aliases are expanded, itself included: what a reader walking it meets.</summary>
    public long Size { get; set; } = 1;

    /// <summary>Levels of lists and maps from this node down; 0 for a plain value.</summary>
    public int Height { get; set; }
}

internal sealed class ScalarNode : DataNode
{
    public ScalarNode(string value, bool plain, int line) : base(line)
    {
        Value = value;
        Plain = plain;
    }

    public string Value { get; }

    /// <summary>Unquoted: only an unquoted null, ~ or empty value means "nothing".</summary>
    public bool Plain { get; }

    public bool IsNull => Plain && Value is "" or "~" or "null" or "Null" or "NULL";

    public override string Kind => "a value";

    public override string ToString() => Value;
}

internal sealed class ListNode : DataNode
{
    public ListNode(int line) : base(line) { }

    public List<DataNode> Items { get; } = new();

    public override string Kind => "a list";
}

internal sealed class MapNode : DataNode
{
    public MapNode(int line) : base(line) { }

    public List<KeyValuePair<ScalarNode, DataNode>> Entries { get; } = new();

    public override string Kind => "a map";

    public DataNode? Get(string key)
    {
        foreach (var (k, v) in Entries)
        {
            if (k.Value == key) return v;
        }
        return null;
    }

    public ScalarNode? KeyNode(string key)
    {
        foreach (var (k, _) in Entries)
        {
            if (k.Value == key) return k;
        }
        return null;
    }
}
