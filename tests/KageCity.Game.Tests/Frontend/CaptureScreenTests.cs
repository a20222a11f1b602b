/*
 * Checks that the screenshot counter starts from the stored number, goes up by one per press of K,
 * and is saved for the next run.
 */
using KageCity.Tests;
using KageCity.Game.Frontend;
using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Preferences;

namespace KageCity.Game.Tests.Frontend;

public sealed class CaptureScreenTests
{
    [Fact]
    public void Each_press_of_K_takes_the_next_number_and_stores_the_one_after()
    {
        var engine = new Engine(new EngineOptions { DataDirectory = TestEnvironment.Scratch("capture"), Headless = true });
        // Stored before the component exists, because its first frame must already show 7. Two
        // presses then name files 7 and 8 and leave 9 both in the component and in the store.
        engine.GetSystem<PreferencesStore>().SetInt(PrefKeys.Screenshot, 7);
        var capture = engine.ActiveScene.CreateObject("Capture").AddComponent<CaptureScreen>();
        engine.Frame(1.0 / 60);
        Assert.Equal(7, capture.num);

        var input = engine.GetSystem<InputSystem>().Scripted;
        input.PressKey(Key.K);
        engine.Frame(1.0 / 60);
        engine.Frame(1.0 / 60);
        input.PressKey(Key.K);
        engine.Frame(1.0 / 60);

        Assert.Equal(9, capture.num);
        Assert.Equal(9, engine.GetSystem<PreferencesStore>().GetInt(PrefKeys.Screenshot, 0));
        Assert.Contains(engine.Log.Snapshot(), l => l.Text.Contains("Screenshot7.png"));
        Assert.Contains(engine.Log.Snapshot(), l => l.Text.Contains("Screenshot8.png"));
    }
}
