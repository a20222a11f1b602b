using KageCity.Game.Enemies;
using KageCity.Game.Level;
using KageCity.Platform.Animation;
using KageCity.Platform.Hosting;
using KageCity.Platform.Packages;
using KageCity.Tests;

namespace KageCity.Game.Tests.Enemies;

/// <summary>
/// A yard on the headless host with the game's own content: flat ground, the player (its character
/// controller and capsule, standing at the origin facing +z), the GameManager and whatever objects the test
/// places, usually from the enemy templates. The scene file is written for the test; its template paths are
/// the game's.
/// </summary>
internal sealed class EnemyFixture : HeadlessFixture
{
    private const string Yard = """
        objects:
          - name: Ground
            layer: Ground
            transform: { position: [0, -0.1, 0], scale: [60, 0.2, 60] }
            components: [ { BoxCollider: { Size: [1, 1, 1] } } ]
          - name: Player
            tag: Player
            transform: { position: [0, 1, 0] }
            components:
              - ThirdPersonController
              - CapsuleCollider: { Radius: 0.45, Height: 2 }
              - Rigidbody: { IsKinematic: true }
          - name: GameManager
            components:
              - GameManager: { player: Player, levelEnemies: {{LEVEL_ENEMIES}}, allKilledComplete: false }

        """;

    /// <summary>One of each member of the family (armed enemy, brawler, civilian), well away from the player so that nobody fights yet.</summary>
    public const string Family = """
          - template: templates/enemies/hand_to_hand.yaml
            name: Thug
            transform: { position: [-4, 0, 8] }
          - template: templates/enemies/brawler.yaml
            name: Brawler
            transform: { position: [0, 0, 8] }
            components:
              - EnemyAI: { gameManager: GameManager }
          - template: templates/enemies/civilian.yaml
            name: Civilian
            transform: { position: [4, 0, 8] }
            components:
              - NPCScript: { gameManager: GameManager, safePoints: [Safe] }
          - name: Safe
            transform: { position: [10, 0, 10] }
        """;

    /// <summary>Places the objects (scene YAML, a list of root objects indented by two spaces) and runs the first frame.</summary>
    public EnemyFixture(string objects, int levelEnemies = 3) : base("enemies")
    {
        OpenWithGameContent("yard.yaml", Yard.Replace("{{LEVEL_ENEMIES}}", levelEnemies.ToString()) + objects, seed: 7);
        Assert.Equal("yard", Engine.ActiveScene.Name);
        Frames(1);
    }

    public GameManager Manager => Object("GameManager").GetComponent<GameManager>()!;
    public ThirdPersonController Player => Object("Player").GetComponent<ThirdPersonController>()!;

    public int Health(string path) => Get<HealthManager>(path).health;

    public string State(string path) => Get<AnimationController>(path).GetCurrentState().Name;

    /// <summary>Blood copies in the scene now.</summary>
    public int BloodCount => Engine.FindObjectsOfType<BloodSpray>().Count;

    /// <summary>A hit on the member of the family at the path, as a blow delivers it.</summary>
    public void Hit(string path, int damage, bool showBlood = true)
    {
        var obj = Object(path);
        if (obj.GetComponent<EnemyAI_Alternate>() is { } armed) armed.GetHit(damage, showBlood);
        else if (obj.GetComponent<EnemyAI>() is { } brawler) brawler.GetHit(damage, showBlood);
        else Get<NPCScript>(path).GetHit(damage, showBlood);
    }

    public bool IsDead(string path) => OfMember(path, a => a.isDead, b => b.isDead, c => c.isDead);

    /// <summary>Whether the member of the family at the path takes a hit now, or is still in its pause after the last.</summary>
    public bool CanBeHit(string path) => OfMember(path, a => a.canBeHit, b => b.canBeHit, c => c.canBeHit);

    private T OfMember<T>(string path, Func<EnemyAI_Alternate, T> armed, Func<EnemyAI, T> brawler, Func<NPCScript, T> civilian)
    {
        var obj = Object(path);
        return obj.GetComponent<EnemyAI_Alternate>() is { } a ? armed(a)
            : obj.GetComponent<EnemyAI>() is { } b ? brawler(b)
            : civilian(Get<NPCScript>(path));
    }

    /// <summary>Runs frames until the condition holds or the seconds run out; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, double seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds / HeadlessHost.FrameSeconds); i++)
        {
            if (condition()) return true;
            Frames(1);
        }
        return condition();
    }
}
