using System.Numerics;
using KageCity.Platform.Data;

namespace KageCity.Platform.Animation;

/// <summary>A clip file as it is written, bound by the data loader; <see cref="AnimationClipReader"/> makes the clip from it.</summary>
internal sealed class AnimationClipFile
{
    [DataLine] public int Line;

    [DataRequired("a length in seconds")]
    public Located<float> Length;

    public bool Loop;
    public ClipInterpolation Interpolation;
    public string RootJoint = AnimationClip.DefaultRootJoint;
    public Vector3 Motion;
    public List<ClipKeyEntry> Keys = new();
    public List<ClipEventEntry> Events = new();
}

/// <summary>One pose: the rotations of the joints it keys, and perhaps an offset of the root joint.</summary>
internal sealed class ClipKeyEntry
{
    [DataLine] public int Line;

    [DataRequired("a time in seconds"), DataRange(0)]
    public float Time;

    public List<Keyed<Vector3>> Joints = new();
    public Located<Vector3>? Root;
}

internal sealed class ClipEventEntry
{
    [DataLine] public int Line;

    [DataRequired("a time in seconds"), DataRange(0)]
    public float Time;

    [DataRequired("call: the method name")]
    public string Call = "";

    /// <summary>One constant: a whole number, a number, true or false, or a text.</summary>
    public object? Arg;
}
