using KageCity.Platform.Core;
using KageCity.Platform.UI;

namespace KageCity.Game.Level;

/// <summary>Fades a full-screen image to opaque or clear in game time; the image stays shown either way.</summary>
public sealed class FadeControllerSec : Behaviour
{
    public const float FadeSeconds = 1f;

    public Image? m_Image;

    public void FadeInOut(bool m_Fading) => m_Image?.CrossFadeAlpha(m_Fading ? 1f : 0f, FadeSeconds);
}
