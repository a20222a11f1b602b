using System.Runtime.CompilerServices;

namespace KageCity.Tests;

/// <summary>Linked into every test project.</summary>
internal static class TestEnvironment
{
#pragma warning disable CA2255 // Runs before any test: tests must never read or write the player's own data folder.
    [ModuleInitializer]
    internal static void KeepPlayerDataAway() =>
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(Path.GetTempPath(), "kagecity-tests-" + Environment.ProcessId));
#pragma warning restore CA2255
}
