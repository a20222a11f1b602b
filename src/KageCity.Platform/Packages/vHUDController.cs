using KageCity.Platform.Core;
using KageCity.Platform.UI;

namespace KageCity.Platform.Packages;

/// <summary>
/// The character HUD of the controller package: the health bar and the damage flash. For now it holds
/// only what the health drink and the damage intake write; the flash itself comes with the player.
/// </summary>
public sealed class vHUDController : Behaviour
{
    /// <summary>The health bar; its fill runs from 0 to 1 (more shows full).</summary>
    public Image? Health_Filler;

    public Image? damageImage;

    /// <summary>Starts the damage flash.</summary>
    public bool damaged;

    /// <summary>Shows a health value on the bar, out of 100.</summary>
    public void GetHealth(float val)
    {
        if (Health_Filler is not null) Health_Filler.FillAmount = val / 100f;
    }
}
