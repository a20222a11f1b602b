using System.Collections;
using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.UI;

namespace KageCity.Game.Tests.Level;

/// <summary>A copy of a busy object starts idle: its runtime state is new, and it cannot reach the original's.</summary>
public sealed class CopyTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>A component with nothing to say about copies: a running count, a pending call and their handles kept privately.</summary>
    private sealed class Chime : Behaviour
    {
        public float ringAfter = 1f;
        public int rings;
        public int ticks;

        private Sequence? counting;

        public void Begin()
        {
            counting = StartSequence(Count());
            CallLater(nameof(Ring), ringAfter);
        }

        /// <summary>Stops what this chime started, and only that.</summary>
        public void Halt()
        {
            StopSequence(counting);
            CancelCall(nameof(Ring));
        }

        public void Ring() => rings++;

        private IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    private static void Run(Engine engine, int frames)
    {
        for (var i = 0; i < frames; i++) engine.Frame(Frame);
    }

    /// <summary>A fader half-way through fading its panel out, with a chime counting (once at its start, then every frame) and a call waiting.</summary>
    private static (Engine Engine, SceneObject Busy) BusyObject()
    {
        var engine = new Engine();
        var busy = engine.ActiveScene.CreateObject("Busy");
        var panel = engine.ActiveScene.CreateObject("Panel", busy.Transform);
        panel.AddComponent<Image>().Colour = new Colour(0f, 0f, 0f, 1f);
        busy.AddComponent<FadeController>().fadePanel = panel;
        var chime = busy.AddComponent<Chime>();
        engine.Frame(Frame);

        busy.GetComponent<FadeController>()!.FadeInOut(false);
        chime.Begin();
        Run(engine, 30);
        return (engine, busy);
    }

    [Fact]
    public void A_copy_made_mid_fade_mid_sequence_and_mid_call_runs_none_of_them()
    {
        var (engine, busy) = BusyObject();
        var copy = engine.Instantiate(busy, null, null, null);
        var copiedPanel = copy.FindChild("Panel")!;
        var copiedImage = copiedPanel.GetComponent<Image>()!;
        var alphaWhenCopied = copiedImage.Alpha;
        var copiedChime = copy.GetComponent<Chime>()!;
        var ticksWhenCopied = copiedChime.ticks;

        Run(engine, 90);

        // The authored values come across as they stood; nothing that was running does.
        Assert.InRange(alphaWhenCopied, 0.4f, 0.6f);
        Assert.Same(copiedPanel, copy.GetComponent<FadeController>()!.fadePanel);
        Assert.False(copiedImage.IsFading);
        Assert.Equal(alphaWhenCopied, copiedImage.Alpha);
        Assert.True(copiedPanel.ActiveSelf);
        Assert.Equal(ticksWhenCopied, copiedChime.ticks);
        Assert.Equal(0, copiedChime.rings);

        // The original finishes all three.
        var chime = busy.GetComponent<Chime>()!;
        Assert.False(busy.FindChild("Panel")!.ActiveSelf);
        Assert.Equal(121, chime.ticks);
        Assert.Equal(1, chime.rings);
    }

    [Fact]
    public void Stopping_what_a_copy_runs_leaves_the_original_running()
    {
        var (engine, busy) = BusyObject();
        var copy = engine.Instantiate(busy, null, null, null);

        // A fade-in first stops the fader's own fade-out; the copy has none, so the original's goes on.
        copy.GetComponent<FadeController>()!.FadeInOut(true);
        copy.GetComponent<Chime>()!.Halt();
        Run(engine, 90);

        var chime = busy.GetComponent<Chime>()!;
        Assert.False(busy.FindChild("Panel")!.ActiveSelf);
        Assert.Equal(121, chime.ticks);
        Assert.Equal(1, chime.rings);
        Assert.True(copy.FindChild("Panel")!.ActiveSelf);
        Assert.Equal(1f, copy.FindChild("Panel")!.GetComponent<Image>()!.Alpha);
    }
}
