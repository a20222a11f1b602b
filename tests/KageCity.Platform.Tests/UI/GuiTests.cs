/*
 * Checks that a behaviour drawing through Gui is recorded in screen pixels, and only while it is
 * enabled. MinimapDrawer registers itself in OnEnabled, and its OnGui works out a rectangle from
 * the screen size. The test runs the scene, then reads the commands back through RecordGui, so no
 * picture has to be rendered.
 */
using KageCity.Platform.Core;
using KageCity.Platform.UI;

namespace KageCity.Platform.Tests.UI;

public sealed class GuiTests
{
    private sealed class FakeTexture : IGuiTexture
    {
        public int Width => 256;
        public int Height => 256;
        public bool FlippedVertically => true;
        Raylib_cs.Texture2D IGuiTexture.Texture => default;
    }

    /// <summary>Draws its picture where the minimap goes: from 80 % across and 5 % down, 18 % wide and 28 % high.</summary>
    private sealed class MinimapDrawer : Behaviour, IGuiCallback
    {
        /// <summary>
        /// Kept in a field so the test can compare it by reference with the recorded command.
        /// </summary>
        public readonly IGuiTexture Picture = new FakeTexture();

        protected internal override void OnEnabled() => Gui.Register(this);
        protected internal override void OnDisabled() => Gui.Unregister(this);

        public void OnGui() => Gui.DrawTexture(new UiRect(Gui.ScreenWidth * 0.80f, Gui.ScreenHeight * 0.05f, Gui.ScreenWidth * 0.18f, Gui.ScreenHeight * 0.28f), Picture);
    }

    /// <summary>
    /// At 1024 by 576: 1024 x 0.80 = 819.2 across, 576 x 0.05 = 28.8 down, 1024 x 0.18 = 184.32
    /// wide, 576 x 0.28 = 161.28 high.
    /// </summary>
    [Theory]
    [InlineData(1024, 576, 819.2f, 28.8f, 184.32f, 161.28f)]
    [InlineData(1920, 1080, 1536f, 54f, 345.6f, 302.4f)]
    public void An_immediate_mode_callback_draws_in_screen_pixels_while_it_is_enabled(float width, float height, float x, float y, float w, float h)
    {
        using var scene = new UiScene(width, height);
        var drawer = scene.Engine.ActiveScene.CreateObject("MiniMapCamera").AddComponent<MinimapDrawer>();
        scene.Frames();

        var command = Assert.Single(scene.Ui.RecordGui());
        Assert.Same(drawer.Picture, command.Texture);
        Assert.Equal(x, command.Rect.X, 2);
        Assert.Equal(y, command.Rect.Y, 2);
        Assert.Equal(w, command.Rect.Width, 2);
        Assert.Equal(h, command.Rect.Height, 2);
        Assert.Equal(x + w, command.Rect.XMax, 2);

        // No frame runs before the next record, so disabling has to take effect at once.
        drawer.Enabled = false;
        Assert.Empty(scene.Ui.RecordGui());
    }
}
