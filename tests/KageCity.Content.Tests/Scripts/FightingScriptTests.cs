using KageCity.Content.Tests.Executable;

namespace KageCity.Content.Tests.Scripts;

public sealed class FightingScriptTests : IDisposable
{
    private readonly Workspace work = new();

    public void Dispose() => work.Dispose();

    [Fact]
    public void On_the_sparring_ground_a_jab_and_a_swing_land_and_a_knock_out_from_behind_puts_the_lookout_down()
    {
        var script = Path.Combine(GameContent.Root, "scripts", "dev", "fighting.yaml");
        // The script loads its scene as a developer would, from the folder that holds content/.
        var besideContent = Path.GetDirectoryName(GameContent.Root)!;

        var exit = GameProcess.Run(besideContent, "--headless", "--seed", "7", "--data-dir", work.Data, "--script", script);

        Assert.True(exit.Code == 0, exit.ToString());
    }
}
