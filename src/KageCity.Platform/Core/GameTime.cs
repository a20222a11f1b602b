/*
 * Forwards each access to the Clock of Engine.Current, so a TimeScale set here changes that
 * engine's clock, while FixedDeltaTime reads Clock.PhysicsStep from the type itself and needs no
 * current engine.
 */
namespace KageCity.Platform.Core;

/// <summary>The running engine's clock, for game code.</summary>
public static class GameTime
{
    public static float TimeScale
    {
        get => Engine.Current.Clock.TimeScale;
        set => Engine.Current.Clock.TimeScale = value;
    }

    public static float DeltaTime => Engine.Current.Clock.DeltaTime;
    public static float UnscaledDeltaTime => Engine.Current.Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.PhysicsStep;
    public static float Time => Engine.Current.Clock.Time;
    public static float RealTime => Engine.Current.Clock.RealTime;
    public static long FrameCount => Engine.Current.Clock.FrameCount;
}
