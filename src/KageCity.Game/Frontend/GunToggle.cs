using KageCity.Platform.Animation;
using KageCity.Platform.Core;

namespace KageCity.Game.Frontend;

/// <summary>The weapon display's row of guns: every time the display is switched on it shows the first one.</summary>
public sealed class GunToggle : Behaviour
{
    public SceneObject[] Guns = [];
    public int currentID;

    protected override void OnEnabled()
    {
        currentID = 0;
        foreach (var gun in Guns)
        {
            if (gun.ActiveSelf) gun.SetActive(false);
        }
        if (Guns.Length > 0) Guns[0].SetActive(true);
        // The display's controller keeps its parameters while switched off; it starts over with the row.
        GetComponent<AnimationController>()?.SetInteger(FrontendNames.GunParameter, 0);
    }
}
