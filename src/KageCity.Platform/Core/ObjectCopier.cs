using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace KageCity.Platform.Core;

/// <summary>Data types held in component fields that must be copied, not shared, when their object is copied.</summary>
public interface ICopyable
{
    object Copy();
}

/// <summary>
/// Copies an object tree with its components. References inside the copied tree are pointed at
/// the copies; references to anything outside it stay as they are. Arrays and lists are copied.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject original)
    {
        var objects = new Dictionary<SceneObject, SceneObject>();
        var components = new Dictionary<Component, Component>();
        var copy = CopyTree(original, objects, components);
        foreach (var (source, target) in components) RemapFields(source, target, objects, components);
        foreach (var target in components.Values) target.OnCopied();
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        if (!source.ActiveSelf) copy.SetActive(false);
        copy.Transform.CopyLocalPose(source.Transform);
        objects[source] = copy;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var clone = CloneComponent(c);
            components[c] = clone;
            copy.AddComponent(clone);
        }
        foreach (var child in source.Transform.Children)
        {
            if (child.SceneObject.IsDestroying) continue;
            var childCopy = CopyTree(child.SceneObject, objects, components);
            childCopy.Transform.SetParent(copy.Transform, keepWorldPose: false);
            childCopy.Transform.CopyLocalPose(child.SceneObject.Transform);
        }
        return copy;
    }

    private static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static Component CloneComponent(Component c)
    {
        var clone = (Component)CloneMethod.Invoke(c, null)!;
        clone.IsDestroyed = false;
        if (clone is Behaviour b)
        {
            b.Woken = false;
            b.Started = false;
            b.LiveEnabled = false;
            b.InStartQueue = false;
            b.UpdateSlot = -1;
        }
        return clone;
    }

    private static void RemapFields(Component source, Component target, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        foreach (var field in Fields(source.GetType()))
        {
            var value = field.GetValue(source);
            if (value is null) continue;
            var mapped = Remap(value, objects, components);
            if (!ReferenceEquals(mapped, value)) field.SetValue(target, mapped);
        }
    }

    private static object? Remap(object? value, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject o:
                return objects.TryGetValue(o, out var oc) ? oc : o;
            case Transform t:
                return objects.TryGetValue(t.SceneObject, out var tc) ? tc.Transform : t;
            case Component c:
                return components.TryGetValue(c, out var cc) ? cc : c;
            case SceneEvent e:
                return e.Copy(o => o is not null && objects.TryGetValue(o, out var m) ? m : o);
            case ICopyable copyable:
                return copyable.Copy();
            case var data when IsPlainData(data.GetType()):
            {
                // Authored data records (a wave, a waypoint entry) belong to their copy, not to the template.
                var copy = CloneMethod.Invoke(data, null)!;
                foreach (var field in DataFields(data.GetType()))
                {
                    var inner = field.GetValue(data);
                    var mapped = Remap(inner, objects, components);
                    if (!ReferenceEquals(mapped, inner)) field.SetValue(copy, mapped);
                }
                return copy;
            }
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (var i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), objects, components), i);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, objects, components));
                return copy;
            }
            default:
                return value;
        }
    }

    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Behaviour) && x != typeof(Component); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                if (Delegates(f.FieldType)) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    private static bool Delegates(Type t) => typeof(Delegate).IsAssignableFrom(t);

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> DataFieldCache = new();

    /// <summary>A class of our own assemblies that is not engine machinery: data that scene files author.</summary>
    private static bool IsPlainData(Type t) =>
        t.IsClass && !t.IsArray && !Delegates(t)
        && t.Assembly.GetName().Name?.StartsWith("KageCity", StringComparison.Ordinal) == true
        && !typeof(Component).IsAssignableFrom(t) && t != typeof(SceneObject) && t != typeof(Transform)
        && !typeof(EngineSystem).IsAssignableFrom(t)
        && t.GetConstructor(Type.EmptyTypes) is not null;

    private static FieldInfo[] DataFields(Type type) => DataFieldCache.GetOrAdd(type, t =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => !Delegates(f.FieldType) && !(f.IsInitOnly && f.FieldType.IsValueType)).ToArray());
}
