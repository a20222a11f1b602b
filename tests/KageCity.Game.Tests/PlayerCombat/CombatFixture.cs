using System.Numerics;
using KageCity.Game.Enemies;
using KageCity.Game.Player;
using KageCity.Platform.Animation;
using KageCity.Platform.Core;
using KageCity.Platform.Hosting;
using KageCity.Platform.Input;
using KageCity.Platform.Packages;
using KageCity.Tests;

namespace KageCity.Game.Tests.PlayerCombat;

/// <summary>
/// A small scene on the headless host built from the game's own content: a ground with its top at 0, the
/// shipped player template standing on it and whatever targets a test writes (the sparring partner template is the usual one), driven by the
/// same virtual buttons and keys a player uses. Fails the test if any callback threw.
/// </summary>
internal sealed class CombatFixture : HeadlessFixture
{
    /// <summary>The player at a place and heading, then the test's own objects (YAML list entries).</summary>
    public CombatFixture(string objects = "", float playerYaw = 0f, Vector3? playerAt = null, bool withControls = false) : base("combat")
    {
        var at = playerAt ?? Vector3.Zero;
        var scene = $$"""
            objects:
              - name: Ground
                layer: Ground
                transform: { position: [0, -0.5, 0] }
                components:
                  - BoxCollider: { Size: [60, 1, 60] }
              - template: templates/level/player.yaml
                transform: { position: [{{F(at.X)}}, {{F(at.Y)}}, {{F(at.Z)}}], rotation: [0, {{F(playerYaw)}}, 0] }
            {{(withControls ? Controls : "")}}
            {{Indent(objects)}}
            """;
        OpenWithGameContent("scene.yaml", scene, seed: 7);
        Frames(2);
    }

    private const string Controls = """
          - name: UIController
            components: [ Canvas ]
            children:
              - name: Controls
                children:
                  - template: templates/player/combat_controls.yaml
        """;

    /// <summary>A sparring partner (an enemy stand-in with 100 health) at a place and heading.</summary>
    public static string Partner(string name, Vector3 at, float yaw = 180f, int health = 100, string extra = "") => $$"""
        - template: templates/dev/sparring_partner.yaml
          name: {{name}}
          transform: { position: [{{F(at.X)}}, {{F(at.Y)}}, {{F(at.Z)}}], rotation: [0, {{F(yaw)}}, 0] }
          components:
            - HealthManager: { health: {{health}} }
        {{extra}}
        """;

    /// <summary>A civilian stand-in with 100 health.</summary>
    public static string Civilian(string name, Vector3 at, float yaw = 180f) => $$"""
        - name: {{name}}
          tag: NPC
          transform: { position: [{{F(at.X)}}, {{F(at.Y)}}, {{F(at.Z)}}], rotation: [0, {{F(yaw)}}, 0] }
          components:
            - HumanoidRig: {}
            - AnimationController: { Controller: animation/dev/sparring_partner.yaml }
            - CapsuleCollider: { Radius: 0.32, Height: 1.8, Center: [0, 0.9, 0] }
            - Rigidbody: { IsKinematic: true }
            - HealthManager: { health: 100 }
            - NPCScript: {}
        """;

    public ScriptedInputSource Input => Engine.GetSystem<InputSystem>().Scripted;

    public SceneObject Player => Object("Player");
    public PlayerScript Script => Player.GetComponent<PlayerScript>()!;
    public ThirdPersonController Controller => Player.GetComponent<ThirdPersonController>()!;
    public AnimationController Animator => Player.GetComponent<AnimationController>()!;
    public string BaseState => Animator.GetCurrentState(0).Name;

    public int Health(string path) => Object(path).GetComponent<HealthManager>()!.health;

    /// <summary>A virtual button down for one frame and up the next, as a quick tap on its on-screen control would hold it.</summary>
    public void Press(string button)
    {
        Input.PressButton(button);
        Frames(2);
    }

    public void PressKey(Key key)
    {
        Input.PressKey(key);
        Frames(2);
    }

    /// <summary>Calls an entry point by name, as a control, a clip event or a delayed call of the scene would.</summary>
    public void Call(string methodName) => Assert.True(Player.SendMessage(methodName) > 0, $"nothing on the player took {methodName}");

    /// <summary>Runs frames until the player's base layer reaches a state, for at most some seconds.</summary>
    public void UntilState(string state, double seconds = 2)
    {
        var frames = (int)(seconds / HeadlessHost.FrameSeconds);
        for (var i = 0; i < frames && BaseState != state; i++) Frames(1);
        Assert.Equal(state, BaseState);
    }

    private static string F(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Indent(string yaml) => string.Join("\n", yaml.Split('\n').Select(l => l.Length == 0 ? l : "  " + l));
}
