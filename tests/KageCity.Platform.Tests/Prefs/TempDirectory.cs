/*
 * Provides a scratch directory for tests: the constructor creates it at a path taken from
 * TestEnvironment, and Dispose deletes it with everything inside.
 */
using KageCity.Tests;
namespace KageCity.Platform.Tests.Preferences;

/// <summary>A fresh directory under the system's temporary folder, removed afterwards.</summary>
public sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Path = TestEnvironment.Scratch("tests");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // An IOException, such as from a file still open, leaves the directory behind without
        // failing the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
