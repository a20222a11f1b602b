/*
 * Walks the player into a barrier and away again to check the blocked-area panel. The barrier is
 * an object tagged blockedArea whose name is the message itself: contact copies that name into the
 * panel's label and shows the panel, and parting hides the panel and empties the label.
 */
using KageCity.Game.Level;
using KageCity.Game.Tests.PlayerCombat;
using KageCity.Platform.Input;
using KageCity.Platform.UI;

namespace KageCity.Game.Tests.PlayerSwimming;

/// <summary>Barriers that say why the player cannot pass, in their own words.</summary>
public sealed class BarrierTests
{
    /// <summary>
    /// The colon and the double quotes are why the scene puts this name in single quotes: unquoted,
    /// a colon followed by a space would be read as a YAML key.
    /// </summary>
    private const string Message = "Closed: the \"north\" gate (2 km) — turn back!";

    private const string Scene = $$"""
        - name: UIController
          components:
            - Canvas
            - UIController: { blockedAreaText: UIController/Blocked }
          children:
            - name: Blocked
              active: false
              children:
                - name: Text
                  components: [ Text ]
        - name: '{{Message}}'
          tag: blockedArea
          transform: { position: [0, 1.2, 2], scale: [6, 2.4, 0.3] }
          components:
            - BoxCollider: { Size: [1, 1, 1] }
        """;

    [Fact]
    public void A_barrier_shows_its_own_name_while_the_player_touches_it_and_the_label_is_empty_again_after()
    {
        using var scene = new CombatFixture(Scene);
        var panel = scene.Object("UIController").GetComponent<UIController>()!.blockedAreaText!;
        var label = panel.FindChild("Text")!.GetComponent<Text>()!;
        Assert.False(panel.ActiveSelf);

        // The barrier's near face is at z = 1.85, within a second's walk.
        scene.Input.SetAxis(InputBindings.Vertical, 1f);
        scene.Seconds(1);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(Message, label.Value);

        scene.Input.SetAxis(InputBindings.Vertical, -1f);
        scene.Seconds(0.5);
        Assert.False(panel.ActiveSelf);
        Assert.Equal("", label.Value);
    }
}
