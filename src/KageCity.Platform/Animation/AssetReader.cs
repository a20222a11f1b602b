using System.Globalization;
using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace KageCity.Platform.Animation;

/// <summary>
/// Walks the YAML of one animation file and collects every problem as "file:line: message",
/// so that a designer sees all the mistakes of a file at once rather than one per run.
/// </summary>
internal sealed class AssetReader
{
    private readonly List<string> errors = new();

    public AssetReader(string file) => File = file;

    public string File { get; }
    public IReadOnlyList<string> Errors => errors;
    public bool Failed => errors.Count > 0;

    public void Fail(YamlNode? node, string message) => errors.Add($"{File}:{LineOf(node)}: {message}");

    /// <summary>Problems found in another file this one depends on (a clip of a controller).</summary>
    public void AddErrors(IEnumerable<string> found) => errors.AddRange(found);

    public static int LineOf(YamlNode? node) => node is null ? 1 : (int)Math.Max(1, node.Start.Line);

    /// <summary>The root mapping of the file, or null (with an error) when it cannot be read.</summary>
    public YamlMappingNode? LoadRoot()
    {
        string text;
        try
        {
            text = System.IO.File.ReadAllText(File);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add($"{File}:1: cannot be read: {e.Message}");
            return null;
        }

        var stream = new YamlStream();
        var parser = new Parser(new StringReader(text));
        try
        {
            stream.Load(parser);
        }
        catch (YamlException e)
        {
            errors.Add($"{File}:{Math.Max(1, e.Start.Line)}: not valid YAML: {Inner(e).Message}");
            return null;
        }
        catch (InvalidOperationException)
        {
            // Some malformed text trips the parser itself; the last piece it read is the best place to point at.
            var line = parser.Current is { } last ? last.End.Line : 1;
            errors.Add($"{File}:{Math.Max(1, line)}: not valid YAML after this point (is a bracket or brace left open?)");
            return null;
        }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            errors.Add($"{File}:1: expected a map of fields at the top of the file");
            return null;
        }
        return root;
    }

    private static Exception Inner(Exception e) => e.InnerException is YamlException inner ? inner : e;

    /// <summary>The entries of a map whose keys are among the allowed ones; others are reported.</summary>
    public IEnumerable<(string Key, YamlNode Value)> Fields(YamlMappingNode map, string what, params string[] allowed)
    {
        foreach (var (keyNode, value) in map.Children)
        {
            if (keyNode is not YamlScalarNode { Value: { } key })
            {
                Fail(keyNode, $"{what}: a field name must be plain text");
                continue;
            }
            if (Array.IndexOf(allowed, key) < 0)
            {
                Fail(keyNode, $"{what}: unknown field '{key}' (expected one of: {string.Join(", ", allowed)})");
                continue;
            }
            yield return (key, value);
        }
    }

    public YamlMappingNode? Map(YamlNode node, string what)
    {
        if (node is YamlMappingNode map) return map;
        Fail(node, $"{what} must be a map of fields");
        return null;
    }

    public YamlSequenceNode? Sequence(YamlNode node, string what)
    {
        if (node is YamlSequenceNode sequence) return sequence;
        Fail(node, $"{what} must be a list");
        return null;
    }

    public string? Text(YamlNode node, string what)
    {
        if (node is YamlScalarNode { Value: { } value } && value.Length > 0) return value;
        Fail(node, $"{what} must be a non-empty text");
        return null;
    }

    public bool Float(YamlNode node, string what, out float value)
    {
        value = 0f;
        if (node is YamlScalarNode { Value: { } text } &&
            float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value)) return true;
        Fail(node, $"{what} must be a number");
        return false;
    }

    public bool Bool(YamlNode node, string what, out bool value)
    {
        value = false;
        if (node is YamlScalarNode { Value: { } text } && TryBool(text, out value)) return true;
        Fail(node, $"{what} must be true or false");
        return false;
    }

    public static bool TryBool(string text, out bool value)
    {
        switch (text)
        {
            case "true" or "True" or "yes": value = true; return true;
            case "false" or "False" or "no": value = false; return true;
            default: value = false; return false;
        }
    }

    public bool Vector(YamlNode node, string what, out Vector3 value)
    {
        value = Vector3.Zero;
        if (node is YamlSequenceNode { Children.Count: 3 } list &&
            Float(list.Children[0], what, out var x) && Float(list.Children[1], what, out var y) && Float(list.Children[2], what, out var z))
        {
            value = new Vector3(x, y, z);
            return true;
        }
        if (node is not YamlSequenceNode { Children.Count: 3 }) Fail(node, $"{what} must be a list of three numbers [x, y, z]");
        return false;
    }

    /// <summary>A constant argument for an event: a whole number, a number, true/false, or text.</summary>
    public static object ScalarValue(string text)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        if (TryBool(text, out var b)) return b;
        return text;
    }
}
