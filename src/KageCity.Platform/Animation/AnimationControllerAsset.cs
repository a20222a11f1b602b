using System.Numerics;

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

    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly string[] joints;

    internal AnimationControllerAsset(string file, ParameterDefinition[] parameters, LayerDefinition[] layers, string[] joints)
    {
        File = file;
        Parameters = parameters;
        Layers = layers;
        this.joints = joints;
        for (var i = 0; i < parameters.Length; i++) parameterIndex[parameters[i].Name] = i;
    }

    public string File { get; }

    internal ParameterDefinition[] Parameters { get; }
    internal LayerDefinition[] Layers { get; }

    /// <summary>Every joint a clip of this controller moves; the animated object's children of these names are posed.</summary>
    public IReadOnlyList<string> Joints => joints;

    public IEnumerable<string> ParameterNames => Parameters.Select(p => p.Name);
    public IEnumerable<string> LayerNames => Layers.Select(l => l.Name);

    internal int ParameterIndex(string name) => parameterIndex.TryGetValue(name, out var i) ? i : -1;
}
