using System.Collections.Concurrent;
using System.Reflection;
using KageCity.Platform.Core;

namespace KageCity.Platform.Data;

/// <summary>One authored field or settable property of a component or of a plain data type.</summary>
internal sealed class DataMember
{
    private readonly FieldInfo? fieldInfo;
    private readonly PropertyInfo? propertyInfo;

    public DataMember(FieldInfo field) : this(field, field.FieldType)
    {
        fieldInfo = field;
        HoldsOwnValue = true;
        NullAllowed = new NullabilityInfoContext().Create(field).WriteState != NullabilityState.NotNull;
    }

    public DataMember(PropertyInfo property) : this(property, property.PropertyType)
    {
        propertyInfo = property;
        // An auto-property keeps its value in a field of the compiler's; any other property is a view of other state.
        HoldsOwnValue = property.DeclaringType?.GetField($"<{property.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic) is not null;
        NullAllowed = new NullabilityInfoContext().Create(property).WriteState != NullabilityState.NotNull;
    }

    private DataMember(MemberInfo member, Type type)
    {
        Name = member.Name;
        Type = type;
        AuthoredName = member.GetCustomAttribute<DataNameAttribute>()?.Name;
        Required = member.GetCustomAttribute<DataRequiredAttribute>();
        Range = member.GetCustomAttribute<DataRangeAttribute>();
        OneOrList = member.IsDefined(typeof(DataOneOrListAttribute));
    }

    public string Name { get; }
    public Type Type { get; }

    /// <summary>A field, or an auto-property: the value set is the value kept, so a copy takes it as it stands.</summary>
    public bool HoldsOwnValue { get; }

    /// <summary>The name data writes, where it is not the member's own.</summary>
    public string? AuthoredName { get; }

    public DataRequiredAttribute? Required { get; }
    public DataRangeAttribute? Range { get; }
    public bool OneOrList { get; }

    /// <summary>The member is declared as taking null (or its code has no nullable annotations).</summary>
    public bool NullAllowed { get; }

    /// <summary>A read-only field whose object is filled in place (a scene event created by the component).</summary>
    public bool FillOnly => fieldInfo is { IsInitOnly: true };

    public object? Get(object target) => fieldInfo is not null ? fieldInfo.GetValue(target) : propertyInfo!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (fieldInfo is not null) fieldInfo.SetValue(target, value);
        else propertyInfo!.SetValue(target, value);
    }
}

/// <summary>
/// The members scene data may set on a type. Platform types author PascalCase names and also take a
/// lowercase first letter; the game's components keep their own names, matched exactly.
/// </summary>
internal static class DataMembers
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, DataMember>> Cache = new();
    private static readonly Assembly PlatformAssembly = typeof(Component).Assembly;

    public static DataMember? Find(Type type, string name) => Of(type).GetValueOrDefault(name);

    /// <summary>A member whose name differs only in letter case, to suggest to the author.</summary>
    public static string? NearMiss(Type type, string name)
    {
        foreach (var member in Of(type).Values)
        {
            if (string.Equals(member.Name, name, StringComparison.OrdinalIgnoreCase)) return member.Name;
        }
        return null;
    }

    public static Dictionary<string, DataMember> Of(Type type) => Cache.GetOrAdd(type, Collect);

    /// <summary>Each member once, by the name data files are shown to write, in declared order.</summary>
    public static IEnumerable<string> AuthoredNames(Type type) =>
        Of(type).GroupBy(p => p.Value).Select(g => g.Key.AuthoredName ?? g.Last().Key);

    /// <summary>The int field that receives an object's line, if its type has one.</summary>
    public static FieldInfo? LineField(Type type) => LineFields.GetOrAdd(type, t =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).FirstOrDefault(f => f.FieldType == typeof(int) && f.IsDefined(typeof(DataLineAttribute))));

    private static readonly ConcurrentDictionary<Type, FieldInfo?> LineFields = new();

    private static Dictionary<string, DataMember> Collect(Type type)
    {
        var members = new Dictionary<string, DataMember>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(ValueType); t = t.BaseType)
        {
            var declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            if (t == typeof(Behaviour))
            {
                Add(members, new DataMember(t.GetProperty(nameof(Behaviour.Enabled))!), t);
                continue;
            }
            foreach (var f in t.GetFields(declared))
            {
                if (f.IsInitOnly && f.FieldType != typeof(SceneEvent)) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(DataLineAttribute))) continue;
                Add(members, new DataMember(f), t);
            }
            foreach (var p in t.GetProperties(declared))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true } || !p.CanRead) continue;
                if (typeof(Delegate).IsAssignableFrom(p.PropertyType)) continue;
                Add(members, new DataMember(p), t);
            }
        }
        return members;
    }

    private static void Add(Dictionary<string, DataMember> members, DataMember member, Type declaring)
    {
        if (member.AuthoredName is { } authored)
        {
            members.TryAdd(authored, member);
            return;
        }
        // The most derived declaration of a name wins.
        members.TryAdd(member.Name, member);
        if (declaring.Assembly == PlatformAssembly && member.Name.Length > 0 && char.IsUpper(member.Name[0]))
        {
            members.TryAdd(char.ToLowerInvariant(member.Name[0]) + member.Name[1..], member);
        }
    }
}
