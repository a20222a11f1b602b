using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Input;

namespace KageCity.Game.Frontend;

/// <summary>
/// Swipes on the menu: left and right turn the character carousel while character select is on show.
/// A held pointer is read every frame, not once per gesture; the carousel's own guard absorbs the
/// repeats, so a long swipe steps it about once a second.
/// </summary>
public sealed class SwipeControl : Behaviour
{
    public const float ShortSwipe = 10f;
    public const float LongSwipe = 15f;
    public const string SwipedForNothing = "SwipedForNothing";

    public MainMenuController? mainMenuController;

    private static readonly SharedValue<string> panel = new("");

    /// <summary>The id of the menu panel on show: "MM", "CS", "WS" or "LS"; the panel transitions write it.</summary>
    public static string currentPanel
    {
        get => panel.Value;
        set => panel.Value = value;
    }

    private Vector2 start;

    protected override void OnFrame()
    {
        var pointer = Input.Pointer;
        if (pointer.WentDown)
        {
            start = pointer.Position;
            return;
        }
        if (!pointer.Held) return;
        Evaluate(pointer.Position, ShortSwipe);
        Evaluate(pointer.Position, LongSwipe);
    }

    private void Evaluate(Vector2 end, float minimumDistance)
    {
        if (Swipes.Evaluate(start, end, minimumDistance) is not { } direction) return;
        Log.Info(SwipeNames[(int)direction]);
        if (direction is not (SwipeDirection.Left or SwipeDirection.Right)) return;
        if (currentPanel != FrontendNames.CharacterPanel)
        {
            Log.Info(SwipedForNothing);
            return;
        }
        if (direction == SwipeDirection.Left) mainMenuController?.CharacterSelectLeft();
        else mainMenuController?.CharacterSelectRight();
    }

    // Names of the directions in enum order, so that logging a swipe allocates nothing.
    private static readonly string[] SwipeNames = Enum.GetNames<SwipeDirection>();
}
