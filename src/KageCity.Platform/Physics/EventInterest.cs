using System.Collections.Concurrent;
using System.Reflection;
using KageCity.Platform.Core;

namespace KageCity.Platform.Physics;

/// <summary>Which physics events a behaviour type overrides: a pair that nobody on either side hears is not searched for.</summary>
[Flags]
internal enum EventInterest
{
    None = 0,
    Triggers = 1,
    Contacts = 2,
}

internal static class EventInterests
{
    private static readonly ConcurrentDictionary<Type, EventInterest> ByType = new();
    private static readonly Type[] ColliderArgument = { typeof(Collider) };
    private static readonly Type[] ContactArgument = { typeof(Contact) };

    /// <summary>What the behaviours of an object hear; disabled ones count too, since they hear events as well.</summary>
    public static EventInterest Of(SceneObject? obj)
    {
        if (obj is null) return EventInterest.None;
        var interest = EventInterest.None;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsDestroyed: false } behaviour) interest |= Of(behaviour.GetType());
        }
        return interest;
    }

    public static EventInterest Of(Type type) => ByType.GetOrAdd(type, static t =>
    {
        var interest = EventInterest.None;
        if (Overrides(t, nameof(Behaviour.OnTriggerEnter), ColliderArgument) ||
            Overrides(t, nameof(Behaviour.OnTriggerStay), ColliderArgument) ||
            Overrides(t, nameof(Behaviour.OnTriggerExit), ColliderArgument)) interest |= EventInterest.Triggers;
        if (Overrides(t, nameof(Behaviour.OnContactEnter), ContactArgument) ||
            Overrides(t, nameof(Behaviour.OnContactExit), ContactArgument)) interest |= EventInterest.Contacts;
        return interest;
    });

    private static bool Overrides(Type type, string name, Type[] arguments)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, arguments);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
