/*
 * Fills a scene with fixed objects whose positions, sizes and colours are literals or plain
 * arithmetic, so two runs give the same layout to compare. Build does the work in one pass and
 * leans on four helpers: Shape for free-standing primitives, Person and Part for jointless
 * figures, and Marker for radar sprites hung on those figures. Layers tie the objects to the two
 * cameras: the main camera leaves out the radar layer, the minimap camera includes it, and neither
 * lists the invisible one. Build must run where Layers knows the names it uses.
 */
using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering.Diagnostics;

/// <summary>
/// A small test scene built in code for looking at the renderer and timing it: a lit ground with static
/// blocks in a few colours, loose primitives, three primitive people, a path line, radar markers, a
/// label, a sun, a main camera and a top-down minimap camera drawing into a texture.
/// A red block stands on +X of the origin and a blue one on +Z, so a picture shows which way is which.
/// </summary>
public static class ProvingGround
{
    /// <summary>
    /// Build passes this name to RenderTarget.Named, so code that wants the minimap picture refers
    /// to the target by it.
    /// </summary>
    public const string MinimapTargetName = "proving-ground-minimap";

    public static readonly Vector3 MainCameraPosition = new(0f, 7f, -16f);

    /// <summary>
    /// Nothing is cleared first, so a second call on the same scene adds a second copy of
    /// everything.
    /// </summary>
    public static void Build(Scene scene)
    {
        var ground = Layers.NameToLayer("Ground");
        var radar = Layers.NameToLayer("Radar");
        var invisible = Layers.NameToLayer("Invisible");

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Maths.Euler(40f, 130f, 0f);
        sun.AddComponent(new Light { Intensity = 0.9f, Colour = new Colour(1f, 0.96f, 0.88f), Shadows = ShadowMode.Soft });

        var lamp = scene.CreateObject("StreetLamp");
        lamp.Transform.Position = new Vector3(-6f, 2.5f, 6f);
        // With a range of 8 the lamp reaches the ball, about 5.2 away, and the north marker, about
        // 6.3 away, but not the east marker.
        lamp.AddComponent(new Light { Kind = LightKind.Point, Colour = new Colour(1f, 0.7f, 0.3f), Intensity = 1.5f, Range = 8f });

        Shape(scene, "Ground", PrimitiveShape.Plane, new Vector3(0f, 0f, 20f), new Vector3(140f, 1f, 140f), new Colour(0.42f, 0.5f, 0.38f), isStatic: true, ground);
        // The slab spans heights 0 to 0.04, which lifts its top clear of the ground plane; level
        // surfaces would flicker against each other.
        Shape(scene, "Road", PrimitiveShape.Box, new Vector3(0f, 0.02f, 20f), new Vector3(8f, 0.04f, 140f), new Colour(0.25f, 0.25f, 0.27f), isStatic: true, ground);

        var palette = new[] { new Colour(0.75f, 0.72f, 0.66f), new Colour(0.55f, 0.6f, 0.68f), new Colour(0.7f, 0.5f, 0.42f), new Colour(0.6f, 0.62f, 0.55f) };
        var block = 0;
        for (var row = 0; row < 8; row++)
        {
            for (var side = -1; side <= 1; side += 2)
            {
                for (var column = 0; column < 3; column++)
                {
                    // Heights run from 3 to 11 in whole steps: row 1, column 2 gives 13 % 9 = 4,
                    // so 7. The side is not part of the sum, so the two sides of the road match in
                    // height.
                    var height = 3f + (row * 7 + column * 3) % 9;
                    // Block centres lie 10, 19 and 28 from the middle. At 6 wide, the nearest face
                    // is at 7, clear of the road's edge at 4.
                    var x = side * (10f + column * 9f);
                    var z = row * 11f;
                    Shape(scene, $"Block{block}", PrimitiveShape.Box, new Vector3(x, height / 2f, z), new Vector3(6f, height, 7f), palette[block % palette.Length], isStatic: true, 0);
                    block++;
                }
            }
        }

        Shape(scene, "EastMarker", PrimitiveShape.Box, new Vector3(4f, 0.75f, 0f), new Vector3(1.5f, 1.5f, 1.5f), new Colour(0.85f, 0.15f, 0.12f), isStatic: true, 0);
        Shape(scene, "NorthMarker", PrimitiveShape.Box, new Vector3(0f, 0.75f, 6f), new Vector3(1.5f, 1.5f, 1.5f), new Colour(0.15f, 0.3f, 0.85f), isStatic: true, 0);
        Shape(scene, "Ball", PrimitiveShape.Sphere, new Vector3(-3f, 1f, 2f), new Vector3(2f), new Colour(0.9f, 0.8f, 0.2f), isStatic: false, 0);
        Shape(scene, "Drum", PrimitiveShape.Cylinder, new Vector3(2.5f, 0.6f, 4f), new Vector3(1f, 1.2f, 1f), new Colour(0.3f, 0.6f, 0.35f), isStatic: false, 0);
        // An alpha of 0.45 makes this the see-through case; from the main camera, part of the path
        // line lies behind it.
        Shape(scene, "Glass", PrimitiveShape.Box, new Vector3(-1.5f, 1f, 9f), new Vector3(3f, 2f, 0.3f), new Colour(0.6f, 0.85f, 1f, 0.45f), isStatic: false, 0);

        var people = new[] { new Vector3(-1.5f, 0f, -2f), new Vector3(1.2f, 0f, 1f), new Vector3(3.5f, 0f, 12f) };
        for (var i = 0; i < people.Length; i++)
        {
            var person = Person(scene, $"Person{i}", people[i], i == 0 ? new Colour(0.2f, 0.25f, 0.6f) : new Colour(0.55f, 0.15f, 0.15f));
            // The first person gets a white triangle and the others red circles, so the minimap
            // tells them apart by shape and colour.
            Marker(scene, person, i == 0 ? SpriteShape.Triangle : SpriteShape.Circle, i == 0 ? Colour.White : Colour.Red, radar);
            // An edge marker for the same person: on the hidden layer, so no camera should draw it.
            Marker(scene, person, SpriteShape.Square, Colour.Green, invisible);
        }

        var label = scene.CreateObject("Label");
        // The label is an object of its own placed in world space, not a child, so it stays put if
        // the second person moves.
        label.Transform.Position = people[1] + new Vector3(0f, 2.4f, 0f);
        label.AddComponent(new TextLabel { Text = "Thug", Colour = Colour.Yellow, Size = 20f });

        var path = scene.CreateObject("PathLine");
        var line = path.AddComponent<LineRenderer>();
        line.Width = 0.35f;
        line.Colour = new Colour(1f, 0.85f, 0.1f);
        // A height of 0.08 keeps the line above the road's top at 0.04.
        line.SetPositions(new[] { new Vector3(0f, 0.08f, -4f), new Vector3(0f, 0.08f, 10f), new Vector3(-4f, 0.08f, 16f), new Vector3(-4f, 0.08f, 30f) });

        var main = scene.CreateObject("MainCamera");
        main.Tag = "MainCamera";
        main.Transform.Position = MainCameraPosition;
        // LookAt aims from the current position, so the position has to be set first.
        main.Transform.LookAt(new Vector3(0f, 1f, 6f));
        var camera = main.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Depth = 0f;
        camera.SetCullingLayers("Default", "Ground", "Player", "Enemy");

        var mini = scene.CreateObject("MiniMapCamera");
        mini.Transform.Position = new Vector3(0f, 60f, 6f);
        // Pitching by 90 degrees looks straight down with +Z towards the top of the picture.
        mini.Transform.Rotation = Maths.Euler(90f, 0f, 0f);
        var miniCamera = mini.AddComponent<Camera>();
        miniCamera.Orthographic = true;
        // Half the view's height: on the square target the map covers 44 by 44 units, x from -22
        // to 22 and z from -16 to 28.
        miniCamera.OrthographicSize = 22f;
        miniCamera.Depth = 5f;
        miniCamera.Background = new Colour(0.1f, 0.12f, 0.15f);
        // The target also keeps this camera off the screen; without it, its depth of 5 would win
        // over the main camera's 0.
        miniCamera.TargetTexture = RenderTarget.Named(MinimapTargetName, 256, 256);
        miniCamera.SetCullingLayers("Default", "Ground", "Radar");
    }

    /// <summary>
    /// The root stands at the feet and keeps its own scale, so part and marker offsets are plain
    /// heights above the ground.
    /// </summary>
    private static SceneObject Person(Scene scene, string name, Vector3 feet, Colour clothes)
    {
        var root = scene.CreateObject(name);
        root.Transform.Position = feet;
        var skin = new Colour(0.85f, 0.68f, 0.55f);
        Part(root, "Body", PrimitiveShape.Capsule, new Vector3(0f, 1.2f, 0f), new Vector3(0.5f, 0.4f, 0.32f), clothes);
        Part(root, "Head", PrimitiveShape.Sphere, new Vector3(0f, 1.85f, 0f), new Vector3(0.32f), skin);
        Part(root, "LeftArm", PrimitiveShape.Capsule, new Vector3(-0.36f, 1.2f, 0f), new Vector3(0.14f, 0.32f, 0.14f), clothes);
        Part(root, "RightArm", PrimitiveShape.Capsule, new Vector3(0.36f, 1.2f, 0f), new Vector3(0.14f, 0.32f, 0.14f), clothes);
        Part(root, "LeftLeg", PrimitiveShape.Capsule, new Vector3(-0.13f, 0.45f, 0f), new Vector3(0.18f, 0.45f, 0.18f), new Colour(0.2f, 0.2f, 0.22f));
        Part(root, "RightLeg", PrimitiveShape.Capsule, new Vector3(0.13f, 0.45f, 0f), new Vector3(0.18f, 0.45f, 0.18f), new Colour(0.2f, 0.2f, 0.22f));
        return root;
    }

    /// <summary>
    /// The parent must already be in a scene, since the part is created through it. Position and
    /// scale are local to the parent.
    /// </summary>
    private static void Part(SceneObject parent, string name, PrimitiveShape shape, Vector3 local, Vector3 scale, Colour colour)
    {
        var part = parent.Scene!.CreateObject(name, parent.Transform);
        part.Transform.LocalPosition = local;
        part.Transform.LocalScale = scale;
        part.AddComponent(new MeshRenderer { Shape = shape, Colour = colour });
    }

    /// <summary>
    /// As a child of the person, the marker follows its moves. At 3 up it clears the head, whose
    /// top is near 2.
    /// </summary>
    private static void Marker(Scene scene, SceneObject owner, SpriteShape shape, Colour colour, int layer)
    {
        var marker = scene.CreateObject("radarSprite", owner.Transform);
        marker.Layer = layer;
        marker.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        marker.AddComponent(new SpriteRenderer { Shape = shape, Colour = colour, Size = new Vector2(2.2f, 2.2f) });
    }

    /// <summary>
    /// Position is the shape's centre, so callers raise a box by half its height to stand it on the
    /// ground. The renderer's fields, Static among them, are filled in before it is attached.
    /// </summary>
    private static void Shape(Scene scene, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Colour colour, bool isStatic, int layer)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent(new MeshRenderer { Shape = shape, Colour = colour, Static = isStatic });
    }
}
