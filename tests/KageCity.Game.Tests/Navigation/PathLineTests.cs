/*
 * Checks that the line renderers on a path leg and on its MiniMap child trace the route of the
 * navigation agent beside them, and what each line holds once that route is lost. Both tests build
 * the Street scene and run three frames before reading anything. The object path is theory data,
 * so the ground line and the minimap line go through the same steps.
 */
using System.Numerics;
using KageCity.Game.Navigation;
using KageCity.Game.Tests.Level;
using KageCity.Platform.Navigation;
using KageCity.Platform.Rendering;

namespace KageCity.Game.Tests.Navigation;

public sealed class PathLineTests
{
    // Ground with a wall across the way from the leg's start to its target, so the route has corners.
    private const string Street = """
          - name: Ground
            transform: { position: [0, -0.1, 0], scale: [60, 0.2, 60] }
            components: [ { BoxCollider: { Size: [1, 1, 1] } } ]
          - name: Wall
            transform: { position: [0, 1.5, 5], scale: [10, 3, 1] }
            components: [ { BoxCollider: { Size: [1, 1, 1] } } ]
          - { name: Target, transform: { position: [0, 0, 10] } }
          - template: templates/navigation/path_leg.yaml
            name: Leg
            active: true
            components: [ { AIAgentControlTovel: { target: Target } } ]
            overrides:
              MiniMap: { components: [ { MiniMapPath: { target: Target } } ] }
        """;

    [Theory]
    [InlineData("Leg")]
    [InlineData("Leg/MiniMap")]
    public void A_line_has_a_point_for_every_corner_of_the_route(string path)
    {
        using var level = new LevelFixture(extraObjects: Street);
        level.Frames(3);
        var agent = level.Object(path).GetComponent<NavigationAgent>()!;
        var line = level.Object(path).GetComponent<LineRenderer>()!;

        // An unobstructed route needs only its two ends, so a third corner shows that the route
        // bends round the wall and that the comparison below covers points in between.
        Assert.True(agent.PathCorners.Count >= 3, $"{agent.PathCorners.Count} corners round the wall");
        Assert.Equal(agent.PathCorners.Count, line.PositionCount);
        for (var i = 0; i < line.PositionCount; i++) Assert.Equal(agent.PathCorners[i], line.GetPosition(i));
        Assert.Equal(new Vector3(0f, 0f, 10f), line.GetPosition(line.PositionCount - 1));
    }

    [Theory]
    [InlineData("Leg", true)]
    [InlineData("Leg/MiniMap", false)]
    public void Without_a_route_the_minimap_line_goes_and_the_ground_line_stays_as_it_was(string path, bool keeps)
    {
        using var level = new LevelFixture(extraObjects: Street);
        level.Frames(3);
        var line = level.Object(path).GetComponent<LineRenderer>()!;
        // ToList takes a copy, so the expected points stay put when the renderer's own points
        // change.
        var drawn = line.Points.ToList();

        // Off the ground altogether: the agent has no walkable ground under it, so no route.
        level.Put("Leg", 500f, 50f, 500f);

        Assert.Empty(level.Object(path).GetComponent<NavigationAgent>()!.PathCorners);
        // With no route the ground line must still equal the copy, while the minimap line must be
        // empty.
        Assert.Equal(keeps ? drawn : new List<Vector3>(), line.Points);
        // The static path empties even though the ground line keeps its points, so the two must
        // not be taken for the same state.
        if (keeps) Assert.Empty(AIAgentControlTovel.path);
    }
}
