/*
 * Checks how a camera's TargetTexture is read from scene YAML. Each test writes a scene into
 * temporary fixture content and reads it back through the catalog, without an engine or a window.
 * Valid targets are shared by name; invalid ones must stop the read with a message that locates
 * the mistake.
 */
using KageCity.Platform.Rendering;
using KageCity.Platform.Tests.Data;

namespace KageCity.Platform.Tests.Rendering;

public sealed class RenderTargetDataTests : IDisposable
{
    private readonly FixtureContent content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void Cameras_naming_one_render_target_in_scene_data_share_it()
    {
        // The first camera gives name and size, the second just the name as plain text. Keys in
        // lower case, height and targetTexture, must be accepted like the capitalised ones.
        content.Write("scenes/minimap.yaml", """
            objects:
              - name: MiniMapCamera
                components:
                  - Camera: { Orthographic: true, TargetTexture: { Name: data-minimap, Width: 320, height: 200 } }
              - name: Spare
                components:
                  - Camera: { targetTexture: data-minimap }
            """);

        var scene = content.Catalog().ReadScene("scenes/minimap.yaml");
        var first = scene.Roots[0].GetComponent<Camera>()!.TargetTexture;
        var second = scene.Roots[1].GetComponent<Camera>()!.TargetTexture;

        Assert.NotNull(first);
        // Being the same object matters: one camera's picture is then what other users of that
        // name see.
        Assert.Same(first, second);
        Assert.Equal(("data-minimap", 320, 200), (first!.Name, first.Width, first.Height));
    }

    [Theory]
    [InlineData("{ Width: 64 }", "needs a Name")]
    [InlineData("{ Name: broken-target, Width: huge }", "Width must be a whole number")]
    [InlineData("{ Name: broken-target, Depth: 2 }", "not 'Depth'")]
    public void A_broken_render_target_is_reported_with_its_file_and_line(string written, string message)
    {
        // Doubled braces become single ones in the interpolated text. The Camera entry is the
        // fourth line written, hence the broken.yaml:4 expected below.
        content.Write("scenes/broken.yaml", $"objects:\n  - name: Eye\n    components:\n      - Camera: {{ TargetTexture: {written} }}\n");

        var error = Assert.ThrowsAny<Exception>(() => content.Catalog().ReadScene("scenes/broken.yaml"));

        Assert.Contains("broken.yaml:4", error.Message);
        Assert.Contains(message, error.Message);
    }
}
