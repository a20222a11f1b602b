/*
 * Checks what the guard does to blows: it stops those from in front at a cost in stamina, lets
 * others through to health, breaks when the stamina cannot pay, and gives way to an attack. Most
 * tests place the player at the origin facing a Crow 1.2 units away on +Z and wait for its
 * punches, because no test deals damage itself. Fight counts the blows by watching health and
 * stamina from frame to frame, and the expected totals are worked out from that count. The last
 * test has no Crow, so nothing disturbs the states it follows.
 */
using System.Numerics;
using KageCity.Platform.Input;
using KageCity.Platform.Packages;

namespace KageCity.Game.Tests.PlayerCombat;

/// <summary>The guard held up with the defence button against a Crow that punches every second.</summary>
public sealed class GuardTests
{
    /// <summary>
    /// Health lost to one unguarded punch; a stopped one costs this times GuardStaminaPerDamage in
    /// stamina instead.
    /// </summary>
    private const int PunchDamage = 8;

    private static string Crow(float yaw = 180f) => $$"""
        - name: GameManager
          components: [ { GameManager: { player: Player, levelEnemies: 1, allKilledComplete: false } } ]
        - template: templates/enemies/hand_to_hand.yaml
          name: Crow
          transform: { position: [0, 0, 1.2], rotation: [0, {{yaw}}, 0] }
          components:
            - HandToHandCombat: { Hand2Hand_Attack_Speed: 1 }
            - EnemyAI_Alternate: { NPCState: Player_Detected }
        """;

    /// <summary>Holds the guard (or not) for a while and counts the Crow's punches that reached the player, landed or stopped.</summary>
    private static int Fight(CombatFixture scene, bool guard, double seconds)
    {
        // The button is not released here, so the guard is still held when the caller checks
        // IsGuarding.
        if (guard) scene.Input.HoldButton(nameof(InputName.LB));
        var health = scene.Controller.currentHealth;
        var stamina = scene.Controller.Stamina;
        var blows = 0;
        for (var i = 0; i < (int)(seconds * 60); i++)
        {
            scene.Frames(1);
            // A drop in either value counts as one blow, even when both fall in the same frame.
            // Recovering stamina could hide a drop, so the caller has to turn recovery off first.
            if (scene.Controller.currentHealth < health || scene.Controller.Stamina < stamina) blows++;
            health = scene.Controller.currentHealth;
            stamina = scene.Controller.Stamina;
        }
        return blows;
    }

    [Theory]
    [InlineData(0f, true, true)]       // facing the Crow, guard up: stopped
    [InlineData(0f, false, false)]     // facing it, no guard
    [InlineData(180f, true, false)]    // guard up, but the Crow is behind
    [InlineData(135f, true, false)]    // or behind a shoulder, past the guard's reach
    public void The_guard_stops_blows_from_in_front_for_stamina_and_lets_the_rest_through(float playerYaw, bool guard, bool stopped)
    {
        using var scene = new CombatFixture(Crow(), playerYaw);
        scene.Controller.StaminaRecovery = 0f;

        var blows = Fight(scene, guard, 3.5);

        // Guards against a fight in which nothing landed, where the totals below would hold
        // trivially.
        Assert.True(blows >= 2, $"{blows} punches");
        Assert.Equal(guard, scene.Controller.IsGuarding);
        if (stopped)
        {
            Assert.Equal(100f, scene.Controller.currentHealth);
            Assert.Equal(100f - blows * PunchDamage * scene.Controller.GuardStaminaPerDamage, scene.Controller.Stamina, 3);
        }
        else
        {
            // Three blows, for example, leave 100 - 3 × 8 = 76 health and the stamina untouched.
            Assert.Equal(100f - blows * PunchDamage, scene.Controller.currentHealth);
            Assert.Equal(100f, scene.Controller.Stamina);
        }
    }

    [Fact]
    public void A_stopped_blow_sounds_dull_jolts_the_guard_and_slides_the_player_back()
    {
        using var scene = new CombatFixture(Crow());
        scene.Input.HoldButton(nameof(InputName.LB));
        var source = scene.Player.GetComponent<KageCity.Platform.Audio.AudioSource>()!;
        var start = scene.Player.Transform.Position;

        // Waits at most 180 frames and stops on the very frame the stamina falls, so the sound is
        // checked at the moment of the blow.
        for (var i = 0; i < 180 && scene.Controller.Stamina == 100f; i++) scene.Frames(1);
        Assert.True(scene.Controller.Stamina < 100f, "no punch reached the guard");
        Assert.True(source.IsPlaying);
        scene.Frames(2);
        Assert.Equal(CombatNames.Guard, scene.BaseState);
        // The recoil plays on its own layer, so the base layer can stay in Guard throughout.
        Assert.Equal("GuardRecoil", scene.Animator.GetCurrentState(scene.Animator.GetLayerIndex("HitReaction")).Name);
        scene.Seconds(0.2);

        // The player faces +Z, so being pushed back lowers Z and makes this difference positive.
        Assert.InRange(start.Z - scene.Player.Transform.Position.Z, 0.1f, 0.35f);
        Assert.Equal(CombatNames.Guard, scene.BaseState);
    }

    [Fact]
    public void A_blow_the_stamina_left_cannot_pay_for_breaks_the_guard_and_lands_in_full()
    {
        using var scene = new CombatFixture(Crow());
        scene.Controller.StaminaRecovery = 0f;
        // Too little to pay for one punch, yet enough for the guard to go up, as the check below
        // confirms.
        scene.Controller.Stamina = 5f;
        scene.Input.HoldButton(nameof(InputName.LB));
        scene.Frames(6);
        Assert.Equal(CombatNames.Guard, scene.BaseState);

        for (var i = 0; i < 180 && scene.Controller.currentHealth == 100f; i++) scene.Frames(1);

        // The whole 8 gets through: the 5 stamina left is used up but takes nothing off the
        // damage.
        Assert.Equal(100f - PunchDamage, scene.Controller.currentHealth);
        Assert.Equal(0f, scene.Controller.Stamina);
        Assert.False(scene.Controller.IsGuarding);
        scene.Seconds(0.3);
        Assert.NotEqual(CombatNames.Guard, scene.BaseState);
        // Still held, but with nothing left to hold it with the guard stays down.
        scene.Seconds(1.2);
        Assert.False(scene.Controller.IsGuarding);
    }

    [Fact]
    public void A_blow_pressed_behind_the_guard_comes_straight_out_of_it_and_the_guard_returns_while_held()
    {
        using var scene = new CombatFixture();
        // Held to the end of the test, so the guard's return after the jab needs no new press.
        scene.Input.HoldButton(nameof(InputName.LB));
        scene.Seconds(0.2);
        Assert.Equal(CombatNames.Guard, scene.BaseState);

        scene.Press(nameof(InputName.RB));
        scene.UntilState(CombatNames.Jab, 0.15);
        Assert.False(scene.Controller.IsGuarding);

        scene.UntilState(CombatNames.Guard, 1);
        Assert.True(scene.Controller.IsGuarding);
    }
}
