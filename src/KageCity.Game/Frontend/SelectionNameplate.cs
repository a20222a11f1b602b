using KageCity.Platform.Core;
using KageCity.Platform.UI;

namespace KageCity.Game.Frontend;

/// <summary>
/// Names the character in front of the carousel, or the gun on show, with a line about it. It follows
/// the choice as soon as a browse makes it, before the models have finished moving.
/// </summary>
public sealed class SelectionNameplate : Behaviour
{
    public enum Choice { Character, Gun }

    public MainMenuController? Menu;
    public Choice Shows;
    public Text? NameText;
    public Text? NoteText;

    /// <summary>By character or gun index.</summary>
    public string[] Names = [];
    public string[] Notes = [];

    private int shown = -1;

    protected override void OnEnabled() => shown = -1;

    protected override void OnFrame()
    {
        if (Menu is null) return;
        var index = Shows == Choice.Character ? Menu.selectedCharacter : Menu.weaponsParent?.GetComponent<GunToggle>()?.currentID ?? 0;
        if (index == shown) return;
        shown = index;
        if (NameText is not null) NameText.Value = index >= 0 && index < Names.Length ? Names[index] : "";
        if (NoteText is not null) NoteText.Value = index >= 0 && index < Notes.Length ? Notes[index] : "";
    }
}
