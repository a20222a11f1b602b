using System.Globalization;
using System.Text.Json;
using KageCity.Platform.Core;

namespace KageCity.Platform.Services;

/// <summary>
/// The analytics service and the engine's custom-event channel, both written as JSON lines to
/// analytics.jsonl in the data directory. Service events sent before the service is up wait, in
/// order, and are written when it comes up. The start-up check may complete on another thread,
/// so everything here is locked.
/// </summary>
public sealed class AnalyticsService
{
    public const string FileName = "analytics.jsonl";
    public const string ServiceChannel = "analytics";
    public const string EngineChannel = "engine";

    private readonly object gate = new();
    private readonly List<(string Line, Sent Event)> waiting = new();
    private readonly List<Sent> written = new();
    private readonly string path;
    private readonly string sessionId;
    private readonly Func<Task<DependencyStatus>> dependencyCheck;

    public AnalyticsService(string dataDirectory, Func<Task<DependencyStatus>>? dependencyCheck = null)
    {
        path = Path.Combine(dataDirectory, FileName);
        sessionId = Guid.NewGuid().ToString("N")[..12];
        this.dependencyCheck = dependencyCheck ?? DefaultCheck;
    }

    public string FilePath => path;
    public string SessionId => sessionId;

    public bool IsUp
    {
        get { lock (gate) return up; }
    }

    private bool up;

    /// <summary>Checks the service's dependencies; completes with a status, possibly on another thread.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => dependencyCheck();

    /// <summary>Obtains the default application instance, which brings the service up and writes what waited.</summary>
    public void BringUp()
    {
        lock (gate)
        {
            if (up) return;
            up = true;
            // Nothing waiting writes nothing: no empty file in a data directory that may already be gone.
            if (waiting.Count == 0) return;
            if (AppendLocked(waiting.Select(w => w.Line))) written.AddRange(waiting.Select(w => w.Event));
            waiting.Clear();
        }
    }

    public void LogEvent(string name, string parameter, string value)
    {
        var line = Line(ServiceChannel, name, parameter, value);
        var sent = new Sent(name, parameter, value);
        lock (gate)
        {
            if (!up) waiting.Add((line, sent));
            else if (AppendLocked(new[] { line })) written.Add(sent);
        }
    }

    /// <summary>The engine's own channel takes a bare event name and is always up.</summary>
    public void CustomEvent(string name)
    {
        var line = Line(EngineChannel, name, null, null);
        lock (gate)
        {
            if (AppendLocked(new[] { line })) written.Add(new Sent(name, null, null));
        }
    }

    /// <summary>
    /// How many lines this service has written to the file, of an event name and, when given, a parameter
    /// and a value. Events still waiting for the service to come up are not written yet and do not count.
    /// </summary>
    public int CountWritten(string name, string? parameter = null, string? value = null)
    {
        lock (gate)
        {
            var count = 0;
            foreach (var e in written)
            {
                if (e.Name == name && (parameter is null || e.Parameter == parameter) && (value is null || e.Value == value)) count++;
            }
            return count;
        }
    }

    private readonly record struct Sent(string Name, string? Parameter, string? Value);

    public int WaitingCount
    {
        get { lock (gate) return waiting.Count; }
    }

    private string Line(string channel, string name, string? parameter, string? value) =>
        JsonSerializer.Serialize(new Dictionary<string, string?>
        {
            ["time"] = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture),
            ["session"] = sessionId,
            ["channel"] = channel,
            ["name"] = name,
            ["parameter"] = parameter,
            ["value"] = value,
        });

    private bool AppendLocked(IEnumerable<string> lines)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllLines(path, lines);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics must never stop the game; a full or read-only disk just loses the events.
            return false;
        }
    }

    private static async Task<DependencyStatus> DefaultCheck()
    {
        await Task.Delay(50).ConfigureAwait(false);
        return DependencyStatus.Available;
    }
}
