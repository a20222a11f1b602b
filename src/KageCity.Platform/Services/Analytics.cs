/*
 * Forwards each call to the service held by the current engine's AnalyticsSystem, looked up anew
 * every time, so nothing is cached here.
 */
using KageCity.Platform.Core;

namespace KageCity.Platform.Services;

/// <summary>The running engine's analytics, for game code.</summary>
public static class Analytics
{
    public static AnalyticsService Service => Engine.Current.GetSystem<AnalyticsSystem>().Service;

    public static void LogEvent(string name, string parameter, string value) => Service.LogEvent(name, parameter, value);

    public static void CustomEvent(string name) => Service.CustomEvent(name);
}
