using System.Globalization;
using KageCity.Platform.Core;

namespace KageCity.Game.Frontend;

/// <summary>A character model of the carousel: its index and its price. When shown, it sets the menu's buy button.</summary>
public sealed class CharacterAttributes : Behaviour
{
    public int characterID;
    public int characterPrice;

    protected override void OnEnabled()
    {
        if (Engine?.FindObjectOfType<MainMenuController>(includeInactive: true) is not { } menu) return;
        // All four models come on together; only the one in front may speak for the buy button, or
        // arriving on character select would offer the last model's price for the character in front.
        if (menu.selectedCharacter != characterID) return;
        if (characterID != 0 && !MainMenuController.IsCharacterBought(characterID))
        {
            menu.characterBuyBtn?.SetActive(true);
            MainMenuController.SetLabel(menu.characterBuyBtn, "BUY " + characterPrice.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            menu.characterBuyBtn?.SetActive(false);
        }
    }
}
