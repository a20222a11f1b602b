using KageCity.Platform.Core;
using KageCity.Platform.Hosting;
using KageCity.Platform.Input;
using KageCity.Platform.UI;
using Xunit;

namespace KageCity.Tests;

/// <summary>A player's click on a shown element, for the fixtures of every test project.</summary>
public static class PointerClicks
{
    /// <summary>Presses the pointer on the element's centre for a frame and lets it go for another.</summary>
    public static void Click(HeadlessHost host, SceneObject target, string path)
    {
        var engine = host.Engine;
        var ui = engine.GetSystem<UiSystem>();
        var input = engine.GetSystem<InputSystem>();
        ui.Layout(input.VirtualScreenSize);
        Assert.True(ui.IsShown(target), $"{path} is not shown");
        input.Scripted.PressPointer(target.GetComponent<RectTransform>()!.ScreenCenter);
        host.RunFrames(1);
        input.Scripted.ReleasePointer();
        host.RunFrames(1);
    }
}
