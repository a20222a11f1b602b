using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using KageCity.Platform.Data;

namespace KageCity.Platform.Core;

/// <summary>Data types held in component fields that must be copied, not shared, when their object is copied.</summary>
public interface ICopyable
{
    object Copy();
}

/// <summary>
/// Copies an object tree with its components. Each component of the copy is built new, as the loader
/// builds one, and takes only what scene data can set on it: its public fields and public auto-properties
/// and its enabled switch. Everything else it holds (running fades, sequence handles, physics bodies,
/// registrations) is runtime state, and the copy starts with it as a new component does. References
/// inside the copied tree point at the copies; references to anything outside it stay as they are.
/// Arrays, lists and data records are copied.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, DataMember[]> AuthoredCache = new();

    public static SceneObject Copy(SceneObject original)
    {
        var objects = new Dictionary<SceneObject, SceneObject>();
        var components = new Dictionary<Component, Component>();
        var copy = CopyTree(original, objects, components);
        foreach (var (source, target) in components) CopyAuthored(source, target, objects, components);
        foreach (var (source, target) in components) target.OnCopied(source);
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
            var fresh = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            components[c] = fresh;
            copy.AddComponent(fresh);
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

    private static void CopyAuthored(Component source, Component target, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        foreach (var member in Authored(source.GetType()))
        {
            var value = member.Get(source);
            if (member.FillOnly)
            {
                // The new component made its own event (and may have listened to it); it takes the bindings.
                if (value is SceneEvent from && member.Get(target) is SceneEvent into) into.SetBindings(from, o => RemapObject(o, objects));
                continue;
            }
            member.Set(target, Remap(value, objects, components));
        }
        if (source is Behaviour b) ((Behaviour)target).Enabled = b.Enabled;
    }

    /// <summary>
    /// The members the loader sets that keep their own value. A property with accessors of its own is a view of
    /// other state: of authored fields, copied anyway, or of runtime state, which starts new. A sequence handle
    /// is never data, even in a public field: a copy must not stop or wait on its original's sequence.
    /// </summary>
    private static DataMember[] Authored(Type type) => AuthoredCache.GetOrAdd(type, t =>
        DataMembers.Of(t).Values.Distinct().Where(m => m.HoldsOwnValue && m.Type != typeof(Sequence)).ToArray());

    private static SceneObject? RemapObject(SceneObject? o, Dictionary<SceneObject, SceneObject> objects) =>
        o is not null && objects.TryGetValue(o, out var mapped) ? mapped : o;

    private static object? Remap(object? value, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject o:
                return RemapObject(o, objects);
            case Transform t:
                return objects.TryGetValue(t.SceneObject, out var tc) ? tc.Transform : t;
            case Component c:
                return components.TryGetValue(c, out var cc) ? cc : c;
            case SceneEvent e:
                return e.Copy(o => RemapObject(o, objects));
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

    private static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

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
