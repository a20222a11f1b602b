/*
 * Checks how pointer movement is read as a swipe direction. Swipes.Evaluate is first tried on
 * pairs of points alone, then a scripted pointer is pressed, moved and released in a scene, with a
 * frame after each change so that the input system can update its Swipe.
 */
using System.Numerics;
using KageCity.Platform.Input;
using KageCity.Platform.Tests.UI;

namespace KageCity.Platform.Tests.Input;

public sealed class SwipeTests
{
    [Theory]
    [InlineData(9.9f, 0f, null)]
    [InlineData(-9f, 0f, null)]
    [InlineData(0f, -9f, null)]
    [InlineData(-40f, 5f, SwipeDirection.Left)]
    [InlineData(-40f, -30f, SwipeDirection.Left)]
    [InlineData(40f, 0f, SwipeDirection.Right)]
    [InlineData(40f, 30f, SwipeDirection.Right)]
    [InlineData(5f, 60f, SwipeDirection.Up)]
    [InlineData(5f, -60f, SwipeDirection.Down)]
    // Exactly 45 degrees from leftward is no longer Left; going up it is Up, going down it is Down.
    [InlineData(-30f, 30f, SwipeDirection.Up)]
    [InlineData(-30f, -30f, SwipeDirection.Down)]
    public void A_movement_is_read_as_a_swipe_from_ten_pixels_on(float dx, float dy, SwipeDirection? expected)
    {
        var start = new Vector2(500, 300);

        // Positive dy means up. The larger part of the movement decides, so (-40, -30) is still
        // Left.
        Assert.Equal(expected, Swipes.Evaluate(start, start + new Vector2(dx, dy)));
    }

    [Fact]
    public void The_held_pointer_reports_nothing_under_ten_pixels_and_left_once_it_goes_left()
    {
        using var scene = new UiScene();
        var start = new Vector2(600, 300);
        scene.Scripted.PressPointer(start);
        scene.Frames();
        Assert.Null(scene.Input.Swipe);

        // About 8.5 pixels from the start, so still under the limit.
        scene.Scripted.MovePointer(start + new Vector2(-8, 3));
        scene.Frames();
        Assert.Null(KageCity.Platform.Input.Input.Swipe);

        scene.Scripted.MovePointer(start + new Vector2(-60, 8));
        scene.Frames();
        Assert.Equal(SwipeDirection.Left, KageCity.Platform.Input.Input.Swipe);

        // Letting go clears the swipe by the next frame.
        scene.Scripted.ReleasePointer();
        scene.Frames();
        Assert.Null(scene.Input.Swipe);
    }
}
