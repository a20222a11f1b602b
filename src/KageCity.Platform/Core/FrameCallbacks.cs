using System.Collections.Concurrent;
using System.Reflection;

namespace KageCity.Platform.Core;

/// <summary>
/// The per-frame callbacks a behaviour's type overrides. The engine walks only the behaviours that have one
/// and calls only the ones they have: a scene of people is mostly renderers and colliders, which have none.
/// </summary>
[Flags]
internal enum FrameCallbacks
{
    None = 0,
    PhysicsStep = 1,
    Frame = 2,
    LateFrame = 4,
    EndOfFrame = 8,
    AppPause = 16,
}

internal static class FrameCallbackTable
{
    // A fact about a type, found once by reflection when its first behaviour goes live, never on the hot path.
    private static readonly ConcurrentDictionary<Type, FrameCallbacks> Known = new();

    public static FrameCallbacks Of(Type type) => Known.GetOrAdd(type, Find);

    private static FrameCallbacks Find(Type type)
    {
        var found = FrameCallbacks.None;
        if (Overrides(type, "OnPhysicsStep")) found |= FrameCallbacks.PhysicsStep;
        if (Overrides(type, "OnFrame")) found |= FrameCallbacks.Frame;
        if (Overrides(type, "OnLateFrame")) found |= FrameCallbacks.LateFrame;
        if (Overrides(type, "OnEndOfFrame")) found |= FrameCallbacks.EndOfFrame;
        if (Overrides(type, "OnAppPause", typeof(bool))) found |= FrameCallbacks.AppPause;
        return found;
    }

    private static bool Overrides(Type type, string name, params Type[] parameters) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters)?.DeclaringType != typeof(Behaviour);
}
