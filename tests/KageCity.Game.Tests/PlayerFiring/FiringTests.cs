/*
 * Fires the player's gun in a CombatFixture and checks whom it aims at, what the shots hit and
 * what is seen and heard of them. Digit2 takes out the gun; holding the fire control then sets
 * isFiring, picks currentFireTarget from enemiesInSight and turns the player to it for as long as
 * fire is held. Releasing it clears the target and resets closestDistance. Hits are read from the
 * loss of health, so targets that must outlast several shots get a large amount.
 */
using System.Numerics;
using KageCity.Game.Player;
using KageCity.Game.Tests.PlayerCombat;
using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Input;

namespace KageCity.Game.Tests.PlayerFiring;

/// <summary>The gun in the player's hands: the gun control, then the fire control held and released.</summary>
public sealed class FiringTests
{
    private const string Weapon = "Player/Hips/Spine/Chest/RightUpperArm/RightLowerArm/RightHand/Weapon";

    /// <summary>
    /// The gun must be out before fire is held. The control stays down after this returns, so
    /// callers just let time pass, and the check on isFiring stops a test whose gun never started.
    /// </summary>
    private static void GunOutAndHoldFire(CombatFixture scene)
    {
        scene.PressKey(Key.Digit2);
        scene.Input.HoldButton(InputBindings.Fire);
        scene.Frames(1);
        Assert.True(scene.Script.isFiring);
    }

    private static string At(Vector3 at) => FormattableString.Invariant($"[{at.X}, {at.Y}, {at.Z}]");

    /// <summary>A body of some tag with health and both hit intakes a shot could reach.</summary>
    private static string Body(string name, string tag, Vector3 at) => $$"""
        - name: {{name}}
          tag: {{tag}}
          transform: { position: {{At(at)}}, rotation: [0, 180, 0] }
          components:
            - HumanoidRig: {}
            - CapsuleCollider: { Radius: 0.32, Height: 1.8, Center: [0, 0.9, 0] }
            - Rigidbody: { IsKinematic: true, UseGravity: false }
            - HealthManager: { health: 100 }
            - NPCScript: {}
        """;

    /// <summary>
    /// The wall fills z from 3.85 to 4.15, x from -1.5 to 1.5 and the height from 0 to 2.4, right
    /// across the line from the player to an enemy at z = 8.
    /// </summary>
    private const string WallBetween = """
        - name: Wall
          transform: { position: [0, 1.2, 4], scale: [3, 2.4, 0.3] }
          components:
            - BoxCollider: { Size: [1, 1, 1] }
        """;

    [Fact]
    public void Holding_fire_with_no_enemy_in_sight_keeps_the_facing_and_shoots_straight_ahead()
    {
        // Straight ahead of the player's heading, but out of the sight sphere.
        var ahead = new Vector3(MathF.Sin(30f * Maths.Deg2Rad), 0f, MathF.Cos(30f * Maths.Deg2Rad)) * 40f;
        // At 30 degrees and 40 m this is about (20, 0, 34.6). The partner's yaw of 210 is the
        // player's 30 plus 180, so it faces him.
        using var scene = new CombatFixture(CombatFixture.Partner("Faraway", ahead, yaw: 210f), playerYaw: 30f);

        GunOutAndHoldFire(scene);
        scene.Seconds(1);

        Assert.Empty(scene.Script.enemiesInSight);
        Assert.Null(scene.Script.currentFireTarget);
        // With no target there is nothing to turn to, so the heading of 30 stays and the bullets
        // alone find the partner.
        Assert.Equal(30f, scene.Player.Transform.EulerAngles.Y, 2);
        Assert.True(scene.Health("Faraway") < 100, "the shots went straight ahead");
    }

    /// <summary>
    /// If fire stays held, the target is kept even at 150 m and the player turns to it, yaw 90.
    /// After a release the search starts again from a radius of 100, so 150 is too far: no target,
    /// and the yaw stays 0.
    /// </summary>
    [Theory]
    [InlineData(true, null, 0f)]
    [InlineData(false, "Listed", 90f)]
    public void Releasing_fire_forgets_the_target_so_the_next_press_looks_afresh_within_100(bool released, string? target, float yaw)
    {
        // Listed by hand, as an enemy out of the sphere that stayed on the list would be.
        using var scene = new CombatFixture(CombatFixture.Partner("Listed", new Vector3(0f, 0f, 60f), health: 10000));
        scene.Script.enemiesInSight.Add(scene.Object("Listed"));
        GunOutAndHoldFire(scene);
        scene.Seconds(0.2);
        Assert.Equal(scene.Object("Listed"), scene.Script.currentFireTarget);

        if (released)
        {
            scene.Input.ReleaseButton(InputBindings.Fire);
            scene.Frames(2);
            Assert.Null(scene.Script.currentFireTarget);
            Assert.Equal(PlayerScript.FireRadius, scene.Script.closestDistance);
        }
        scene.Object("Listed").Transform.Position = new Vector3(150f, 0f, 0f);
        // Without a release the control is still down from before and needs no second press.
        if (released) scene.Input.HoldButton(InputBindings.Fire);
        scene.Seconds(0.2);

        Assert.Equal(target, scene.Script.currentFireTarget?.Name);
        Assert.Equal(yaw, scene.Player.Transform.EulerAngles.Y, 1);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_wall_in_front_of_the_enemy_takes_the_shot(bool wall, bool hurt)
    {
        using var scene = new CombatFixture(CombatFixture.Partner("Enemy", new Vector3(0f, 0f, 8f), health: 1000) + (wall ? WallBetween : ""));

        GunOutAndHoldFire(scene);
        scene.Seconds(1);

        // The wall does not keep the enemy from being aimed at; it stops the shot alone.
        Assert.Equal(scene.Object("Enemy"), scene.Script.currentFireTarget);
        Assert.Equal(hurt, scene.Health("Enemy") < 1000);
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(1.8f)]
    public void An_enemy_close_enough_to_punch_is_shot_too(float distance)
    {
        // At 0.6 m the muzzle, 0.75 m ahead of the player, is inside the enemy's body.
        using var scene = new CombatFixture(CombatFixture.Partner("Enemy", new Vector3(0f, 0f, distance), health: 1000));

        GunOutAndHoldFire(scene);
        scene.Seconds(1);

        Assert.True(scene.Health("Enemy") < 1000);
    }

    /// <summary>
    /// The weapon's tag list decides for enemies and civilians: an NPC is hurt when "NPC" is listed
    /// and spared when it is not. A pedestrian is spared even when its tag is listed.
    /// </summary>
    [Theory]
    [InlineData("Enemy", "Enemy", true)]
    [InlineData("NPC", "Enemy NPC", true)]
    [InlineData("NPC", "Enemy", false)]
    [InlineData("Pedestrian", "Enemy NPC Pedestrian", false)]
    public void A_shot_hurts_an_enemy_or_a_civilian_of_a_listed_tag_and_never_a_pedestrian(string tag, string listed, bool hurt)
    {
        var at = new Vector3(0f, 0f, 6f);
        using var scene = new CombatFixture(tag == "Enemy" ? CombatFixture.Partner("Target", at) : Body("Target", tag, at));
        var weapon = scene.Object(Weapon).GetComponent<PlayerWeaponScript>()!;
        // Replaces the weapon's list before the first shot, so the row alone says which tags
        // count.
        weapon.enemyTags = listed.Split(' ').ToList();

        GunOutAndHoldFire(scene);
        scene.Seconds(1);

        Assert.Equal(hurt, scene.Health("Target") < 100);
    }

    [Fact]
    public void Turning_the_view_while_firing_picks_the_enemy_nearest_its_middle_until_fire_is_released()
    {
        using var scene = new CombatFixture(
            CombatFixture.Partner("Near", new Vector3(3f, 0f, 3f)) + CombatFixture.Partner("Far", new Vector3(-5f, 0f, 5f)) + """
            - template: templates/level/player_camera.yaml
              active: true
              transform: { position: [0, 3, -4] }
            """);

        // Near stands about 4.2 m away at yaw 45, Far about 7.1 m away at yaw -45. Until the view
        // turns, distance decides, so Near is chosen.
        GunOutAndHoldFire(scene);
        scene.Seconds(0.2);
        Assert.Equal("Near", scene.Script.currentFireTarget?.Name);

        // Turning the view 45 degrees to the left brings Far to its middle, and that now outweighs
        // the shorter distance to Near.
        scene.Input.Look(-45f, 0f);
        scene.Seconds(0.5);
        Assert.Equal("Far", scene.Script.currentFireTarget?.Name);
        // Faces the enemy where it stands now (an awake enemy may have stepped since it was placed).
        var toFar = scene.Object("Far").Transform.Position - scene.Player.Transform.Position;
        // Atan2(x, z) measures yaw from +Z and gives -45 for an enemy to the left; adding 360 and
        // taking the remainder turns it into 315, the form EulerAngles uses.
        var yawToFar = (MathF.Atan2(toFar.X, toFar.Z) * 180f / MathF.PI + 360f) % 360f;
        Assert.Equal(yawToFar, scene.Player.Transform.EulerAngles.Y, 0);

        // The view stays turned to Far, so the return to Near shows that a fresh press chooses by
        // distance again.
        scene.Input.ReleaseButton(InputBindings.Fire);
        scene.Frames(2);
        scene.Input.HoldButton(InputBindings.Fire);
        scene.Seconds(0.2);
        Assert.Equal("Near", scene.Script.currentFireTarget?.Name);
    }

    [Fact]
    public void Each_pass_of_the_firing_clip_is_one_shot_with_its_sound_flash_and_tracer()
    {
        using var scene = new CombatFixture(CombatFixture.Partner("Enemy", new Vector3(0f, 0f, 6f), health: 10000));
        var flash = scene.Object("Player/BladeLaunch/MuzzleFlash");
        var tracer = scene.Object(Weapon + "/Tracer");
        var sound = scene.Object(Weapon).GetComponent<AudioSource>()!;

        GunOutAndHoldFire(scene);
        var flashes = 0;
        var tracerFrames = 0;
        var heard = false;
        var wasLit = false;
        for (var frame = 0; frame < 60; frame++)
        {
            scene.Frames(1);
            // A flash can stay lit for several frames, so only its change from dark to lit counts
            // as a new one.
            if (flash.ActiveSelf && !wasLit) flashes++;
            wasLit = flash.ActiveSelf;
            if (tracer.ActiveSelf) tracerFrames++;
            heard |= sound.IsPlaying;
        }

        // Each hit takes 25 health, so a loss of 100 means four shots. With 10000 health the enemy
        // outlasts the whole minute of frames.
        var shots = (10000 - scene.Health("Enemy")) / 25;
        Assert.InRange(shots, 3, 4);
        Assert.Equal(shots, flashes);
        // Each shot shows its tracer for at least one frame and for eight at most, on average.
        Assert.InRange(tracerFrames, shots, shots * 8);
        Assert.True(heard);
    }
}
