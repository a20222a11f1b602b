/*
 * Checks how enemy guns aim, hurt, sound and launch projectiles, in a small yard run frame by
 * frame without a display. A test joins YAML fragments into one scene, lets a few frames pass so
 * that the gun's line finds whatever stands in it, then sends the message an attack clip would
 * send and reads health, target flags or projectiles. The plain Gunman takes his aim from
 * WeaponManagerScript, while the Ranger works through RangedWeapons and a gun equipped at the
 * start. GunmanTests sends no message at all and waits for the enemies' own behaviour to fire.
 */
using KageCity.Game.Enemies;
using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Navigation;

namespace KageCity.Game.Tests.Enemies;

/// <summary>
/// Turned by 180 degrees, the gunman at z 8 holds the pistol at about (-0.1, 1.4, 7.45), so its
/// line runs level towards falling z at a height of 1.4 m. That is low enough to meet the 1.8 m
/// capsules of the player at z 0 and the captive at z 3. Moving a body in these scenes means
/// checking that line again.
/// </summary>
public sealed class EnemyGunTests
{
    // A gunman 8 m up the yard with the game's pistol held out at chest height, pointing down the yard at the
    // player. The firing clip's events are sent to him as the clip would send them.
    private const string Gunman = """
          - name: Gunman
            transform: { position: [0, 0, 8], rotation: [0, 180, 0] }
            components:
              - WeaponManagerScript: { weapons: [Gunman/Pistol], enemyTags: [Player, OtherPlayer], captiveTags: [NPC] }
              - CapsuleCollider: { Radius: 0.35, Height: 1.8, Center: [0, 0.9, 0] }
            children:
              - template: templates/weapons/enemy_pistol.yaml
                transform: { position: [0.1, 1.4, 0.55] }

        """;

    // The armed variant: the same pistol carried under its left arm, which it lists and equips when it starts,
    // aiming from the muzzle. {{CARRIED}} says whether the item is carried at all.
    private const string Ranger = """
          - name: Ranger
            transform: { position: [0, 0, 8], rotation: [0, 180, 0] }
            components:
              - EnemyAI_Alternate: { Current_Attack_Type: RangedWeapon, leftforearm: Ranger/LeftArm, Optimized_AI: NO }
              - RangedWeapons: { RayCast_Pos: Ranger/LeftArm/Pistol/Muzzle, enemyTags: [Player], captiveTags: [NPC] }
              - NavigationAgent
              - CapsuleCollider: { Radius: 0.35, Height: 1.8, Center: [0, 0.9, 0] }
            children:
              - name: LeftArm
                transform: { position: [0.1, 1.4, 0.2] }
                children:
                  - template: templates/weapons/enemy_pistol.yaml
                    active: false
                    transform: { position: [0, 0, 0.35] }
                    components:
                      - WeaponScript: { hasWeapon: {{CARRIED}} }

        """;

    /// <summary>
    /// Fills the placeholder with lowercase words, because bool.ToString() would write "True" or
    /// "False" with a capital. Scenes take the Ranger through this method, since the raw constant
    /// still holds the placeholder.
    /// </summary>
    private static string Armed(bool carried = true) => Ranger.Replace("{{CARRIED}}", carried ? "true" : "false");

    /// <summary>
    /// Stands from the floor to 3 m and spans x -1.5 to 1.5, so the gun's line at 1.4 m meets it at
    /// z 4, halfway between gunman and player.
    /// </summary>
    private const string Wall = """
          - name: Wall
            transform: { position: [0, 1.5, 4] }
            components: [ { BoxCollider: { Size: [3, 3, 0.3] } } ]

        """;

    // A captive kneeling between the gunman and the player's side of the yard.
    private const string Captive = """
          - name: Captive
            tag: NPC
            transform: { position: [0, 0, 3] }
            components:
              - NPCScript: { safePoints: [RunPoint] }
              - HealthManager: { health: 60 }
              - SteeringComponent
              - CapsuleCollider: { Radius: 0.35, Height: 1.8, Center: [0, 0.9, 0] }

        """;

    /// <summary>
    /// The message goes to the gunman by method name, and one frame is run so that callers can read
    /// the result at once. Only one is run because the muzzle flash is checked straight after and
    /// is short-lived. The aim must have had its frames before this call.
    /// </summary>
    private static void Shoot(StealthFixture yard, string gunman = "Gunman")
    {
        yard.Object(gunman).SendMessage(nameof(GunManager.Fire));
        yard.Frames(1);
    }

    /// <summary>
    /// The first two tags are in the gun's enemyTags, so the shot takes 10 from the player's 100.
    /// Pedestrian is in neither of its lists: the same body in the same line is neither a target
    /// nor hurt.
    /// </summary>
    [Theory]
    [InlineData("Player", 90f)]
    [InlineData("OtherPlayer", 90f)]
    [InlineData("Pedestrian", 100f)]
    public void A_shot_hurts_a_target_of_the_guns_tags_by_its_damage(string tag, float health)
    {
        using var yard = new StealthFixture(Gunman);
        // The fixture has already run one frame with the tag Player, so the frames below are
        // needed for the aim to be judged again under the new tag.
        yard.Player.Tag = tag;
        yard.Frames(3);

        Shoot(yard);

        Assert.Equal(health, yard.Controller.currentHealth);
        // A health below 100 doubles as the expected flag: the gun must report an enemy in exactly
        // the cases where the shot hurts.
        Assert.Equal(health < 100f, yard.Get<WeaponManagerScript>("Gunman").lookingAtEnemy);
    }

    [Fact]
    public void A_ray_that_meets_nothing_keeps_the_last_target_so_a_shot_still_lands_out_of_sight()
    {
        using var yard = new StealthFixture(Gunman);
        yard.Frames(3);
        var gun = yard.Get<WeaponManagerScript>("Gunman");
        Assert.True(gun.lookingAtEnemy);

        // At (15, -5) the player is far off the gun's line and nothing else stands in it, so the
        // ray meets no object. Unlike a ray that meets a wall, this leaves the target as it was.
        yard.Place(15, -5);
        yard.Frames(3);
        Assert.True(gun.lookingAtEnemy);
        Assert.Same(yard.Player, gun.lastTarget);

        // The gunman has not turned, so the damage comes from the remembered target and not from
        // where the barrel points.
        Shoot(yard);
        Assert.Equal(90f, yard.Controller.currentHealth);
    }

    /// <summary>
    /// Without the wall the shot takes 10 and leaves 90; with it the player keeps 100 and the gun
    /// never reports an enemy.
    /// </summary>
    [Theory]
    [InlineData(false, 90f)]
    [InlineData(true, 100f)]
    public void A_wall_before_the_target_takes_the_shot(bool wall, float health)
    {
        using var yard = new StealthFixture(Gunman + (wall ? Wall : ""));
        yard.Frames(3);

        Shoot(yard);

        Assert.Equal(health, yard.Controller.currentHealth);
        Assert.Equal(!wall, yard.Get<WeaponManagerScript>("Gunman").lookingAtEnemy);
    }

    [Fact]
    public void A_wall_coming_between_clears_the_target()
    {
        // The wall starts at z 10, behind the gunman at z 8, so the first three frames give him a
        // clear line and a target that can then be lost.
        using var yard = new StealthFixture(Gunman + Wall.Replace("[0, 1.5, 4]", "[0, 1.5, 10]"));
        yard.Frames(3);
        // The gunman steps back up the yard behind a wall.
        yard.Place(0, 12, "Gunman");
        // From z 12 the pistol is at about z 11.45 and the wall's near face at z 10.15. The ray
        // now meets an object that is no target, which clears the flag and the remembered target,
        // so the shot below finds nobody.
        yard.Frames(3);

        var gun = yard.Get<WeaponManagerScript>("Gunman");
        Assert.False(gun.lookingAtEnemy);
        Assert.Null(gun.lastTarget);
        Shoot(yard);
        Assert.Equal(100f, yard.Controller.currentHealth);
    }

    /// <summary>
    /// The two times lie on either side of the two-second limit. At 1.5 s the captive is still
    /// panicking and has no steering target; at 2.2 s it has been released from targeting and sent
    /// to the fixture's RunPoint.
    /// </summary>
    [Theory]
    [InlineData(1.5, true)]
    [InlineData(2.2, false)]
    public void A_captive_under_aim_panics_and_after_two_seconds_runs_for_safety(double seconds, bool stillTargetable)
    {
        using var yard = new StealthFixture(Gunman + Captive);
        yard.Seconds(seconds);
        var captive = yard.Get<NPCScript>("Captive");
        var gun = yard.Get<WeaponManagerScript>("Gunman");

        Assert.Equal(stillTargetable, captive.canBeTargeted);
        Assert.Equal(stillTargetable, captive.isTargeted);
        Assert.Equal(stillTargetable ? null : yard.Object("RunPoint").Transform, yard.Get<SteeringComponent>("Captive").Target);
        // Holds in both cases: at 2.2 s the captive has only just set off, so its body is still in
        // the line and keeps the player behind it from being seen as an enemy.
        Assert.True(gun.lookingAtCaptive);
        Assert.False(gun.lookingAtEnemy);
    }

    [Fact]
    public void Turning_away_from_a_captive_in_time_calms_it_and_it_never_runs()
    {
        using var yard = new StealthFixture(Gunman + Captive);
        yard.Seconds(1.5);
        Assert.True(yard.Get<NPCScript>("Captive").isTargeted);

        // The gunman turns to the player, who stands off the captive's line.
        yard.Place(6, 0);
        // Y is set to 0, the gunman's own height, so he turns without tilting the pistol. The new
        // line from (0, 8) to (6, 0) passes 3 m from the captive at (0, 3), well clear of its 0.35
        // m capsule.
        yard.Object("Gunman").Transform.LookAt(yard.Player.Transform.Position with { Y = 0 });
        // Brings the total to 3 s, past the two-second limit, so a captive whose countdown had
        // gone on would have run by now.
        yard.Seconds(1.5);

        var captive = yard.Get<NPCScript>("Captive");
        var gun = yard.Get<WeaponManagerScript>("Gunman");
        Assert.False(captive.isTargeted);
        Assert.True(captive.canBeTargeted);
        Assert.False(gun.lookingAtCaptive);
        Assert.True(gun.lookingAtEnemy);
        Assert.Same(yard.Player, gun.lastTarget);
    }

    [Fact]
    public void A_captive_that_ran_is_no_longer_a_target_and_the_aim_on_it_no_longer_panics_it()
    {
        using var yard = new StealthFixture(Gunman + Captive);
        yard.Seconds(2.2);
        var captive = yard.Get<NPCScript>("Captive");
        Assert.False(captive.canBeTargeted);

        // Another second gives the aim the chance to mark the captive again, which must not happen
        // once it can no longer be targeted.
        yard.Seconds(1);
        Assert.False(captive.isTargeted);
    }

    [Fact]
    public void A_shot_while_the_aim_rests_on_a_captive_hurts_the_captive()
    {
        using var yard = new StealthFixture(Gunman + Captive);
        // Three frames are enough for the aim to settle on the captive and far too few for it to
        // run, so it still shields the player. The shot takes 10 of its 60 health.
        yard.Frames(3);

        Shoot(yard);

        Assert.Equal(50, yard.Get<HealthManager>("Captive").health);
        Assert.Equal(100f, yard.Controller.currentHealth);
    }

    [Fact]
    public void Each_shot_sounds_and_lights_a_muzzle_flash_that_goes_out_by_itself()
    {
        using var yard = new StealthFixture(Gunman);
        yard.Frames(3);
        var flash = yard.Object("Gunman/Pistol/Muzzle/MuzzleFlash");
        // Checked before the shot, so that the active flash seen afterwards can only come from
        // firing.
        Assert.False(flash.ActiveSelf);

        Shoot(yard);
        Assert.True(flash.ActiveSelf);
        Assert.True(yard.Get<AudioSource>("Gunman/Pistol").IsPlaying);

        yard.Seconds(0.2);
        Assert.False(flash.ActiveSelf);
    }

    [Fact]
    public void An_armed_enemy_without_a_carried_gun_never_aims()
    {
        // With hasWeapon false the pistol stays in the scene but inactive. Nothing is equipped,
        // and so the aiming result must stay empty even though the player stands straight ahead.
        using var yard = new StealthFixture(Armed(carried: false));
        yard.Frames(3);

        var guns = yard.Get<RangedWeapons>("Ranger");
        Assert.Null(guns.Current_Equipped_Weapon);
        Assert.False(guns.lookingAtEnemy);
        Assert.False(guns.hit.HasHit);
        Assert.False(yard.Object("Ranger/LeftArm/Pistol").ActiveSelf);
    }

    [Fact]
    public void An_armed_enemy_with_its_gun_equipped_aims_and_its_shot_sends_a_projectile_that_a_wall_stops()
    {
        using var yard = new StealthFixture(Armed() + Wall);
        var guns = yard.Get<RangedWeapons>("Ranger");
        yard.Frames(3);
        Assert.True(yard.Object("Ranger/LeftArm/Pistol").ActiveSelf);
        Assert.Equal(7f, yard.Get<Platform.Navigation.NavigationAgent>("Ranger").StoppingDistance);
        // The wall's near face is about 3.3 m before the pistol, so the aim must rest on the wall
        // and not on the player behind it.
        Assert.Same(yard.Object("Wall"), guns.hit.SceneObject);

        // Read before the shot, as the point from which the flown distance is measured.
        var muzzle = yard.Object("Ranger/LeftArm/Pistol/Muzzle").Transform.Position;
        yard.Object("Ranger").SendMessage(nameof(RangedWeapons.Instantiate_Projectile));
        yard.Frames(3);
        var projectile = yard.Engine.FindObjectOfType<Projectile>();
        Assert.NotNull(projectile);
        // Three frames at 20 m/s, straight down the yard.
        var flown = projectile!.Transform.Position - muzzle;
        Assert.InRange(-flown.Z, 0.8f, 1.2f);
        Assert.InRange(MathF.Abs(flown.X), 0f, 0.05f);

        // At 20 m/s the remaining way to the wall takes less than 0.2 s, so by now the projectile
        // must have hit it and gone.
        yard.Seconds(0.4);
        Assert.Null(yard.Engine.FindObjectOfType<Projectile>());
    }

    [Fact]
    public void The_burst_reset_gives_back_one_shot_three_seconds_later()
    {
        using var yard = new StealthFixture(Armed());
        var guns = yard.Get<RangedWeapons>("Ranger");
        // The gun is already equipped here because the fixture has run its first frame. Emptying
        // the burst by hand lets the reset be timed alone, without firing: the count is still 0
        // after 2.9 s and is 1 after 3.1 s.
        guns.Current_Equipped_Weapon!.attack_Per_Busts = 0f;
        guns.StartSequence(EnemyNames.Sequences.ResetBurstLimit);

        yard.Seconds(2.9);
        Assert.Equal(0f, guns.Current_Equipped_Weapon.attack_Per_Busts);
        yard.Seconds(0.2);
        Assert.Equal(1f, guns.Current_Equipped_Weapon.attack_Per_Busts);
    }
}

public sealed class GunmanTests
{
    // The game's gunmen, hostile from the start, 6 m from the player: in reach of their 7 m range.
    [Theory]
    [InlineData("templates/enemies/gunman.yaml", "EnemyAI: { gameManager: GameManager, autoTargetPlayer: true }")]
    [InlineData("templates/enemies/ranged.yaml", "EnemyAI_Alternate: { NPCState: Player_Detected }")]
    public void A_hostile_gunman_in_reach_aims_and_fires_with_sound_flash_and_a_round_in_flight(string template, string brain)
    {
        // The doubled dollar sign makes double braces the holes for values, so the single braces
        // of the YAML stand as they are. The closing quotes set the margin and leave the two
        // spaces that root objects need.
        using var yard = new StealthFixture($$"""
              - template: {{template}}
                name: Gunman
                transform: { position: [0, 0, 6], rotation: [0, 180, 0] }
                components:
                  - {{brain}}

            """);
        var pistol = yard.Engine.FindObjectOfType<WeaponScript>()!;
        var flash = pistol.muzzleFlash!;
        var sawFlash = false;
        var sawRound = false;
        var heard = false;
        // Flash, round and sound are brief and need not fall in the same frame, so every one of
        // the 120 frames is sampled and each sighting is kept with |=. Checking only after the
        // loop could miss them all.
        for (var frame = 0; frame < 120; frame++)
        {
            yard.Frames(1);
            sawFlash |= flash.ActiveSelf;
            sawRound |= yard.Engine.FindObjectOfType<Projectile>() is not null;
            heard |= pistol.GetComponent<AudioSource>()!.IsPlaying;
        }

        Assert.True(yard.Controller.currentHealth < 100f, $"health {yard.Controller.currentHealth}");
        Assert.True(sawFlash);
        Assert.True(sawRound);
        Assert.True(heard);
    }
}
