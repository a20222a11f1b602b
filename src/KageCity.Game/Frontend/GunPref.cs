using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Preferences;

namespace KageCity.Game.Frontend;

/// <summary>In a level: shows the gun chosen in the menu.</summary>
public sealed class GunPref : Behaviour
{
    /// <summary>One gun per gun index; all off in the scene data.</summary>
    public SceneObject[] guns = [];

    protected override void OnStart()
    {
        var id = Prefs.GetInt(PrefKeys.GunId, PrefKeys.GunIdDefault);
        if (id >= 0 && id < guns.Length) guns[id].SetActive(true);
    }
}
