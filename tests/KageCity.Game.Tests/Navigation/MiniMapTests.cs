/*
 * Checks the minimap picture and its camera in a level that has the minimap camera template added.
 * Picture lays the UI out at a given screen size, records the GUI and picks out the one command
 * that draws a render target. The tests then look at that command's rectangle, at whether it
 * exists at all, and at where the camera stands. Each test builds and disposes its own
 * LevelFixture.
 */
using System.Numerics;
using KageCity.Game.Navigation;
using KageCity.Game.Tests.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Rendering;
using KageCity.Platform.UI;

namespace KageCity.Game.Tests.Navigation;

public sealed class MiniMapTests
{
    private const string MiniMap = """
          - template: templates/navigation/minimap_camera.yaml
            components:
              - miniCameraScript: { MiniMapTarget: Player }
              - GUIManager: { Enabled: true }
        """;

    private static GuiCommand? Picture(LevelFixture level, float width, float height)
    {
        var ui = level.Engine.GetSystem<UiSystem>();
        ui.Layout(new Vector2(width, height));
        // The cast to a nullable makes SingleOrDefault give null when nothing matches, instead of
        // a default struct that would pass for a command. Two matching pictures would throw.
        return ui.RecordGui().Where(c => c.Texture is RenderTarget).Cast<GuiCommand?>().SingleOrDefault();
    }

    /// <summary>
    /// The expected edges are fixed fractions of the screen: at 1024 by 576, left is 0.8 × 1024 =
    /// 819.2, top 0.05 × 576 = 28.8, right 0.98 × 1024 = 1003.52 and bottom 0.33 × 576 = 190.08.
    /// </summary>
    [Theory]
    [InlineData(1024f, 576f, 819.2f, 28.8f, 1003.52f, 190.08f)]
    [InlineData(1920f, 1080f, 1536f, 54f, 1881.6f, 356.4f)]
    public void The_picture_fills_the_top_right_rectangle_of_the_screen(float width, float height, float left, float top, float right, float bottom)
    {
        using var level = new LevelFixture(extraObjects: MiniMap);

        var picture = Picture(level, width, height)!.Value;

        Assert.Equal(left, picture.Rect.X, 2);
        Assert.Equal(top, picture.Rect.Y, 2);
        Assert.Equal(right, picture.Rect.XMax, 2);
        Assert.Equal(bottom, picture.Rect.YMax, 2);
        Assert.Same(RenderTarget.Named("minimap"), picture.Texture);
    }

    [Fact]
    public void The_picture_shows_only_while_the_drawing_is_on_and_the_hud_shows()
    {
        using var level = new LevelFixture(extraObjects: MiniMap);
        var drawing = level.Object("MiniMapCamera").GetComponent<GUIManager>()!;

        // Each switch is turned off while the other is on, so either one alone must hide the
        // picture.
        level.Object("UIController/HUD").SetActive(false);
        Assert.Null(Picture(level, 1024f, 576f));
        level.Object("UIController/HUD").SetActive(true);
        drawing.Enabled = false;
        Assert.Null(Picture(level, 1024f, 576f));
        drawing.Enabled = true;
        Assert.NotNull(Picture(level, 1024f, 576f));
    }

    [Fact]
    public void The_camera_follows_its_target_over_the_ground_at_its_own_height()
    {
        using var level = new LevelFixture(extraObjects: MiniMap);

        level.Put("Player", 12f, 1f, -7f);

        // X and Z come from the player, but the height stays 60 although the player stands at 1.
        Assert.Equal(new Vector3(12f, 60f, -7f), level.Object("MiniMapCamera").Transform.Position);
        Assert.Equal(new Vector3(0f, -1f, 0f), level.Object("MiniMapCamera").Transform.Forward, new Vector3Comparer());
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Values equal within a tolerance must share a hash code, and a constant is the simple way
        /// to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
