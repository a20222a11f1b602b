using KageCity.Content.Tests.Executable;

namespace KageCity.Content.Tests.Scripts;

public sealed class FightingScriptTests : IDisposable
{
    private readonly Workspace work = new();

    public void Dispose() => work.Dispose();

    [Theory]
    // On the sparring ground a jab and a swing land and a knock-out from behind puts the lookout down.
    [InlineData("fighting.yaml")]
    // In the arena a jab and a cross from a step away and a haymaker to end them take 45 from a Crow.
    [InlineData("arena_combo_shots.yaml")]
    public void The_fighting_scripts_of_the_dev_scenes_hold_their_checks(string name)
    {
        var script = Path.Combine(GameContent.Root, "scripts", "dev", name);
        // The script loads its scene as a developer would, from the folder that holds content/.
        var besideContent = Path.GetDirectoryName(GameContent.Root)!;

        var exit = GameProcess.Run(besideContent, "--headless", "--seed", "7", "--data-dir", work.Data, "--script", script);

        Assert.True(exit.Code == 0, exit.ToString());
    }
}
