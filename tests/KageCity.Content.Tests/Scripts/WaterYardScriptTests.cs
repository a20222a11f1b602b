using KageCity.Content.Tests.Executable;

namespace KageCity.Content.Tests.Scripts;

public sealed class WaterYardScriptTests : IDisposable
{
    private readonly Workspace work = new();

    public void Dispose() => work.Dispose();

    [Fact]
    public void In_the_water_yard_the_gun_downs_the_nearer_Crow_the_player_swims_carries_a_crate_and_reads_the_barrier()
    {
        var script = Path.Combine(GameContent.Root, "scripts", "dev", "water_yard_shots.yaml");
        // The script loads its scene as a developer would, from the folder that holds content/.
        var exit = GameProcess.Run(Path.GetDirectoryName(GameContent.Root)!, "--headless", "--seed", "7", "--data-dir", work.Data, "--script", script);

        Assert.True(exit.Code == 0, exit.ToString());
    }
}
