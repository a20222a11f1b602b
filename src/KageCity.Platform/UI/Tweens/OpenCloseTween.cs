using System.Numerics;

namespace KageCity.Platform.UI.Tweens;

/// <summary>
/// Moves a panel between its shown and its hidden pose (local position, scale and alpha, each only when
/// switched on). Opening a switched-off panel switches it on at the hidden pose first; a closed panel is
/// switched off at the end unless told to stay. A panel that is switched off when the scene starts is
/// closed; one that is on is open, unless it starts closed. A panel switched off by other code counts as
/// closed, so the next toggle opens it. From the moment it is toggled closed the panel lets the pointer
/// through to what is below, so a second tap on its closing button does not open it again.
/// </summary>
public sealed class OpenCloseTween : Tween
{
    public bool AnimatePosition;
    public Vector3 ShownPosition;
    public Vector3 HiddenPosition;

    public bool AnimateScale;
    public Vector3 ShownScale = Vector3.One;
    public Vector3 HiddenScale = new(0.8f, 0.8f, 1f);

    public bool AnimateAlpha = true;
    public float ShownAlpha = 1f;
    public float HiddenAlpha;

    /// <summary>A panel that is on when the scene starts begins closed (at its hidden pose) when this is set.</summary>
    public bool StartsClosed;

    public bool DeactivateWhenClosed = true;

    private bool? open;
    private Pose from;
    private Pose to;

    private readonly record struct Pose(Vector3 Position, Vector3 Scale, float Alpha);

    public bool IsOpen => SceneObject.ActiveSelf && (open ??= !StartsClosed);

    protected internal override void OnWake()
    {
        if (open is not null || !StartsClosed) return;
        open = false;
        Group().ClosedByTween = true;
        Set(Hidden);
        if (DeactivateWhenClosed) SceneObject.SetActive(false);
    }

    /// <summary>Opens a closed panel and closes an open one.</summary>
    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    /// <summary>Toggles with a duration, in real time or game time.</summary>
    public void Toggle(float duration, bool realTime)
    {
        Duration = duration;
        RealTime = realTime;
        Toggle();
    }

    public void Open()
    {
        Group().ClosedByTween = false;
        if (!SceneObject.ActiveSelf)
        {
            Set(Hidden);
            open = true;
            SceneObject.SetActive(true);
        }
        open = true;
        Animate(Shown);
    }

    public void Close()
    {
        Group().ClosedByTween = true;
        if (!SceneObject.ActiveSelf)
        {
            open = false;
            return;
        }
        open = false;
        Animate(Hidden);
    }

    private Pose Shown => new(ShownPosition, ShownScale, ShownAlpha);
    private Pose Hidden => new(HiddenPosition, HiddenScale, HiddenAlpha);

    private void Animate(Pose target)
    {
        from = Current();
        to = target;
        Run();
    }

    private Pose Current() => new(Transform.LocalPosition, Transform.LocalScale, AnimateAlpha ? Group().Alpha : 1f);

    protected override void Apply(float amount) => Set(new Pose(
        from.Position + (to.Position - from.Position) * amount,
        from.Scale + (to.Scale - from.Scale) * amount,
        from.Alpha + (to.Alpha - from.Alpha) * amount));

    private void Set(Pose pose)
    {
        if (AnimatePosition) Transform.LocalPosition = pose.Position;
        if (AnimateScale) Transform.LocalScale = pose.Scale;
        if (AnimateAlpha) Group().Alpha = Math.Clamp(pose.Alpha, 0f, 1f);
    }

    protected override void Completed()
    {
        if (open == false && DeactivateWhenClosed) SceneObject.SetActive(false);
    }

    private CanvasGroup Group() => GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
}
