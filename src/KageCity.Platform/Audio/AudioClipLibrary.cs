using System.Collections.Concurrent;
using KageCity.Platform.Core;
using KageCity.Platform.Data;

namespace KageCity.Platform.Audio;

/// <summary>
/// The sound recipes of one folder (content/audio for the game), synthesised on first use. Clips are
/// cached for the whole process by file, since the same recipe always gives the same samples.
/// </summary>
public sealed class AudioClipLibrary
{
    public const string RecipeExtension = ".yaml";

    private static readonly ConcurrentDictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);
    private static readonly Lazy<AudioClipLibrary> ContentLibrary = new(FromContentRoot);

    private readonly string? unavailable;
    private readonly string shownAs;

    /// <summary>A folder of recipes; messages name its files under <paramref name="shownAs"/> (the full path by default).</summary>
    public AudioClipLibrary(string folder, string? shownAs = null)
        : this(Path.GetFullPath(folder), shownAs, unavailable: null)
    {
    }

    private AudioClipLibrary(string fullFolder, string? shownAs, string? unavailable)
    {
        Folder = fullFolder;
        this.shownAs = shownAs ?? fullFolder;
        this.unavailable = unavailable ?? (Directory.Exists(fullFolder) ? null : $"the sound folder '{fullFolder}' does not exist");
    }

    /// <summary>The game's recipes in content/audio.</summary>
    public static AudioClipLibrary Content => ContentLibrary.Value;

    public string Folder { get; }

    /// <summary>The recipe names in the folder, in name order.</summary>
    public IReadOnlyList<string> Names =>
        unavailable is not null
            ? Array.Empty<string>()
            : Directory.GetFiles(Folder, "*" + RecipeExtension).Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal).ToArray();

    /// <summary>There is a recipe file of this name.</summary>
    public bool Contains(string name) => unavailable is null && IsPlainName(name) && File.Exists(PathOf(name));

    /// <summary>
    /// The clip of this recipe name. A missing or broken recipe gives a silent clip whose
    /// <see cref="AudioClip.Problem"/> names the file and line; the problem goes to the running engine's log.
    /// </summary>
    public AudioClip Get(string name)
    {
        var clip = Load(name);
        if (clip.Problem is not null) Log.Error(clip.Problem);
        return clip;
    }

    private AudioClip Load(string name)
    {
        if (unavailable is not null) return AudioClip.Silent(name, $"No sound '{name}': {unavailable}.");
        if (!IsPlainName(name)) return AudioClip.Silent(name, $"No sound '{name}': a sound is named by its recipe file in {Folder}.");
        return Cache.GetOrAdd(PathOf(name), static (path, state) => Synthesise(path, state.Name, state.Shown), (Name: name, Shown: $"{shownAs}/{name}{RecipeExtension}"));
    }

    // Names come from scene data: they may not reach outside the folder.
    private static bool IsPlainName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Contains("..");

    private string PathOf(string name) => Path.Combine(Folder, name + RecipeExtension);

    private static AudioClip Synthesise(string file, string name, string shown)
    {
        if (!File.Exists(file)) return AudioClip.Silent(name, $"No sound '{name}': there is no recipe {shown}.");
        var errors = new List<DataError>();
        var text = DataFile.ReadText(file, shown, errors);
        if (text is null) return AudioClip.Silent(name, $"No sound '{name}': {errors[0]}.");
        var recipe = AudioRecipeReader.Read(shown, text, out var problems);
        if (recipe is null) return AudioClip.Silent(name, $"Sound '{name}' is silent: {string.Join(" ", problems)}");
        return new AudioClip(name, AudioSynthesiser.Render(recipe), recipe.Loop, problem: null);
    }

    private static AudioClipLibrary FromContentRoot()
    {
        try
        {
            return new AudioClipLibrary(Path.Combine(SceneCatalog.FindContentRoot(), "audio"), "content/audio");
        }
        catch (DirectoryNotFoundException e)
        {
            return new AudioClipLibrary("content/audio", shownAs: null, unavailable: e.Message.TrimEnd('.'));
        }
    }
}
