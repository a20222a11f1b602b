using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace KageCity.Platform.Audio;

/// <summary>Reads a sound recipe file, collecting every problem as "file:line: what is wrong".</summary>
internal sealed class AudioRecipeReader
{
    private static readonly string[] RecipeKeys = { "duration", "loop", "peak", "layers" };
    private static readonly string[] LayerKeys =
    {
        "wave", "freq", "to", "start", "length", "gain", "repeat", "attack", "decay", "sustain", "release",
        "wobble", "tremolo", "filter", "drive", "seed",
    };
    private static readonly string[] WobbleKeys = { "rate", "depth", "shape" };
    private static readonly string[] TremoloKeys = { "rate", "depth" };
    private static readonly string[] FilterKeys = { "type", "cutoff", "to", "q" };

    private const float MaxDuration = 10f;
    private const float MinFrequency = 1f;
    private const float MaxFrequency = 20000f;

    private readonly string file;
    private readonly List<string> problems = new();

    private AudioRecipeReader(string file) => this.file = file;

    /// <summary>The recipe, or null with the problems when it cannot be used.</summary>
    public static AudioRecipe? Read(string file, string text, out IReadOnlyList<string> problems)
    {
        var reader = new AudioRecipeReader(file);
        var recipe = reader.Parse(text);
        problems = reader.problems;
        return reader.problems.Count == 0 ? recipe : null;
    }

    private AudioRecipe? Parse(string text)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            var message = e.Message;
            var cut = message.IndexOf("): ", StringComparison.Ordinal);
            if (cut >= 0) message = message[(cut + 3)..];
            problems.Add($"{file}:{e.Start.Line}: {message}");
            return null;
        }

        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            problems.Add($"{file}:1: a sound recipe is a map with duration and layers.");
            return null;
        }

        var recipe = new AudioRecipe();
        var sawDuration = false;
        YamlNode? layersNode = null;
        foreach (var (keyNode, value) in root.Children)
        {
            switch (Key(keyNode, RecipeKeys))
            {
                case "duration": recipe.Duration = Number(value, 0.001f, MaxDuration); sawDuration = true; break;
                case "loop": recipe.Loop = Bool(value); break;
                case "peak": recipe.Peak = Number(value, 0.01f, 1f); break;
                case "layers": layersNode = value; break;
            }
        }
        if (!sawDuration) Problem(root, "the recipe has no duration (seconds).");
        if (layersNode is not YamlSequenceNode layers || layers.Children.Count == 0)
        {
            Problem(layersNode ?? root, "the recipe needs a list of layers.");
            return recipe;
        }

        foreach (var node in layers.Children)
        {
            if (node is not YamlMappingNode map)
            {
                Problem(node, "a layer is a map (wave, freq, envelope, ...).");
                continue;
            }
            var layer = ReadLayer(map, recipe.Layers.Count);
            if (sawDuration && layer.Start >= recipe.Duration) Problem(map, $"the layer starts at {Format(layer.Start)} s, after the sound ends at {Format(recipe.Duration)} s.");
            recipe.Layers.Add(layer);
        }
        return recipe;
    }

    private AudioLayer ReadLayer(YamlMappingNode map, int index)
    {
        var layer = new AudioLayer { Seed = index + 1 };
        foreach (var (keyNode, value) in map.Children)
        {
            switch (Key(keyNode, LayerKeys))
            {
                case "wave": layer.Wave = Enum<Waveform>(value); break;
                case "freq": layer.Frequency = Number(value, MinFrequency, MaxFrequency); break;
                case "to": layer.FrequencyTo = Number(value, MinFrequency, MaxFrequency); break;
                case "start": layer.Start = Number(value, 0f, MaxDuration); break;
                case "length": layer.Length = Number(value, 0.001f, MaxDuration); break;
                case "gain": layer.Gain = Number(value, 0f, 10f); break;
                case "repeat": layer.Repeat = Number(value, 0.005f, MaxDuration); break;
                case "attack": layer.Attack = Number(value, 0f, MaxDuration); break;
                case "decay": layer.Decay = Number(value, 0f, MaxDuration); break;
                case "sustain": layer.Sustain = Number(value, 0f, 1f); break;
                case "release": layer.Release = Number(value, 0f, MaxDuration); break;
                case "drive": layer.Drive = Number(value, 0f, 50f); break;
                case "seed": layer.Seed = (int)Number(value, 0f, int.MaxValue); break;
                case "wobble":
                    foreach (var (k, v) in Map(value))
                    {
                        switch (Key(k, WobbleKeys))
                        {
                            case "rate": layer.WobbleRate = Number(v, 0f, 1000f); break;
                            case "depth": layer.WobbleDepth = Number(v, 0f, 0.95f); break;
                            case "shape": layer.WobbleSquare = Choice(v, "sine", "square") == "square"; break;
                        }
                    }
                    break;
                case "tremolo":
                    foreach (var (k, v) in Map(value))
                    {
                        switch (Key(k, TremoloKeys))
                        {
                            case "rate": layer.TremoloRate = Number(v, 0f, 1000f); break;
                            case "depth": layer.TremoloDepth = Number(v, 0f, 1f); break;
                        }
                    }
                    break;
                case "filter":
                    var sawType = false;
                    foreach (var (k, v) in Map(value))
                    {
                        switch (Key(k, FilterKeys))
                        {
                            case "type": layer.Filter = Enum<FilterKind>(v); sawType = true; break;
                            case "cutoff": layer.Cutoff = Number(v, 10f, MaxFrequency); break;
                            case "to": layer.CutoffTo = Number(v, 10f, MaxFrequency); break;
                            case "q": layer.Q = Number(v, 0.1f, 30f); break;
                        }
                    }
                    if (!sawType) Problem(value, "a filter needs a type: lowpass, highpass or bandpass.");
                    break;
            }
        }
        return layer;
    }

    // ---- typed values ----

    private string? Key(YamlNode node, string[] known)
    {
        var name = (node as YamlScalarNode)?.Value ?? "";
        if (Array.IndexOf(known, name) >= 0) return name;
        Problem(node, $"unknown key '{name}' (expected one of: {string.Join(", ", known)}).");
        return null;
    }

    private IEnumerable<KeyValuePair<YamlNode, YamlNode>> Map(YamlNode node)
    {
        if (node is YamlMappingNode map) return map.Children;
        Problem(node, "expected a map, e.g. { rate: 4, depth: 0.3 }.");
        return Array.Empty<KeyValuePair<YamlNode, YamlNode>>();
    }

    private float Number(YamlNode node, float min, float max)
    {
        var text = (node as YamlScalarNode)?.Value;
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            Problem(node, $"expected a number, found '{text ?? node.NodeType.ToString()}'.");
            return min;
        }
        if (value < min || value > max)
        {
            Problem(node, $"{Format(value)} is out of range ({Format(min)} to {Format(max)}).");
            return Math.Clamp(value, min, max);
        }
        return value;
    }

    private bool Bool(YamlNode node)
    {
        var text = (node as YamlScalarNode)?.Value;
        if (bool.TryParse(text, out var value)) return value;
        Problem(node, $"expected true or false, found '{text}'.");
        return false;
    }

    private T Enum<T>(YamlNode node) where T : struct, Enum
    {
        var text = (node as YamlScalarNode)?.Value ?? "";
        if (System.Enum.TryParse<T>(text, ignoreCase: true, out var value) && !int.TryParse(text, out _)) return value;
        var names = System.Enum.GetNames<T>().Where(n => n != "None").Select(n => n.ToLowerInvariant());
        Problem(node, $"unknown value '{text}' (expected one of: {string.Join(", ", names)}).");
        return default;
    }

    private string Choice(YamlNode node, params string[] choices)
    {
        var text = (node as YamlScalarNode)?.Value ?? "";
        if (Array.IndexOf(choices, text) >= 0) return text;
        Problem(node, $"unknown value '{text}' (expected one of: {string.Join(", ", choices)}).");
        return choices[0];
    }

    private void Problem(YamlNode node, string message) => problems.Add($"{file}:{node.Start.Line}: {message}");

    private static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
