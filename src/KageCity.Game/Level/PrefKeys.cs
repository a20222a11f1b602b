using System.Globalization;
using KageCity.Platform.Preferences;

namespace KageCity.Game.Level;

/// <summary>
/// Every key the game keeps in the preferences store, with the default a read uses when the key is absent.
/// Nothing else in the game spells a key.
/// </summary>
public static class PrefKeys
{
    /// <summary>Coin balance, earned by completing levels and daily rewards, spent in the front end.</summary>
    public const string EarnedCoins = "EarnedCoins";
    public const int EarnedCoinsDefault = 0;

    /// <summary>How many levels, from the first, are open in level select (the first is always open).</summary>
    public const string LevelsUnlocked = "LevelsUnlocked";
    public const int LevelsUnlockedDefault = 0;

    /// <summary>The in-level cash wallet, carried from level to level and from run to run.</summary>
    public const string CashEarned = "CashEarned";
    public const float CashEarnedDefault = 100f;

    /// <summary>Graphics quality: 1 high (soft shadows), 0 low.</summary>
    public const string Graphics = "Graphics";
    public const int GraphicsDefault = 1;

    /// <summary>The character confirmed in character select.</summary>
    public const string CharacterId = "characterID";
    public const int CharacterIdDefault = 0;

    /// <summary>The gun confirmed in weapon select.</summary>
    public const string GunId = "gunID";
    public const int GunIdDefault = 0;

    /// <summary>Prefix of the per-character "bought" flags; see <see cref="CharacterUnlock"/>.</summary>
    public const string CharacterUnlockPrefix = "CharacterUnlock";
    public const int CharacterUnlockDefault = 0;

    /// <summary>Prefix of the per-gun "bought" flags; see <see cref="WeaponUnlocked"/>.</summary>
    public const string WeaponUnlockedPrefix = "WeaponUnlocked";
    public const int WeaponUnlockedDefault = 0;

    /// <summary>0 while the consent dialog still has to be shown at start-up, 1 once answered.</summary>
    public const string ShowConsent = "showConsent";
    public const int ShowConsentDefault = 0;

    /// <summary>1 when the player gave consent.</summary>
    public const string SetConsent = "setConsent";
    public const int SetConsentDefault = 0;

    /// <summary>Running total claimed through the daily-reward integration.</summary>
    public const string MyRewardKey = "MY_REWARD_KEY";
    public const int MyRewardKeyDefault = 0;

    /// <summary>Day number of the last claimed daily reward.</summary>
    public const string LastReward = "LastReward";
    public const int LastRewardDefault = 0;

    /// <summary>Moment of the last daily-reward claim in the round-trip format "O"; empty when never claimed.</summary>
    public const string LastRewardTime = "LastRewardTime";
    public const string LastRewardTimeDefault = "";

    /// <summary>Whole hours by which the debug panel shifts the daily-reward clock.</summary>
    public const string DebugTime = "DebugTime";
    public const int DebugTimeDefault = 0;

    /// <summary>The number the screen-capture tool puts into its next file name.</summary>
    public const string Screenshot = "Screenshot";
    public const int ScreenshotDefault = 1;

    /// <summary>"CharacterUnlock" followed at once by the index in plain digits: CharacterUnlock3.</summary>
    public static string CharacterUnlock(int characterIndex) => Composed(CharacterUnlockPrefix, characterIndex);

    /// <summary>"WeaponUnlocked" followed at once by the index in plain digits: WeaponUnlocked12.</summary>
    public static string WeaponUnlocked(int gunIndex) => Composed(WeaponUnlockedPrefix, gunIndex);

    private static string Composed(string prefix, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return prefix + index.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The fixed keys with their kinds and defaults, for first-run checks and tools.</summary>
    public static IReadOnlyList<PrefKey> All { get; } = new PrefKey[]
    {
        new(EarnedCoins, PreferenceKind.Int, EarnedCoinsDefault),
        new(LevelsUnlocked, PreferenceKind.Int, LevelsUnlockedDefault),
        new(CashEarned, PreferenceKind.Float, CashEarnedDefault),
        new(Graphics, PreferenceKind.Int, GraphicsDefault),
        new(CharacterId, PreferenceKind.Int, CharacterIdDefault),
        new(GunId, PreferenceKind.Int, GunIdDefault),
        new(ShowConsent, PreferenceKind.Int, ShowConsentDefault),
        new(SetConsent, PreferenceKind.Int, SetConsentDefault),
        new(MyRewardKey, PreferenceKind.Int, MyRewardKeyDefault),
        new(LastReward, PreferenceKind.Int, LastRewardDefault),
        new(LastRewardTime, PreferenceKind.Text, LastRewardTimeDefault),
        new(DebugTime, PreferenceKind.Int, DebugTimeDefault),
        new(Screenshot, PreferenceKind.Int, ScreenshotDefault),
    };
}

/// <summary>One row of the key table: the key text, the kind of value and the default on read.</summary>
public sealed record PrefKey(string Key, PreferenceKind Kind, object Default);
