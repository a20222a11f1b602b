using KageCity.Content.Tests.Executable;

namespace KageCity.Content.Tests.Scripts;

/// <summary>Every script in content/scripts/walk, which walk the player with the stick and steer:, run headless on a fresh store.</summary>
public sealed class WalkScriptTests : IDisposable
{
    private readonly Workspace work = new();

    public void Dispose() => work.Dispose();

    public static TheoryData<string> Walks()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(GameContent.Root, "scripts", "walk"), "*.yaml").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Walks))]
    public void A_walk_runs_to_its_end_with_every_check_holding(string name)
    {
        var script = Path.Combine(GameContent.Root, "scripts", "walk", name);
        // Some load a dev scene by its path, as a developer runs them from the folder that holds content/.
        var exit = GameProcess.Run(Path.GetDirectoryName(GameContent.Root)!, "--headless", "--seed", "7", "--data-dir", work.Data, "--script", script);

        Assert.True(exit.Code == 0, exit.ToString());
    }
}
