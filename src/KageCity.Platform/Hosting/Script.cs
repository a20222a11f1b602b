using System.Globalization;
using KageCity.Platform.Data;

namespace KageCity.Platform.Hosting;

/// <summary>One step of a script as read: its key, its argument as plain data, where it was written, and the step made from it.</summary>
public sealed record ScriptEntry(string Key, object? Argument, string File, int Line, IScriptStep Step)
{
    public string Where => $"{File}:{Line}";
}

/// <summary>A script that could not be read; every problem names the file and the line.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(IReadOnlyList<string> problems) : base(string.Join(Environment.NewLine, problems)) => Problems = problems;

    public IReadOnlyList<string> Problems { get; }
}

/// <summary>
/// An automation script: a YAML list of one-key maps, each a step. The whole script is read and every
/// step made before it runs, so that a mistake anywhere in it is reported before the game has moved.
/// </summary>
public sealed class Script
{
    private Script(string file, IReadOnlyList<ScriptEntry> steps)
    {
        File = file;
        Steps = steps;
    }

    public string File { get; }
    public IReadOnlyList<ScriptEntry> Steps { get; }

    /// <summary>Reads a script file; a path that is not a regular file (a pipe, a folder) is refused, not waited on.</summary>
    public static Script Load(string path)
    {
        var errors = new List<DataError>();
        var text = DataFile.ReadText(path, path, errors);
        if (text is null) throw new ScriptException(errors.Select(e => e.ToString()).ToArray());
        return Parse(text, path);
    }

    public static Script Parse(string text, string file)
    {
        var errors = new List<DataError>();
        var root = YamlTree.Parse(text, file, errors, emptyAllowed: true);
        if (errors.Count > 0) throw new ScriptException(errors.Select(e => e.ToString()).ToArray());
        if (root is null or ScalarNode { IsNull: true }) return new Script(file, Array.Empty<ScriptEntry>());
        if (root is not ListNode list)
        {
            throw new ScriptException(new[] { $"{file}:{root.Line}: a script is a list of steps (lines starting with '- ')" });
        }

        var problems = new List<string>();
        var steps = new List<ScriptEntry>();
        foreach (var item in list.Items)
        {
            var line = item.Line;
            if (item is not MapNode { Entries.Count: 1 } map)
            {
                problems.Add($"{file}:{line}: a step is a map with one key, such as '- wait: 1'");
                continue;
            }
            var (keyNode, valueNode) = map.Entries[0];
            var key = keyNode.Value;
            try
            {
                var argument = ToPlain(valueNode);
                if (!ScriptSteps.TryCreate(key, argument, out var step))
                {
                    problems.Add($"{file}:{line}: unknown step '{key}'; the steps are {string.Join(", ", ScriptSteps.Keys)}");
                    continue;
                }
                steps.Add(new ScriptEntry(key, argument, file, line, step));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                problems.Add($"{file}:{line}: bad '{key}' step: {e.Message}");
            }
        }
        if (problems.Count > 0) throw new ScriptException(problems);
        return new Script(file, steps);
    }

    /// <summary>A data node as the plain data that step factories take.</summary>
    private static object? ToPlain(DataNode node) => node switch
    {
        ScalarNode scalar => Scalar(scalar),
        ListNode list => list.Items.Select(ToPlain).ToList(),
        MapNode map => map.Entries.ToDictionary(e => e.Key.Value, e => ToPlain(e.Value)),
        _ => throw new ScriptStepException($"unsupported YAML at line {node.Line}"),
    };

    private static object? Scalar(ScalarNode scalar)
    {
        var text = scalar.Value;
        if (!scalar.Plain) return text;
        if (scalar.IsNull) return null;
        switch (text)
        {
            case "true" or "True" or "TRUE": return true;
            case "false" or "False" or "FALSE": return false;
        }
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole)) return whole;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)) return number;
        return text;
    }
}
