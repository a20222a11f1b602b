/*
 * Resolves a method name to a method by reflection and invokes it with at most one argument,
 * converted to the parameter's type. The three calling methods go through Find, which picks one
 * overload from Candidates and returns the converted value with it. Candidates caches its result
 * per type, name and both filters, so reflection over the type hierarchy is not repeated for a
 * known key. The cached arrays are shared between calls and must not be changed.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace KageCity.Platform.Core;

/// <summary>Finds and calls methods by name (messages, delayed calls, sequences by name, scene events).</summary>
public static class MethodCache
{
    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    private static readonly ConcurrentDictionary<(Type, string, bool, bool), MethodInfo[]> Cache = new();

    /// <summary>Calls the method taking no argument or one argument that the value converts to. False when there is none.</summary>
    public static bool TryInvoke(object target, string methodName, object? argument, bool publicOnly)
    {
        var method = Find(target.GetType(), methodName, argument, publicOnly, iteratorOnly: false, out var converted);
        if (method is null) return false;
        // An exception thrown by the called method reaches the caller wrapped in a
        // TargetInvocationException.
        method.Invoke(target, method.GetParameters().Length == 0 ? null : new[] { converted });
        return true;
    }

    /// <summary>
    /// Calls as <see cref="TryInvoke"/> does, but an iterator method of a behaviour is started as a timed
    /// sequence under its name: scene data (buttons, zones, clip events) wires sequences like methods.
    /// </summary>
    public static bool TryCall(object target, string methodName, object? argument, bool publicOnly)
    {
        var method = Find(target.GetType(), methodName, argument, publicOnly, iteratorOnly: false, out var converted);
        if (method is null) return false;
        var result = method.Invoke(target, method.GetParameters().Length == 0 ? null : new[] { converted });
        // Invoking an iterator method only creates its enumerator and runs none of the body, so it
        // has to be handed to Sequences. Other results are discarded, and the call still counts as
        // made.
        if (result is IEnumerator routine && target is Behaviour behaviour && behaviour.Engine is { } engine)
            engine.Sequences.Start(behaviour, routine, methodName);
        return true;
    }

    /// <summary>
    /// Returns the enumerator not yet advanced, leaving the caller to run it; null when no matching
    /// method is declared to return an IEnumerator type.
    /// </summary>
    public static IEnumerator? InvokeIterator(object target, string methodName, object? argument)
    {
        var method = Find(target.GetType(), methodName, argument, publicOnly: false, iteratorOnly: true, out var converted);
        if (method is null) return null;
        return (IEnumerator?)method.Invoke(target, method.GetParameters().Length == 0 ? null : new[] { converted });
    }

    /// <summary>
    /// True does not promise that a call succeeds: a method with one parameter counts here, yet
    /// Find passes it over when the argument is null or does not convert.
    /// </summary>
    public static bool HasMethod(Type type, string methodName, bool publicOnly = true) =>
        Candidates(type, methodName, publicOnly, iteratorOnly: false).Length > 0;

    /// <summary>
    /// The first one-parameter method that accepts the argument wins, even over a parameterless one
    /// met earlier. With "5", Hit(int) is chosen over Hit() and converted is 5; with null, only
    /// Hit() can match.
    /// </summary>
    private static MethodInfo? Find(Type type, string name, object? argument, bool publicOnly, bool iteratorOnly, out object? converted)
    {
        converted = null;
        MethodInfo? noArgument = null;
        foreach (var m in Candidates(type, name, publicOnly, iteratorOnly))
        {
            var parameters = m.GetParameters();
            if (parameters.Length == 0)
            {
                noArgument ??= m;
                continue;
            }
            if (argument is not null && TryConvert(argument, parameters[0].ParameterType, out converted)) return m;
        }
        // A call with an argument reaches a method without parameters, as a message does.
        return noArgument;
    }

    private static MethodInfo[] Candidates(Type type, string name, bool publicOnly, bool iteratorOnly) =>
        Cache.GetOrAdd((type, name, publicOnly, iteratorOnly), key =>
        {
            var flags = key.Item3 ? BindingFlags.Instance | BindingFlags.Public | BindingFlags.FlattenHierarchy : AnyInstance;
            var found = new List<MethodInfo>();
            // Walking up with DeclaredOnly also finds private methods of base classes, which a
            // query on the derived type leaves out, and puts the most derived methods first.
            for (var t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != key.Item2 || m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
                    if (key.Item4 && !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
                    // An override shares its base definition with the method it replaces, so only
                    // the derived entry is kept.
                    if (found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                    found.Add(m);
                }
            }
            return found.ToArray();
        });

    public static bool TryConvert(object value, Type type, out object? converted)
    {
        converted = null;
        if (type.IsInstanceOfType(value)) { converted = value; return true; }
        try
        {
            if (type.IsEnum)
            {
                if (value is string s && Enum.TryParse(type, s, ignoreCase: false, out var e)) { converted = e; return true; }
                // Numbers map to the enum by value, without a check that a member with that value
                // is defined.
                if (value is int or long) { converted = Enum.ToObject(type, value); return true; }
                return false;
            }
            if (type == typeof(string)) { converted = Convert.ToString(value, CultureInfo.InvariantCulture); return true; }
            if (value is IConvertible && (type.IsPrimitive || type == typeof(decimal)))
            {
                if (type == typeof(bool) && value is string b) { converted = bool.Parse(b); return true; }
                // The invariant culture reads "1.5" the same on every machine. Converting to an
                // integer rounds halves to even, so 2.5f becomes 2 and 3.5f becomes 4.
                converted = Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
                return true;
            }
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            // A value that does not parse or fit means no match, so Find goes on to the next
            // candidate.
            return false;
        }
        return false;
    }
}
