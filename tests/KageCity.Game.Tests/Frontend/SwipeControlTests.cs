/*
 * Drags the pointer across the menu and checks which swipes move the character carousel. Each test
 * opens a menu, waits until its panel has settled, drags from one fixed start point and then reads
 * the front character and the log. Front 0 means that the swipe moved nothing.
 */
using System.Numerics;
using KageCity.Game.Frontend;

namespace KageCity.Game.Tests.Frontend;

public sealed class SwipeControlTests
{
    private static readonly Vector2 Start = new(600, 300);

    [Theory]
    [InlineData(-8f, 0f, 0)]        // under 10 pixels: nothing
    [InlineData(-200f, 0f, 1)]      // leftward: Left browses left
    [InlineData(-200f, 150f, 1)]    // within 45 degrees of leftward, upwards too
    [InlineData(200f, 0f, 3)]       // rightward: Right browses right
    [InlineData(0f, 200f, 0)]       // up: nothing visible
    [InlineData(-100f, -200f, 0)]   // mostly down: nothing visible
    public void Swipes_on_character_select_browse_left_and_right_only(float dx, float dy, int front)
    {
        using var menu = new MenuFixture(jumpToCharacterSelection: true);
        menu.Seconds(1.1);

        menu.Drag(Start, Start + new Vector2(dx, dy), 0.2);

        Assert.Equal(front, menu.Menu.selectedCharacter);
        Assert.DoesNotContain(SwipeControl.SwipedForNothing, menu.LogLines());
    }

    [Fact]
    public void A_sideways_swipe_on_another_panel_only_logs_that_it_was_for_nothing()
    {
        using var menu = new MenuFixture();
        menu.Seconds(1.1);
        menu.Click("Menu/MM/Play");
        menu.Seconds(5.1);
        // Goes on to weapon select, where a sideways swipe has no carousel to turn.
        menu.Click("Menu/CS/Select");
        menu.Seconds(5.1);

        menu.Drag(Start, Start - new Vector2(200, 0), 0.2);

        Assert.Equal(0, menu.Menu.selectedCharacter);
        Assert.Contains(SwipeControl.SwipedForNothing, menu.LogLines());
        Assert.Contains("Left", menu.LogLines());
    }

    [Fact]
    public void A_swipe_held_past_the_threshold_steps_the_carousel_once_per_finished_browse()
    {
        using var menu = new MenuFixture(jumpToCharacterSelection: true);
        menu.Seconds(1.1);

        // The drag and hold last 2.5 seconds and a browse about one, so steps begin soon after the
        // threshold, about a second later and about two seconds later: 0 to 1, 2 and 3.
        menu.Drag(Start, Start - new Vector2(200, 0), 0.2, holdAfter: 2.3);

        Assert.Equal(3, menu.Menu.selectedCharacter);
    }
}
