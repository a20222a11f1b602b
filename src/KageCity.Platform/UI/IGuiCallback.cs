namespace KageCity.Platform.UI;

/// <summary>
/// A behaviour that draws with <see cref="Gui"/> calls every time the interface is drawn. It registers
/// itself with <see cref="Gui.Register"/> (in OnEnabled) and is called only while it is enabled on an active object.
/// </summary>
public interface IGuiCallback
{
    void OnGui();
}
