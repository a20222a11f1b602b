/*
 * Turns pose-by-pose clip data into per-joint tracks. Read loads the file, spreads each pose's
 * rotations over the joints' tracks, gathers root offsets in a track of their own, and checks
 * times against the length. Problems are collected along the way, so one read can report several,
 * and a clip is built only if none were added.
 */
using System.Numerics;
using KageCity.Platform.Data;

namespace KageCity.Platform.Animation;

/// <summary>Makes a clip from its file: the keys become one track a joint, in order of time, all within the clip's length.</summary>
internal static class AnimationClipReader
{
    /// <summary>
    /// Tolerance in seconds for rounding: with a length of 1, a key at 1.00005 passes and one at
    /// 1.001 is reported.
    /// </summary>
    private const float Slack = 1e-4f;

    /// <summary>The clip, or null when the file has any problem (all of them added to the errors).</summary>
    public static AnimationClip? Read(string fullPath, List<DataError> errors)
    {
        // The list may already hold errors from the caller, so success is judged by growth, not by
        // emptiness.
        var before = errors.Count;
        var file = DataLoader.ReadFile<AnimationClipFile>(fullPath, fullPath, "clip", errors);
        if (file is null) return null;
        void Fail(int line, string message) => errors.Add(new DataError(fullPath, line, "", message));

        var length = file.Length.Value;
        if (length <= 0f) Fail(file.Length.Line, "length must be above 0 seconds");

        var tracks = new Dictionary<string, Track>(StringComparer.Ordinal);
        // Remembers the order in which joints are first keyed, which a Dictionary does not
        // promise; AnimationClip addresses its tracks by that index.
        var order = new List<string>();
        Track? root = null;
        foreach (var key in file.Keys)
        {
            foreach (var joint in key.Joints)
            {
                if (joint.Key.Length == 0)
                {
                    Fail(joint.Line, "a joint name must be plain text");
                    continue;
                }
                if (!tracks.TryGetValue(joint.Key, out var track))
                {
                    tracks[joint.Key] = track = new Track(joint.Key);
                    order.Add(joint.Key);
                }
                track.Add(key.Time, joint.Value, joint.Line, Fail);
            }
            if (key.Root is { } offset)
            {
                root ??= new Track(file.RootJoint);
                root.Add(key.Time, offset.Value, offset.Line, Fail);
            }
        }

        // The appended root is null when no pose has an offset, and the pattern below skips it.
        // Checking the last time is enough because Add keeps times ascending.
        foreach (var track in tracks.Values.Append(root))
        {
            if (track is { Times.Count: > 0 } && track.Times[^1] > length + Slack)
                Fail(file.Length.Line, $"joint {track.Joint} has a key at {track.Times[^1]} s, after the clip's length of {length} s");
        }
        // Events may be written in any order, so each is checked; AnimationClip sorts them by
        // time.
        foreach (var e in file.Events)
        {
            if (e.Time > length + Slack) Fail(file.Length.Line, $"event {e.Call} at {e.Time} s comes after the clip's length of {length} s");
        }
        if (errors.Count > before) return null;

        return new AnimationClip(fullPath, length, file.Loop, file.Interpolation, file.RootJoint, file.Motion,
            order.Select(name => tracks[name].Seal()).ToArray(), root?.Seal(),
            file.Events.Select(e => new ClipEvent(e.Time, e.Call, e.Arg)).ToArray());
    }

    private sealed class Track(string joint)
    {
        public string Joint { get; } = joint;
        public List<float> Times { get; } = new();
        private readonly List<Vector3> values = new();

        public void Add(float time, Vector3 value, int line, Action<int, string> fail)
        {
            // Equal times are refused too: after keys at 0 and 0.5, another at 0.5 fails. A
            // refused key is not stored, so times and values stay paired and later keys compare
            // with the last accepted one.
            if (Times.Count > 0 && time <= Times[^1])
            {
                fail(line, $"keys must come in order of time: {Joint} at {time} s follows a key at {Times[^1]} s");
                return;
            }
            Times.Add(time);
            values.Add(value);
        }

        public ClipTrack Seal() => new(Joint, Times.ToArray(), values.ToArray());
    }
}
