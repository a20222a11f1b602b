using System.Reflection;
using KageCity.Platform.Core;

namespace KageCity.Platform.Hosting;

/// <summary>Finds what a script step names: objects by path or name (active or not), components by type name, members by name.</summary>
public static class ScriptTargets
{
    private const BindingFlags PublicInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.FlattenHierarchy;

    /// <summary>An object by path from a root, or else by name anywhere; active objects win over inactive ones.</summary>
    public static SceneObject? FindObject(Engine engine, string nameOrPath)
    {
        var byPath = engine.FindPath(nameOrPath);
        if (byPath is not null || nameOrPath.Contains('/')) return byPath;
        SceneObject? inactive = null;
        foreach (var o in engine.AllObjects())
        {
            if (o.Name != nameOrPath || o.IsDestroying) continue;
            if (o.ActiveInHierarchy) return o;
            inactive ??= o;
        }
        return inactive;
    }

    public static SceneObject RequireObject(Engine engine, string nameOrPath) =>
        FindObject(engine, nameOrPath) ?? throw new ScriptStepException($"no object '{nameOrPath}' in the scene");

    public static Component RequireComponent(Engine engine, string nameOrPath, string componentType)
    {
        var obj = RequireObject(engine, nameOrPath);
        return obj.GetComponent(componentType)
            ?? throw new ScriptStepException($"object '{obj.Path}' has no component '{componentType}'");
    }

    /// <summary>The value of a public field or readable property.</summary>
    public static object? GetMember(object target, string name)
    {
        var member = FindMember(target.GetType(), name);
        return member switch
        {
            FieldInfo f => f.GetValue(target),
            PropertyInfo p when p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 => p.GetValue(target),
            _ => throw new ScriptStepException($"{target.GetType().Name} has no readable field or property '{name}'"),
        };
    }

    /// <summary>Sets a public field or writable property, converting the script's value to its type.</summary>
    public static void SetMember(Engine engine, object target, string name, object? value)
    {
        var member = FindMember(target.GetType(), name);
        var type = member switch
        {
            FieldInfo { IsInitOnly: false, IsLiteral: false } f => f.FieldType,
            PropertyInfo p when p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 => p.PropertyType,
            _ => throw new ScriptStepException($"{target.GetType().Name} has no writable field or property '{name}'"),
        };
        if (!ScriptValues.TryConvert(value, type, engine, out var converted))
        {
            throw new ScriptStepException($"{ScriptValues.ToJson(value)} does not fit {target.GetType().Name}.{name} ({type.Name})");
        }
        if (member is FieldInfo field) field.SetValue(target, converted);
        else ((PropertyInfo)member!).SetValue(target, converted);
    }

    private static MemberInfo? FindMember(Type type, string name)
    {
        MemberInfo? ignoringCase = null;
        foreach (var m in type.GetMembers(PublicInstance))
        {
            if (m is not (FieldInfo or PropertyInfo)) continue;
            if (m.Name == name) return m;
            if (ignoringCase is null && string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) ignoringCase = m;
        }
        return ignoringCase;
    }
}
