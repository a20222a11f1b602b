/*
 * Turns a bound controller file into an AnimationControllerAsset in one pass over parameters, then
 * layers, then joints. Read creates a reader for one file, and Build drives it; the parameter and
 * joint lists fill up along the way, and their positions become the indices that conditions,
 * blends, tracks and masks store. The order matters: conditions and blends look up parameters,
 * transitions look up finished states, and masks need the complete joint list. Problems are
 * collected through Fail instead of thrown, so reading goes on with placeholder values, and Read
 * discards the result if anything was added.
 */
using System.Numerics;
using System.Globalization;
using System.Text.RegularExpressions;
using KageCity.Platform.Data;

namespace KageCity.Platform.Animation;

/// <summary>
/// Makes a controller asset from its bound file: parameter names, state names and conditions are
/// checked against each other, clips are read relative to the file, and every problem is reported
/// with its file and line so that a designer sees all the mistakes of a file at once.
/// </summary>
internal sealed partial class AnimationControllerReader
{
    /// <summary>
    /// Two-character operators stand before &gt; and &lt;, so "Speed &gt;= 2" yields the operator
    /// &gt;= and the value 2. Operator and value are optional together, which lets "Jump" and
    /// "!Jump" match; whether such a form suits the parameter's type is decided in ReadCondition.
    /// </summary>
    [GeneratedRegex(@"^\s*(?<not>!)?\s*(?<name>[A-Za-z_][A-Za-z0-9_]*)\s*(?:(?<op>>=|<=|==|!=|>|<)\s*(?<value>\S+))?\s*$", RegexOptions.CultureInvariant)]
    private static partial Regex ConditionPattern();

    /// <summary>
    /// The same shape as the name group in ConditionPattern, so a declared parameter can be written
    /// in a condition. Change the two together.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]*$", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();

    private readonly string file;
    /// <summary>
    /// The caller's list, which may already hold errors from elsewhere.
    /// </summary>
    private readonly List<DataError> errors;
    private readonly List<ParameterDefinition> parameters = new();
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// Joint names in order of first appearance over all layers. A name's position is the joint
    /// number used by tracks, root joints and masks, so entries may be appended but not reordered
    /// or removed.
    /// </summary>
    private readonly List<string> joints = new();

    private AnimationControllerReader(string file, List<DataError> errors)
    {
        this.file = file;
        this.errors = errors;
    }

    /// <summary>The asset, or null when the file or one of its clips has any problem (all of them added to the errors).</summary>
    public static AnimationControllerAsset? Read(string fullPath, List<DataError> errors)
    {
        // The list can arrive with errors in it, so success is judged by growth: with 3 before and
        // 3 after, the asset is returned; with 4 after, it is dropped.
        var before = errors.Count;
        var bound = DataLoader.ReadFile<AnimationControllerFile>(fullPath, fullPath, "controller", errors);
        if (bound is null) return null;
        var asset = new AnimationControllerReader(fullPath, errors).Build(bound);
        return errors.Count > before ? null : asset;
    }

    /// <summary>
    /// Only records the problem. The caller carries on, so it must itself return, skip or fall back
    /// to a usable value.
    /// </summary>
    private void Fail(int line, string message) => errors.Add(new DataError(file, line, "", message));

    private AnimationControllerAsset Build(AnimationControllerFile bound)
    {
        // Parameters come first because blends and conditions resolve names against parameterIndex
        // while the layers are read.
        foreach (var parameter in bound.Parameters) ReadParameter(parameter);
        var layerEntries = bound.Layers.Value;
        if (layerEntries.Count == 0) Fail(bound.Layers.Line, "a controller needs at least one layer");

        var layers = new List<(LayerDefinition Definition, LayerEntry Entry)>();
        foreach (var entry in layerEntries)
        {
            // A repeated layer name is reported, but the layer is still read so that its own
            // mistakes show up too.
            if (layers.Any(l => l.Definition.Name == entry.Name)) Fail(entry.Line, $"layer {entry.Name} is declared twice");
            layers.Add((ReadLayer(entry), entry));
        }
        foreach (var (layer, entry) in layers)
        {
            // A second loop, because masks are sized by the joint list: a mask made while layers
            // were still being read would be too short for joints added by later layers.
            foreach (var state in layer.States) BindJoints(state);
            layer.Mask = ReadMask(entry.Mask);
        }
        return new AnimationControllerAsset(file, parameters.ToArray(), layers.Select(l => l.Definition).ToArray(), joints.ToArray());
    }

    // ---- parameters ----

    private void ReadParameter(Keyed<ParameterEntry> keyed)
    {
        var (name, line, entry) = keyed;
        if (!NamePattern().IsMatch(name))
        {
            Fail(line, $"'{name}' is not a parameter name (letters, digits and _)");
            return;
        }
        // Defaults of all types are held as a float: 0 when none is given, and 1 or 0 for true or
        // false.
        var initial = 0f;
        if (entry.Default is { } given)
        {
            var text = given.Value;
            switch (entry.Type)
            {
                case AnimationParameterType.Float:
                    // The invariant culture makes "0.5" read alike on every machine. The finite
                    // check is needed because TryParse also accepts texts such as "NaN".
                    if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && float.IsFinite(number)) initial = number;
                    else Fail(given.Line, $"the default of {name} must be a number");
                    break;
                case AnimationParameterType.Int:
                    if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole)) initial = whole;
                    else Fail(given.Line, $"the default of {name} must be a whole number");
                    break;
                case AnimationParameterType.Bool:
                    if (TryBool(text, out var on)) initial = on ? 1f : 0f;
                    else Fail(given.Line, $"the default of {name} must be true or false");
                    break;
                case AnimationParameterType.Trigger:
                    Fail(given.Line, $"trigger {name} cannot have a default; triggers start unset");
                    break;
            }
        }
        // Count before the Add is the new entry's position. A parameter with a bad default is
        // still registered, with 0, so that conditions using it do not also report it as
        // undeclared.
        parameterIndex[name] = parameters.Count;
        parameters.Add(new ParameterDefinition(name, entry.Type, initial));
    }

    private static bool TryBool(string text, out bool value)
    {
        // The result says whether the text was readable, and value says what it meant: "False"
        // gives true with value false, while "yes" gives false. Only these four spellings count.
        value = text is "true" or "True";
        return value || text is "false" or "False";
    }

    // ---- layers and states ----

    private LayerDefinition ReadLayer(LayerEntry entry)
    {
        var layer = new LayerDefinition { Name = entry.Name, Weight = Math.Clamp(entry.Weight, 0f, 1f) };
        var states = new List<StateDefinition>();
        foreach (var stateEntry in entry.States.Value)
        {
            // A rejected state has already been reported. It gets no index, and its clips add no
            // joints.
            if (ReadState(stateEntry, entry.Name, states) is not { } state) continue;
            states.Add(state);
            foreach (var clip in ClipsOf(state))
            {
                foreach (var joint in clip.Joints)
                {
                    if (!joints.Contains(joint)) joints.Add(joint);
                }
            }
        }
        if (entry.States.Value.Count == 0) Fail(entry.States.Line, $"layer {entry.Name} needs at least one state");
        // Must be set before the default state and the transitions are read, since both resolve
        // names through StateIndex, which searches this array.
        layer.States = states.ToArray();

        if (entry.Default is { } start)
        {
            layer.DefaultState = layer.StateIndex(start.Value);
            // With no accepted states the cause is already reported, so a second error is held
            // back. The index then falls back to 0 in place of -1.
            if (layer.DefaultState < 0 && states.Count > 0) Fail(start.Line, $"layer {entry.Name} has no state named {start.Value} to start in");
            layer.DefaultState = Math.Max(0, layer.DefaultState);
        }

        // One list per accepted state, at the same index as in layer.States. Transitions are
        // appended in file order, and that order is kept in the arrays.
        var fromStates = states.Select(_ => new List<TransitionDefinition>()).ToArray();
        var fromAny = new List<TransitionDefinition>();
        foreach (var transition in entry.Transitions) ReadTransition(transition, layer, fromStates, fromAny);
        for (var i = 0; i < states.Count; i++) states[i].Transitions = fromStates[i].ToArray();
        layer.AnyTransitions = fromAny.ToArray();
        return layer;
    }

    private StateDefinition? ReadState(StateEntry entry, string layerName, List<StateDefinition> earlier)
    {
        // Read before the name checks, so that a state with a bad name still has its clip's
        // problems reported.
        var clip = entry.Clip is { } path ? ReadClip(path) : null;
        if (entry.Name == AnimationControllerAsset.AnyState)
        {
            Fail(entry.Line, $"'{AnimationControllerAsset.AnyState}' is kept for transitions from any state and cannot name a state");
            return null;
        }
        if (earlier.Any(s => s.Name == entry.Name))
        {
            Fail(entry.Line, $"layer {layerName} has two states named {entry.Name}");
            return null;
        }
        var state = new StateDefinition
        {
            Name = entry.Name,
            Clip = clip,
            Speed = entry.Speed,
            Loop = entry.Loop ?? clip?.Loop ?? false,
            Length = clip?.Length ?? 1f,
        };
        if (entry.Blend is { } blend)
        {
            if (clip is not null) Fail(blend.Line, $"state {entry.Name} has both a clip and a blend; give one of them");
            // A blend keeps its clips in step: its clock runs in passes (one pass is 1), at the pace of the clips it shows.
            state.Loop = entry.Loop ?? true;
            // Replaces a clip's length in seconds: time in a blend state is counted in passes, so
            // 1 is the end of a pass whatever clips are mixed.
            state.Length = 1f;
            ReadBlend(blend, state);
        }
        return state;
    }

    private void ReadBlend(BlendEntry entry, StateDefinition state)
    {
        state.BlendX = BlendParameter(entry.X);
        if (entry.Y is { } y) state.BlendY = BlendParameter(y);
        // Goes by whether y was written, not whether its parameter was valid, so a mistyped y does
        // not also make each two-number place an error.
        var dimensions = entry.Y is null ? 1 : 2;
        var motions = new List<BlendMotion>();
        foreach (var item in entry.Clips.Value)
        {
            var clip = ReadClip(item.Clip);
            if (item.Speed <= 0f) Fail(item.Line, "a blend clip's speed must be above 0");
            if (item.At.Count != dimensions)
            {
                Fail(item.Line, dimensions == 1 ? "at is one number, the clip's value of x" : "at is [x, y], the clip's values of the two parameters");
                continue;
            }
            // The count check above guards these indexes. Along one parameter Y stays 0, so a
            // place of 0.5 becomes (0.5, 0).
            var at = new Vector2(item.At[0], dimensions == 2 ? item.At[1] : 0f);
            if (clip is null) continue;
            // Compares exactly; places that differ only slightly are accepted as distinct.
            if (motions.Any(m => m.At == at)) Fail(item.Line, $"two clips of the blend of state {state.Name} sit at the same place");
            motions.Add(new BlendMotion { Clip = clip, At = at, Speed = MathF.Max(item.Speed, 1e-3f) });
        }
        if (entry.Clips.Value.Count == 0) Fail(entry.Clips.Line, $"blend of state {state.Name} needs at least one clip");
        state.Blend = motions.ToArray();
    }

    private int BlendParameter(Located<string> name)
    {
        // Returns -1 for an unknown or non-float parameter, the same value StateDefinition uses
        // for "none"; the reported error keeps such a state out of a returned asset.
        var index = parameterIndex.GetValueOrDefault(name.Value, -1);
        if (index < 0) Fail(name.Line, $"blend parameter {name.Value} is not declared under parameters");
        else if (parameters[index].Type != AnimationParameterType.Float) Fail(name.Line, $"blend parameter {name.Value} must be a float");
        else return index;
        return -1;
    }

    private static IEnumerable<AnimationClip> ClipsOf(StateDefinition state)
    {
        if (state.Clip is { } clip) yield return clip;
        if (state.Blend is null) yield break;
        foreach (var motion in state.Blend) yield return motion.Clip;
    }

    private AnimationClip? ReadClip(Located<string> path)
    {
        // GetFullPath resolves ".." before the folder check, so the check sees the real target:
        // from controllers/hero.yaml, "../clips/walk.yaml" becomes clips/walk.yaml beside
        // controllers. Rooted paths are refused separately because Combine would drop the
        // controller's folder for them.
        var full = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file) ?? ".", path.Value));
        if (path.Value.Length == 0 || Path.IsPathRooted(path.Value) || !AnimationAssets.IsInside(full, AnimationAssets.ClipRoot(file)))
        {
            Fail(path.Line, $"clip {path.Value} must be a path inside the content folder, relative to this file");
            return null;
        }
        if (!File.Exists(full))
        {
            Fail(path.Line, $"clip {path.Value} does not exist (looked for {full})");
            return null;
        }
        var clip = AnimationAssets.LoadClip(full, out IReadOnlyList<DataError> clipErrors);
        // The clip's errors join this file's list, so a faulty clip also makes Read return null.
        errors.AddRange(clipErrors);
        return clip;
    }

    // ---- transitions ----

    private void ReadTransition(TransitionEntry entry, LayerDefinition layer, List<TransitionDefinition>[] fromStates, List<TransitionDefinition> fromAny)
    {
        // One object is shared by every source: from [Idle, Walk] puts the same instance in both
        // states' arrays, so changing it later would change it for both.
        var transition = new TransitionDefinition { Duration = entry.Duration, ExitTime = entry.ExitTime, ToSelf = entry.ToSelf };
        var sources = new List<int>();
        var any = false;
        foreach (var from in entry.From)
        {
            if (from.Value == AnimationControllerAsset.AnyState)
            {
                // Any can stand beside named states; the transition then goes into the layer's any
                // list and into those states' lists.
                any = true;
                continue;
            }
            var index = layer.StateIndex(from.Value);
            if (index < 0) Fail(from.Line, $"layer {layer.Name} has no state named {from.Value}");
            else sources.Add(index);
        }
        transition.To = layer.StateIndex(entry.To.Value);
        if (transition.To < 0) Fail(entry.To.Line, $"layer {layer.Name} has no state named {entry.To.Value}");

        var conditions = new List<Condition>();
        foreach (var when in entry.When ?? new List<Located<string>>())
        {
            if (ReadCondition(when) is { } condition) conditions.Add(condition);
        }
        // Looks at what was written, not at the conditions that parsed, so an unreadable condition
        // gives its own error and not this one as well.
        if (entry.When is null && entry.ExitTime is null)
            Fail(entry.Line, "a transition needs conditions (when:) or an exitTime, or it would fire on every frame");
        transition.Conditions = conditions.ToArray();
        // Keeps transitions without a target out of the lists, so each stored To is a valid index
        // into layer.States.
        if (transition.To < 0) return;
        if (any) fromAny.Add(transition);
        foreach (var source in sources) fromStates[source].Add(transition);
    }

    private Condition? ReadCondition(Located<string> written)
    {
        var (text, line) = written;
        var match = ConditionPattern().Match(text);
        if (!match.Success)
        {
            Fail(line, $"'{text}' is not a condition; write Name, !Name, or Name > 0.5 (also <, >=, <=, ==, !=)");
            return null;
        }
        var name = match.Groups["name"].Value;
        if (!parameterIndex.TryGetValue(name, out var index))
        {
            Fail(line, $"condition '{text}' names no parameter; declare {name} under parameters");
            return null;
        }
        var type = parameters[index].Type;
        var negated = match.Groups["not"].Success;
        var op = match.Groups["op"].Success ? match.Groups["op"].Value : null;
        var valueText = match.Groups["value"].Value;

        if (type is AnimationParameterType.Bool or AnimationParameterType.Trigger)
        {
            if (op is null) return new Condition(index, negated ? ConditionTest.IsFalse : ConditionTest.IsTrue, 0f);
            // The pattern covers both operators, so the other tests apply to each. The comparison
            // folds four cases into two: "Grounded != false" has wanted false and op == "=="
            // false, which are equal, so it becomes IsTrue; "Grounded == false" becomes IsFalse.
            if (type == AnimationParameterType.Bool && !negated && op is "==" or "!=" && TryBool(valueText, out var wanted))
                return new Condition(index, wanted == (op == "==") ? ConditionTest.IsTrue : ConditionTest.IsFalse, 0f);
            Fail(line, type == AnimationParameterType.Trigger
                ? $"condition '{text}': trigger {name} is tested by its name alone"
                : $"condition '{text}': bool {name} is tested as {name}, !{name} or {name} == true");
            return null;
        }

        if (negated || op is null)
        {
            Fail(line, $"condition '{text}': {type.ToString().ToLowerInvariant()} {name} needs a comparison, such as {name} > 0.5");
            return null;
        }
        // Int thresholds are parsed as floats and then checked for a fraction, so 3 and 3.0 pass
        // for an int parameter and 2.5 does not.
        if (!float.TryParse(valueText, NumberStyles.Float, CultureInfo.InvariantCulture, out var threshold) || !float.IsFinite(threshold) ||
            (type == AnimationParameterType.Int && threshold != MathF.Floor(threshold)))
        {
            Fail(line, $"condition '{text}': {valueText} is not a {(type == AnimationParameterType.Int ? "whole number" : "number")}");
            return null;
        }
        // The pattern admits six operators, so the last arm can only be "!=". An operator added to
        // the pattern needs its own arm here, or it would be read as "!=".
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

    // ---- joints ----

    private void BindJoints(StateDefinition state)
    {
        if (state.Blend is not null)
        {
            foreach (var motion in state.Blend) (motion.TrackJoints, motion.RootJoint) = JointsOf(motion.Clip);
        }
        if (state.Clip is not { } clip) return;
        (state.TrackJoints, state.RootJoint) = JointsOf(clip);
    }

    private (int[] Tracks, int Root) JointsOf(AnimationClip clip)
    {
        var tracks = new int[clip.RotationTrackCount];
        // Track t drives the clip's joint t. The lookup finds a position because ReadLayer added
        // the joints of each accepted state's clips before this runs.
        for (var t = 0; t < tracks.Length; t++) tracks[t] = joints.IndexOf(clip.Joints[t]);
        return (tracks, clip.HasRootOffset ? joints.IndexOf(clip.Joints[clip.RootTrackJoint]) : -1);
    }

    private bool[] ReadMask(List<Located<string>>? mask)
    {
        // Indexed like the joint list. No mask allows every joint, while an empty list allows
        // none.
        var allowed = new bool[joints.Count];
        if (mask is null)
        {
            Array.Fill(allowed, true);
            return allowed;
        }
        foreach (var (joint, line) in mask)
        {
            var index = joints.IndexOf(joint);
            // A humanoid joint that no clip here moves is accepted and has no effect, so a mask
            // can name body parts this controller does not animate; other unknown names are
            // reported.
            if (index >= 0) allowed[index] = true;
            else if (Array.IndexOf(HumanoidRig.JointNames, joint) < 0)
                Fail(line, $"mask names {joint}, which is neither a humanoid joint nor moved by any clip of this controller");
        }
        return allowed;
    }
}
