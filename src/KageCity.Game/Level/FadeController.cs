using System.Collections;
using KageCity.Platform.Core;
using KageCity.Platform.UI;

namespace KageCity.Game.Level;

/// <summary>Fades a full-screen panel in (showing it first) or out (hiding it afterwards), in game time.</summary>
public sealed class FadeController : Behaviour
{
    public const float FadeSeconds = 1f;

    public SceneObject? fadePanel;

    private Sequence? _fadeOut;

    public void FadeInOut(bool check)
    {
        if (fadePanel is null) return;
        // A fade-in must not be undone by the hide at the end of an earlier fade-out.
        StopSequence(_fadeOut);
        _fadeOut = null;
        if (check)
        {
            fadePanel.SetActive(true);
            fadePanel.GetComponent<Image>()?.CrossFadeAlpha(1f, FadeSeconds);
        }
        else
        {
            _fadeOut = StartSequence(FadeOut(fadePanel));
        }
    }

    private static IEnumerator FadeOut(SceneObject panel)
    {
        panel.GetComponent<Image>()?.CrossFadeAlpha(0f, FadeSeconds);
        yield return Wait.Seconds(FadeSeconds);
        panel.SetActive(false);
    }
}
