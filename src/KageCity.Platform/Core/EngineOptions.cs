namespace KageCity.Platform.Core;

public sealed record EngineOptions
{
    public int Seed { get; init; }

    /// <summary>Where preferences, the analytics log and screenshots go.</summary>
    public string DataDirectory { get; init; } = DefaultDataDirectory();

    /// <summary>No network: services behave as if the internet is unreachable.</summary>
    public bool Offline { get; init; }

    /// <summary>No window and no sound device.</summary>
    public bool Headless { get; init; }

    public ISceneSource? Scenes { get; init; }

    public TextWriter? LogEcho { get; init; }

    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, "kagecity");
    }
}
