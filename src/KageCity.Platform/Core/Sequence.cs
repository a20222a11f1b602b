/*
 * Runs iterators in slices across frames. Start runs a routine to its first pause at once, and
 * later Resume calls decide which paused sequences may go on and hand them to Step. Step records
 * the reason for the next pause in Current or Awaited, which the following Resume reads. Stopping
 * only marks a sequence; its entry leaves the running list at the end of a Resume pass.
 */
using System.Collections;

namespace KageCity.Platform.Core;

/// <summary>A running timed sequence: a handle to stop it or to wait for it from another sequence.</summary>
public sealed class Sequence : IWait
{
    /// <summary>
    /// Stands for a start that was refused. It is already over, so a sequence that yields it goes
    /// on at the next frame pass.
    /// </summary>
    internal static readonly Sequence Finished = new(null, null) { IsRunning = false };

    /// <summary>
    /// The top iterator is the one being run; those below it wait for it to end.
    /// </summary>
    internal readonly Stack<IEnumerator> Routines = new();
    internal IWait? Current;
    internal Sequence? Awaited;
    internal long LastStepFrame;

    internal Sequence(Behaviour? owner, string? name)
    {
        Owner = owner;
        Name = name;
    }

    public Behaviour? Owner { get; }

    /// <summary>The method name it was started by, or null when started from an iterator.</summary>
    public string? Name { get; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        IsRunning = false;
        Routines.Clear();
        Current = null;
        Awaited = null;
    }

    void IWait.Begin(Clock clock) { }
    bool IWait.KeepWaiting(Clock clock) => IsRunning;
}

/// <summary>Resumes every running sequence between frames, in the order they were started.</summary>
public sealed class SequenceRunner
{
    private readonly Engine engine;
    private readonly List<Sequence> running = new();

    internal SequenceRunner(Engine engine) => this.engine = engine;

    public int Count => running.Count;

    internal Sequence Start(Behaviour owner, IEnumerator routine, string? name)
    {
        if (!owner.SceneObject.ActiveInHierarchy || owner.SceneObject.IsDestroying)
        {
            engine.Log.Warning($"{owner}: cannot start a sequence on an inactive object.");
            return Sequence.Finished;
        }
        var sequence = new Sequence(owner, name);
        sequence.Routines.Push(routine);
        // Listed before its first step, so that a StopAll or StopByName made by the routine itself
        // finds it.
        running.Add(sequence);
        Step(sequence);
        return sequence;
    }

    internal void StopByName(Behaviour owner, string name)
    {
        foreach (var s in running)
        {
            if (s.Owner == owner && s.Name == name) s.Stop();
        }
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var s in running)
        {
            if (s.Owner == owner) s.Stop();
        }
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var s in running)
        {
            if (s.Owner is not null && s.Owner.SceneObject == obj) s.Stop();
        }
    }

    /// <summary>Resumes the sequences waiting on the given marker (frame waits use null).</summary>
    internal void Resume(Wait? marker)
    {
        var clock = engine.Clock;
        var count = running.Count;
        // The count is taken beforehand because a step may start new sequences. Those are appended
        // and have already had their first step in Start.
        for (var i = 0; i < count; i++)
        {
            var s = running[i];
            if (!s.IsRunning) continue;
            if (marker is null)
            {
                // A marker's KeepWaiting is false, so without this test the frame pass would
                // resume it too early.
                if (s.Current == Wait.EndOfFrame || s.Current == Wait.PhysicsStep) continue;
                // Keeps a sequence to one step per frame here: one started in frame 10 is passed
                // over in frame 10 and goes on in frame 11.
                if (s.LastStepFrame >= clock.FrameCount) continue;
                if (s.Awaited is { IsRunning: true }) continue;
                if (s.Current is not null && StillWaiting(s, clock)) continue;
            }
            else if (s.Current != marker)
            {
                continue;
            }
            Step(s);
        }
        running.RemoveAll(s => !s.IsRunning);
    }

    // A wait's condition is game code: when it throws, that sequence ends and the frame goes on.
    private bool StillWaiting(Sequence s, Clock clock)
    {
        try
        {
            return s.Current!.KeepWaiting(clock);
        }
        catch (Exception e)
        {
            Abandon(s, e);
            // True makes Resume pass over the sequence that was just ended.
            return true;
        }
    }

    private void Abandon(Sequence s, Exception e)
    {
        engine.Log.Exception(s.Owner?.ToString() ?? "sequence", e);
        s.Stop();
    }

    private void Step(Sequence s)
    {
        s.Current = null;
        s.Awaited = null;
        s.LastStepFrame = engine.Clock.FrameCount;
        while (s.IsRunning && s.Routines.Count > 0)
        {
            var routine = s.Routines.Peek();
            bool moved;
            try
            {
                moved = routine.MoveNext();
            }
            catch (Exception e)
            {
                Abandon(s, e);
                return;
            }

            // The routine may have stopped its own sequence. Stop empties the stack, so the Pop
            // below would throw.
            if (!s.IsRunning) return;
            if (!moved)
            {
                // The outer iterator goes on within the same step, so a nested routine's end costs
                // no extra frame.
                s.Routines.Pop();
                continue;
            }

            switch (routine.Current)
            {
                case null:
                    return;
                // A Sequence is also an IWait, so this case must come before that one.
                case Sequence other:
                    s.Awaited = other;
                    return;
                case IWait wait:
                    try
                    {
                        wait.Begin(engine.Clock);
                    }
                    catch (Exception e)
                    {
                        Abandon(s, e);
                        return;
                    }
                    s.Current = wait;
                    return;
                case IEnumerator nested:
                    s.Routines.Push(nested);
                    continue;
                // Any other value pauses like null, until the next frame.
                default:
                    return;
            }
        }
        s.IsRunning = false;
    }
}
