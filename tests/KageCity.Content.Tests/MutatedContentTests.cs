/*
 * Feeds damaged copies of each shipped content file to the reader that loads it, and fails if
 * anything but the reader's own refusal comes out. The constructor copies the whole content tree
 * to a scratch folder, and the theory then mutates one file's text 25 times and passes each result
 * to Read. Read picks the reader by the file's top folder and works in the scratch tree, so the
 * shipped files are only ever read. Mutate makes the damage from a seeded random source, which
 * lets a failing copy be made again.
 */
using KageCity.Tests;
using KageCity.Platform.Animation;
using KageCity.Platform.Audio;
using KageCity.Platform.Data;
using KageCity.Platform.Hosting;

namespace KageCity.Content.Tests;

/// <summary>
/// Copies of the shipped files broken as a slip of an editor or a hostile hand would break them: pieces of
/// YAML put in, runs cut out, runs repeated. Each file's reader answers every copy with its own refusal,
/// never with an exception of its own.
/// </summary>
public sealed class MutatedContentTests : IDisposable
{
    private const int CopiesPerFile = 25;

    /// <summary>
    /// Fragments with a meaning in YAML, such as anchors, aliases, a merge key, brackets, block
    /// markers and quotes, along with numbers that are not finite or do not fit a float, like 1e39.
    /// </summary>
    private static readonly string[] Pieces =
    {
        "&a ", "*a", "&b ", "*b", "<<: *a\n", "[", "]", "{", "}", ": ", "- ", ", ", "\n", "  ", "\t", "!", "!!str ", "? ", "|", ">", "'", "\"", "#",
        "---\n", "%YAML 1.1\n", "~", "NaN", "Infinity", "1e39",
    };

    private readonly string copy = Path.Combine(TestEnvironment.Scratch("mutants"), "content");

    public MutatedContentTests()
    {
        // Silent clips report to the running engine's log: this one, not whatever ran last on the thread.
        _ = new KageCity.Platform.Core.Engine(new KageCity.Platform.Core.EngineOptions { Headless = true, DataDirectory = Path.Combine(Path.GetDirectoryName(copy)!, "data") });
        // xUnit builds a new instance for each theory row, so each file starts from a complete,
        // unbroken copy of the tree. File.Copy is called without overwrite and needs the target
        // folder to be empty.
        foreach (var file in Directory.EnumerateFiles(GameContent.Root, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(GameContent.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Removes the scratch folder above the copy, and with it the engine's data folder. A file
    /// still in use raises an IOException, which must not fail the test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(copy)!, recursive: true); }
        catch (IOException) { }
    }

    public static TheoryData<string> ShippedFiles()
    {
        var files = new TheoryData<string>();
        foreach (var file in GameContent.Files("")) files.Add(file);
        return files;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Broken_copies_of_a_shipped_file_are_refused_by_its_reader(string file)
    {
        var original = File.ReadAllText(Path.Combine(GameContent.Root, file));
        // The seed is the sum of the name's character codes, "ab" giving 97 + 98 = 195, so a file
        // gets the same copies on each run. Renaming it changes them.
        var random = new Random(file.Sum(c => c));
        for (var n = 0; n < CopiesPerFile; n++)
        {
            var mutant = Mutate(original, random);
            // Each copy is made from the original text, so damage does not pile up, while the
            // random source runs on and makes the copies differ.
            var exception = Record.Exception(() => Read(file, mutant, n));
            Assert.True(exception is null, $"copy {n} of {file} broke its reader: {exception}\n--- the copy\n{mutant}");
        }
    }

    /// <summary>
    /// Returns normally both when the text is still valid and when the reader refuses it with its
    /// own exception type. Other exceptions pass through to the caller. Audio and animation have no
    /// catch, so those readers may not throw at all.
    /// </summary>
    private void Read(string file, string text, int n)
    {
        var folder = file.Split('/')[0];
        switch (folder)
        {
            case "scripts":
                try { Script.Parse(text, file); }
                catch (ScriptException) { }
                break;
            case "audio":
                var name = $"{Path.GetFileNameWithoutExtension(file)}-mutant{n}";
                File.WriteAllText(Path.Combine(copy, "audio", name + ".yaml"), text);
                new AudioClipLibrary(Path.Combine(copy, "audio")).Get(name);
                break;
            case "animation":
                // Beside the original, so that its clip paths still lead somewhere; a name of its own, as files are read once.
                var mutant = Path.Combine(copy, Path.ChangeExtension(file, $".mutant{n}.yaml"));
                File.WriteAllText(mutant, text);
                AnimationAssets.Check(mutant);
                break;
            default:
                var path = Path.Combine(copy, file);
                File.WriteAllText(path, text);
                try
                {
                    // Building the catalog is part of the check, and the only one for a file
                    // outside templates and scenes.
                    var catalog = new SceneCatalog(copy);
                    if (folder == "templates") catalog.LoadTemplate(file);
                    else if (folder == "scenes") catalog.ReadScene(file);
                }
                catch (SceneDataException) { }
                finally
                {
                    File.Copy(Path.Combine(GameContent.Root, file), path, overwrite: true);
                }
                break;
        }
    }

    private static string Mutate(string text, Random random)
    {
        // The upper bound is exclusive, so a copy gets 1 to 5 edits, each working on the result of
        // the one before.
        for (var edits = random.Next(1, 6); edits > 0; edits--)
        {
            var at = random.Next(text.Length + 1);
            switch (random.Next(3))
            {
                case 0:
                    text = text.Insert(at, Pieces[random.Next(Pieces.Length)]);
                    break;
                case 1:
                    // The cut is clipped to what is left: at position 8 of 10 characters at most 2
                    // go. At the very end nothing is cut.
                    if (at < text.Length) text = text.Remove(at, Math.Min(random.Next(1, 20), text.Length - at));
                    break;
                default:
                    // Copies a run of up to 199 characters to another random place. From position
                    // 8 of 10 it is at most 2 long, and from the end it is empty.
                    var length = Math.Min(random.Next(1, 200), text.Length - Math.Min(at, text.Length));
                    text = text.Insert(random.Next(text.Length + 1), text.Substring(Math.Min(at, text.Length), length));
                    break;
            }
        }
        return text;
    }
}
