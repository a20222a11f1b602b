using KageCity.Platform.Core;
using KageCity.Platform.UI.Tweens;

namespace KageCity.Game.Frontend;

/// <summary>Plays its panel's open animation (or close, when open) once, a moment after the scene starts.</summary>
public sealed class PlayUIAnim : Behaviour
{
    public float delay;
    public bool playAutomatically;

    protected override void OnStart()
    {
        if (playAutomatically) CallLater(nameof(PlayAnim), delay);
    }

    public void PlayAnim()
    {
        Log.Info("Play anim");
        GetComponent<OpenCloseTween>()?.Toggle();
    }
}
