using System.Globalization;

namespace KageCity.Platform.Hosting;

/// <summary>Reads a step's argument, refusing with a message that says what the step takes.</summary>
public sealed class ScriptArgs
{
    /// <summary>The longest a step may wait or take: an hour of real time. A longer one is a slip of the keyboard, and it would hold a test run for days.</summary>
    public const double MaxSeconds = 3600;

    /// <summary>The most frames a step may let run: an hour of the headless host's frames.</summary>
    public const long MaxFrames = (long)(MaxSeconds * 60);

    private readonly Dictionary<string, object?> map;
    private readonly string step;

    private ScriptArgs(string step, Dictionary<string, object?> map)
    {
        this.step = step;
        this.map = map;
    }

    /// <summary>The argument as a map whose keys must all be among the allowed ones.</summary>
    public static ScriptArgs Map(string step, object? argument, params string[] allowed)
    {
        if (argument is not Dictionary<string, object?> map)
        {
            throw new ScriptStepException($"'{step}' takes a map of {string.Join(", ", allowed)}; got {ScriptValues.ToJson(argument)}");
        }
        foreach (var key in map.Keys)
        {
            if (!allowed.Contains(key)) throw new ScriptStepException($"'{step}' has no field '{key}'; it takes {string.Join(", ", allowed)}");
        }
        return new ScriptArgs(step, map);
    }

    public bool Has(string key) => map.ContainsKey(key);

    public object? Raw(string key) => map.GetValueOrDefault(key);

    public string Text(string key) => map.GetValueOrDefault(key) switch
    {
        string s when s.Length > 0 => s,
        long or double or bool => Convert.ToString(map[key], CultureInfo.InvariantCulture)!,
        _ => throw new ScriptStepException($"'{step}' needs '{key}': a name"),
    };

    public string? OptionalText(string key) => Has(key) ? Text(key) : null;

    public double Number(string key) => Has(key)
        ? SecondsOrNumber(step + "." + key, map[key])
        : throw new ScriptStepException($"'{step}' needs '{key}': a number");

    /// <summary>A non-negative number (seconds, counts).</summary>
    public static double SecondsOrNumber(string what, object? value) => value switch
    {
        long l when l >= 0 => l,
        double d when d >= 0 && double.IsFinite(d) => d,
        _ => throw new ScriptStepException($"'{what}' needs a number of 0 or more; got {ScriptValues.ToJson(value)}"),
    };

    /// <summary>Seconds of a wait, a timeout or a movement: from 0 to <see cref="MaxSeconds"/>.</summary>
    public static double Seconds(string what, object? value)
    {
        var seconds = SecondsOrNumber(what, value);
        if (seconds > MaxSeconds) throw new ScriptStepException($"'{what}' takes at most {MaxSeconds} seconds (an hour); got {ScriptValues.ToJson(value)}");
        return seconds;
    }

    /// <summary>The argument as a non-empty text (a path, a key).</summary>
    public static string Single(string step, object? argument) => argument switch
    {
        string s when s.Length > 0 => s,
        long or double => Convert.ToString(argument, CultureInfo.InvariantCulture)!,
        _ => throw new ScriptStepException($"'{step}' takes a name or path; got {ScriptValues.ToJson(argument)}"),
    };

    /// <summary>An argument that must be an empty map ({}), as queries without parameters take.</summary>
    public static void Empty(string step, object? argument)
    {
        if (argument is null || argument is Dictionary<string, object?> { Count: 0 }) return;
        throw new ScriptStepException($"'{step}' takes no argument: write {step}: {{}}");
    }
}
