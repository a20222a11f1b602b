using System.Collections;
using KageCity.Platform.Core;
using KageCity.Platform.UI;

namespace KageCity.Platform.Packages;

/// <summary>
/// The character HUD of the controller package: the health bar, the stamina bar, the damage flash and a
/// fading message ("You are Dead!"). The health bar moves only when the character is hit and when
/// <see cref="GetHealth"/> is called (a health drink); the stamina bar follows the stamina every frame.
/// </summary>
public sealed class vHUDController : Behaviour
{
    /// <summary>The health bar; its fill runs from 0 to 1 (more shows full).</summary>
    public Image? Health_Filler;

    /// <summary>The red flash over the screen when the character is hit.</summary>
    public Image? damageImage;

    /// <summary>Starts the damage flash; the HUD clears it once the flash has begun.</summary>
    public bool damaged;

    public Image? StaminaFiller;

    /// <summary>Where a fading message is written; it hides itself once faded.</summary>
    public Text? FadingText;

    /// <summary>The flash's colour at its strongest, and how long it takes to fade.</summary>
    public Colour FlashColour = new(0.75f, 0.04f, 0.04f, 0.3f);
    public float FlashSeconds = 0.5f;

    /// <summary>The character whose stamina the bar shows; the player's controller sets itself here.</summary>
    public ThirdPersonController? Controller;

    /// <summary>Shows a health value on the bar, out of 100.</summary>
    public void GetHealth(float val)
    {
        if (Health_Filler is not null) Health_Filler.FillAmount = val / 100f;
    }

    protected internal override void OnFrame()
    {
        if (damaged)
        {
            damaged = false;
            if (damageImage is not null)
            {
                damageImage.Enabled = true;
                damageImage.Colour = FlashColour;
                damageImage.CrossFadeAlpha(0f, FlashSeconds);
            }
        }
        if (StaminaFiller is not null && Controller is { IsDestroyed: false } controller && controller.MaxStamina > 0f)
        {
            StaminaFiller.FillAmount = controller.Stamina / controller.MaxStamina;
        }
    }

    /// <summary>
    /// Writes a message that stays a while and then fades out, in real time, so that it finishes even if the
    /// game freezes meanwhile. It runs on the text's own object, which stays on when the rest of the HUD is hidden.
    /// </summary>
    public void ShowFadingText(string text, float shownSeconds, float fadeSeconds)
    {
        if (FadingText is not { IsDestroyed: false } label) return;
        if (!label.SceneObject.ActiveSelf) label.SceneObject.SetActive(true);
        if (!label.SceneObject.ActiveInHierarchy) return;
        label.StopAllSequences();
        label.StartSequence(FadeOut(label, text, shownSeconds, fadeSeconds));
    }

    private static IEnumerator FadeOut(Text label, string text, float shownSeconds, float fadeSeconds)
    {
        label.Value = text;
        label.CrossFadeAlpha(1f, 0f);
        yield return Wait.RealSeconds(shownSeconds);
        label.CrossFadeAlpha(0f, fadeSeconds, realTime: true);
        yield return Wait.RealSeconds(fadeSeconds);
        label.SceneObject.SetActive(false);
    }
}
