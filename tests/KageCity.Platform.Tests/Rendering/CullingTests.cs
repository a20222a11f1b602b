/*
 * Checks which renderers a camera collects, with no window involved. Each test builds a scene
 * through the RenderFixtures helpers, then calls Seen and reads the resulting draw list: sprites,
 * single meshes and merged static batches appear separately. Layer tests share RadarScene and
 * differ in the camera's culling mask; the rest test the view volume and the enabled and active
 * switches.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Rendering;

namespace KageCity.Platform.Tests.Rendering;

public sealed class CullingTests
{
    /// <summary>
    /// Both sprites hang under the enemy at the same place and differ in name and layer, so a
    /// difference in what a camera sees comes from its mask. The static street is on a layer both
    /// cameras include, which gives each a batch to find even when sprites are filtered out.
    /// </summary>
    private static (Engine Engine, Camera Minimap, Camera Main) RadarScene()
    {
        var engine = new Engine();
        var enemy = engine.Object("Enemy", new Vector3(5f, 0f, 10f));
        foreach (var (name, layer) in new[] { ("radarSprite", "Radar"), ("edgeSprite", "Invisible") })
        {
            var marker = engine.ActiveScene.CreateObject(name, enemy.Transform);
            marker.LayerName = layer;
            marker.AddComponent(new SpriteRenderer { Shape = SpriteShape.Circle });
        }
        engine.Mesh("Street", new Vector3(0f, 0f, 10f), Colour.Grey, isStatic: true, layer: "Ground");

        // The target is 0.001 off the vertical, so the view direction is not exactly parallel to
        // world up and LookAt still has a defined sideways axis.
        var minimap = engine.CameraAt("MiniMapCamera", new Vector3(0f, 50f, 10f), new Vector3(0f, 0f, 10.001f));
        minimap.Orthographic = true;
        minimap.OrthographicSize = 30f;
        minimap.SetCullingLayers("Radar", "Ground");
        var main = engine.CameraAt("MainCamera", new Vector3(0f, 3f, -5f), new Vector3(0f, 0f, 10f));
        main.SetCullingLayers("Default", "Ground", "Player", "Enemy");
        return (engine, minimap, main);
    }

    [Fact]
    public void The_minimap_camera_draws_radar_markers_and_leaves_invisible_ones_out()
    {
        var (engine, minimap, _) = RadarScene();

        var seen = engine.Seen(minimap);

        Assert.Equal(new[] { "radarSprite" }, seen.Sprites.Select(s => s.Name));
        Assert.Single(seen.Batches);
    }

    [Fact]
    public void The_player_camera_does_not_draw_radar_markers()
    {
        var (engine, _, main) = RadarScene();

        var seen = engine.Seen(main);

        Assert.Empty(seen.Sprites);
        Assert.Single(seen.Batches);
    }

    [Fact]
    public void A_camera_that_hides_the_minimap_layers_draws_every_other_layer()
    {
        var (engine, _, _) = RadarScene();
        var obj = engine.Object("PlayerCamera", new Vector3(0f, 3f, -5f));
        obj.Transform.LookAt(new Vector3(0f, 0f, 10f));
        // HiddenLayers works from the opposite end to SetCullingLayers: it starts from all layers
        // and clears the named bits, so layers not named stay visible.
        var camera = (Camera)obj.AddComponent(new Camera { HiddenLayers = new List<string> { "Radar", "Invisible" } });

        var seen = engine.Seen(camera);

        Assert.Empty(seen.Sprites);
        Assert.Single(seen.Batches);
        Assert.Equal(Layers.Everything & ~Layers.Mask("Radar", "Invisible"), camera.CullingMask);
    }

    [Fact]
    public void A_marker_moved_to_the_invisible_layer_leaves_the_minimap_at_once()
    {
        var (engine, minimap, _) = RadarScene();
        // The two markers swap layers after the scene is built, so a layer remembered from
        // creation would return the wrong sprite.
        engine.Find("Enemy/radarSprite")!.LayerName = "Invisible";
        engine.Find("Enemy/edgeSprite")!.LayerName = "Radar";

        Assert.Equal(new[] { "edgeSprite" }, engine.Seen(minimap).Sprites.Select(s => s.Name));
    }

    [Fact]
    public void An_unknown_culling_layer_is_reported_and_left_out()
    {
        var engine = new Engine();
        var camera = engine.CameraAt("Eye", Vector3.Zero, Vector3.UnitZ);

        camera.SetCullingLayers("Radar", "Radr");

        // The misspelt name adds no bit and does not spoil the valid one beside it, so the mask is
        // exactly the Radar bit.
        Assert.Equal(1 << Layers.NameToLayer("Radar"), camera.CullingMask);
        Assert.True(engine.Log.Contains("culling layer 'Radr'"));
    }

    /// <summary>
    /// The camera sits at the origin looking along +z. The rejected points are behind it, about 76
    /// degrees to the side (40 across, 10 ahead), and 1200 units ahead, past its far limit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(40f, 0f, 10f, false)]
    [InlineData(0f, 0f, 1200f, false)]
    [InlineData(5f, 0f, 10f, true)]
    public void Only_renderers_inside_the_view_are_drawn(float x, float y, float z, bool seen)
    {
        var engine = new Engine();
        var camera = engine.CameraAt("Eye", Vector3.Zero, Vector3.UnitZ);
        engine.Mesh("Thing", new Vector3(x, y, z), Colour.White);

        Assert.Equal(seen, engine.Seen(camera).Meshes.Count == 1);
    }

    [Fact]
    public void A_disabled_renderer_or_an_inactive_object_is_not_drawn()
    {
        var engine = new Engine();
        var camera = engine.CameraAt("Eye", Vector3.Zero, Vector3.UnitZ);
        var hidden = engine.Mesh("Hidden", new Vector3(0f, 0f, 5f), Colour.White);
        var parked = engine.Mesh("Parked", new Vector3(1f, 0f, 5f), Colour.White);
        engine.Mesh("Shown", new Vector3(-1f, 0f, 5f), Colour.White);

        // One mesh is switched off through its component and the other through its object; the
        // third, beside them in view, proves that the camera does draw here.
        hidden.Enabled = false;
        parked.SceneObject.SetActive(false);

        Assert.Equal(new[] { "Shown" }, engine.Seen(camera).Meshes.Select(m => m.Name));
    }
}
