using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Animation;

public enum ClipInterpolation { Linear, Smooth }

/// <summary>A call by method name that a clip makes at a time of its pass.</summary>
public sealed record ClipEvent(float Time, string Function, object? Argument);

/// <summary>Keys of one joint: times ascending, values are Euler degrees or an offset in metres.</summary>
internal sealed record ClipTrack(string Joint, float[] Times, Vector3[] Values);

/// <summary>
/// Keyframed joint rotations (Euler degrees from each joint's rest pose), an optional offset of the
/// root joint from its rest position, and events. Read once from content/animation and shared.
/// </summary>
public sealed class AnimationClip
{
    public const string DefaultRootJoint = "Hips";

    /// <param name="rotations">One track a joint, in the order the file first keys them.</param>
    /// <param name="root">Offsets of the root joint, or null when the clip has none.</param>
    internal AnimationClip(string file, float length, bool loop, ClipInterpolation interpolation, string rootJoint, Vector3 motion,
        ClipTrack[] rotations, ClipTrack? root, ClipEvent[] events)
    {
        File = file;
        Length = length;
        Loop = loop;
        Interpolation = interpolation;
        RootJoint = rootJoint;
        Motion = motion;
        this.rotations = rotations;
        this.root = root;
        this.events = events.OrderBy(e => e.Time).ToArray();
        var jointNames = rotations.Select(t => t.Joint).ToList();
        if (root is not null)
        {
            RootTrackJoint = jointNames.IndexOf(rootJoint);
            if (RootTrackJoint < 0)
            {
                RootTrackJoint = jointNames.Count;
                jointNames.Add(rootJoint);
            }
        }
        joints = jointNames.ToArray();
    }

    public string File { get; }
    public float Length { get; }
    public bool Loop { get; }
    public ClipInterpolation Interpolation { get; }
    public string RootJoint { get; }

    /// <summary>Metres per second in the object's own axes; moves the object while root motion is on.</summary>
    public Vector3 Motion { get; }

    public IReadOnlyList<ClipEvent> Events => events;

    /// <summary>Every joint the clip moves, rotation tracks first; the root joint is among them when it has offsets.</summary>
    public IReadOnlyList<string> Joints => joints;

    private readonly ClipEvent[] events;
    private readonly string[] joints;
    private readonly ClipTrack[] rotations;
    private readonly ClipTrack? root;

    /// <summary>The rotation of a rotation track (by its index in <see cref="Joints"/>) at a time; a state may loop a clip that does not.</summary>
    internal Quaternion SampleRotation(int track, float time, bool loop) => Maths.Euler(Sample(rotations[track], time, loop));

    internal int RotationTrackCount => rotations.Length;

    internal bool HasRootOffset => root is not null;

    /// <summary>Index of the root joint in <see cref="Joints"/>, or -1 when the clip has no offsets.</summary>
    internal int RootTrackJoint { get; } = -1;

    internal Vector3 SampleRootOffset(float time, bool loop) => root is null ? Vector3.Zero : Sample(root, time, loop);

    private Vector3 Sample(ClipTrack track, float time, bool loop)
    {
        var times = track.Times;
        var values = track.Values;
        var count = times.Length;
        var last = count - 1;
        if (count == 1) return values[0];

        int a, b, before, after;
        float t0, t1;
        if (loop)
        {
            time %= Length;
            if (time < 0f) time += Length;
            if (time >= times[last] || time < times[0])
            {
                // Between the last key and the first key of the next pass the clip wraps round.
                a = last;
                b = 0;
                var afterLastKey = time >= times[last];
                t0 = afterLastKey ? times[last] : times[last] - Length;
                t1 = afterLastKey ? times[0] + Length : times[0];
            }
            else
            {
                a = Segment(times, time);
                b = a + 1;
                t0 = times[a];
                t1 = times[b];
            }
            before = (a + last) % count;
            after = (b + 1) % count;
        }
        else
        {
            if (time <= times[0]) return values[0];
            if (time >= times[last]) return values[last];
            a = Segment(times, time);
            b = a + 1;
            t0 = times[a];
            t1 = times[b];
            before = Math.Max(a - 1, 0);
            after = Math.Min(b + 1, last);
        }

        var span = t1 - t0;
        var u = span <= 1e-6f ? 1f : Maths.Clamp01((time - t0) / span);
        return Interpolation == ClipInterpolation.Linear
            ? Vector3.Lerp(values[a], values[b], u)
            : CatmullRom(values[before], values[a], values[b], values[after], u);
    }

    private static int Segment(float[] times, float time)
    {
        var i = 0;
        while (i < times.Length - 2 && times[i + 1] <= time) i++;
        return i;
    }

    // A curve through every key with no stop at each one, as an animator's smooth keys move.
    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
