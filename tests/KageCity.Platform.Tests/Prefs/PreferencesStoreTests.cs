/*
 * Drives the preferences store through engines started on one temporary directory, so that a value
 * read by a second engine must have come from disk. A test usually writes through the store or the
 * static Prefs facade, lets Frame or Shutdown save, then calls Restart and compares. The damage
 * tests plant a file before the engine starts and then check three things: the values read, the
 * copies named preferences.damaged-*.json and the engine's log. xUnit builds a new instance of the
 * class for each case and disposes it afterwards, so cases share no files.
 */
using KageCity.Platform.Core;
using KageCity.Platform.Preferences;

namespace KageCity.Platform.Tests.Preferences;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempDirectory data = new();

    public void Dispose() => data.Dispose();

    private Engine StartEngine() => new(new EngineOptions { DataDirectory = data.Path });

    /// <summary>
    /// Opens a new engine on the same directory without closing an earlier one. A test that expects
    /// changes to be on disk has to run Frame or Shutdown on the earlier engine first.
    /// </summary>
    private PreferencesStore Restart()
    {
        var engine = StartEngine();
        return engine.GetSystem<PreferencesStore>();
    }

    [Fact]
    public void Writes_are_visible_at_once_through_the_facade()
    {
        // The Prefs calls below are static and name no engine, so they depend on this one having
        // been started first.
        var engine = StartEngine();
        Prefs.SetInt("EarnedCoins", 500);
        Prefs.SetFloat("CashEarned", 125.5f);
        Prefs.SetString("LastRewardTime", "2024-05-01T10:00:00.0000000Z");

        // No frame has run since the writes, so these values must be served from memory, not from
        // the file.
        Assert.Equal(500, Prefs.GetInt("EarnedCoins"));
        Assert.Equal(125.5f, Prefs.GetFloat("CashEarned", 100f));
        Assert.Equal("2024-05-01T10:00:00.0000000Z", Prefs.GetString("LastRewardTime"));
        Assert.True(Prefs.HasKey("EarnedCoins"));
        Assert.Same(engine.GetSystem<PreferencesStore>(), engine.FindSystem<PreferencesStore>());
    }

    [Fact]
    public void An_absent_key_reads_the_default_given()
    {
        var store = Restart();

        Assert.Equal(7, store.GetInt("Nothing", 7));
        Assert.Equal(100f, store.GetFloat("Nothing", 100f));
        Assert.Equal("none", store.GetString("Nothing", "none"));
        Assert.False(store.HasKey("Nothing"));
    }

    [Fact]
    public void A_write_survives_a_restart_of_the_engine()
    {
        var engine = StartEngine();
        var store = engine.GetSystem<PreferencesStore>();
        store.SetInt("LevelsUnlocked", 3);
        store.SetFloat("CashEarned", 42.25f);
        store.SetString("LastRewardTime", "yesterday");
        engine.Frame(1.0 / 60);
        engine.Shutdown();

        var again = Restart();
        Assert.Equal(3, again.GetInt("LevelsUnlocked"));
        Assert.Equal(42.25f, again.GetFloat("CashEarned"));
        Assert.Equal("yesterday", again.GetString("LastRewardTime"));
    }

    [Fact]
    public void The_file_holds_a_write_at_the_end_of_the_frame_that_made_it()
    {
        var engine = StartEngine();
        engine.GetSystem<PreferencesStore>().SetInt("EarnedCoins", 900);
        // Setting a value does not touch the disk by itself; the file first appears when the frame
        // below ends.
        Assert.False(File.Exists(data.File(PreferencesStore.FileName)));

        engine.Frame(1.0 / 60);

        // No shutdown: a process killed now has already saved the value.
        var reader = Restart();
        Assert.Equal(900, reader.GetInt("EarnedCoins"));
    }

    [Fact]
    public void Closing_the_engine_writes_changes_made_after_the_last_frame()
    {
        var engine = StartEngine();
        engine.GetSystem<PreferencesStore>().SetInt("Graphics", 0);
        engine.Shutdown();

        // The stored 0 is read with a default of 1, so a lost write would show as 1 instead of
        // passing unnoticed.
        Assert.Equal(0, Restart().GetInt("Graphics", 1));
    }

    [Fact]
    public void Deleting_a_key_brings_back_the_default_after_a_restart()
    {
        var engine = StartEngine();
        var store = engine.GetSystem<PreferencesStore>();
        store.SetInt("LastReward", 4);
        store.SetInt("DebugTime", 12);
        // Saves both keys first, so the deletion has to remove an entry that is already in the
        // file and not just a pending change.
        engine.Frame(1.0 / 60);

        store.DeleteKey("LastReward");
        Assert.False(store.HasKey("LastReward"));
        Assert.Equal(0, store.GetInt("LastReward"));
        engine.Frame(1.0 / 60);

        var again = Restart();
        Assert.False(again.HasKey("LastReward"));
        // The neighbouring key must survive the save that drops LastReward.
        Assert.Equal(12, again.GetInt("DebugTime"));
    }

    /// <summary>
    /// Chooses the setter in the test below, while PreferenceKind chooses the getter. It is public
    /// because a public test method takes it as a parameter.
    /// </summary>
    public enum Stored { Int, Float, Text }

    [Theory]
    [InlineData(Stored.Float, PreferenceKind.Int)]
    [InlineData(Stored.Int, PreferenceKind.Float)]
    [InlineData(Stored.Text, PreferenceKind.Int)]
    [InlineData(Stored.Int, PreferenceKind.Text)]
    public void Reading_a_key_as_another_type_gives_the_default(Stored stored, PreferenceKind asked)
    {
        // Values set in a running store are not converted between kinds: 5f asked for as an int
        // gives -1, and so does the text "5". Entries loaded from another kind's section of the
        // file follow a different rule, tested further down.
        var store = Restart();
        switch (stored)
        {
            case Stored.Int: store.SetInt("Key", 5); break;
            case Stored.Float: store.SetFloat("Key", 5f); break;
            case Stored.Text: store.SetString("Key", "5"); break;
        }

        switch (asked)
        {
            case PreferenceKind.Int: Assert.Equal(-1, store.GetInt("Key", -1)); break;
            case PreferenceKind.Float: Assert.Equal(-1f, store.GetFloat("Key", -1f)); break;
            case PreferenceKind.Text: Assert.Equal("default", store.GetString("Key", "default")); break;
        }
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(123456.79f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0f)]
    [InlineData(1e-30f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_comes_back_from_the_file_bit_for_bit(float value)
    {
        var engine = StartEngine();
        engine.GetSystem<PreferencesStore>().SetFloat("CashEarned", value);
        engine.Shutdown();

        var read = Restart().GetFloat("CashEarned", 100f);
        // Bits are compared because -0f and 0f count as equal by value, so a lost sign would
        // otherwise go unseen. JSON has no number form for NaN and the infinities, so those cases
        // also cover however the file spells them.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Theory]
    [InlineData("{ \"ints\": { \"EarnedCoins\": 500 ")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"ints\": { \"EarnedCoins\": 1.5 } }")]
    [InlineData("{ \"ints\": { \"EarnedCoins\": \"500\" } }")]
    [InlineData("{ \"ints\": { \"EarnedCoins\": 99999999999 } }")]
    [InlineData("{ \"floats\": [ 100 ] }")]
    [InlineData("{ \"texts\": { \"LastRewardTime\": 7 } }")]
    [InlineData("{ \"colours\": { } }")]
    [InlineData("{ \"ints\": { \"EarnedCoins\": 1 }, \"floats\": { \"EarnedCoins\": 1 } }")]
    public void A_damaged_file_is_kept_aside_and_the_game_starts_from_defaults(string content)
    {
        // One bad entry rejects the whole file. The cases cover broken or empty JSON, a root that
        // is not an object, values of the wrong type for their section, an unknown section, an int
        // beyond 2147483647, and one key present in two sections, where neither value is used.
        var path = data.File(PreferencesStore.FileName);
        File.WriteAllText(path, content);

        var engine = StartEngine();
        var store = engine.GetSystem<PreferencesStore>();

        Assert.False(store.HasKey("EarnedCoins"));
        Assert.Equal(0, store.GetInt("EarnedCoins"));
        var aside = Assert.Single(Directory.GetFiles(data.Path, "preferences.damaged-*.json"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The damaged file is moved, not copied: its content is now under the new name and the
        // usual path is free for the next save.
        Assert.False(File.Exists(path));
        // Content that cannot be parsed is logged as a warning, whereas a file that cannot be
        // opened is logged as an error in a later test.
        var notice = Assert.Single(engine.Log.Snapshot(), l => l.Level == LogLevel.Warning);
        Assert.Contains(path, notice.Text);
        Assert.Contains(Path.GetFileName(aside), notice.Text);

        // The game goes on saving into a fresh file and leaves the damaged one alone.
        store.SetInt("EarnedCoins", 10);
        engine.Shutdown();
        Assert.Equal(10, Restart().GetInt("EarnedCoins"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_kept_aside()
    {
        var path = data.File(PreferencesStore.FileName);
        File.WriteAllText(path, "first {");
        // The two restarts follow each other at once, so the names given to the copies must differ
        // even when they are made moments apart.
        Restart();
        File.WriteAllText(path, "second {");
        Restart();

        // Contents are sorted before comparing because GetFiles promises no order.
        var kept = Directory.GetFiles(data.Path, "preferences.damaged-*.json").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first {", "second {" }, kept);
    }

    [Fact]
    public void A_temporary_file_left_by_a_kill_is_ignored()
    {
        var engine = StartEngine();
        engine.GetSystem<PreferencesStore>().SetInt("EarnedCoins", 300);
        engine.Shutdown();
        // Planted after a good save, this half-written file must neither replace the 300 in the
        // real file nor count as damage.
        File.WriteAllText(data.File(PreferencesStore.FileName + ".tmp"), "{ \"ints\": { \"Earn");

        Assert.Equal(300, Restart().GetInt("EarnedCoins"));
        Assert.Empty(Directory.GetFiles(data.Path, "preferences.damaged-*"));
    }

    [Fact]
    public void A_data_directory_that_cannot_be_written_is_logged_and_the_game_goes_on()
    {
        // A plain file stands where a parent directory is needed, so creating the data directory
        // fails whatever rights the tests run with.
        var blocker = data.File("not-a-directory");
        File.WriteAllText(blocker, "");
        var engine = new Engine(new EngineOptions { DataDirectory = Path.Combine(blocker, "kagecity") });
        var store = engine.GetSystem<PreferencesStore>();

        store.SetInt("EarnedCoins", 5);
        // Two frames and a shutdown give saving several chances to fail, yet the log must end up
        // with a single error about it.
        engine.Frame(1.0 / 60);
        engine.Frame(1.0 / 60);
        engine.Shutdown();

        // The failed save does not discard the value held in memory.
        Assert.Equal(5, store.GetInt("EarnedCoins"));
        Assert.Single(engine.Log.Snapshot(), l => l.Level == LogLevel.Error && l.Text.Contains("could not be written"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_kept_aside_instead_of_being_overwritten()
    {
        var path = data.File(PreferencesStore.FileName);
        const string progress = "{ \"ints\": { \"EarnedCoins\": 900 } }";
        File.WriteAllText(path, progress);

        // Declared outside the using block because the engine outlives the lock: loading has to
        // meet the locked file, while the write and shutdown happen after it is released.
        Engine engine;
        // Held by something else for the moment the game starts, so that reading it fails.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            engine = StartEngine();
            // Asking for the store while the lock is held makes the load happen now, even if the
            // store is only created on first request.
            engine.GetSystem<PreferencesStore>();
        }
        engine.GetSystem<PreferencesStore>().SetInt("Graphics", 0);
        engine.Shutdown();

        var aside = Assert.Single(Directory.GetFiles(data.Path, "preferences.damaged-*.json"));
        Assert.Equal(progress, File.ReadAllText(aside));
        var notice = Assert.Single(engine.Log.Snapshot(), l => l.Level == LogLevel.Error);
        Assert.Contains("could not be read", notice.Text);
        Assert.Contains(Path.GetFileName(aside), notice.Text);
        // The new value went into a fresh file while the 900 stayed in the copy, so neither was
        // lost.
        Assert.Equal(0, Restart().GetInt("Graphics", 1));
    }

    [Theory]
    [InlineData("preferences.json.tmp", false, false)]
    [InlineData("preferences.json.0f3c2a.tmp", false, false)]
    [InlineData("preferences.json.tmp", true, true)]
    [InlineData("preferences.json.0f3c2a.tmp", true, true)]
    public void A_temporary_file_is_cleared_at_start_unless_another_game_is_writing_it(string name, bool held, bool kept)
    {
        // Both name forms are tried with and without a lock, and only the lock decides: a free
        // leftover is deleted at start, a held one stays.
        var temp = data.File(name);
        File.WriteAllText(temp, "{ \"ints\": { \"Earn");
        // A using declaration accepts null, so the unheld cases need no branch. When opened, the
        // handle stays locked until the method ends, covering both the restart and the check that
        // follows.
        using var writer = held ? new FileStream(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None) : null;

        var store = Restart();

        Assert.Equal(kept, File.Exists(temp));
        Assert.False(store.HasKey("EarnedCoins"));
    }

    // What a hand-edited or foreign file may hold, what the game reads from it, and whether the file is copied aside first.
    [Theory]
    [InlineData("\uFEFF{ \"ints\": { \"EarnedCoins\": 500 } }", "EarnedCoins", PreferenceKind.Int, "500", false)]
    [InlineData("{ \"floats\": { \"EarnedCoins\": 500 } }", "EarnedCoins", PreferenceKind.Int, "500", false)]
    [InlineData("{ \"texts\": { \"EarnedCoins\": \"500\" } }", "EarnedCoins", PreferenceKind.Int, "500", false)]
    [InlineData("{ \"ints\": { \"CashEarned\": 125 } }", "CashEarned", PreferenceKind.Float, "125", false)]
    [InlineData("{ \"texts\": { \"CashEarned\": \"2.5\" } }", "CashEarned", PreferenceKind.Float, "2.5", false)]
    [InlineData("{ \"ints\": { \"LastRewardTime\": 7 } }", "LastRewardTime", PreferenceKind.Text, "7", false)]
    [InlineData("{ \"floats\": { \"EarnedCoins\": 500.5 } }", "EarnedCoins", PreferenceKind.Int, "-1", true)]
    [InlineData("{ \"floats\": { \"EarnedCoins\": 3e9 } }", "EarnedCoins", PreferenceKind.Int, "-1", true)]
    [InlineData("{ \"floats\": { \"EarnedCoins\": \"NaN\" } }", "EarnedCoins", PreferenceKind.Int, "-1", true)]
    [InlineData("{ \"texts\": { \"EarnedCoins\": \"lots\" } }", "EarnedCoins", PreferenceKind.Int, "-1", true)]
    [InlineData("{ \"texts\": { \"CashEarned\": \"1e3\" } }", "CashEarned", PreferenceKind.Float, "-1", true)]
    [InlineData("{ \"ints\": { \"CashEarned\": 16777217 } }", "CashEarned", PreferenceKind.Float, "-1", true)]
    public void A_value_in_another_kinds_section_is_read_when_it_converts_exactly_and_otherwise_kept_aside(string content, string key, PreferenceKind kind, string read, bool keptAside)
    {
        // Conversion must lose nothing. 500 under floats reads as the int 500, but 500.5 has a
        // fraction, 3e9 exceeds the int range, and 16777217 is 2^24 + 1, which a float cannot
        // hold. The text "1e3" is refused as well, though "2.5" is accepted. A leading byte order
        // mark does no harm.
        var path = data.File(PreferencesStore.FileName);
        File.WriteAllText(path, content);
        var engine = StartEngine();
        var store = engine.GetSystem<PreferencesStore>();

        // The default of -1 marks a refused conversion, and invariant formatting keeps "2.5" the
        // same under any system culture.
        var value = kind switch
        {
            PreferenceKind.Int => store.GetInt(key, -1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            PreferenceKind.Float => store.GetFloat(key, -1f).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => store.GetString(key, "-1"),
        };
        Assert.Equal(read, value);
        // The game goes on and writes the key as its own kind, as a level's reward does.
        switch (kind)
        {
            case PreferenceKind.Int: store.SetInt(key, 1); break;
            case PreferenceKind.Float: store.SetFloat(key, 1f); break;
            default: store.SetString(key, "1"); break;
        }
        engine.Shutdown();

        // The write must also remove the entry from the foreign section. A key left in two
        // sections would make the whole file count as damaged at the next start.
        Assert.Equal(kind, Restart().KindOf(key));
        var copies = Directory.GetFiles(data.Path, "preferences.damaged-*.json");
        if (keptAside)
        {
            // The copy holds the file as it was before the save replaced the value that did not
            // convert.
            Assert.Equal(content, File.ReadAllText(Assert.Single(copies)));
            var warning = Assert.Single(engine.Log.Snapshot(), l => l.Level == LogLevel.Warning);
            Assert.Contains($"'{key}'", warning.Text);
            Assert.Contains(Path.GetFileName(copies[0]), warning.Text);
        }
        else
        {
            Assert.Empty(copies);
            Assert.DoesNotContain(engine.Log.Snapshot(), l => l.Level == LogLevel.Error);
        }
    }

    [Fact]
    public void A_value_in_another_kinds_section_that_is_overwritten_unread_is_copied_aside_first()
    {
        const string content = "{ \"floats\": { \"EarnedCoins\": 500.5 } }";
        File.WriteAllText(data.File(PreferencesStore.FileName), content);
        var engine = StartEngine();

        // Nothing reads the key beforehand, so the copy cannot depend on a failed read:
        // overwriting alone must preserve the 500.5.
        engine.GetSystem<PreferencesStore>().SetInt("EarnedCoins", 100);
        engine.Shutdown();

        Assert.Equal(100, Restart().GetInt("EarnedCoins"));
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(data.Path, "preferences.damaged-*.json"))));
    }

    [Fact]
    public void A_preferences_file_that_is_a_named_pipe_is_set_aside_without_waiting_for_a_writer()
    {
        var path = data.File(PreferencesStore.FileName);
        // Opening a pipe for reading normally blocks until a writer appears, so a store that
        // simply opened this path would hang the test instead of failing it.
        KageCity.Platform.Tests.Data.HostileSceneTests.MakePipe(path);

        var engine = StartEngine();
        var store = engine.GetSystem<PreferencesStore>();
        store.SetInt("EarnedCoins", 10);
        engine.Shutdown();

        var notice = Assert.Single(engine.Log.Snapshot(), l => l.Level == LogLevel.Error);
        Assert.Contains("is a named pipe", notice.Text);
        // Only the number of entries is checked, since reading one that is itself the pipe could
        // block.
        Assert.Single(Directory.GetFiles(data.Path, "preferences.damaged-*.json"));
        Assert.Equal(10, Restart().GetInt("EarnedCoins"));
    }
}
