using System.Collections.Concurrent;
using System.Reflection;
using KageCity.Platform.Core;

namespace KageCity.Platform.Physics;

/// <summary>
/// Which physics events a behaviour type overrides: a pair that nobody on either side hears is not searched for,
/// and an event goes only to the objects with a behaviour that overrides it.
/// </summary>
[Flags]
internal enum EventInterest
{
    None = 0,
    TriggerEnter = 1,
    TriggerStay = 2,
    TriggerExit = 4,
    ContactEnter = 8,
    ContactExit = 16,
    Triggers = TriggerEnter | TriggerStay | TriggerExit,
    Contacts = ContactEnter | ContactExit,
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
        if (Overrides(t, nameof(Behaviour.OnTriggerEnter), ColliderArgument)) interest |= EventInterest.TriggerEnter;
        if (Overrides(t, nameof(Behaviour.OnTriggerStay), ColliderArgument)) interest |= EventInterest.TriggerStay;
        if (Overrides(t, nameof(Behaviour.OnTriggerExit), ColliderArgument)) interest |= EventInterest.TriggerExit;
        if (Overrides(t, nameof(Behaviour.OnContactEnter), ContactArgument)) interest |= EventInterest.ContactEnter;
        if (Overrides(t, nameof(Behaviour.OnContactExit), ContactArgument)) interest |= EventInterest.ContactExit;
        return interest;
    });

    private static bool Overrides(Type type, string name, Type[] arguments)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, arguments);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
