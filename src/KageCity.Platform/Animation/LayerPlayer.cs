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
    public void Advance(float dt, List<ClipEvent> fired, ref Vector3 motion)
    {
        var collect = Weight > 0f;
        var fade = FadeWeight;
        if (!SourceFrozen)
        {
            var state = CurrentState;
            var step = dt * state.Speed;
            if (collect) Collect(state, CurrentTime, CurrentTime + step, fired);
            CurrentTime += step;
            if (state.Clip is { } clip) motion += clip.Motion * (step * (InTransition ? 1f - fade : 1f));
        }
        if (InTransition)
        {
            var state = Definition.States[Next];
            var step = dt * state.Speed;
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

    /// <summary>Writes the state's pose at a time into the buffers, marking the joints it moves.</summary>
    public static void Sample(StateDefinition state, double time, Quaternion[] rotation, Vector3[] offset, bool[] touched)
    {
        Array.Clear(touched);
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
}
