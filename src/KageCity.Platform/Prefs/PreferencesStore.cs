using System.Globalization;
using System.Text;
using System.Text.Json;
using KageCity.Platform.Core;
using KageCity.Platform.Data;

namespace KageCity.Platform.Preferences;

public enum PreferenceKind { Int, Float, Text }

/// <summary>
/// The player's persistent integers, floats and texts, kept in preferences.json in the data directory.
/// Writes are visible at once; the file is rewritten atomically (temporary file, flush to disk, rename)
/// at the end of any frame that changed a value and when the engine shuts down, so a crash or a kill
/// loses nothing that a frame has finished with. A value the file keeps in another kind's section (a hand
/// edit, an older game) is read when it converts exactly; otherwise a copy of the file is kept aside
/// before anything can overwrite it.
/// </summary>
public sealed class PreferencesStore : EngineSystem
{
    public const string FileName = "preferences.json";
    private const string TempPattern = FileName + "*.tmp";
    private const string IntSection = "ints";
    private const string FloatSection = "floats";
    private const string TextSection = "texts";

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    // A name of its own, so that a second game running on the same folder never writes into this one's file.
    private readonly string tempFileName = $"{FileName}.{Guid.NewGuid():N}.tmp";
    private long changes;
    private long savedChanges;
    private long failedChanges = -1;
    private string? copyKeptAside;
    private readonly HashSet<string> reportedKeys = new(StringComparer.Ordinal);

    /// <param name="FromFile">Read from the file and not written since, so it may sit in another kind's section.</param>
    private readonly record struct Entry(PreferenceKind Kind, int Int, float Float, string? Text, bool FromFile = false);

    /// <summary>Saves after every other system has had its end of frame, so their writes make the same frame.</summary>
    public override int Order => int.MaxValue / 2;

    public string FilePath => Path.Combine(Directory, FileName);

    private string Directory => Engine.Options.DataDirectory;

    /// <summary>True while a change has not yet reached the file.</summary>
    public bool HasUnsavedChanges => changes != savedChanges;

    protected internal override void OnAdded() => Load();

    protected internal override void EndFrame()
    {
        // After a failed write, wait for the next change (or a flush) instead of retrying every frame.
        if (HasUnsavedChanges && changes != failedChanges) Save();
    }

    protected internal override void Shutdown() => Flush();

    // ---- reading ----

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, PreferenceKind.Int) is { } e ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key, PreferenceKind.Float) is { } e ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Read(key, PreferenceKind.Text) is { } e ? e.Text! : defaultValue;

    /// <summary>The value of a key as a kind (int, float or string), read as the typed getters read it; null when it holds none of that kind.</summary>
    public object? ValueAs(string key, PreferenceKind kind) => Read(key, kind) switch
    {
        null => null,
        { Kind: PreferenceKind.Int } e => e.Int,
        { Kind: PreferenceKind.Float } e => e.Float,
        var e => e.Value.Text,
    };

    public bool HasKey(string key) => entries.ContainsKey(key);

    /// <summary>The kind of value a key holds, or null when it holds none.</summary>
    public PreferenceKind? KindOf(string key) => entries.TryGetValue(key, out var e) ? e.Kind : null;

    public IEnumerable<string> Keys => entries.Keys;

    // ---- writing ----

    public void SetInt(string key, int value) => Put(key, new Entry(PreferenceKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Put(key, new Entry(PreferenceKind.Float, 0, value, null));

    public void SetString(string key, string? value) => Put(key, new Entry(PreferenceKind.Text, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.Remove(key)) changes++;
    }

    /// <summary>Writes pending changes to the file now.</summary>
    public void Flush()
    {
        if (HasUnsavedChanges) Save();
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.TryGetValue(key, out var old))
        {
            if (old with { FromFile = false } == entry) return;
            if (old.FromFile && old.Kind != entry.Kind) KeepCopyAside(key, old, $"it is being replaced by {Describe(entry)}");
        }
        entries[key] = entry;
        changes++;
    }

    // ---- values kept in another kind's section ----

    /// <summary>
    /// The entry of a key as the kind asked for. One the file keeps as another kind is converted when that
    /// loses nothing (floats.EarnedCoins: 500 is 500 coins) and filed under its kind from then on; otherwise
    /// the file is copied aside and the key reads as the default, so the value survives whatever is written next.
    /// </summary>
    private Entry? Read(string key, PreferenceKind kind)
    {
        if (!entries.TryGetValue(key, out var e)) return null;
        if (e.Kind == kind) return e;
        if (!e.FromFile) return null;
        if (Convert(e, kind) is { } converted)
        {
            Engine.Log.Warning($"Preferences: '{key}' was kept as {Describe(e)} in the {SectionOf(e.Kind)} section; it is read as {Describe(converted)} and kept with the {SectionOf(kind)} from now on.");
            entries[key] = converted;
            changes++;
            return converted;
        }
        KeepCopyAside(key, e, $"it is not {Article(kind)} {KindName(kind)}; it reads as the default");
        return null;
    }

    private static Entry? Convert(Entry e, PreferenceKind kind)
    {
        var invariant = CultureInfo.InvariantCulture;
        return (e.Kind, kind) switch
        {
            (PreferenceKind.Float, PreferenceKind.Int) when float.IsFinite(e.Float) && e.Float == MathF.Round(e.Float) && e.Float >= -2147483648f && (double)e.Float < 2147483648.0
                => new Entry(kind, (int)e.Float, 0f, null),
            (PreferenceKind.Text, PreferenceKind.Int) when int.TryParse(e.Text, NumberStyles.AllowLeadingSign, invariant, out var i) && i.ToString(invariant) == e.Text
                => new Entry(kind, i, 0f, null),
            (PreferenceKind.Int, PreferenceKind.Float) when (double)(float)e.Int == e.Int
                => new Entry(kind, 0, e.Int, null),
            (PreferenceKind.Text, PreferenceKind.Float) when float.TryParse(e.Text, NumberStyles.Float, invariant, out var f) && float.IsFinite(f) && f.ToString(invariant) == e.Text
                => new Entry(kind, 0, f, null),
            (PreferenceKind.Int, PreferenceKind.Text) => new Entry(kind, 0, 0f, e.Int.ToString(invariant)),
            (PreferenceKind.Float, PreferenceKind.Text) when float.IsFinite(e.Float) => new Entry(kind, 0, 0f, e.Float.ToString(invariant)),
            _ => null,
        };
    }

    /// <summary>Copies the file as it was read, once a run, before a value in it can be lost.</summary>
    private void KeepCopyAside(string key, Entry e, string why)
    {
        if (!reportedKeys.Add(key)) return;
        var what = $"Preferences: '{key}' holds {Describe(e)} in the {SectionOf(e.Kind)} section, and {why}";
        if (copyKeptAside is null && File.Exists(FilePath)) copyKeptAside = KeepAside(FilePath, copy: true) ?? "";
        Engine.Log.Warning(copyKeptAside is { Length: > 0 }
            ? $"{what}; the file as it was read is kept as '{copyKeptAside}'."
            : $"{what}; the file could not be copied aside.");
    }

    private static string Describe(Entry e) => e.Kind switch
    {
        PreferenceKind.Int => $"the int {e.Int.ToString(CultureInfo.InvariantCulture)}",
        PreferenceKind.Float => $"the float {e.Float.ToString(CultureInfo.InvariantCulture)}",
        _ => $"the text \"{e.Text}\"",
    };

    private static string SectionOf(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => IntSection,
        PreferenceKind.Float => FloatSection,
        _ => TextSection,
    };

    private static string KindName(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "int",
        PreferenceKind.Float => "float",
        _ => "text",
    };

    private static string Article(PreferenceKind kind) => kind == PreferenceKind.Int ? "an" : "a";

    // ---- the file ----

    private void Load()
    {
        entries.Clear();
        var path = FilePath;
        DeleteAbandonedTemporaryFiles();
        if (!File.Exists(path)) return;

        var bytes = DataFile.ReadBytes(path, out var problem);
        if (bytes is null)
        {
            // The first save would replace a file that may hold the player's progress, so it is kept aside too.
            var kept = KeepAside(path, copy: false);
            Engine.Log.Error(kept is null
                ? $"Preferences file '{path}' could not be read ({problem}); the game starts from defaults."
                : $"Preferences file '{path}' could not be read ({problem}); it was kept as '{kept}' and the game starts from defaults.");
            return;
        }

        try
        {
            Parse(bytes, entries);
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException)
        {
            entries.Clear();
            var aside = KeepAside(path, copy: false);
            Engine.Log.Warning(aside is null
                ? $"Preferences file '{path}' is damaged ({e.Message}) and could not be moved aside; the game starts from defaults."
                : $"Preferences file '{path}' is damaged ({e.Message}); it was kept as '{aside}' and the game starts from defaults.");
        }
    }

    private static void Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        // A byte-order mark is how some editors save UTF-8; it is not damage.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"the top level is {Describe(root)}, not an object");
        foreach (var section in root.EnumerateObject())
        {
            var kind = section.Name switch
            {
                IntSection => PreferenceKind.Int,
                FloatSection => PreferenceKind.Float,
                TextSection => PreferenceKind.Text,
                _ => throw new FormatException($"unknown section \"{section.Name}\""),
            };
            if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"section \"{section.Name}\" is {Describe(section.Value)}, not an object");
            foreach (var item in section.Value.EnumerateObject())
            {
                var entry = (ReadEntry(kind, item.Value) ?? throw new FormatException($"\"{item.Name}\" in \"{section.Name}\" is {Describe(item.Value)}")) with { FromFile = true };
                if (!into.TryAdd(item.Name, entry)) throw new FormatException($"key \"{item.Name}\" appears twice");
            }
        }
    }

    private static Entry? ReadEntry(PreferenceKind kind, JsonElement value)
    {
        switch (kind)
        {
            case PreferenceKind.Int when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                return new Entry(kind, i, 0f, null);
            case PreferenceKind.Float when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f):
                return new Entry(kind, 0, f, null);
            case PreferenceKind.Float when value.ValueKind == JsonValueKind.String && TryParseNonFinite(value.GetString()!, out var special):
                return new Entry(kind, 0, special, null);
            case PreferenceKind.Text when value.ValueKind == JsonValueKind.String:
                return new Entry(kind, 0, 0f, value.GetString());
            default:
                return null;
        }
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the text {e.GetRawText()}",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        _ => e.GetRawText(),
    };

    // JSON has no NaN or infinities; they are kept as texts so that every float survives.
    private static bool TryParseNonFinite(string text, out float value)
    {
        value = text switch { "NaN" => float.NaN, "Infinity" => float.PositiveInfinity, "-Infinity" => float.NegativeInfinity, _ => 0f };
        return text is "NaN" or "Infinity" or "-Infinity";
    }

    private byte[] Serialise()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            WriteSection(json, IntSection, PreferenceKind.Int);
            WriteSection(json, FloatSection, PreferenceKind.Float);
            WriteSection(json, TextSection, PreferenceKind.Text);
            json.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.ToArray();
    }

    private void WriteSection(Utf8JsonWriter json, string name, PreferenceKind kind)
    {
        json.WriteStartObject(name);
        foreach (var (key, e) in entries.Where(p => p.Value.Kind == kind).OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (kind)
            {
                case PreferenceKind.Int: json.WriteNumber(key, e.Int); break;
                case PreferenceKind.Float when float.IsFinite(e.Float): json.WriteNumber(key, e.Float); break;
                case PreferenceKind.Float: json.WriteString(key, float.IsNaN(e.Float) ? "NaN" : e.Float > 0 ? "Infinity" : "-Infinity"); break;
                case PreferenceKind.Text: json.WriteString(key, e.Text); break;
            }
        }
        json.WriteEndObject();
    }

    private void Save()
    {
        var path = FilePath;
        var temp = Path.Combine(Directory, tempFileName);
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var bytes = Serialise();
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            savedChanges = changes;
            failedChanges = -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failedChanges < 0) Engine.Log.Error($"Preferences could not be written to '{path}': {e.Message}");
            failedChanges = changes;
            TryDelete(temp);
        }
    }

    /// <summary>Moves the file (or copies it) to a new damaged-file name; null when that fails.</summary>
    private static string? KeepAside(string path, bool copy)
    {
        var dir = Path.GetDirectoryName(path)!;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; n < 1000; n++)
        {
            var name = new StringBuilder("preferences.damaged-").Append(stamp);
            if (n > 1) name.Append('-').Append(n.ToString(CultureInfo.InvariantCulture));
            var aside = Path.Combine(dir, name.Append(".json").ToString());
            if (File.Exists(aside)) continue;
            try
            {
                if (copy) File.Copy(path, aside, overwrite: false);
                else File.Move(path, aside);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken between the check and the move; try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    /// <summary>
    /// A temporary file left by a kill between write and rename is incomplete, and the real file is intact.
    /// One that another running game is writing is locked, and is left to it.
    /// </summary>
    private void DeleteAbandonedTemporaryFiles()
    {
        string[] temps;
        try
        {
            if (!System.IO.Directory.Exists(Directory)) return;
            temps = System.IO.Directory.GetFiles(Directory, TempPattern);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var temp in temps)
        {
            try
            {
                // Held while it is deleted, so that no writer can take it up in between.
                using var held = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Being written by another game, or gone already.
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start; it is never read.
        }
    }
}
