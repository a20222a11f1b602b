/*
 * Passes each text to the current engine's log, looked up anew per call, and drops it when there
 * is no engine.
 */
namespace KageCity.Platform.Core;

/// <summary>The running engine's log, for game code.</summary>
public static class Log
{
    public static void Info(string text) => Target?.Info(text);
    public static void Warning(string text) => Target?.Warning(text);
    public static void Error(string text) => Target?.Error(text);

    private static GameLog? Target => Engine.HasCurrent ? Engine.Current.Log : null;
}
