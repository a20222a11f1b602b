using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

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

    public static Script Load(string path)
    {
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException(new[] { $"{path}: cannot be read: {e.Message}" });
        }
        return Parse(text, path);
    }

    public static Script Parse(string text, string file)
    {
        var yaml = new YamlStream();
        try
        {
            yaml.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            throw new ScriptException(new[] { $"{file}:{e.Start.Line}: not valid YAML: {e.Message}" });
        }
        if (yaml.Documents.Count == 0) return new Script(file, Array.Empty<ScriptEntry>());
        if (yaml.Documents.Count > 1) throw new ScriptException(new[] { $"{file}:{yaml.Documents[1].RootNode.Start.Line}: a script is one YAML document" });

        var root = yaml.Documents[0].RootNode;
        if (root is YamlScalarNode { Style: ScalarStyle.Plain, Value: "" or "~" or "null" }) return new Script(file, Array.Empty<ScriptEntry>());
        if (root is not YamlSequenceNode list)
        {
            throw new ScriptException(new[] { $"{file}:{root.Start.Line}: a script is a list of steps (lines starting with '- ')" });
        }

        var problems = new List<string>();
        var steps = new List<ScriptEntry>();
        foreach (var item in list.Children)
        {
            var line = (int)item.Start.Line;
            if (item is not YamlMappingNode { Children.Count: 1 } map)
            {
                problems.Add($"{file}:{line}: a step is a map with one key, such as '- wait: 1'");
                continue;
            }
            var (keyNode, valueNode) = map.Children.First();
            var key = (keyNode as YamlScalarNode)?.Value ?? "";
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

    /// <summary>A YAML node as the plain data that step factories take.</summary>
    public static object? ToPlain(YamlNode node) => node switch
    {
        YamlScalarNode scalar => Scalar(scalar),
        YamlSequenceNode sequence => sequence.Children.Select(ToPlain).ToList(),
        YamlMappingNode mapping => mapping.Children.ToDictionary(
            p => (p.Key as YamlScalarNode)?.Value ?? throw new ScriptStepException("map keys must be plain names"),
            p => ToPlain(p.Value)),
        _ => throw new ScriptStepException($"unsupported YAML at line {node.Start.Line}"),
    };

    private static object? Scalar(YamlScalarNode scalar)
    {
        var text = scalar.Value ?? "";
        if (scalar.Style != ScalarStyle.Plain) return text;
        switch (text)
        {
            case "" or "~" or "null" or "Null" or "NULL": return null;
            case "true" or "True" or "TRUE": return true;
            case "false" or "False" or "FALSE": return false;
        }
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole)) return whole;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)) return number;
        return text;
    }
}
