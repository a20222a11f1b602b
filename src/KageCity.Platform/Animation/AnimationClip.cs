using System.Numerics;
using KageCity.Platform.Core;
using YamlDotNet.RepresentationModel;

namespace KageCity.Platform.Animation;

public enum ClipInterpolation { Linear, Smooth }

/// <summary>A call by method name that a clip makes at a time of its pass.</summary>
public sealed record ClipEvent(float Time, string Function, object? Argument);

/// <summary>
/// Keyframed joint rotations (Euler degrees from each joint's rest pose), an optional offset of the
/// root joint from its rest position, and events. Read once from content/animation and shared.
/// </summary>
public sealed class AnimationClip
{
    public const string DefaultRootJoint = "Hips";

    internal AnimationClip(string file) => File = file;

    public string File { get; }
    public float Length { get; private set; } = 1f;
    public bool Loop { get; private set; }
    public ClipInterpolation Interpolation { get; private set; }
    public string RootJoint { get; private set; } = DefaultRootJoint;

    /// <summary>Metres per second in the object's own axes; moves the object while root motion is on.</summary>
    public Vector3 Motion { get; private set; }

    public IReadOnlyList<ClipEvent> Events => events;

    /// <summary>Every joint the clip moves, rotation tracks first; the root joint is among them when it has offsets.</summary>
    public IReadOnlyList<string> Joints => joints;

    private ClipEvent[] events = Array.Empty<ClipEvent>();
    private string[] joints = Array.Empty<string>();
    private Track[] rotations = Array.Empty<Track>();
    private Track? root;

    /// <summary>Keys of one joint: times ascending, values are Euler degrees or an offset in metres.</summary>
    private sealed class Track
    {
        public required string Joint;
        public readonly List<float> Times = new();
        public readonly List<Vector3> Values = new();
        public float[] TimeArray = Array.Empty<float>();
        public Vector3[] ValueArray = Array.Empty<Vector3>();
    }

    /// <summary>The rotation of a rotation track (by its index in <see cref="Joints"/>) at a time; a state may loop a clip that does not.</summary>
    internal Quaternion SampleRotation(int track, float time, bool loop) => Maths.Euler(Sample(rotations[track], time, loop));

    internal int RotationTrackCount => rotations.Length;

    internal bool HasRootOffset => root is not null;

    /// <summary>Index of the root joint in <see cref="Joints"/>, or -1 when the clip has no offsets.</summary>
    internal int RootTrackJoint { get; private set; } = -1;

    internal Vector3 SampleRootOffset(float time, bool loop) => root is null ? Vector3.Zero : Sample(root, time, loop);

    private Vector3 Sample(Track track, float time, bool loop)
    {
        var times = track.TimeArray;
        var values = track.ValueArray;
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

    // ---- reading ----

    internal static AnimationClip? Read(AssetReader reader)
    {
        var top = reader.LoadRoot();
        if (top is null) return null;

        var clip = new AnimationClip(reader.File);
        var tracks = new Dictionary<string, Track>();
        var order = new List<string>();
        Track? rootTrack = null;
        YamlNode? lengthNode = null;

        foreach (var (key, value) in reader.Fields(top, "clip", "length", "loop", "interpolation", "rootJoint", "motion", "keys", "events"))
        {
            switch (key)
            {
                case "length":
                    lengthNode = value;
                    if (reader.Float(value, "length", out var length))
                    {
                        if (length <= 0f) reader.Fail(value, "length must be above 0 seconds");
                        else clip.Length = length;
                    }
                    break;
                case "loop":
                    if (reader.Bool(value, "loop", out var loop)) clip.Loop = loop;
                    break;
                case "interpolation":
                    var mode = reader.Text(value, "interpolation");
                    if (mode == "linear") clip.Interpolation = ClipInterpolation.Linear;
                    else if (mode == "smooth") clip.Interpolation = ClipInterpolation.Smooth;
                    else if (mode is not null) reader.Fail(value, $"interpolation must be linear or smooth, not '{mode}'");
                    break;
                case "rootJoint":
                    clip.RootJoint = reader.Text(value, "rootJoint") ?? DefaultRootJoint;
                    break;
                case "motion":
                    if (reader.Vector(value, "motion", out var motion)) clip.Motion = motion;
                    break;
                case "keys":
                    if (reader.Sequence(value, "keys") is { } keys)
                    {
                        foreach (var keyNode in keys.Children) ReadKey(reader, keyNode, tracks, order, ref rootTrack);
                    }
                    break;
                case "events":
                    if (reader.Sequence(value, "events") is { } list) clip.events = ReadEvents(reader, list);
                    break;
            }
        }

        if (lengthNode is null) reader.Fail(top, "a clip needs a length in seconds");
        foreach (var track in tracks.Values.Append(rootTrack))
        {
            if (track is not null && track.Times.Count > 0 && track.Times[^1] > clip.Length + 1e-4f)
                reader.Fail(lengthNode, $"joint {track.Joint} has a key at {track.Times[^1]} s, after the clip's length of {clip.Length} s");
        }
        foreach (var e in clip.events)
        {
            if (e.Time > clip.Length + 1e-4f) reader.Fail(lengthNode, $"event {e.Function} at {e.Time} s comes after the clip's length of {clip.Length} s");
        }
        if (reader.Failed) return null;

        clip.rotations = order.Select(name => Seal(tracks[name])).ToArray();
        var jointNames = new List<string>(order);
        if (rootTrack is not null)
        {
            rootTrack.Joint = clip.RootJoint;
            clip.root = Seal(rootTrack);
            clip.RootTrackJoint = jointNames.IndexOf(clip.RootJoint);
            if (clip.RootTrackJoint < 0)
            {
                clip.RootTrackJoint = jointNames.Count;
                jointNames.Add(clip.RootJoint);
            }
        }
        clip.joints = jointNames.ToArray();
        Array.Sort(clip.events, (a, b) => a.Time.CompareTo(b.Time));
        return clip;
    }

    private static Track Seal(Track track)
    {
        track.TimeArray = track.Times.ToArray();
        track.ValueArray = track.Values.ToArray();
        return track;
    }

    private static void ReadKey(AssetReader reader, YamlNode node, Dictionary<string, Track> tracks, List<string> order, ref Track? rootTrack)
    {
        if (reader.Map(node, "a key") is not { } map) return;
        float? time = null;
        YamlMappingNode? jointsNode = null;
        YamlNode? rootNode = null;
        foreach (var (key, value) in reader.Fields(map, "key", "time", "joints", "root"))
        {
            switch (key)
            {
                case "time":
                    time = ReadTime(reader, value) ?? time;
                    break;
                case "joints":
                    jointsNode = reader.Map(value, "joints");
                    break;
                case "root":
                    rootNode = value;
                    break;
            }
        }
        if (time is not { } at)
        {
            if (!map.Children.ContainsKey(new YamlScalarNode("time"))) reader.Fail(map, "a key needs a time in seconds");
            return;
        }

        if (jointsNode is not null)
        {
            foreach (var (jointKey, value) in jointsNode.Children)
            {
                var joint = (jointKey as YamlScalarNode)?.Value;
                if (string.IsNullOrEmpty(joint))
                {
                    reader.Fail(jointKey, "a joint name must be plain text");
                    continue;
                }
                if (!reader.Vector(value, $"rotation of {joint}", out var euler)) continue;
                if (!tracks.TryGetValue(joint, out var track))
                {
                    track = new Track { Joint = joint };
                    tracks[joint] = track;
                    order.Add(joint);
                }
                AddKey(reader, track, at, euler, value);
            }
        }
        if (rootNode is not null && reader.Vector(rootNode, "root", out var offset))
        {
            rootTrack ??= new Track { Joint = DefaultRootJoint };
            AddKey(reader, rootTrack, at, offset, rootNode);
        }
    }

    private static float? ReadTime(AssetReader reader, YamlNode value)
    {
        if (!reader.Float(value, "time", out var t)) return null;
        if (t >= 0f) return t;
        reader.Fail(value, "time must not be negative");
        return null;
    }

    private static void AddKey(AssetReader reader, Track track, float time, Vector3 value, YamlNode node)
    {
        if (track.Times.Count > 0 && time <= track.Times[^1])
        {
            reader.Fail(node, $"keys must come in order of time: {track.Joint} at {time} s follows a key at {track.Times[^1]} s");
            return;
        }
        track.Times.Add(time);
        track.Values.Add(value);
    }

    private static ClipEvent[] ReadEvents(AssetReader reader, YamlSequenceNode list)
    {
        var found = new List<ClipEvent>();
        foreach (var node in list.Children)
        {
            if (reader.Map(node, "an event") is not { } map) continue;
            float? time = null;
            string? function = null;
            object? argument = null;
            foreach (var (key, value) in reader.Fields(map, "event", "time", "call", "arg"))
            {
                switch (key)
                {
                    case "time":
                        time = ReadTime(reader, value) ?? time;
                        break;
                    case "call":
                        function = reader.Text(value, "call");
                        break;
                    case "arg":
                        if (value is YamlScalarNode { Value: { } text }) argument = AssetReader.ScalarValue(text);
                        else reader.Fail(value, "arg must be a single value");
                        break;
                }
            }
            if (function is null && !map.Children.ContainsKey(new YamlScalarNode("call"))) reader.Fail(map, "an event needs call: the method name");
            if (time is null && !map.Children.ContainsKey(new YamlScalarNode("time"))) reader.Fail(map, "an event needs a time in seconds");
            if (function is not null && time is { } at) found.Add(new ClipEvent(at, function, argument));
        }
        return found.ToArray();
    }
}
