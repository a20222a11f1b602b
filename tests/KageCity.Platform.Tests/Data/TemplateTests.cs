/*
 * Checks templates: object trees kept in their own files that scenes and other templates can
 * place, change and extend. The constructor writes a thug that itself places a hat, and the tests
 * build on that pair with placements, variants, cycles and edits. Two uses must be kept apart:
 * placing a template makes a separate copy, while LoadTemplate and template fields give the shared
 * template object. The last test carries such a template into a running engine.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Data;
using KageCity.Platform.Rendering;

namespace KageCity.Platform.Tests.Data;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// References in a template are relative to the object that holds the component: Body/Head is a
    /// path down from it, and a dot is the object itself. The hat child gives no name here and
    /// takes Hat from its own template.
    /// </summary>
    private const string Thug = """
        # A thug: body with a head, a probe that points at its own head.
        name: Thug
        tag: Enemy
        transform: { position: [0, 0, 5] }
        components:
          - DataProbe: { Speed: 3, Label: thug, Anchor: Body/Head, Partner: . }
          - MeshRenderer: { Shape: Capsule, Colour: "#808080" }
        children:
          - name: Body
            children:
              - name: Head
                components:
                  - MeshRenderer: { Shape: Sphere }
          - template: templates/hat.yaml
        """;

    private readonly FixtureContent content = new();

    /// <summary>
    /// The thug places the hat, so both files have to exist before any test loads the thug.
    /// </summary>
    public TemplateTests()
    {
        content.Write("templates/thug.yaml", Thug);
        content.Write("templates/hat.yaml", "name: Hat\ntransform: { position: [0, 2, 0] }\ncomponents:\n  - MeshRenderer: { Shape: Cylinder }\n");
    }

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_placement_changes_only_what_it_overrides()
    {
        // The first placement changes nothing and serves as the comparison. In the second,
        // components are matched by type and order: the first MeshRenderer entry alters the one
        // from the template, and the second finds no partner and is added. The keys under
        // overrides are paths from the placed root, and the children listed are added to those of
        // the template.
        content.Write("scenes/street.yaml", """
            objects:
              - template: templates/thug.yaml
              - template: templates/thug.yaml
                name: Boss
                active: false
                transform: { position: [4, 0, 0] }
                components:
                  - DataProbe: { Speed: 6 }
                  - MeshRenderer: { Colour: "#ff0000" }
                  - MeshRenderer: { Shape: Plane }
                overrides:
                  Body/Head:
                    transform: { scale: 1.5 }
                    components:
                      - MeshRenderer: { Colour: "#00ff00" }
                  Hat: { active: false }
                children:
                  - name: Crown
            """);

        var roots = content.Catalog().ReadScene("scenes/street.yaml").Roots;
        var (plain, boss) = (roots[0], roots[1]);
        var plainProbe = plain.GetComponent<DataProbe>()!;
        var bossProbe = boss.GetComponent<DataProbe>()!;

        // With no overrides, the name, tag and position come straight from the template.
        Assert.Equal(("Thug", "Enemy", true, new Vector3(0, 0, 5)), (plain.Name, plain.Tag, plain.ActiveSelf, plain.Transform.LocalPosition));
        Assert.Equal(("Boss", "Enemy", false, new Vector3(4, 0, 0)), (boss.Name, boss.Tag, boss.ActiveSelf, boss.Transform.LocalPosition));
        Assert.Equal((3f, 6f), (plainProbe.Speed, bossProbe.Speed));
        // Only Speed was overridden in this component, so the label from the template stays.
        Assert.Equal("thug", bossProbe.Label);

        var bossRenderers = boss.GetComponents<MeshRenderer>();
        Assert.Equal(2, bossRenderers.Count);
        // The override gave only a colour, so the Capsule shape of the template remains; the added
        // renderer comes second.
        Assert.Equal((PrimitiveShape.Capsule, Colour.Red), (bossRenderers[0].Shape, bossRenderers[0].Colour));
        Assert.Equal(PrimitiveShape.Plane, bossRenderers[1].Shape);

        var bossHead = boss.FindChild("Body/Head")!;
        Assert.Equal(new Vector3(1.5f), bossHead.Transform.LocalScale);
        Assert.Equal(Colour.Green, bossHead.GetComponent<MeshRenderer>()!.Colour);
        // The green override belongs to the boss's copy alone. The template sets no colour for the
        // head, so the other copy stays white.
        Assert.Equal(Colour.White, plain.FindChild("Body/Head")!.GetComponent<MeshRenderer>()!.Colour);
        Assert.False(boss.FindChild("Hat")!.ActiveSelf);
        Assert.Equal(PrimitiveShape.Cylinder, plain.FindChild("Hat")!.GetComponent<MeshRenderer>()!.Shape);
        Assert.NotNull(boss.FindChild("Crown"));
        Assert.Null(plain.FindChild("Crown"));

        // References inside a template point into each copy, not into the template or a sibling copy.
        Assert.Same(bossHead.Transform, bossProbe.Anchor);
        Assert.Same(boss, bossProbe.Partner);
        Assert.Same(plain.FindChild("Body/Head")!.Transform, plainProbe.Anchor);
    }

    [Fact]
    public void A_template_can_be_a_variant_of_another()
    {
        // With a template key at the top of the file, a template starts from another one and
        // applies its own values over it: Speed goes from 3 to 1, while the label and the hat are
        // inherited.
        content.Write("templates/big_thug.yaml", "template: templates/thug.yaml\nname: BigThug\ntransform: { scale: 2 }\ncomponents:\n  - DataProbe: { Speed: 1 }\n");

        var big = content.Catalog().LoadTemplate("templates/big_thug.yaml");

        Assert.Equal(("BigThug", new Vector3(2), 1f, "thug"), (big.Name, big.Transform.LocalScale, big.GetComponent<DataProbe>()!.Speed, big.GetComponent<DataProbe>()!.Label));
        Assert.NotNull(big.FindChild("Hat"));
    }

    [Theory]
    [InlineData("templates/a.yaml", "name: A\nchildren:\n  - template: templates/b.yaml\n", "templates/b.yaml", "name: B\nchildren:\n  - template: templates/a.yaml\n",
        "content/templates/b.yaml:3: B/a: template cycle: content/templates/a.yaml -> content/templates/b.yaml -> content/templates/a.yaml")]
    [InlineData("templates/a.yaml", "name: A\nchildren:\n  - name: Inner\n    children:\n      - template: templates/a.yaml\n", "templates/unused.yaml", "name: Unused\n",
        "content/templates/a.yaml:5: A/Inner/a: template cycle: content/templates/a.yaml -> content/templates/a.yaml")]
    public void A_template_that_places_itself_is_an_error(string firstPath, string first, string secondPath, string second, string expected)
    {
        content.Write(firstPath, first).Write(secondPath, second);

        var error = Assert.Throws<SceneDataException>(() => content.Catalog().LoadTemplate("templates/a.yaml"));

        Assert.Equal(expected, error.Message);
    }

    [Fact]
    public void A_template_field_may_refer_to_its_own_template()
    {
        // A field points at the shared template object and does not place a copy, so referring to
        // itself is no cycle and gives back the very same object.
        content.Write("templates/spawner.yaml", "name: Spawner\ncomponents:\n  - DataProbe: { Prefab: { template: templates/spawner.yaml } }\n");

        var spawner = content.Catalog().LoadTemplate("templates/spawner.yaml");

        Assert.Same(spawner, spawner.GetComponent<DataProbe>()!.Prefab);
    }

    [Fact]
    public void Placement_overrides_of_a_missing_child_name_the_placement()
    {
        content.Write("scenes/street.yaml", "objects:\n  - template: templates/thug.yaml\n    overrides:\n      Body/Tail: { active: false }\n");

        var error = Assert.Throws<SceneDataException>(() => content.Catalog().ReadScene("scenes/street.yaml"));

        // The fault is in the placement, so the message gives the scene's file and the line of the
        // override entry, though the missing child concerns the template.
        Assert.Equal("content/scenes/street.yaml:4: Thug: the template has no child 'Body/Tail'", error.Message);
    }

    [Fact]
    public void The_content_key_follows_the_scene_and_every_template_it_reaches()
    {
        content.Write("scenes/street.yaml", "objects:\n  - template: templates/thug.yaml\n");
        // Each call makes a new catalog, so templates are read again from disk and an edit between
        // two calls can show.
        string Key() => content.Catalog().ReadScene("scenes/street.yaml").ContentKey;

        var first = Key();
        var again = Key();
        // The scene names only the thug, and the hat is reached through it, so this edit lies two
        // steps away from the unchanged scene file.
        content.Write("templates/hat.yaml", "name: Hat\ncomponents:\n  - MeshRenderer: { Shape: Box }\n");
        var afterNestedTemplateEdit = Key();

        Assert.Equal(first, again);
        Assert.NotEqual(first, afterNestedTemplateEdit);
    }

    [Fact]
    public void An_instantiated_template_wakes_in_the_live_scene()
    {
        var catalog = content.Catalog();
        var engine = new Engine(new EngineOptions { Scenes = catalog });
        var template = catalog.LoadTemplate("templates/thug.yaml");

        // The engine puts a copy into its active scene, and the template itself stays without a
        // scene, ready to be copied again.
        var copy = engine.Instantiate(template, new Vector3(1, 0, 1), null, null);
        engine.Frame(1.0 / 60);

        Assert.Null(template.Scene);
        Assert.Same(engine.ActiveScene, copy.Scene);
        Assert.True(copy.GetComponent<DataProbe>()!.IsActiveAndEnabled);
        // The anchor was bound inside the template; in the copy it has to lead to the copy's own
        // head.
        Assert.Same(copy.FindChild("Body/Head")!.Transform, copy.GetComponent<DataProbe>()!.Anchor);
    }
}
