/*
 * Checks that the loading spinner advances by the same angle per frame, independent of frame time
 * and time scale.
 */
using KageCity.Tests;
using KageCity.Game.Frontend;
using KageCity.Platform.Core;
using KageCity.Platform.UI;

namespace KageCity.Game.Tests.Frontend;

public sealed class RotateLoadingTests
{
    [Theory]
    [InlineData(1.0 / 60, 1f)]
    [InlineData(1.0 / 20, 1f)]
    [InlineData(1.0 / 60, 0f)]
    public void The_spinner_turns_a_fixed_angle_each_frame_whatever_the_frame_time_and_while_the_game_is_frozen(double frameSeconds, float timeScale)
    {
        var engine = new Engine(new EngineOptions { Headless = true, DataDirectory = TestEnvironment.Scratch("spinner") });
        var spinner = engine.ActiveScene.CreateObject("Spinner");
        spinner.AddComponent<RectTransform>();
        spinner.AddComponent(new RotateLoading { speed = 150f });
        engine.Clock.TimeScale = timeScale;

        for (var i = 0; i < 10; i++) engine.Frame(frameSeconds);

        // Ten frames give 20, so 2 a frame. Multiplying the speed of 150 by the frame time would
        // give 25 at 1/60 s and 75 at 1/20 s.
        Assert.Equal(20f, spinner.GetComponent<RectTransform>()!.Rotation, 3);
    }
}
