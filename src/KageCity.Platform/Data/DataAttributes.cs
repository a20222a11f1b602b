namespace KageCity.Platform.Data;

/// <summary>The name data files write for this member, where it is not the member's own ("freq" for Frequency).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
internal sealed class DataNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>A member the data must give; a map without it is refused at its own line, saying what it needs.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
internal sealed class DataRequiredAttribute(string needs) : Attribute
{
    /// <summary>What is missing, as the message says it: "a duration in seconds".</summary>
    public string Needs { get; } = needs;
}

/// <summary>A number member that refuses values outside Min to Max.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
internal sealed class DataRangeAttribute(double min, double max = double.PositiveInfinity) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}

/// <summary>A list member that also takes a single value, as a list of one ("from: Idle" or "from: [Idle, Walk]").</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
internal sealed class DataOneOrListAttribute : Attribute;

/// <summary>
/// On a plain data class: a single value written where its map is expected sets this one member
/// ("Forward: float" reads as "Forward: { type: float }").
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
internal sealed class DataShorthandAttribute(string member) : Attribute
{
    public string Member { get; } = member;
}

/// <summary>An int field that receives the line its object was written on; data cannot set it.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class DataLineAttribute : Attribute;

/// <summary>A value read from data with the line it was written on, for the checks made once a file is bound.</summary>
internal readonly record struct Located<T>(T Value, int Line) : ILocated
{
    object? ILocated.Value => Value;
}

/// <summary>A located value of any type, for the binder's checks of the value itself.</summary>
internal interface ILocated
{
    object? Value { get; }
}

/// <summary>An entry of a map whose order matters, read as an item of a list: its key, the key's line and its value.</summary>
internal readonly record struct Keyed<T>(string Key, int Line, T Value);
