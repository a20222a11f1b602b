using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.UI.Tweens;

/// <summary>
/// A change over time of its object, with a duration, a curve, a real-time switch and a completion
/// event. It runs in game time, standing still while the time scale is 0, unless it runs in real
/// time. A sequence can wait for it: <c>yield return tween;</c> resumes once it has finished.
/// </summary>
public abstract class Tween : Behaviour, IWait
{
    public float Duration = 0.5f;
    public TweenCurve Curve = TweenCurve.EaseInOut;

    /// <summary>(progress, value) keys of a custom curve.</summary>
    public Vector2[] CurveKeys = Array.Empty<Vector2>();

    public bool RealTime;
    public SceneEvent OnComplete = new();

    // Summed in double so that 60 frames of 1/60 s end a 1 s tween on the 60th frame.
    private double elapsed;

    public bool IsPlaying { get; private set; }

    /// <summary>How far through it is, 0 to 1.</summary>
    public float Progress => Duration <= 0f ? (IsPlaying ? 0f : 1f) : Maths.Clamp01((float)(elapsed / Duration));

    /// <summary>Starts from the beginning; a tween of no duration finishes at once.</summary>
    protected void Run()
    {
        elapsed = 0f;
        IsPlaying = true;
        if (Duration <= 0f || !SceneObject.ActiveInHierarchy) Finish();
        else Apply(TweenCurves.Evaluate(Curve, CurveKeys, 0f));
    }

    /// <summary>Carries on from where it stands, or from the beginning when it had finished.</summary>
    protected void Resume()
    {
        if (!IsPlaying && elapsed >= Duration) elapsed = 0f;
        IsPlaying = true;
        if (Duration <= 0f || !SceneObject.ActiveInHierarchy) Finish();
    }

    /// <summary>Stops where it stands, without completing.</summary>
    public void Stop() => IsPlaying = false;

    protected void Rewind()
    {
        IsPlaying = false;
        elapsed = 0f;
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying) return;
        var clock = Engine!.Clock;
        elapsed += RealTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime;
        if (elapsed + 1e-7 >= Duration) Finish();
        else Apply(TweenCurves.Evaluate(Curve, CurveKeys, (float)(elapsed / Duration)));
    }

    private void Finish()
    {
        elapsed = Math.Max(elapsed, Duration);
        IsPlaying = false;
        Apply(TweenCurves.Evaluate(Curve, CurveKeys, 1f));
        Completed();
        if (OnComplete.Count > 0) OnComplete.Invoke();
    }

    /// <summary>Puts the object at a point of the change: 0 is the start, 1 the end (a custom curve may pass beyond).</summary>
    protected abstract void Apply(float amount);

    protected virtual void Completed() { }

    void IWait.Begin(Clock clock) { }

    // A tween whose object was switched off will not finish; the waiting sequence goes on rather than hang.
    bool IWait.KeepWaiting(Clock clock) => IsPlaying && !IsDestroyed && SceneObject.ActiveInHierarchy;
}
