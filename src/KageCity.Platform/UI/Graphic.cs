using KageCity.Platform.Core;

namespace KageCity.Platform.UI;

/// <summary>Something drawn on a canvas: an image or a text.</summary>
public abstract class Graphic : Behaviour
{
    public Colour Colour = Colour.White;

    /// <summary>Whether the pointer stops at this graphic. A graphic that stops it blocks what is drawn below, even at alpha 0.</summary>
    public bool RaycastTarget = true;

    /// <summary>A button's state colour, multiplied into the graphic's.</summary>
    internal Colour Tint = Colour.White;

    private float fadeFrom;
    private float fadeTo;
    private float fadeSeconds;
    private double fadeElapsed;
    private bool fadeRealTime;
    private bool fading;

    public float Alpha
    {
        get => Colour.A;
        set => Colour = Colour.WithAlpha(value);
    }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>Fades the alpha to a value over some seconds of game time (or real time); 0 seconds sets it at once.</summary>
    public void CrossFadeAlpha(float alpha, float seconds, bool realTime = false)
    {
        if (seconds <= 0f)
        {
            fading = false;
            Alpha = alpha;
            return;
        }
        fadeFrom = Alpha;
        fadeTo = alpha;
        fadeSeconds = seconds;
        fadeElapsed = 0f;
        fadeRealTime = realTime;
        fading = true;
    }

    public bool IsFading => fading;

    protected internal override void OnFrame()
    {
        if (!fading) return;
        var clock = Engine!.Clock;
        fadeElapsed += fadeRealTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime;
        var t = fadeElapsed + 1e-7 >= fadeSeconds ? 1f : Maths.Clamp01((float)(fadeElapsed / fadeSeconds));
        Alpha = fadeFrom + (fadeTo - fadeFrom) * t;
        if (t >= 1f) fading = false;
    }
}
