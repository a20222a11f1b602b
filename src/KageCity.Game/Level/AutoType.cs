using System.Collections;
using KageCity.Platform.Core;
using KageCity.Platform.UI;

namespace KageCity.Game.Level;

/// <summary>
/// Types a story into the text of its own object one character at a time, in real time so that it goes
/// on while the game is frozen. The "Next" button and "OK" image beside it wait until the story is out.
/// </summary>
public sealed class AutoType : Behaviour
{
    public const float CharacterSeconds = 0.03f;

    public Text? txt;
    public string story = "";

    protected override void OnStart()
    {
        txt = GetComponent<Text>();
        if (txt is not null) txt.Value = "";
        StartSequence(nameof(PlayText), story);
    }

    /// <summary>Types a story; started by name so that a caller can stop the one running first.</summary>
    public IEnumerator PlayText(string story)
    {
        if (txt is not null) txt.Value = "";
        var siblings = SceneObject.Parent;
        var next = siblings?.FindChild(LevelNames.StoryNextButton)?.GetComponent<Button>();
        var ok = siblings?.FindChild(LevelNames.StoryDoneImage)?.GetComponent<Image>();
        if (next is not null) next.Interactable = false;
        if (ok is not null) ok.Enabled = false;

        // Every shown prefix is made before the first character appears, so that typing makes no garbage frame by frame.
        var shown = new string[story.Length];
        for (var i = 0; i < story.Length; i++) shown[i] = story[..(i + 1)];

        // Each character is due at a fixed time from the start, so the pace does not drift with the frame rate.
        var due = new RealTimeDue(Engine!.Clock.PreciseRealTime);
        for (var i = 0; i < shown.Length; i++)
        {
            if (txt is not null) txt.Value = shown[i];
            due.At += CharacterSeconds;
            yield return due;
        }

        if (next is not null) next.Interactable = true;
        if (ok is not null) ok.Enabled = true;
    }

    private sealed class RealTimeDue(double start) : IWait
    {
        public double At = start;

        public void Begin(Clock clock) { }

        public bool KeepWaiting(Clock clock) => clock.PreciseRealTime + 1e-7 < At;
    }
}
