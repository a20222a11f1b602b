/*
 * Turns each YAML file in the play folder into a test case of its own and hands it to
 * ShippedScript.Run, which fails the case unless the game exits with 0. A new file is picked up
 * without a change here.
 */
using KageCity.Content.Tests.Executable;

namespace KageCity.Content.Tests.Scripts;

/// <summary>Every playthrough in content/scripts/play, run headless on a fresh store; its own checks decide.</summary>
public sealed class PlayScriptTests : IDisposable
{
    private readonly Workspace work = new();

    public void Dispose() => work.Dispose();

    public static TheoryData<string> Playthroughs()
    {
        var data = new TheoryData<string>();
        // Ordinal order keeps the list of cases the same whatever the file system or culture.
        foreach (var file in Directory.GetFiles(Path.Combine(GameContent.Root, "scripts", "play"), "*.yaml").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Playthroughs))]
    public void A_playthrough_runs_to_its_end_with_every_check_holding(string name) => ShippedScript.Run(work, Path.Combine("play", name));
}
