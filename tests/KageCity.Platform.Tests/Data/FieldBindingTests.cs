/*
 * Checks that scene data reaches component fields with the right type and value. The constructor
 * writes one large scene and the crate template it refers to; most tests read that scene through a
 * catalog and compare the resulting objects with the text. The remaining tests give ReadValue a
 * lone piece of YAML, which follows the same rules without a scene file. Nothing here starts an
 * engine, so the objects stay outside any live scene.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Data;
using KageCity.Platform.Rendering;
using KageCity.Platform.Tests.Data.Left;

namespace KageCity.Platform.Tests.Data;

public sealed class FieldBindingTests : IDisposable
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes, so the YAML starts at the first
    /// column. DataProbe's keys match its member names exactly, while the platform's Camera also
    /// takes fieldOfView with a small first letter. TwinProbe is written with its namespace because
    /// two classes share that simple name.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Probe
            tag: Player
            layer: Player
            transform: { position: [1, 2, 3], rotation: [0, 90, 0], scale: 2 }
            components:
              - DataProbe:
                  Speed: 2.5
                  Count: -4
                  Armed: true
                  Label: "Thug #1"
                  Mode: Chase
                  Senses: [Sight, Smell]
                  Size2: [3, 4]
                  Offset: [0.5, -1, 2e1]
                  Turn: [0, 180, 0]
                  Tint: "#ff8000"
                  Shade: [0.25, 0.5, 0.75, 0.5]
                  Numbers: [3, 1, 2]
                  Weights: [0.5, 1.5]
                  Partner: Props/Crate
                  Anchor: Props/Crate/Handle
                  Renderer: Props/Crate
                  Crew: [Props, Props/Crate]
                  Prefab: { template: templates/crate.yaml }
                  Waves:
                    - { Count: 2, Delay: 1.5, Spawn: Props }
                    - { Count: 5 }
                  Range: { Min: 1, Max: 4 }
                  Health: 40
                  Enabled: false
              - KageCity.Platform.Tests.Data.Left.TwinProbe
            children:
              - name: Eye
                active: false
                components:
                  - Camera: { fieldOfView: 45, Orthographic: true }
          - name: Props
            children:
              - name: Crate
                components:
                  - MeshRenderer: { Shape: Sphere }
                children:
                  - name: Handle
        """;

    private readonly FixtureContent content = new();

    /// <summary>
    /// The template has to be on disk before the scene is read, because the probe's Prefab field
    /// names it and a missing template is an error.
    /// </summary>
    public FieldBindingTests()
    {
        content.Write("templates/crate.yaml", "name: Crate\ncomponents:\n  - MeshRenderer: { Shape: Box }\n");
        content.Write("scenes/probe.yaml", Scene);
    }

    public void Dispose() => content.Dispose();

    [Fact]
    public void Every_kind_of_field_is_bound_from_scene_data()
    {
        var scene = content.Catalog().ReadScene("scenes/probe.yaml");
        var probeObject = scene.Roots[0];
        var crate = scene.Roots[1].FindChild("Crate")!;
        var probe = probeObject.GetComponent<DataProbe>()!;

        // A single number for scale is spread over the three axes, so 2 becomes (2, 2, 2).
        Assert.Equal(("Player", Layers.NameToLayer("Player"), new Vector3(1, 2, 3), new Vector3(2)),
            (probeObject.Tag, probeObject.Layer, probeObject.Transform.LocalPosition, probeObject.Transform.LocalScale));
        Assert.Equal(90f, probeObject.Transform.LocalEulerAngles.Y, 3);

        // A list of flag names is combined with a bitwise or: Sight (1) and Smell (4) give 5.
        Assert.Equal((2.5f, -4, true, "Thug #1", ProbeMode.Chase, ProbeSenses.Sight | ProbeSenses.Smell),
            (probe.Speed, probe.Count, probe.Armed, probe.Label, probe.Mode, probe.Senses));
        Assert.Equal((new Vector2(3, 4), new Vector3(0.5f, -1, 20)), (probe.Size2, probe.Offset));
        // The field is a Quaternion written as Euler degrees, so the angle is converted back and
        // compared to three decimals.
        Assert.Equal(180f, Maths.ToEuler(probe.Turn).Y, 3);
        // Each pair of hex digits is divided by 255: ff gives 1, 80 is 128 and gives about 0.502,
        // 00 gives 0.
        Assert.Equal(new Colour(1f, 128 / 255f, 0f), probe.Tint);
        Assert.Equal(new Colour(0.25f, 0.5f, 0.75f, 0.5f), probe.Shade);
        Assert.Equal(new[] { 3, 1, 2 }, probe.Numbers);
        Assert.Equal(new[] { 0.5f, 1.5f }, probe.Weights);

        // One path, Props/Crate, serves different field types: a SceneObject field gets the object
        // itself, and a MeshRenderer field gets that object's component. Anchor gets the Transform
        // of the object its path names.
        Assert.Same(crate, probe.Partner);
        Assert.Same(crate.FindChild("Handle")!.Transform, probe.Anchor);
        Assert.Same(crate.GetComponent<MeshRenderer>(), probe.Renderer);
        Assert.Equal(new[] { scene.Roots[1], crate }, probe.Crew);

        // A template value binds the template object itself, which belongs to no scene. Its
        // renderer is a Box while the Crate in the scene is a Sphere, so the shape tells which of
        // the two was bound.
        Assert.NotNull(probe.Prefab);
        Assert.Null(probe.Prefab!.Scene);
        Assert.Equal(PrimitiveShape.Box, probe.Prefab.GetComponent<MeshRenderer>()!.Shape);

        Assert.Equal(2, probe.Waves.Length);
        Assert.Equal((2, 1.5f, scene.Roots[1]), (probe.Waves[0].Count, probe.Waves[0].Delay, probe.Waves[0].Spawn));
        // The second wave sets only Count, so Delay and Spawn keep the defaults of a new
        // ProbeWave.
        Assert.Equal((5, 0f, (SceneObject?)null), (probe.Waves[1].Count, probe.Waves[1].Delay, probe.Waves[1].Spawn));
        Assert.Equal((1f, 4f), (probe.Range.Min, probe.Range.Max));
        // Health is a property and Enabled is inherited, yet both are set like fields; 40 replaces
        // the initial 100.
        Assert.Equal((40, false), (probe.Health, probe.Enabled));
        Assert.NotNull(probeObject.GetComponent<TwinProbe>());

        var eye = probeObject.FindChild("Eye")!;
        var camera = eye.GetComponent<Camera>()!;
        Assert.False(eye.ActiveSelf);
        Assert.Equal((45f, true), (camera.FieldOfView, camera.Orthographic));
    }

    [Fact]
    public void Loaded_objects_stay_detached_until_a_live_scene_takes_them()
    {
        var scene = content.Catalog().ReadScene("scenes/probe.yaml");

        Assert.All(scene.Roots, root => Assert.Null(root.Scene));
        Assert.All(scene.Roots, root => Assert.Null(root.Transform.Parent));
        Assert.Equal(new[] { "Probe", "Props" }, scene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Template_fields_share_one_detached_object_with_LoadTemplate()
    {
        var catalog = content.Catalog();
        var probe = catalog.ReadScene("scenes/probe.yaml").Roots[0].GetComponent<DataProbe>()!;

        var template = catalog.LoadTemplate("templates/crate.yaml");

        // The catalog hands out one object per template, whether it is reached through a field or
        // through LoadTemplate. A change made to it would therefore be seen by everyone holding
        // it.
        Assert.Same(template, probe.Prefab);
        Assert.Same(template, catalog.LoadTemplate("templates/crate.yaml"));
    }

    /// <summary>
    /// The numbers with exponents lie near the ends of what their types hold; 3.4e38 is just below
    /// the largest float. The colour needs its quotes because an unquoted # at the start would
    /// begin a YAML comment.
    /// </summary>
    public static TheoryData<string, Type, object> SingleValues => new()
    {
        { "2.5", typeof(float), 2.5f },
        { "1e-30", typeof(float), 1e-30f },
        { "3.4e38", typeof(float), 3.4e38f },
        { "1.234e-27", typeof(double), 1.234e-27 },
        { "1e300", typeof(double), 1e300 },
        { "Patrol", typeof(ProbeMode), ProbeMode.Patrol },
        { "[1, 2, 3]", typeof(Vector3), new Vector3(1, 2, 3) },
        { "\"#0000ff\"", typeof(Colour), Colour.Blue },
        { "[4, 5]", typeof(List<int>), new List<int> { 4, 5 } },
    };

    [Theory]
    [MemberData(nameof(SingleValues))]
    public void A_single_value_reads_by_the_rules_of_fields(string yaml, Type type, object expected)
    {
        Assert.Equal(expected, content.Catalog().ReadValue(yaml, type));
    }

    [Fact]
    public void A_single_value_finds_objects_through_the_given_lookup()
    {
        var crate = new SceneObject("Crate");
        crate.AddComponent<MeshRenderer>();
        var catalog = content.Catalog();

        // Without a scene to search, references are resolved by the function passed in. It returns
        // the object for a path, from which the component of the wanted type is taken; null turns
        // into a dangling reference error.
        var renderer = catalog.ReadValue("Props/Crate", typeof(MeshRenderer), path => path == "Props/Crate" ? crate : null);
        var error = Assert.Throws<SceneDataException>(() => catalog.ReadValue("Props/Box", typeof(SceneObject), _ => null));

        Assert.Same(crate.GetComponent<MeshRenderer>(), renderer);
        Assert.Contains("dangling reference: no object 'Props/Box'", error.Message);
    }
}
