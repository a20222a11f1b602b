using System.Globalization;
using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Preferences;
using KageCity.Platform.Rendering;

namespace KageCity.Game.Frontend;

/// <summary>The developer's screenshot key: K saves the screen at four times its size as Screenshot1.png, Screenshot2.png...</summary>
public sealed class CaptureScreen : Behaviour
{
    public const int Scale = 4;

    public int num;

    protected override void OnStart() => num = Prefs.GetInt(PrefKeys.Screenshot, PrefKeys.ScreenshotDefault);

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(InputBindings.ScreenshotKey)) return;
        Screen.Capture(PrefKeys.Screenshot + num.ToString(CultureInfo.InvariantCulture) + ".png", Scale);
        num++;
        Prefs.SetInt(PrefKeys.Screenshot, num);
    }
}
