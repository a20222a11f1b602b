using System.Runtime.CompilerServices;

namespace KageCity.Tests;

/// <summary>Linked into every test project.</summary>
internal static class TestEnvironment
{
    /// <summary>Everything a test run writes goes below this folder, which goes when the run ends.</summary>
    internal static readonly string Root = Path.Combine(Path.GetTempPath(), "kagecity-tests-" + Environment.ProcessId);

#pragma warning disable CA2255 // Runs before any test: tests must never read or write the player's own data folder.
    [ModuleInitializer]
    internal static void KeepPlayerDataAway()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveRoot();
    }
#pragma warning restore CA2255

    /// <summary>A fresh folder name of its own for one test's data.</summary>
    internal static string Scratch(string name) => Path.Combine(Root, name + "-" + Guid.NewGuid().ToString("N"));

    private static void RemoveRoot()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
