using KageCity.Platform.Data;

namespace KageCity.Platform.Animation;

/// <summary>
/// A controller file as it is written, bound by the data loader. <see cref="AnimationControllerReader"/>
/// checks what binding cannot (names that must match, conditions, clip paths) and makes the asset.
/// </summary>
internal sealed class AnimationControllerFile
{
    /// <summary>Name: type, or name: { type, default }, in the order the file declares them.</summary>
    public List<Keyed<ParameterEntry>> Parameters = new();

    [DataRequired("layers: a list of { name, default, states, transitions }")]
    public Located<List<LayerEntry>> Layers;
}

[DataShorthand(nameof(Type))]
internal sealed class ParameterEntry
{
    [DataRequired("a type: float, int, bool or trigger")]
    public AnimationParameterType Type;

    /// <summary>Read by the parameter's type once that is known.</summary>
    public Located<string>? Default;
}

internal sealed class LayerEntry
{
    [DataLine] public int Line;

    [DataRequired("a name")]
    public string Name = "";

    public float Weight = 1f;

    /// <summary>The state it starts in; the first state when not given.</summary>
    public Located<string>? Default;

    /// <summary>The joints it may move; every joint when not given.</summary>
    public List<Located<string>>? Mask;

    [DataRequired("states")]
    public Located<List<StateEntry>> States;

    public List<TransitionEntry> Transitions = new();
}

internal sealed class StateEntry
{
    [DataLine] public int Line;

    [DataRequired("a name")]
    public string Name = "";

    /// <summary>Relative to the controller file.</summary>
    public Located<string>? Clip;

    /// <summary>Clips mixed by one or two float parameters, instead of one clip.</summary>
    public BlendEntry? Blend;

    [DataRange(0)] public float Speed = 1f;

    /// <summary>Overrides the clip's own.</summary>
    public bool? Loop;
}

/// <summary>blend: { x: Parameter, y: Parameter, clips: [ { clip: clips/walk.yaml, at: [0, 0.5], speed: 1 } ] }; y and the second number of at are left out along one parameter.</summary>
internal sealed class BlendEntry
{
    [DataLine] public int Line;

    [DataRequired("x: the float parameter it blends by")]
    public Located<string> X;

    public Located<string>? Y;

    [DataRequired("clips")]
    public Located<List<BlendClipEntry>> Clips;
}

internal sealed class BlendClipEntry
{
    [DataLine] public int Line;

    [DataRequired("clip: a clip file")]
    public Located<string> Clip;

    /// <summary>Its value of x, or [x, y].</summary>
    [DataRequired("at: its place among the blend's clips"), DataOneOrList]
    public List<float> At = new();

    public float Speed = 1f;
}

internal sealed class TransitionEntry
{
    [DataLine] public int Line;

    [DataRequired("from: a state, a list of states or Any"), DataOneOrList]
    public List<Located<string>> From = new();

    [DataRequired("to: the state it goes to")]
    public Located<string> To;

    [DataRange(0)] public float Duration = AnimationControllerAsset.DefaultBlend;
    [DataRange(0)] public float? ExitTime;

    /// <summary>Null when the file gives none: then an exit time is needed.</summary>
    [DataOneOrList]
    public List<Located<string>>? When;

    public bool ToSelf;
}
