using KageCity.Platform.Core;

namespace KageCity.Game.Frontend;

/// <summary>
/// The main menu. For now only the flag a level sets so that the next visit to the menu opens on
/// character select; the menu itself comes with the front end.
/// </summary>
public sealed class MainMenuController : Behaviour
{
    private static readonly SharedValue<bool> jumpToCharacterSelectionFlag = new(false);

    /// <summary>Set by the next-level loading; once set it stays set for the rest of the run.</summary>
    public static bool jumpToCharacterSelection
    {
        get => jumpToCharacterSelectionFlag.Value;
        set => jumpToCharacterSelectionFlag.Value = value;
    }
}
