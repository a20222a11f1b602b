/*
 * Holds a scratch folder with a content folder inside it, which tests fill through Write and read
 * through a new catalog each time, until Dispose deletes it all.
 */
using KageCity.Tests;
using KageCity.Platform.Data;

namespace KageCity.Platform.Tests.Data;

/// <summary>A throwaway content folder for fixture files written by a test.</summary>
internal sealed class FixtureContent : IDisposable
{
    private readonly string parent = TestEnvironment.Scratch("data");

    public FixtureContent() => Directory.CreateDirectory(Root);

    public string Root => Path.Combine(parent, "content");

    public FixtureContent Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public SceneCatalog Catalog() => new(Root);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind and does not
        // fail the test.
        try { Directory.Delete(parent, recursive: true); }
        catch (IOException) { }
    }
}
