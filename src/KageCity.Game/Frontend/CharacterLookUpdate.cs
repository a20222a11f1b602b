using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Preferences;

namespace KageCity.Game.Frontend;

/// <summary>In a level: puts on the player the look of the character chosen in the menu.</summary>
public sealed class CharacterLookUpdate : Behaviour
{
    /// <summary>One look per character index; all off in the scene data.</summary>
    public SceneObject[] characterLooks = [];

    public int currentID;

    protected override void OnStart() => LookUpdate();

    public void LookUpdate()
    {
        currentID = Prefs.GetInt(PrefKeys.CharacterId, PrefKeys.CharacterIdDefault);
        if (currentID >= 0 && currentID < characterLooks.Length) characterLooks[currentID].SetActive(true);
    }
}
