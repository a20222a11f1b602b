using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using Raylib_cs;

namespace KageCity.Platform.Tests.UI;

/// <summary>The focus can be seen: a bright rim is drawn round the focused button, and nothing while the focus is hidden.</summary>
[Collection("Window")]
public sealed class FocusHaloWindowTests
{
    private const int Width = 640;
    private const int Height = 360;

    [Rendering.WindowFact]
    public void The_focused_button_has_a_bright_rim_just_outside_it_and_the_pointer_takes_it_away()
    {
        Raylib.InitWindow(Width, Height, "KageCity focus");
        try
        {
            using var scene = new UiScene(Width, Height);
            scene.Button("Play", new Vector2(200, 60), Vector2.Zero).GetComponent<Platform.UI.Image>()!.Colour = new Colour(0.2f, 0.3f, 0.8f);
            // The canvas maps its 1024 by 576 units onto the window: the button's top edge sits this far above the middle.
            var scale = Width / 1024f;
            var rimY = (int)(Height / 2f - 30f * scale) - 2;

            var before = Draw(scene, rimY);
            scene.Scripted.PressKey(Key.Down);
            var focused = Draw(scene, rimY);
            scene.Scripted.MovePointer(new Vector2(5, 5));
            var after = Draw(scene, rimY);

            Assert.True(before.R < 40 && before.G < 40 && before.B < 40, $"no rim before any key: {before}");
            Assert.True(focused.R > 200 && focused.G > 200 && focused.B > 200, $"a white rim on the focused button: {focused}");
            Assert.Equal(before, after);
            scene.Engine.Shutdown();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static Color Draw(UiScene scene, int y)
    {
        scene.Frames();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(10, 10, 10, 255));
        scene.Ui.Draw(Width, Height);
        Rlgl.DrawRenderBatchActive();
        var shot = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var colour = Raylib.GetImageColor(shot, Width / 2, y);
        Raylib.UnloadImage(shot);
        return colour;
    }
}
