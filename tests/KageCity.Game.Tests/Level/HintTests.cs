/*
 * Checks how hintLoading cycles through its hints: order, timing at different time scales, an
 * empty list, random choice and stopping. Panel builds the component and its text on two separate
 * child objects, so the text can still be read after the hint object is switched off. A test
 * starts the ShowHints sequence by name, and RunSeconds steps the engine to just before or onto
 * the end of a pass.
 */
using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.UI;

namespace KageCity.Game.Tests.Level;

public sealed class HintTests
{
    private const double Frame = 1.0 / 60;

    private static (Engine Engine, hintLoading Hints, Text Text) Panel(string[] hints, bool linear, int start = 0)
    {
        var engine = new Engine();
        var loading = engine.ActiveScene.CreateObject("loading");
        var textObject = engine.ActiveScene.CreateObject("HintText", loading.Transform);
        var text = textObject.AddComponent<Text>();
        var hintObject = engine.ActiveScene.CreateObject("hints", loading.Transform);
        var component = hintObject.AddComponent<hintLoading>();
        component.hints = hints;
        component.hint_text = textObject;
        component.hintsIndex = start;
        component.isLinear = linear;
        engine.Frame(Frame);
        return (engine, component, text);
    }

    private static void RunSeconds(Engine engine, double seconds)
    {
        // Rounding matters here: 3 - 1/60 seconds should be 179 frames, and a product a hair below
        // 179 would lose one if it were cut off.
        for (var i = 0; i < (int)Math.Round(seconds * 60); i++) engine.Frame(Frame);
    }

    /// <summary>
    /// A pass lasts 3 s at full speed and 6 s at half speed, yet still 3 s when the clock is
    /// frozen.
    /// </summary>
    [Theory]
    [InlineData(1f, 3.0)]
    [InlineData(0f, 3.0)]
    [InlineData(0.5f, 6.0)]
    public void Linear_hints_from_zero_show_one_and_two_then_a_blank_pass_then_zero(float timeScale, double secondsPerPass)
    {
        var (engine, hints, text) = Panel(["zero", "one", "two"], linear: true);
        engine.Clock.TimeScale = timeScale;
        hints.StartSequence("ShowHints");

        var shown = new List<string>();
        for (var pass = 0; pass < 4; pass++)
        {
            // Each pass is run to one frame short of its end, where the old text must still stand,
            // and then over it. From index 0 the passes reach 1, then 2, then the end of the list,
            // which leaves "two" in place, and then 0.
            RunSeconds(engine, secondsPerPass - 1.0 / 60);
            Assert.Equal(pass == 0 ? "" : shown[^1], text.Value);
            RunSeconds(engine, 1.0 / 60);
            shown.Add(text.Value);
        }

        Assert.Equal(new[] { "one", "two", "two", "zero" }, shown);
    }

    [Fact]
    public void Random_hints_with_an_empty_list_keep_cycling_and_show_a_hint_added_later()
    {
        var (engine, hints, text) = Panel([], linear: false);
        hints.StartSequence("ShowHints");
        // Seven seconds hold two full passes over the empty list. The third ends at 9 s, inside
        // the next wait, and picks from the list as it is by then.
        RunSeconds(engine, 7);
        Assert.Equal("", text.Value);
        Assert.Equal(0, engine.Log.ExceptionCount);

        hints.hints = ["only hint"];
        RunSeconds(engine, 3);
        Assert.Equal("only hint", text.Value);
    }

    [Fact]
    public void Random_hints_pick_every_position_over_many_passes_and_no_other()
    {
        var (engine, hints, text) = Panel(["a", "b", "c"], linear: false);
        hints.StartSequence("ShowHints");
        var seen = new HashSet<string>();
        // With an even choice, the chance of missing one of three hints in 40 passes is about 3 *
        // (2/3)^40, below one in a million, so the test needs no fixed seed.
        for (var pass = 0; pass < 40; pass++)
        {
            RunSeconds(engine, 3);
            seen.Add(text.Value);
        }

        Assert.Equal(new HashSet<string> { "a", "b", "c" }, seen);
    }

    [Fact]
    public void The_cycle_stops_with_its_object()
    {
        var (engine, hints, text) = Panel(["zero", "one", "two"], linear: true);
        hints.StartSequence("ShowHints");
        RunSeconds(engine, 3);
        hints.SceneObject.SetActive(false);
        RunSeconds(engine, 6);

        // The pass that began as "one" was shown is the last one.
        Assert.Equal("one", text.Value);
        // The index moves at the start of a pass and the text changes at its end, so the
        // interrupted pass has left 2 here while "one" is still shown.
        Assert.Equal(2, hints.hintsIndex);
    }
}
