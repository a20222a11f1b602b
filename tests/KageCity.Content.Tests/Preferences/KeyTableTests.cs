/*
 * Guards the names, kinds and first-run values of the preference keys, on which saved games
 * depend. FirstRun lists them independently of PrefKeys, so a key added, renamed or given a new
 * default must be changed in both places. The tests read through the static Prefs once an engine
 * exists, and the last one shuts its engine down and reads the stored file back. Each test has its
 * own Workspace, so no value carries over from another.
 */
using KageCity.Content.Tests.Executable;
using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Preferences;

namespace KageCity.Content.Tests.Preferences;

public sealed class KeyTableTests : IDisposable
{
    private readonly Workspace work = new();

    public void Dispose() => work.Dispose();

    // What a first run of the game must read: written out here, apart from the table it checks.
    public static TheoryData<string, PreferenceKind, object> FirstRun => new()
    {
        { "EarnedCoins", PreferenceKind.Int, 0 },
        { "LevelsUnlocked", PreferenceKind.Int, 0 },
        { "CashEarned", PreferenceKind.Float, 100f },
        { "Graphics", PreferenceKind.Int, 1 },
        { "characterID", PreferenceKind.Int, 0 },
        { "gunID", PreferenceKind.Int, 0 },
        { "showConsent", PreferenceKind.Int, 0 },
        { "setConsent", PreferenceKind.Int, 0 },
        { "MY_REWARD_KEY", PreferenceKind.Int, 0 },
        { "LastReward", PreferenceKind.Int, 0 },
        { "LastRewardTime", PreferenceKind.Text, "" },
        { "DebugTime", PreferenceKind.Int, 0 },
        { "Screenshot", PreferenceKind.Int, 1 },
    };

    [Theory]
    [MemberData(nameof(FirstRun))]
    public void A_fresh_store_reads_the_first_run_value_of_every_key(string key, PreferenceKind kind, object firstRun)
    {
        // Fails on a missing key and also on one listed twice.
        var row = Assert.Single(PrefKeys.All, k => k.Key == key);
        Assert.Equal(kind, row.Kind);
        // Prefs takes no engine argument, so an engine has to be created on the empty data folder
        // before it is used.
        _ = new Engine(new EngineOptions { DataDirectory = work.Data });

        // The key must be absent, or the read below would return a stored value and not the
        // default.
        Assert.False(Prefs.HasKey(key));
        // The casts unbox, so a default must have exactly the type its kind names: an int 100 in a
        // Float row would throw.
        object read = kind switch
        {
            PreferenceKind.Int => Prefs.GetInt(key, (int)row.Default),
            PreferenceKind.Float => Prefs.GetFloat(key, (float)row.Default),
            _ => Prefs.GetString(key, (string)row.Default),
        };
        Assert.Equal(firstRun, read);
    }

    [Fact]
    public void The_key_table_holds_every_fixed_key_once()
    {
        // Both sides are sorted, so the table's order is free, but an extra, missing or repeated
        // key makes the sequences differ.
        var expected = FirstRun.Select(row => (string)row[0]).Order(StringComparer.Ordinal);

        Assert.Equal(expected, PrefKeys.All.Select(k => k.Key).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The index follows without separator or padding, so 3 gives "CharacterUnlock3" and not
    /// "CharacterUnlock03".
    /// </summary>
    [Theory]
    [InlineData(3, "CharacterUnlock3", "WeaponUnlocked3")]
    [InlineData(12, "CharacterUnlock12", "WeaponUnlocked12")]
    [InlineData(10, "CharacterUnlock10", "WeaponUnlocked10")]
    [InlineData(0, "CharacterUnlock0", "WeaponUnlocked0")]
    public void A_composed_key_is_the_prefix_followed_at_once_by_the_plain_index(int index, string character, string gun)
    {
        Assert.Equal(character, PrefKeys.CharacterUnlock(index));
        Assert.Equal(gun, PrefKeys.WeaponUnlocked(index));
    }

    [Fact]
    public void A_composed_key_refuses_a_negative_index()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => PrefKeys.CharacterUnlock(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => PrefKeys.WeaponUnlocked(-3));
    }

    [Fact]
    public void A_bought_character_is_kept_under_its_own_key_only()
    {
        var engine = new Engine(new EngineOptions { DataDirectory = work.Data });
        Prefs.SetInt(PrefKeys.CharacterUnlock(3), 1);
        // The shutdown comes before the file is read back, so the purchase is checked as saved and
        // not as held in memory.
        engine.Shutdown();

        var store = work.ReadPreferences();
        Assert.Equal(1, store.GetInt(PrefKeys.CharacterUnlock(3), PrefKeys.CharacterUnlockDefault));
        // "CharacterUnlock30" begins with "CharacterUnlock3", so a lookup by prefix would wrongly
        // find the purchase here.
        Assert.Equal(0, store.GetInt(PrefKeys.CharacterUnlock(30), PrefKeys.CharacterUnlockDefault));
        Assert.Equal(0, store.GetInt(PrefKeys.WeaponUnlocked(3), PrefKeys.WeaponUnlockedDefault));
    }
}
