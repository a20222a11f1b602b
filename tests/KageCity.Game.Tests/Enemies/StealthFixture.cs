using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Packages;
using KageCity.Tests;

namespace KageCity.Game.Tests.Enemies;

/// <summary>
/// A yard on the headless host with the game's own content: flat ground, the player (character controller,
/// combat controller, a capsule on a kinematic body, origin at the feet, standing at the origin), the
/// GameManager, a UIController with its failed panel, and whatever the test places. The player starts at the
/// origin unless told to start elsewhere (out of every watcher's sight, say); watchers look along -z at the
/// player from +z.
/// </summary>
internal sealed class StealthFixture : HeadlessFixture
{
    private const string Yard = """
        objects:
          - name: Ground
            layer: Ground
            transform: { position: [0, -0.1, 0], scale: [80, 0.2, 80] }
            components: [ { BoxCollider: { Size: [1, 1, 1] } } ]
          - name: {{PLAYER}}
            tag: Player
            layer: Player
            transform: { position: [{{START}}] }
            components:
              - ThirdPersonController
              - PlayerScript
              - CapsuleCollider: { Radius: 0.32, Height: 1.8, Center: [0, 0.9, 0] }
              - Rigidbody: { IsKinematic: true, UseGravity: false }
            children:
              # A fist's hit volume: a trigger the player carries, which vision must not take for the player.
              - name: Fist
                tag: Player
                transform: { position: [0, 1.2, 0.5] }
                components: [ { SphereCollider: { IsTrigger: true, Radius: 0.15 } } ]
          - name: GameManager
            components:
              - GameManager: { player: {{PLAYER}}, uicontroller: UIController, levelEnemies: 5 }
          - name: UIController
            components:
              - Canvas
              - UIController: { LevelFailedPanel: UIController/Failed }
            children:
              - name: Failed
                active: false
                components: [ { OpenCloseTween: { Duration: 0.1, RealTime: true } } ]
          - name: RunPoint
            transform: { position: [12, 0, 12] }

        """;

    /// <summary>Places the objects (scene YAML, root objects indented by two spaces) and runs the first frame.</summary>
    public StealthFixture(string objects, string playerName = "Player", float startX = 0f, float startZ = 0f) : base("stealth")
    {
        PlayerName = playerName;
        var start = FormattableString.Invariant($"{startX}, 0, {startZ}");
        OpenWithGameContent("yard.yaml", Yard.Replace("{{PLAYER}}", playerName).Replace("{{START}}", start) + objects, seed: 11);
        Frames(1);
    }

    public string PlayerName { get; }

    public SceneObject Player => Object(PlayerName);
    public ThirdPersonController Controller => Get<ThirdPersonController>(PlayerName);
    public bool LevelFailedShown => Object("UIController/Failed").ActiveInHierarchy;

    /// <summary>Stands an object (by default the player) at a point of the yard floor.</summary>
    public void Place(float x, float z, string? path = null) => Object(path ?? PlayerName).Transform.Position = new Vector3(x, 0f, z);

    /// <summary>Presses the crouch control once, as the player does to crouch or to stand up again.</summary>
    public void PressCrouch()
    {
        Engine.GetSystem<InputSystem>().Scripted.PressButton(nameof(InputName.Y));
        Frames(1);
    }
}
