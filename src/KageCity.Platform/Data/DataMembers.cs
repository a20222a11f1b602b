using System.Collections.Concurrent;
using System.Reflection;
using KageCity.Platform.Core;

namespace KageCity.Platform.Data;

/// <summary>One authored field or settable property of a component or of a plain data type.</summary>
internal sealed class DataMember
{
    private readonly FieldInfo? fieldInfo;
    private readonly PropertyInfo? propertyInfo;

    public DataMember(FieldInfo field)
    {
        fieldInfo = field;
        Name = field.Name;
        Type = field.FieldType;
        HoldsOwnValue = true;
    }

    public DataMember(PropertyInfo property)
    {
        propertyInfo = property;
        Name = property.Name;
        Type = property.PropertyType;
        // An auto-property keeps its value in a field of the compiler's; any other property is a view of other state.
        HoldsOwnValue = property.DeclaringType?.GetField($"<{property.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic) is not null;
    }

    public string Name { get; }
    public Type Type { get; }

    /// <summary>A field, or an auto-property: the value set is the value kept, so a copy takes it as it stands.</summary>
    public bool HoldsOwnValue { get; }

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
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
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
        // The most derived declaration of a name wins.
        members.TryAdd(member.Name, member);
        if (declaring.Assembly == PlatformAssembly && member.Name.Length > 0 && char.IsUpper(member.Name[0]))
        {
            members.TryAdd(char.ToLowerInvariant(member.Name[0]) + member.Name[1..], member);
        }
    }
}
