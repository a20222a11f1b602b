/*
 * Checks how a caption is typed out letter by letter and when the Next button and OK image beside
 * it come on. Page builds a small scene in a bare engine, and the tests advance it in frames of
 * 1/60 s, comparing the text at chosen moments. The first frame starts the typing and shows the
 * first letter, so times are counted from the end of that frame.
 */
using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.UI;

namespace KageCity.Game.Tests.Level;

public sealed class AutoTypeTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// Next and OK are made as siblings of the text under one page; without buttons both come back
    /// null.
    /// </summary>
    private static (Engine Engine, AutoType Typer, Text Text, Button? Next, Image? Ok) Page(string story, bool withButtons)
    {
        var engine = new Engine();
        var page = engine.ActiveScene.CreateObject("StoryPage");
        var textObject = engine.ActiveScene.CreateObject("PointText", page.Transform);
        var text = textObject.AddComponent<Text>();
        // Text that the typing has to replace, so that even an empty story has a visible effect.
        text.Value = "authored placeholder";
        var typer = textObject.AddComponent<AutoType>();
        typer.story = story;
        Button? next = null;
        Image? ok = null;
        if (withButtons)
        {
            next = engine.ActiveScene.CreateObject("Next", page.Transform).AddComponent<Button>();
            ok = engine.ActiveScene.CreateObject("OK", page.Transform).AddComponent<Image>();
        }
        return (engine, typer, text, next, ok);
    }

    [Fact]
    public void A_ten_character_story_is_typed_in_three_tenths_of_a_second_of_real_time_while_frozen_and_only_then_enables_Next()
    {
        var (engine, _, text, next, ok) = Page("0123456789", withButtons: true);
        engine.Clock.TimeScale = 0f;

        engine.Frame(Frame);
        var started = engine.Clock.PreciseRealTime;
        Assert.Equal("0", text.Value);
        Assert.False(next!.Interactable);
        Assert.False(ok!.Enabled);

        var frames = 0;
        // The limit of 100 ends the loop if Next never comes on; the checks after it then fail.
        while (!next.Interactable && frames < 100)
        {
            engine.Frame(Frame);
            frames++;
            // Ten letters in 0.3 s make 0.03 s a letter. Nine frames are 0.15 s, or five letters
            // after the first, hence six shown.
            if (frames == 9) Assert.Equal("012345", text.Value);
            if (!next.Interactable) Assert.False(ok.Enabled);
        }

        Assert.Equal(0.3, engine.Clock.PreciseRealTime - started, 6);
        Assert.Equal("0123456789", text.Value);
        Assert.True(ok.Enabled);
        Assert.Equal(0f, engine.Clock.Time);
    }

    [Fact]
    public void The_whole_story_is_out_a_frame_before_Next_is_enabled()
    {
        var (engine, _, text, next, _) = Page("0123456789", withButtons: true);
        engine.Clock.TimeScale = 0f;
        // The starting frame and 17 more make 0.283 s. The tenth letter is due at 9 * 0.03 = 0.27
        // s and Next at 0.3 s, which the following frame reaches.
        for (var i = 0; i < 18; i++) engine.Frame(Frame);

        Assert.Equal("0123456789", text.Value);
        Assert.False(next!.Interactable);
        engine.Frame(Frame);
        Assert.True(next.Interactable);
    }

    [Fact]
    public void Stopping_PlayText_by_name_and_starting_it_with_a_new_page_types_only_the_new_page()
    {
        var (engine, typer, text, next, _) = Page("A long first page", withButtons: true);
        for (var i = 0; i < 5; i++) engine.Frame(Frame);

        typer.StopSequence(nameof(AutoType.PlayText));
        typer.StartSequence(nameof(AutoType.PlayText), "Two");
        // No frame has run since the start, so the sequence must put out its first letter at once.
        Assert.Equal("T", text.Value);
        Assert.False(next!.Interactable);
        // One second is ample for the rest of both pages, so a first page still being typed would
        // show up in the text.
        for (var i = 0; i < 60; i++) engine.Frame(Frame);

        Assert.Equal("Two", text.Value);
        Assert.True(next.Interactable);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("Hi", "Hi")]
    public void A_caption_without_Next_or_OK_beside_it_is_typed_all_the_same(string story, string shown)
    {
        var (engine, _, text, _, _) = Page(story, withButtons: false);
        for (var i = 0; i < 30; i++) engine.Frame(Frame);

        Assert.Equal(shown, text.Value);
        Assert.Equal(0, engine.Log.ExceptionCount);
    }
}
