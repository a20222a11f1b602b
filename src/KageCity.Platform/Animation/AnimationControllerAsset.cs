using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using YamlDotNet.RepresentationModel;

namespace KageCity.Platform.Animation;

public enum AnimationParameterType { Float, Int, Bool, Trigger }

internal enum ConditionTest { IsTrue, IsFalse, Greater, Less, AtLeast, AtMost, EqualTo, NotEqualTo }

internal readonly record struct Condition(int Parameter, ConditionTest Test, float Threshold);

internal sealed record ParameterDefinition(string Name, AnimationParameterType Type, float Default);

internal sealed class TransitionDefinition
{
    public int To;
    public float Duration;
    public float? ExitTime;
    public Condition[] Conditions = Array.Empty<Condition>();
    public bool ToSelf;
}

internal sealed class StateDefinition
{
    public required string Name;
    public AnimationClip? Clip;
    public float Speed = 1f;
    public bool Loop;

    /// <summary>Seconds of one pass; a state without a clip counts one second so that its time still runs.</summary>
    public float Length = 1f;

    /// <summary>For each rotation track of the clip, the controller joint it drives.</summary>
    public int[] TrackJoints = Array.Empty<int>();
    public int RootJoint = -1;
    public TransitionDefinition[] Transitions = Array.Empty<TransitionDefinition>();

    /// <summary>The clips of a blend state, or null for a state of one clip.</summary>
    public BlendMotion[]? Blend;

    /// <summary>The float parameters that place a blend state's point: X, and Y for a blend in two dimensions (-1 for none).</summary>
    public int BlendX = -1;
    public int BlendY = -1;
}

/// <summary>One clip of a blend state, at its place among the others.</summary>
internal sealed class BlendMotion
{
    public required AnimationClip Clip;
    public Vector2 At;
    public float Speed = 1f;
    public int[] TrackJoints = Array.Empty<int>();
    public int RootJoint = -1;

    /// <summary>Seconds of one pass of this clip at its speed.</summary>
    public float PassLength => Clip.Length / MathF.Max(Speed, 1e-3f);
}

internal sealed class LayerDefinition
{
    public required string Name;
    public float Weight = 1f;
    public int DefaultState;
    public StateDefinition[] States = Array.Empty<StateDefinition>();
    public TransitionDefinition[] AnyTransitions = Array.Empty<TransitionDefinition>();

    /// <summary>Per controller joint: whether this layer may move it.</summary>
    public bool[] Mask = Array.Empty<bool>();

    public int StateIndex(string name)
    {
        for (var i = 0; i < States.Length; i++)
        {
            if (States[i].Name == name) return i;
        }
        return -1;
    }
}

/// <summary>
/// A character's state machine as authored: parameters, layers of states with clips, and the
/// transitions between them. Immutable once read; every controller using the file shares it.
/// </summary>
public sealed class AnimationControllerAsset
{
    public const string AnyState = "Any";
    public const float DefaultBlend = 0.2f;

    private static readonly Regex ConditionPattern =
        new(@"^\s*(?<not>!)?\s*(?<name>[A-Za-z_][A-Za-z0-9_]*)\s*(?:(?<op>>=|<=|==|!=|>|<)\s*(?<value>\S+))?\s*$", RegexOptions.CultureInvariant);

    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);

    private AnimationControllerAsset(string file) => File = file;

    public string File { get; }

    internal ParameterDefinition[] Parameters { get; private set; } = Array.Empty<ParameterDefinition>();
    internal LayerDefinition[] Layers { get; private set; } = Array.Empty<LayerDefinition>();

    /// <summary>Every joint a clip of this controller moves; the animated object's children of these names are posed.</summary>
    public IReadOnlyList<string> Joints => joints;
    private string[] joints = Array.Empty<string>();

    public IEnumerable<string> ParameterNames => Parameters.Select(p => p.Name);
    public IEnumerable<string> LayerNames => Layers.Select(l => l.Name);

    internal int ParameterIndex(string name) => parameterIndex.TryGetValue(name, out var i) ? i : -1;

    // ---- reading ----

    internal static AnimationControllerAsset? Read(AssetReader reader)
    {
        var top = reader.LoadRoot();
        if (top is null) return null;
        var asset = new AnimationControllerAsset(reader.File);

        YamlNode? layersNode = null;
        foreach (var (key, value) in reader.Fields(top, "controller", "parameters", "layers"))
        {
            if (key == "parameters") asset.ReadParameters(reader, value);
            else layersNode = value;
        }
        if (layersNode is null)
        {
            reader.Fail(top, "a controller needs layers: a list of { name, default, states, transitions }");
            return null;
        }
        if (reader.Sequence(layersNode, "layers") is not { } layerList) return null;

        var jointNames = new List<string>();
        var layers = new List<(LayerDefinition Layer, YamlMappingNode Node)>();
        foreach (var node in layerList.Children)
        {
            if (reader.Map(node, "a layer") is not { } map) continue;
            if (ReadLayer(reader, asset, map, jointNames) is { } layer) layers.Add((layer, map));
        }
        if (layers.Count == 0 && !reader.Failed) reader.Fail(layersNode, "a controller needs at least one layer");

        asset.joints = jointNames.ToArray();
        foreach (var (layer, node) in layers)
        {
            foreach (var state in layer.States) BindJoints(state, jointNames);
            layer.Mask = ReadMask(reader, node, jointNames);
        }
        asset.Layers = layers.Select(l => l.Layer).ToArray();
        return reader.Failed ? null : asset;
    }

    private void ReadParameters(AssetReader reader, YamlNode node)
    {
        if (reader.Map(node, "parameters") is not { } map) return;
        var found = new List<ParameterDefinition>();
        foreach (var (keyNode, value) in map.Children)
        {
            var name = (keyNode as YamlScalarNode)?.Value;
            if (string.IsNullOrEmpty(name) || !ConditionPattern.IsMatch(name) || name.Contains('!'))
            {
                reader.Fail(keyNode, $"'{name}' is not a parameter name (letters, digits and _)");
                continue;
            }
            if (parameterIndex.ContainsKey(name))
            {
                reader.Fail(keyNode, $"parameter {name} is declared twice");
                continue;
            }

            // Either "Forward: float" or "OnGround: { type: bool, default: true }".
            YamlNode? typeNode = value;
            YamlNode? defaultNode = null;
            if (value is YamlMappingNode details)
            {
                typeNode = null;
                foreach (var (key, field) in reader.Fields(details, $"parameter {name}", "type", "default"))
                {
                    if (key == "type") typeNode = field;
                    else defaultNode = field;
                }
                if (typeNode is null)
                {
                    reader.Fail(details, $"parameter {name} needs a type: float, int, bool or trigger");
                    continue;
                }
            }
            var typeText = reader.Text(typeNode, $"the type of {name}");
            AnimationParameterType type;
            switch (typeText)
            {
                case "float": type = AnimationParameterType.Float; break;
                case "int": type = AnimationParameterType.Int; break;
                case "bool": type = AnimationParameterType.Bool; break;
                case "trigger": type = AnimationParameterType.Trigger; break;
                case null: continue;
                default:
                    reader.Fail(typeNode, $"parameter {name} has the type '{typeText}'; expected float, int, bool or trigger");
                    continue;
            }

            var initial = 0f;
            if (defaultNode is not null)
            {
                switch (type)
                {
                    case AnimationParameterType.Float:
                        reader.Float(defaultNode, $"the default of {name}", out initial);
                        break;
                    case AnimationParameterType.Int:
                        if (defaultNode is YamlScalarNode { Value: { } text } && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole)) initial = whole;
                        else reader.Fail(defaultNode, $"the default of {name} must be a whole number");
                        break;
                    case AnimationParameterType.Bool:
                        if (reader.Bool(defaultNode, $"the default of {name}", out var on)) initial = on ? 1f : 0f;
                        break;
                    case AnimationParameterType.Trigger:
                        reader.Fail(defaultNode, $"trigger {name} cannot have a default; triggers start unset");
                        break;
                }
            }
            parameterIndex[name] = found.Count;
            found.Add(new ParameterDefinition(name, type, initial));
        }
        Parameters = found.ToArray();
    }

    private static LayerDefinition? ReadLayer(AssetReader reader, AnimationControllerAsset asset, YamlMappingNode map, List<string> jointNames)
    {
        string? name = null;
        YamlNode? defaultNode = null;
        YamlNode? statesNode = null;
        YamlNode? transitionsNode = null;
        var weight = 1f;
        foreach (var (key, value) in reader.Fields(map, "layer", "name", "weight", "default", "mask", "states", "transitions"))
        {
            switch (key)
            {
                case "name": name = reader.Text(value, "the layer name"); break;
                case "weight":
                    if (reader.Float(value, "weight", out var w)) weight = Math.Clamp(w, 0f, 1f);
                    break;
                case "default": defaultNode = value; break;
                case "states": statesNode = value; break;
                case "transitions": transitionsNode = value; break;
            }
        }
        if (name is null)
        {
            if (!map.Children.ContainsKey(new YamlScalarNode("name"))) reader.Fail(map, "a layer needs a name");
            return null;
        }
        if (asset.Layers.Any(l => l.Name == name))
        {
            reader.Fail(map, $"layer {name} is declared twice");
        }

        var layer = new LayerDefinition { Name = name, Weight = weight };
        var states = new List<StateDefinition>();
        if (statesNode is null) reader.Fail(map, $"layer {name} needs states");
        else if (reader.Sequence(statesNode, "states") is { } stateList)
        {
            foreach (var node in stateList.Children)
            {
                if (reader.Map(node, "a state") is not { } stateMap) continue;
                if (ReadState(reader, asset, stateMap, name, states) is { } state)
                {
                    states.Add(state);
                    foreach (var clip in ClipsOf(state))
                    {
                        foreach (var joint in clip.Joints)
                        {
                            if (!jointNames.Contains(joint)) jointNames.Add(joint);
                        }
                    }
                }
            }
            if (stateList.Children.Count == 0) reader.Fail(statesNode, $"layer {name} needs at least one state");
        }
        layer.States = states.ToArray();

        if (defaultNode is not null && reader.Text(defaultNode, "default") is { } defaultName)
        {
            layer.DefaultState = layer.StateIndex(defaultName);
            if (layer.DefaultState < 0 && states.Count > 0) reader.Fail(defaultNode, $"layer {name} has no state named {defaultName} to start in");
            layer.DefaultState = Math.Max(0, layer.DefaultState);
        }

        if (transitionsNode is not null && reader.Sequence(transitionsNode, "transitions") is { } transitionList)
        {
            var fromStates = states.Select(_ => new List<TransitionDefinition>()).ToArray();
            var fromAny = new List<TransitionDefinition>();
            foreach (var node in transitionList.Children)
            {
                if (reader.Map(node, "a transition") is { } transitionMap) ReadTransition(reader, asset, transitionMap, layer, fromStates, fromAny);
            }
            for (var i = 0; i < states.Count; i++) states[i].Transitions = fromStates[i].ToArray();
            layer.AnyTransitions = fromAny.ToArray();
        }

        // Keep the asset's layer list current so that duplicate names are caught while reading.
        asset.Layers = asset.Layers.Append(layer).ToArray();
        return layer;
    }

    private static StateDefinition? ReadState(AssetReader reader, AnimationControllerAsset asset, YamlMappingNode map, string layerName, List<StateDefinition> earlier)
    {
        string? name = null;
        AnimationClip? clip = null;
        YamlNode? blendNode = null;
        bool? loop = null;
        var speed = 1f;
        foreach (var (key, value) in reader.Fields(map, "state", "name", "clip", "blend", "speed", "loop"))
        {
            switch (key)
            {
                case "name": name = reader.Text(value, "the state name"); break;
                case "clip": clip = ReadClip(reader, value); break;
                case "blend": blendNode = value; break;
                case "speed":
                    if (reader.Float(value, "speed", out var s))
                    {
                        if (s < 0f) reader.Fail(value, "speed must not be negative");
                        else speed = s;
                    }
                    break;
                case "loop":
                    if (reader.Bool(value, "loop", out var l)) loop = l;
                    break;
            }
        }
        if (name is null)
        {
            if (!map.Children.ContainsKey(new YamlScalarNode("name"))) reader.Fail(map, "a state needs a name");
            return null;
        }
        if (name == AnyState)
        {
            reader.Fail(map, $"'{AnyState}' is kept for transitions from any state and cannot name a state");
            return null;
        }
        if (earlier.Any(s => s.Name == name))
        {
            reader.Fail(map, $"layer {layerName} has two states named {name}");
            return null;
        }
        var state = new StateDefinition
        {
            Name = name,
            Clip = clip,
            Speed = speed,
            Loop = loop ?? clip?.Loop ?? false,
            Length = clip?.Length ?? 1f,
        };
        if (blendNode is not null)
        {
            if (clip is not null) reader.Fail(blendNode, $"state {name} has both a clip and a blend; give one of them");
            // A blend keeps its clips in step: its clock runs in passes (one pass is 1), at the pace of the clips it shows.
            state.Loop = loop ?? true;
            state.Length = 1f;
            ReadBlend(reader, asset, blendNode, state);
        }
        return state;
    }

    private static AnimationClip? ReadClip(AssetReader reader, YamlNode value)
    {
        if (reader.Text(value, "clip") is not { } clipPath) return null;
        var full = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(reader.File) ?? ".", clipPath));
        if (Path.IsPathRooted(clipPath) || !AnimationAssets.IsInside(full, AnimationAssets.ClipRoot(reader.File)))
        {
            reader.Fail(value, $"clip {clipPath} must be a path inside the content folder, relative to this file");
            return null;
        }
        if (!System.IO.File.Exists(full))
        {
            reader.Fail(value, $"clip {clipPath} does not exist (looked for {full})");
            return null;
        }
        var clip = AnimationAssets.LoadClip(full, out var clipErrors);
        reader.AddErrors(clipErrors);
        return clip;
    }

    /// <summary>
    /// blend: { x: Parameter, y: Parameter, clips: [ { clip: clips/walk.yaml, at: [0, 0.5], speed: 1 }, ... ] }
    /// (y and the second number of at are left out for a blend along one parameter).
    /// </summary>
    private static void ReadBlend(AssetReader reader, AnimationControllerAsset asset, YamlNode node, StateDefinition state)
    {
        if (reader.Map(node, "blend") is not { } map) return;
        YamlNode? clipsNode = null;
        foreach (var (key, value) in reader.Fields(map, "blend", "x", "y", "clips"))
        {
            switch (key)
            {
                case "x": state.BlendX = BlendParameter(reader, asset, value); break;
                case "y": state.BlendY = BlendParameter(reader, asset, value); break;
                case "clips": clipsNode = value; break;
            }
        }
        if (!map.Children.ContainsKey(new YamlScalarNode("x"))) reader.Fail(map, $"blend of state {state.Name} needs x: the float parameter it blends by");
        var dimensions = state.BlendY >= 0 || map.Children.ContainsKey(new YamlScalarNode("y")) ? 2 : 1;
        var motions = new List<BlendMotion>();
        if (clipsNode is null) reader.Fail(map, $"blend of state {state.Name} needs clips");
        else if (reader.Sequence(clipsNode, "clips") is { } list)
        {
            foreach (var item in list.Children)
            {
                if (reader.Map(item, "a blend clip") is not { } entry) continue;
                AnimationClip? clip = null;
                Vector2? at = null;
                var speed = 1f;
                foreach (var (key, value) in reader.Fields(entry, "blend clip", "clip", "at", "speed"))
                {
                    switch (key)
                    {
                        case "clip": clip = ReadClip(reader, value); break;
                        case "at": at = BlendPoint(reader, value, dimensions); break;
                        case "speed":
                            if (reader.Float(value, "speed", out var s))
                            {
                                if (s <= 0f) reader.Fail(value, "a blend clip's speed must be above 0");
                                else speed = s;
                            }
                            break;
                    }
                }
                if (!entry.Children.ContainsKey(new YamlScalarNode("clip"))) reader.Fail(entry, "a blend clip needs clip: a clip file");
                if (!entry.Children.ContainsKey(new YamlScalarNode("at"))) reader.Fail(entry, dimensions == 1 ? "a blend clip needs at: its value of x" : "a blend clip needs at: [x, y]");
                if (clip is null || at is null) continue;
                if (motions.Any(m => m.At == at.Value)) reader.Fail(entry, $"two clips of the blend of state {state.Name} sit at the same place");
                motions.Add(new BlendMotion { Clip = clip, At = at.Value, Speed = speed });
            }
            if (list.Children.Count == 0) reader.Fail(clipsNode, $"blend of state {state.Name} needs at least one clip");
        }
        state.Blend = motions.ToArray();
    }

    private static int BlendParameter(AssetReader reader, AnimationControllerAsset asset, YamlNode node)
    {
        if (reader.Text(node, "a blend parameter") is not { } name) return -1;
        var index = asset.ParameterIndex(name);
        if (index < 0) reader.Fail(node, $"blend parameter {name} is not declared under parameters");
        else if (asset.Parameters[index].Type != AnimationParameterType.Float) reader.Fail(node, $"blend parameter {name} must be a float");
        else return index;
        return -1;
    }

    private static Vector2? BlendPoint(AssetReader reader, YamlNode node, int dimensions)
    {
        if (dimensions == 1 && node is YamlScalarNode)
            return reader.Float(node, "at", out var x) ? new Vector2(x, 0f) : null;
        if (node is YamlSequenceNode { Children.Count: 2 } pair && dimensions == 2
            && reader.Float(pair.Children[0], "at", out var px) && reader.Float(pair.Children[1], "at", out var py))
            return new Vector2(px, py);
        reader.Fail(node, dimensions == 1 ? "at is one number, the clip's value of x" : "at is [x, y], the clip's values of the two parameters");
        return null;
    }

    private static IEnumerable<AnimationClip> ClipsOf(StateDefinition state)
    {
        if (state.Clip is { } clip) yield return clip;
        if (state.Blend is null) yield break;
        foreach (var motion in state.Blend) yield return motion.Clip;
    }

    private static void ReadTransition(AssetReader reader, AnimationControllerAsset asset, YamlMappingNode map, LayerDefinition layer,
        List<TransitionDefinition>[] fromStates, List<TransitionDefinition> fromAny)
    {
        var transition = new TransitionDefinition { Duration = DefaultBlend, To = -1 };
        var sources = new List<int>();
        var any = false;
        YamlNode? fromNode = null;
        var conditions = new List<Condition>();
        foreach (var (key, value) in reader.Fields(map, "transition", "from", "to", "duration", "exitTime", "when", "toSelf"))
        {
            switch (key)
            {
                case "from":
                    fromNode = value;
                    var names = value is YamlSequenceNode list ? list.Children : (IEnumerable<YamlNode>)new[] { value };
                    foreach (var node in names)
                    {
                        if (reader.Text(node, "from") is not { } from) continue;
                        if (from == AnyState) { any = true; continue; }
                        var index = layer.StateIndex(from);
                        if (index < 0) reader.Fail(node, $"layer {layer.Name} has no state named {from}");
                        else sources.Add(index);
                    }
                    break;
                case "to":
                    if (reader.Text(value, "to") is { } to)
                    {
                        transition.To = layer.StateIndex(to);
                        if (transition.To < 0) reader.Fail(value, $"layer {layer.Name} has no state named {to}");
                    }
                    break;
                case "duration":
                    if (reader.Float(value, "duration", out var seconds))
                    {
                        if (seconds < 0f) reader.Fail(value, "duration must not be negative");
                        else transition.Duration = seconds;
                    }
                    break;
                case "exitTime":
                    if (reader.Float(value, "exitTime", out var exit))
                    {
                        if (exit < 0f) reader.Fail(value, "exitTime must not be negative");
                        else transition.ExitTime = exit;
                    }
                    break;
                case "when":
                    var items = value is YamlSequenceNode whenList ? whenList.Children : (IEnumerable<YamlNode>)new[] { value };
                    foreach (var item in items)
                    {
                        if (asset.ReadCondition(reader, item) is { } condition) conditions.Add(condition);
                    }
                    break;
                case "toSelf":
                    if (reader.Bool(value, "toSelf", out var self)) transition.ToSelf = self;
                    break;
            }
        }
        if (fromNode is null) reader.Fail(map, "a transition needs from: a state, a list of states or Any");
        if (!map.Children.ContainsKey(new YamlScalarNode("to"))) reader.Fail(map, "a transition needs to: the state it goes to");
        if (conditions.Count == 0 && transition.ExitTime is null && !map.Children.ContainsKey(new YamlScalarNode("when")))
            reader.Fail(map, "a transition needs conditions (when:) or an exitTime, or it would fire on every frame");
        transition.Conditions = conditions.ToArray();
        if (transition.To < 0) return;
        if (any) fromAny.Add(transition);
        foreach (var source in sources) fromStates[source].Add(transition);
    }

    private Condition? ReadCondition(AssetReader reader, YamlNode node)
    {
        if (reader.Text(node, "a condition") is not { } text) return null;
        var match = ConditionPattern.Match(text);
        if (!match.Success)
        {
            reader.Fail(node, $"'{text}' is not a condition; write Name, !Name, or Name > 0.5 (also <, >=, <=, ==, !=)");
            return null;
        }
        var name = match.Groups["name"].Value;
        var index = ParameterIndex(name);
        if (index < 0)
        {
            reader.Fail(node, $"condition '{text}' names no parameter; declare {name} under parameters");
            return null;
        }
        var type = Parameters[index].Type;
        var negated = match.Groups["not"].Success;
        var op = match.Groups["op"].Success ? match.Groups["op"].Value : null;
        var valueText = match.Groups["value"].Value;

        if (type is AnimationParameterType.Bool or AnimationParameterType.Trigger)
        {
            if (op is null) return new Condition(index, negated ? ConditionTest.IsFalse : ConditionTest.IsTrue, 0f);
            if (type == AnimationParameterType.Bool && !negated && op is "==" or "!=" && AssetReader.TryBool(valueText, out var wanted))
                return new Condition(index, wanted == (op == "==") ? ConditionTest.IsTrue : ConditionTest.IsFalse, 0f);
            reader.Fail(node, type == AnimationParameterType.Trigger
                ? $"condition '{text}': trigger {name} is tested by its name alone"
                : $"condition '{text}': bool {name} is tested as {name}, !{name} or {name} == true");
            return null;
        }

        if (negated || op is null)
        {
            reader.Fail(node, $"condition '{text}': {type.ToString().ToLowerInvariant()} {name} needs a comparison, such as {name} > 0.5");
            return null;
        }
        if (!float.TryParse(valueText, NumberStyles.Float, CultureInfo.InvariantCulture, out var threshold) ||
            (type == AnimationParameterType.Int && threshold != MathF.Floor(threshold)))
        {
            reader.Fail(node, $"condition '{text}': {valueText} is not a {(type == AnimationParameterType.Int ? "whole number" : "number")}");
            return null;
        }
        var test = op switch
        {
            ">" => ConditionTest.Greater,
            "<" => ConditionTest.Less,
            ">=" => ConditionTest.AtLeast,
            "<=" => ConditionTest.AtMost,
            "==" => ConditionTest.EqualTo,
            _ => ConditionTest.NotEqualTo,
        };
        return new Condition(index, test, threshold);
    }

    private static void BindJoints(StateDefinition state, List<string> jointNames)
    {
        if (state.Blend is not null)
        {
            foreach (var motion in state.Blend) (motion.TrackJoints, motion.RootJoint) = JointsOf(motion.Clip, jointNames);
        }
        if (state.Clip is not { } clip) return;
        (state.TrackJoints, state.RootJoint) = JointsOf(clip, jointNames);
    }

    private static (int[] Tracks, int Root) JointsOf(AnimationClip clip, List<string> jointNames)
    {
        var tracks = new int[clip.RotationTrackCount];
        for (var t = 0; t < tracks.Length; t++) tracks[t] = jointNames.IndexOf(clip.Joints[t]);
        return (tracks, clip.HasRootOffset ? jointNames.IndexOf(clip.Joints[clip.RootTrackJoint]) : -1);
    }

    private static bool[] ReadMask(AssetReader reader, YamlMappingNode layerNode, List<string> jointNames)
    {
        var mask = new bool[jointNames.Count];
        var maskNode = layerNode.Children.TryGetValue(new YamlScalarNode("mask"), out var found) ? found : null;
        if (maskNode is null)
        {
            Array.Fill(mask, true);
            return mask;
        }
        if (reader.Sequence(maskNode, "mask") is not { } list) return mask;
        foreach (var item in list.Children)
        {
            if (reader.Text(item, "a mask joint") is not { } joint) continue;
            var index = jointNames.IndexOf(joint);
            if (index >= 0) mask[index] = true;
            else if (Array.IndexOf(HumanoidRig.JointNames, joint) < 0)
                reader.Fail(item, $"mask names {joint}, which is neither a humanoid joint nor moved by any clip of this controller");
        }
        return mask;
    }
}
