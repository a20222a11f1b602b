using System.Numerics;

namespace KageCity.Platform.Animation;

/// <summary>
/// The live state of one layer: the state playing, the state it fades to, and how far the fade has
/// gone. The state playing stays current until a fade completes; the target is the "next" state.
/// </summary>
internal sealed class LayerPlayer
{
    private const int MaxPassesPerFrame = 8;

    public LayerPlayer(LayerDefinition definition, int jointCount)
    {
        Definition = definition;
        Weight = definition.Weight;
        Current = definition.DefaultState;
        FrozenRotation = new Quaternion[jointCount];
        FrozenOffset = new Vector3[jointCount];
        FrozenTouched = new bool[jointCount];
        OutputRotation = new Quaternion[jointCount];
        OutputOffset = new Vector3[jointCount];
        OutputTouched = new bool[jointCount];
    }

    public LayerDefinition Definition { get; }
    public float Weight;

    public int Current;
    public double CurrentTime;
    public int Next = -1;
    public double NextTime;
    public float FadeElapsed;
    public float FadeDuration;

    /// <summary>A fade was interrupted: it now starts from the pose the layer had then, not from a playing state.</summary>
    public bool SourceFrozen;

    public readonly Quaternion[] FrozenRotation;
    public readonly Vector3[] FrozenOffset;
    public readonly bool[] FrozenTouched;

    // What this layer produced last frame, before its weight; an interrupted fade starts from it.
    public readonly Quaternion[] OutputRotation;
    public readonly Vector3[] OutputOffset;
    public readonly bool[] OutputTouched;

    public bool InTransition => Next >= 0;
    public StateDefinition CurrentState => Definition.States[Current];
    public float FadeWeight => FadeDuration <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);

    public static float Normalised(StateDefinition state, double time) => (float)(time / state.Length);

    public void Play(int state, float normalisedTime)
    {
        Current = state;
        CurrentTime = Math.Max(0f, normalisedTime) * Definition.States[state].Length;
        Next = -1;
        SourceFrozen = false;
    }

    public void StartFade(int state, float seconds)
    {
        if (seconds <= 0f)
        {
            Play(state, 0f);
            return;
        }
        if (InTransition)
        {
            // Fade on from where the interrupted fade had got to, so the body does not jump.
            Array.Copy(OutputRotation, FrozenRotation, FrozenRotation.Length);
            Array.Copy(OutputOffset, FrozenOffset, FrozenOffset.Length);
            Array.Copy(OutputTouched, FrozenTouched, FrozenTouched.Length);
            Current = Next;
            CurrentTime = NextTime;
            SourceFrozen = true;
        }
        Next = state;
        NextTime = 0;
        FadeElapsed = 0f;
        FadeDuration = seconds;
    }

    /// <summary>Moves the playing states on by dt seconds (before state speeds) and collects the events they pass.</summary>
    public void Advance(float dt, float[] floats, BlendScratch scratch, List<ClipEvent> fired, ref Vector3 motion)
    {
        var collect = Weight > 0f;
        var fade = FadeWeight;
        if (!SourceFrozen)
        {
            var state = CurrentState;
            var step = dt * state.Speed / PassLength(state, floats, scratch);
            if (collect) Collect(state, CurrentTime, CurrentTime + step, fired);
            CurrentTime += step;
            if (state.Clip is { } clip) motion += clip.Motion * (step * (InTransition ? 1f - fade : 1f));
        }
        if (InTransition)
        {
            var state = Definition.States[Next];
            var step = dt * state.Speed / PassLength(state, floats, scratch);
            if (collect) Collect(state, NextTime, NextTime + step, fired);
            NextTime += step;
            if (state.Clip is { } clip) motion += clip.Motion * (step * fade);
            FadeElapsed += dt;
            if (FadeElapsed >= FadeDuration)
            {
                Current = Next;
                CurrentTime = NextTime;
                Next = -1;
                SourceFrozen = false;
            }
        }
    }

    /// <summary>Events whose time falls in [from, to) of the state's own clock: once per pass of a looping clip, once in all for others.</summary>
    private static void Collect(StateDefinition state, double from, double to, List<ClipEvent> fired)
    {
        if (state.Clip is not { Events.Count: > 0 } clip || to <= from) return;
        var events = clip.Events;
        if (!state.Loop)
        {
            for (var i = 0; i < events.Count; i++)
            {
                if (from <= events[i].Time && events[i].Time < to) fired.Add(events[i]);
            }
            return;
        }

        var length = (double)state.Length;
        var firstPass = Math.Floor(from / length);
        var lastPass = Math.Min(Math.Floor(to / length), firstPass + MaxPassesPerFrame);
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var at = pass * length + events[i].Time;
                if (from <= at && at < to) fired.Add(events[i]);
            }
        }
    }

    /// <summary>
    /// How many seconds of the state's own clock one second of play takes: 1 for a clip, which runs in
    /// seconds; for a blend, whose clock runs in passes, the length of one pass of the clips it shows now.
    /// </summary>
    private static float PassLength(StateDefinition state, float[] floats, BlendScratch scratch)
    {
        if (state.Blend is not { Length: > 0 } motions) return 1f;
        var weights = scratch.Weights;
        BlendWeights(state, floats, weights);
        var length = 0f;
        for (var i = 0; i < motions.Length; i++) length += weights[i] * motions[i].PassLength;
        return MathF.Max(length, 1e-3f);
    }

    /// <summary>
    /// The share of each clip of a blend at the point its parameters give: gradient bands, so that a point on a
    /// clip shows that clip alone, a point between two shows those two, and a point beyond the outer clips shows them.
    /// </summary>
    public static void BlendWeights(StateDefinition state, float[] floats, float[] weights)
    {
        var motions = state.Blend!;
        var point = new Vector2(state.BlendX >= 0 ? floats[state.BlendX] : 0f, state.BlendY >= 0 ? floats[state.BlendY] : 0f);
        var total = 0f;
        for (var i = 0; i < motions.Length; i++)
        {
            var weight = 1f;
            var from = motions[i].At;
            for (var j = 0; j < motions.Length && weight > 0f; j++)
            {
                if (j == i) continue;
                var span = motions[j].At - from;
                var band = 1f - Vector2.Dot(point - from, span) / span.LengthSquared();
                weight = MathF.Min(weight, MathF.Max(band, 0f));
            }
            weights[i] = weight;
            total += weight;
        }
        if (total > 1e-6f)
        {
            for (var i = 0; i < motions.Length; i++) weights[i] /= total;
            return;
        }
        // Only a point outside every band (not reachable with one or two clips): the nearest clip shows.
        var nearest = 0;
        for (var i = 1; i < motions.Length; i++)
        {
            if (Vector2.DistanceSquared(point, motions[i].At) < Vector2.DistanceSquared(point, motions[nearest].At)) nearest = i;
        }
        for (var i = 0; i < motions.Length; i++) weights[i] = i == nearest ? 1f : 0f;
    }

    /// <summary>Writes the state's pose at a time into the buffers, marking the joints it moves.</summary>
    public static void Sample(StateDefinition state, double time, float[] floats, BlendScratch scratch, Quaternion[] rotation, Vector3[] offset, bool[] touched)
    {
        Array.Clear(touched);
        if (state.Blend is not null)
        {
            SampleBlend(state, time, floats, scratch, rotation, offset, touched);
            return;
        }
        if (state.Clip is not { } clip) return;
        var t = (float)time;
        for (var track = 0; track < state.TrackJoints.Length; track++)
        {
            var joint = state.TrackJoints[track];
            rotation[joint] = clip.SampleRotation(track, t, state.Loop);
            offset[joint] = Vector3.Zero;
            touched[joint] = true;
        }
        if (state.RootJoint >= 0)
        {
            if (!touched[state.RootJoint]) rotation[state.RootJoint] = Quaternion.Identity;
            offset[state.RootJoint] = clip.SampleRootOffset(t, state.Loop);
            touched[state.RootJoint] = true;
        }
    }

    /// <summary>The clips of a blend at one phase, mixed by their shares; a joint a clip leaves alone counts as at rest in it.</summary>
    private static void SampleBlend(StateDefinition state, double time, float[] floats, BlendScratch scratch, Quaternion[] rotation, Vector3[] offset, bool[] touched)
    {
        var motions = state.Blend!;
        if (motions.Length == 0) return;
        var weights = scratch.Weights;
        BlendWeights(state, floats, weights);
        var share = scratch.JointShare;
        Array.Clear(share);
        var phase = state.Loop ? time - Math.Floor(time) : Math.Clamp(time, 0.0, 1.0);
        for (var i = 0; i < motions.Length; i++)
        {
            var weight = weights[i];
            if (weight <= 1e-4f) continue;
            var motion = motions[i];
            var clip = motion.Clip;
            var t = (float)(phase * clip.Length);
            var tracks = motion.TrackJoints;
            for (var track = 0; track < tracks.Length; track++)
            {
                var joint = tracks[track];
                if (joint < 0) continue;
                var q = clip.SampleRotation(track, t, state.Loop);
                Accumulate(joint, q, weight, rotation, offset, touched, share);
            }
            if (motion.RootJoint >= 0)
            {
                if (!touched[motion.RootJoint]) Accumulate(motion.RootJoint, Quaternion.Identity, 0f, rotation, offset, touched, share);
                offset[motion.RootJoint] += clip.SampleRootOffset(t, state.Loop) * weight;
            }
        }
        for (var j = 0; j < touched.Length; j++)
        {
            if (!touched[j]) continue;
            var rest = 1f - share[j];
            if (rest > 1e-5f)
            {
                var identity = Quaternion.Dot(rotation[j], Quaternion.Identity) < 0f ? -Quaternion.Identity : Quaternion.Identity;
                rotation[j] += identity * rest;
            }
            rotation[j] = rotation[j].LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation[j]) : Quaternion.Identity;
        }
    }

    private static void Accumulate(int joint, Quaternion q, float weight, Quaternion[] rotation, Vector3[] offset, bool[] touched, float[] share)
    {
        if (!touched[joint])
        {
            touched[joint] = true;
            rotation[joint] = default;
            offset[joint] = Vector3.Zero;
        }
        // Rotations add up on one side of the sphere, so that q and -q (the same turn) do not cancel.
        if (Quaternion.Dot(rotation[joint], q) < 0f) q = -q;
        rotation[joint] += q * weight;
        share[joint] += weight;
    }
}

/// <summary>Buffers a blend state is worked out in, shared by the layers of one controller (they are sampled one at a time).</summary>
internal sealed class BlendScratch
{
    public BlendScratch(int jointCount, int motionCount)
    {
        JointShare = new float[jointCount];
        Weights = new float[Math.Max(1, motionCount)];
    }

    public readonly float[] JointShare;
    public readonly float[] Weights;
}
