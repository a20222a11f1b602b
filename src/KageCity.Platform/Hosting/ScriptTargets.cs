using System.Reflection;
using KageCity.Platform.Core;

namespace KageCity.Platform.Hosting;

/// <summary>Finds what a script step names: objects by path or name (active or not), components by type name, members by name.</summary>
public static class ScriptTargets
{
    private const BindingFlags PublicInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.FlattenHierarchy;
    private const BindingFlags PublicStatic = BindingFlags.Static | BindingFlags.Public | BindingFlags.FlattenHierarchy;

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

    /// <summary>The value of a public field or readable property; of a static one when the target is a type's <see cref="StaticMembers"/>.</summary>
    public static object? GetMember(object target, string name)
    {
        var (type, instance, flags) = target is StaticMembers statics ? (statics.Type, null, PublicStatic) : (target.GetType(), target, PublicInstance);
        var member = FindMember(type, name, flags);
        return member switch
        {
            FieldInfo f => f.GetValue(instance),
            PropertyInfo p when p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 => p.GetValue(instance),
            _ => throw new ScriptStepException($"{type.Name} has no readable {(instance is null ? "static " : "")}field or property '{name}'"),
        };
    }

    /// <summary>Sets a public field or writable property, converting the script's value to its type.</summary>
    public static void SetMember(Engine engine, object target, string name, object? value)
    {
        if (target is StaticMembers) throw new ScriptStepException($"'{name}' is a value of the whole game; scripts only read it");
        var member = FindMember(target.GetType(), name, PublicInstance);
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

    private static MemberInfo? FindMember(Type type, string name, BindingFlags flags)
    {
        MemberInfo? ignoringCase = null;
        foreach (var m in type.GetMembers(flags))
        {
            if (m is not (FieldInfo or PropertyInfo)) continue;
            if (m.Name == name) return m;
            if (ignoringCase is null && string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) ignoringCase = m;
        }
        return ignoringCase;
    }
}

/// <summary>The static members of a component type, as a target of get: without object:.</summary>
public sealed record StaticMembers(Type Type);
