namespace KageCity.Platform.Tests.Rendering;

/// <summary>A check that opens a real window: skipped unless KAGECITY_WINDOW_TESTS=1 (run it under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string Switch = "KAGECITY_WINDOW_TESTS";

    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Switch) != "1") Skip = $"opens a window: set {Switch}=1 and run under xvfb-run";
    }

    /// <summary>Where the pictures go: KAGECITY_SHOTS, or a folder under the system's temporary directory.</summary>
    public static string ShotFolder()
    {
        var folder = Environment.GetEnvironmentVariable("KAGECITY_SHOTS");
        if (string.IsNullOrEmpty(folder)) folder = Path.Combine(Path.GetTempPath(), "kagecity-shots");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
