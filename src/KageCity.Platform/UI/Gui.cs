using KageCity.Platform.Core;

namespace KageCity.Platform.UI;

/// <summary>
/// Immediate-mode drawing from <see cref="IGuiCallback.OnGui"/>, over the canvases. Rectangles are in
/// screen pixels from the top-left corner, y down, like the screen fractions a layout gives
/// (x = 0.80 W, y = 0.05 H is near the top-right corner).
/// </summary>
public static class Gui
{
    private static UiSystem System => Engine.Current.GetSystem<UiSystem>();

    public static float ScreenWidth => System.ScreenSize.X;
    public static float ScreenHeight => System.ScreenSize.Y;

    public static void Register(IGuiCallback callback) => System.RegisterGui(callback);

    public static void Unregister(IGuiCallback callback)
    {
        if (Engine.HasCurrent) Engine.Current.FindSystem<UiSystem>()?.UnregisterGui(callback);
    }

    public static void DrawTexture(UiRect rect, IGuiTexture texture) => System.AddGuiCommand(new GuiCommand(rect, texture, Colour.White));

    public static void DrawTexture(UiRect rect, IGuiTexture texture, Colour tint) => System.AddGuiCommand(new GuiCommand(rect, texture, tint));

    public static void DrawRectangle(UiRect rect, Colour colour) => System.AddGuiCommand(new GuiCommand(rect, null, colour));
}

/// <summary>One immediate-mode drawing call, kept until the frame is drawn.</summary>
public readonly record struct GuiCommand(UiRect Rect, IGuiTexture? Texture, Colour Colour);
