using System.Numerics;
using KageCity.Game.Enemies;
using KageCity.Platform.Core;
using KageCity.Platform.Data;

namespace KageCity.Bench;

/// <summary>
/// The dev arena (its player, its watching enemies and civilians) with extra enemies from the game's templates:
/// awake ones of every kind ringed round the player, chasing and fighting it, and asleep ones standing in ranks
/// down the street beyond the far wall, out of the player's sight sphere, so that they stay asleep. The cost of
/// one awake or one asleep enemy is the difference from "enemies-0", divided by the count.
/// </summary>
public sealed class EnemiesScenario : IBenchScenario
{
    private static readonly string[] Kinds =
    {
        "templates/enemies/hand_to_hand.yaml",
        "templates/enemies/melee_weapon.yaml",
        "templates/enemies/brawler.yaml",
        "templates/enemies/ranged.yaml",
    };

    /// <summary>The combat budget: an awake enemy costs at most this much simulation a frame, an asleep one nothing measurable.</summary>
    public const double AwakeBudgetMicroseconds = 20;

    private readonly int awake;
    private readonly int asleep;

    public EnemiesScenario(int awake, int asleep)
    {
        this.awake = awake;
        this.asleep = asleep;
    }

    public int Awake => awake;
    public int Asleep => asleep;

    public string Name => (awake, asleep) switch
    {
        (_, 0) => $"enemies-{awake}",
        (0, _) => $"asleep-{asleep}",
        _ => $"street-{awake + asleep}",
    };

    // The sleepers' first rank stands this far from the player, past the sight sphere's reach.
    private const float SleepersFrom = 34f;

    public string Build(Engine engine, BenchOptions options)
    {
        ComponentTypes.Register(typeof(EnemyAI).Assembly);
        var catalog = new SceneCatalog(SceneCatalog.FindContentRoot());
        catalog.Populate(engine.ActiveScene, "scenes/dev/arena.yaml");
        var gameManager = engine.FindPath("GameManager")!.GetComponent<KageCity.Game.Level.GameManager>();
        var random = engine.Random;
        // The player outlasts the run, so that every landed blow goes through its damage intake.
        var player = engine.FindPath("Player")!.GetComponent<KageCity.Platform.Packages.ThirdPersonController>()!;
        player.maxHealth = player.currentHealth = 1e6f;

        for (var i = 0; i < awake; i++)
        {
            var angle = random.Range(0f, MathF.Tau);
            var at = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * random.Range(2.5f, 9f);
            var enemy = SceneObject.Instantiate(catalog.LoadTemplate(Kinds[i % Kinds.Length]), at, Maths.LookRotation(-at));
            enemy.Name = $"Fighter {i}";
            if (enemy.GetComponent<EnemyAI_Alternate>() is { } armed)
            {
                armed.NPCState = EnemyAI_Alternate.NPC_STATE.Player_Detected;
                armed.Optimized_AI = EnemyAI_Alternate.OPTIMIZED_AI.NO;
            }
            else if (enemy.GetComponent<EnemyAI>() is { } brawler)
            {
                brawler.gameManager = gameManager;
                brawler.autoTargetPlayer = true;
            }
        }

        for (var i = 0; i < asleep; i++)
        {
            var at = new Vector3(-15f + 1.5f * (i % 20), 0f, SleepersFrom + 1.2f * (i / 20));
            var enemy = SceneObject.Instantiate(catalog.LoadTemplate(Kinds[i % 2]), at, Quaternion.Identity);
            enemy.Name = $"Sleeper {i}";
            enemy.GetComponent<EnemyAI_Alternate>()!.Optimized_AI = EnemyAI_Alternate.OPTIMIZED_AI.YES;
        }

        return $"the arena, {awake} awake enemies fighting the player, {asleep} asleep";
    }
}
