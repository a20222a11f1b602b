using System.Collections;
using System.Globalization;
using System.Numerics;
using KageCity.Game.Level;
using KageCity.Platform.Animation;
using KageCity.Platform.Core;
using KageCity.Platform.Preferences;
using KageCity.Platform.UI;
using KageCity.Platform.UI.Tweens;

namespace KageCity.Game.Frontend;

/// <summary>Character and weapon select: browsing the carousel and the gun row, buying with coins.</summary>
public sealed partial class MainMenuController
{
    public const float CharacterBrowseSeconds = 1f;
    public const float WeaponSlideOutSeconds = 0.5f;
    public const float WeaponSlideInSeconds = 1f;

    // The weapon display's places in its tween space: on show, and off screen to either side.
    public static readonly Vector3 WeaponShown = new(0.0002142452f, 0.015f, 0.33f);
    public static readonly Vector3 WeaponOffLeft = new(-2f, 0.015f, 0.33f);
    public static readonly Vector3 WeaponOffRight = new(2f, 0.015f, 0.33f);

    private float displaySpeed = 1f;

    private GunToggle? Guns => weaponsParent?.GetComponent<GunToggle>();
    private AnimationController? Display => weaponsParent?.GetComponent<AnimationController>();
    private int LastCharacter => characters.Length - 1;

    // ---- the character carousel ----

    public void CharacterSelectRight()
    {
        if (arrowsPressedOnce || characters.Length == 0) return;
        arrowsPressedOnce = true;
        selectedCharacter = selectedCharacter == 0 ? LastCharacter : selectedCharacter - 1;
        UpdateCharacterUI();
        StartSequence(nameof(characterRightAnim));
    }

    public void CharacterSelectLeft()
    {
        if (arrowsPressedOnce || characters.Length == 0) return;
        arrowsPressedOnce = true;
        selectedCharacter = selectedCharacter == LastCharacter ? 0 : selectedCharacter + 1;
        UpdateCharacterUI();
        StartSequence(nameof(characterLeftAnim));
    }

    /// <summary>Every model takes the place of the next one on the ring.</summary>
    public IEnumerator characterRightAnim()
    {
        TurnRing(+1);
        yield return Wait.Seconds(CharacterBrowseSeconds);
        arrowsPressedOnce = false;
    }

    /// <summary>Every model takes the place of the one before it on the ring.</summary>
    public IEnumerator characterLeftAnim()
    {
        TurnRing(-1);
        yield return Wait.Seconds(CharacterBrowseSeconds);
        arrowsPressedOnce = false;
    }

    // All places are read before any model moves, so each model ends exactly where its neighbour stood.
    private void TurnRing(int step)
    {
        var count = characters.Length;
        var places = new Vector3[count];
        for (var i = 0; i < count; i++) places[i] = characters[i].Transform.LocalPosition;
        for (var i = 0; i < count; i++)
        {
            if (characters[i].GetComponent<PositionTween>() is not { } tween) continue;
            tween.From = places[i];
            tween.To = places[(i + step + count) % count];
            tween.ResetToBeginning();
            tween.Play();
        }
    }

    /// <summary>The buy button with its price for a character not yet bought; the select button for one owned.</summary>
    public void UpdateCharacterUI()
    {
        if (selectedCharacter != 0 && !IsCharacterBought(selectedCharacter))
        {
            characterBuyBtn?.SetActive(true);
            SetLabel(characterBuyBtn, PriceText(CharacterPrice(selectedCharacter)));
            if (characterSelectBtn is not null) characterSelectBtn.Interactable = false;
        }
        else
        {
            characterBuyBtn?.SetActive(false);
            if (characterSelectBtn is not null) characterSelectBtn.Interactable = true;
        }
    }

    public void BuyCharacter()
    {
        var price = CharacterPrice(selectedCharacter);
        if (!CanPay(price)) return;
        DeductCoin(price);
        Prefs.SetInt(PrefKeys.CharacterUnlock(selectedCharacter), 1);
        characterBuyBtn?.SetActive(false);
        if (characterSelectBtn is not null) characterSelectBtn.Interactable = true;
    }

    public void DeductCoin(int coins)
    {
        var balance = Prefs.GetInt(PrefKeys.EarnedCoins, PrefKeys.EarnedCoinsDefault) - coins;
        ShowCoins(balance);
        Prefs.SetInt(PrefKeys.EarnedCoins, balance);
    }

    // ---- the weapon row ----

    public void WeaponsSelectRight()
    {
        if (arrowsPressedOnce || Guns is not { } guns) return;
        var currentGun = CurrentGun(guns);
        if (currentGun >= guns.Guns.Length - 1) return;
        arrowsPressedOnce = true;
        PauseDisplay();
        StartSequence(nameof(weaponRightAnim), currentGun);
    }

    public void WeaponsSelectLeft()
    {
        if (arrowsPressedOnce || Guns is not { } guns) return;
        var currentGun = CurrentGun(guns);
        if (currentGun <= 0) return;
        arrowsPressedOnce = true;
        PauseDisplay();
        StartSequence(nameof(weaponLeftAnim), currentGun);
    }

    /// <summary>The gun on show slides out to the left, the next one slides in from the right.</summary>
    public IEnumerator weaponRightAnim(int currentGun)
    {
        SlideDisplay(WeaponShown, WeaponOffLeft);
        yield return Wait.Seconds(WeaponSlideOutSeconds);

        SwapGun(currentGun, currentGun + 1);
        SlideDisplay(WeaponOffRight, WeaponShown);
        yield return Wait.Seconds(WeaponSlideInSeconds);

        ResumeDisplay(currentGun + 1);
        arrowsPressedOnce = false;
    }

    /// <summary>The gun on show slides out to the right, the one before it slides in from the left.</summary>
    public IEnumerator weaponLeftAnim(int currentGun)
    {
        SlideDisplay(WeaponShown, WeaponOffRight);
        yield return Wait.Seconds(WeaponSlideOutSeconds);

        SwapGun(currentGun, currentGun - 1);
        SlideDisplay(WeaponOffLeft, WeaponShown);
        yield return Wait.Seconds(WeaponSlideInSeconds);

        ResumeDisplay(currentGun - 1);
        arrowsPressedOnce = false;
    }

    public void BuyWeapon()
    {
        if (Guns is not { } guns || guns.currentID < 0 || guns.currentID >= guns.Guns.Length) return;
        var id = guns.currentID;
        var price = guns.Guns[id].GetComponent<GunAttributes>()?.weaponPrice ?? 0;
        if (!CanPay(price)) return;
        DeductCoin(price);
        Prefs.SetInt(PrefKeys.WeaponUnlocked(id), 1);
        weaponBuyBtn?.SetActive(false);
        if (weaponSelectBtn is not null) weaponSelectBtn.Interactable = true;
    }

    /// <summary>No arrow past either end of the row: the first gun has no left, the last no right.</summary>
    private void UpdateWeaponArrows()
    {
        if (Guns is not { Guns.Length: > 0 } toggle) return;
        var guns = toggle.Guns;
        if (guns[0].ActiveSelf) SetArrows(left: false, right: true);
        else if (guns[^1].ActiveSelf) SetArrows(left: true, right: false);
        else SetArrows(left: true, right: true);
    }

    private void SetArrows(bool left, bool right)
    {
        if (weaponLeftArrow is not null) weaponLeftArrow.Interactable = left;
        if (weaponRightArrow is not null) weaponRightArrow.Interactable = right;
    }

    // The display's "gun" parameter names the gun on show; a display without a controller goes by the toggle.
    private int CurrentGun(GunToggle guns) =>
        Display is { } display && display.HasParameter(FrontendNames.GunParameter)
            ? display.GetInteger(FrontendNames.GunParameter)
            : guns.currentID;

    private void PauseDisplay()
    {
        if (Display is not { } display) return;
        if (display.Speed > 0f) displaySpeed = display.Speed;
        display.Speed = 0f;
    }

    private void ResumeDisplay(int gun)
    {
        if (Display is not { } display) return;
        display.Speed = displaySpeed;
        display.SetInteger(FrontendNames.GunParameter, gun);
    }

    private void SlideDisplay(Vector3 from, Vector3 to)
    {
        if (weaponsParent?.GetComponent<PositionTween>() is not { } tween) return;
        tween.From = from;
        tween.To = to;
        tween.ResetToBeginning();
        tween.Play();
    }

    private void SwapGun(int shown, int next)
    {
        if (Guns is not { } toggle || next < 0 || next >= toggle.Guns.Length) return;
        toggle.Guns[next].SetActive(true);
        toggle.Guns[shown].SetActive(false);
        toggle.currentID += next > shown ? 1 : -1;
    }

    // ---- coins ----

    /// <summary>Whether the balance covers the price; when it does not, the not-enough-coins panel opens.</summary>
    private bool CanPay(int price)
    {
        if (Prefs.GetInt(PrefKeys.EarnedCoins, PrefKeys.EarnedCoinsDefault) >= price) return true;
        notEnoughCoinsPanel?.SetActive(true);
        return false;
    }

    internal static bool IsCharacterBought(int index) =>
        index == 0 || Prefs.GetInt(PrefKeys.CharacterUnlock(index), PrefKeys.CharacterUnlockDefault) != 0;

    internal static bool IsGunBought(int index) =>
        index == 0 || Prefs.GetInt(PrefKeys.WeaponUnlocked(index), PrefKeys.WeaponUnlockedDefault) != 0;

    private int CharacterPrice(int index) => index >= 0 && index < characterPrices.Length ? characterPrices[index] : 0;

    internal static string PriceText(int price) => price.ToString(CultureInfo.InvariantCulture) + "$";

    /// <summary>Sets the text of a button's label, which may be switched off with its panel.</summary>
    internal static void SetLabel(SceneObject? button, string label)
    {
        if (button?.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.Value = label;
    }
}
