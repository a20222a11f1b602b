/*
 * Passes each call to the current engine's DeviceSystem, found afresh on every use, so no state is
 * kept here.
 */
using KageCity.Platform.Core;

namespace KageCity.Platform.Services;

/// <summary>The running engine's device services, for game code.</summary>
public static class Device
{
    private static DeviceSystem System => Engine.Current.GetSystem<DeviceSystem>();

    public static bool IsInternetReachable => System.IsInternetReachable;
    public static DateTimeOffset LocalNow => System.LocalNow;
    public static void ShowToast(string text) => System.ShowToast(text);
    public static bool OpenAddress(string address) => System.OpenAddress(address);
    /// <summary>
    /// Only raises a flag, so code after the call still runs.
    /// </summary>
    public static void Quit() => System.Quit();
}
