using KageCity.Platform.Core;

namespace KageCity.Game.Frontend;

/// <summary>A gun model of the weapon row: its index and its price. When shown, it sets the menu's buy and select buttons.</summary>
public sealed class GunAttributes : Behaviour
{
    public int weaponID;
    public int weaponPrice;

    protected override void OnEnabled()
    {
        if (Engine?.FindObjectOfType<MainMenuController>(includeInactive: true) is not { } menu) return;
        var forSale = weaponID != 0 && !MainMenuController.IsGunBought(weaponID);
        menu.weaponBuyBtn?.SetActive(forSale);
        if (forSale) MainMenuController.SetLabel(menu.weaponBuyBtn, MainMenuController.PriceText(weaponPrice));
        if (menu.weaponSelectBtn is not null) menu.weaponSelectBtn.Interactable = !forSale;
    }
}
