/*
 * Checks how Radar swaps between two markers for a tracked object: its own marker while it is
 * near, and an edge marker on the rim while it is beyond the switch distance of 40. Both markers
 * exist throughout, and only their layers, Radar or Invisible, decide which one shows. The tests
 * place one object, Thug, at chosen distances from a radar at the origin and read the marker
 * lists.
 */
using System.Numerics;
using KageCity.Game.Navigation;
using KageCity.Game.Tests.Level;
using KageCity.Platform.Core;

namespace KageCity.Game.Tests.Navigation;

public sealed class RadarTests
{
    // A radar of radius 40 at the origin, its help transform at the centre, tracking one object.
    private static string Scene(float x, float z) => $$"""
          - name: Centre
            components:
              - Radar: { trackedObjects: [Thug], radarPrefab: { template: templates/navigation/radar_marker.yaml }, switchDistance: 40, helpTransform: Centre/Help }
            children:
              - name: Help
          - name: Thug
            transform: { position: [{{x}}, 0, {{z}}] }
        """;

    /// <summary>
    /// The distances from the centre are 50, 30 and 50, so only the middle row lies inside 40.
    /// </summary>
    [Theory]
    [InlineData(30f, 40f, true)]
    [InlineData(18f, 24f, false)]
    [InlineData(-50f, 0f, true)]
    public void A_far_object_shows_only_its_edge_marker_on_the_rim_and_a_near_one_only_its_own_marker(float x, float z, bool far)
    {
        using var level = new LevelFixture(extraObjects: Scene(x, z));
        level.Frames(3);
        var radar = level.Object("Centre").GetComponent<Radar>()!;
        var marker = Assert.Single(radar.radarObjects);
        var edge = Assert.Single(radar.borderObjects);

        var radarLayer = Layers.NameToLayer("Radar");
        var invisible = Layers.NameToLayer("Invisible");
        Assert.Equal(far ? invisible : radarLayer, marker.Layer);
        // The sprite is a child with a layer of its own, so it has to switch together with its
        // marker.
        Assert.Equal(far ? invisible : radarLayer, marker.FindChild("radarSprite")!.Layer);
        Assert.Equal(far ? radarLayer : invisible, edge.Layer);
        Assert.Equal(far ? radarLayer : invisible, edge.FindChild("radarSprite")!.Layer);
        Assert.Same(level.Object("Thug").Transform, marker.Transform.Parent);
        Assert.Same(level.Object("Thug").Transform, edge.Transform.Parent);
        if (far)
        {
            // The rim point lies in the object's direction at length 40: (30, 0, 40) normalises to
            // (0.6, 0, 0.8) and gives (24, 0, 32).
            var expected = 40f * Vector3.Normalize(new Vector3(x, 0f, z));
            Assert.True(Vector3.Distance(expected, edge.Transform.Position) < 1e-3f, $"edge marker at {edge.Transform.Position}, expected {expected}");
        }
    }

    [Fact]
    public void Markers_follow_their_object_across_the_rim_and_go_with_it()
    {
        using var level = new LevelFixture(extraObjects: Scene(0f, 30f));
        level.Frames(3);
        var radar = level.Object("Centre").GetComponent<Radar>()!;

        // Moving from 30 to 60 crosses the rim at 40, so the edge marker takes over at z = 40.
        level.Put("Thug", 0f, 0f, 60f);
        Assert.Equal(Layers.NameToLayer("Radar"), radar.borderObjects[0].Layer);
        Assert.Equal(new Vector3(0f, 0f, 40f), radar.borderObjects[0].Transform.Position);

        SceneObject.Destroy(level.Object("Thug"));
        level.Frames(3);
        // The list still holds its entry after the object goes; the marker in it is destroyed.
        Assert.True(radar.radarObjects[0].IsDestroyed);
    }
}
