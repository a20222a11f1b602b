using KageCity.Platform.Core;

namespace KageCity.Platform.Preferences;

/// <summary>The running engine's preferences store, for game code.</summary>
/// <remarks>The namespace is Preferences, not Prefs, so that this name is never hidden by a namespace of the same name.</remarks>
public static class Prefs
{
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Writes pending changes to storage now instead of at the end of the frame.</summary>
    public static void Save() => Store.Flush();

    private static PreferencesStore Store => Engine.Current.GetSystem<PreferencesStore>();
}
