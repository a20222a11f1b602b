/*
 * Checks what ends level 5: Aiko reaching the taxi, or a hit on her, but not the number of crows
 * down. The constructor plays the level through its intro and briefing, so each test begins with
 * play under way on an engine of its own. The tests then strike characters directly through
 * GetHit, let frames run and read the panels and the kill counter. Dispose shuts the engine down,
 * also after a failed check.
 */
using KageCity.Tests;
using KageCity.Game.Enemies;
using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Hosting;
using KageCity.Platform.UI;

namespace KageCity.Content.Tests;

/// <summary>Neon Row ends on Aiko: her getting out to the taxi completes it, a hit on her fails it, the kill count never does.</summary>
public sealed class NeonRowTests : IDisposable
{
    private const int NeonRow = 5;
    /// <summary>
    /// The five crows whose defeat must not end the level. With the jailer they make up the 6 of
    /// the counter.
    /// </summary>
    private static readonly string[] Bystanders = ["Crow1", "Crow2", "Doorman", "Dealer", "Lookout"];

    private readonly Engine engine;
    private readonly HeadlessHost host;
    private readonly UIController ui;

    public NeonRowTests()
    {
        engine = new Engine(new EngineOptions
        {
            Scenes = GameContent.Catalog(),
            Headless = true,
            DataDirectory = TestEnvironment.Scratch("neon-row"),
        });
        host = new HeadlessHost(engine);
        engine.LoadImmediately(NeonRow);
        host.RunFrames(1);
        ui = engine.FindPath("UIController")!.GetComponent<UIController>()!;
        for (var waited = 0; !ui.Tutorial_Intro_Panel!.SceneObject.ActiveInHierarchy && waited < 40 * 60; waited++) host.RunFrames(1);
        host.RunSeconds(0.5);
        engine.FindPath("UIController/TutorialPanel/Play")!.GetComponent<Button>()!.OnClick.Invoke();
        host.RunSeconds(0.5);
    }

    public void Dispose() => engine.Shutdown();

    private static void Defeat(EnemyAI_Alternate enemy) => enemy.GetHit(1000, false);

    /// <summary>
    /// Crows are found by their path under "Crows", so renaming one in the scene breaks these
    /// tests.
    /// </summary>
    private EnemyAI_Alternate Crow(string name) => engine.FindPath("Crows/" + name)!.GetComponent<EnemyAI_Alternate>()!;

    /// <summary>
    /// Looked up afresh on each use, so it reads her present state.
    /// </summary>
    private NPCScript Aiko => engine.FindPath("Aiko")!.GetComponent<NPCScript>()!;

    [Fact]
    public void Every_crow_but_the_jailer_down_leaves_her_kneeling_and_the_level_running()
    {
        foreach (var name in Bystanders) Defeat(Crow(name));
        // Time for a wrong completion to show before the panel is checked.
        host.RunSeconds(4);

        Assert.Equal("5 / 6", ui.people_text_UI!.Value);
        Assert.False(ui.LevelCompletePanel!.SceneObject.ActiveInHierarchy);
        Assert.True(Aiko.canBeTargeted);
        Assert.DoesNotContain(engine.Log.Snapshot(), line => line.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void The_jailer_down_sends_her_out_to_the_taxi_which_completes_the_level()
    {
        Defeat(Crow("Jailer"));
        // Stops as soon as the panel opens, or after 600 frames, in which case the next check
        // fails.
        for (var waited = 0; !ui.LevelCompletePanel!.SceneObject.ActiveInHierarchy && waited < 10 * 60; waited++) host.RunFrames(1);

        Assert.True(ui.LevelCompletePanel!.SceneObject.ActiveInHierarchy);
        Assert.False(Aiko.isDead);
        var taxi = engine.FindPath("Guidance/WayOut")!.Transform.Position;
        Assert.True(System.Numerics.Vector3.Distance(Aiko.Transform.Position, taxi) < 3f);
        // Only the jailer counts as down, so the level was completed with five crows still
        // standing.
        Assert.Equal("1 / 6", ui.people_text_UI!.Value);
    }

    [Fact]
    public void A_hit_on_her_fails_the_level()
    {
        Aiko.GetHit(10, false);
        host.RunSeconds(1.5);

        Assert.True(ui.LevelFailedPanel!.SceneObject.ActiveInHierarchy);
        Assert.False(ui.LevelCompletePanel!.SceneObject.ActiveInHierarchy);
    }
}
