/*
 * Checks how static meshes are merged into batches: what is grouped, when a batch is rebuilt or
 * dropped, and whether the merged geometry is right. The grouping tests read batches from a
 * camera's draw list or from the render world's Statics, where changed batches wait in Dirty until
 * ClearDirty. The geometry tests call Build on a block's batch and inspect positions that are
 * already in the renderer's mirrored space, with z negated.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Rendering;

namespace KageCity.Platform.Tests.Rendering;

public sealed class StaticBatchingTests
{
    /// <summary>
    /// The three colours have different red values, which the batch comparison relies on when it
    /// sorts by R.
    /// </summary>
    private static readonly Colour Brick = new(0.7f, 0.3f, 0.2f);
    private static readonly Colour Stone = new(0.6f, 0.6f, 0.6f);
    private static readonly Colour Glass = new(0.5f, 0.7f, 0.9f);

    /// <summary>
    /// Lays out a grid in view of the camera and close enough together for each colour to form a
    /// single batch.
    /// </summary>
    private static (Engine Engine, Camera Camera) Street(int blocksPerColour)
    {
        var engine = new Engine();
        var camera = engine.CameraAt("Eye", new Vector3(15f, 20f, -30f), new Vector3(15f, 0f, 10f));
        var colours = new[] { Brick, Stone, Glass };
        for (var i = 0; i < blocksPerColour * colours.Length; i++)
        {
            // Ten blocks per row, 3 apart in x, with rows 4 apart in z. Block13 is at x = 2 + 3 *
            // 3 = 11, z = 1 + 1 * 4 = 5, and takes colour 13 % 3 = 1, Stone.
            engine.Mesh($"Block{i}", new Vector3(2f + i % 10 * 3f, 1f, 1f + i / 10 * 4f), colours[i % colours.Length], isStatic: true);
        }
        return (engine, camera);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(12)]
    public void Static_blocks_draw_in_one_call_per_colour_whatever_their_number(int blocksPerColour)
    {
        var (engine, camera) = Street(blocksPerColour);
        // These two have the colours of static blocks but are not static, so they must stay single
        // meshes and cost one call each.
        engine.Mesh("Walker", new Vector3(0f, 1f, 2f), Brick);
        engine.Mesh("Other", new Vector3(2f, 1f, 2f), Stone);

        var seen = engine.Seen(camera);

        // Both sides are sorted because the order of batches is not part of what is checked.
        Assert.Equal(new[] { Brick, Glass, Stone }.OrderBy(c => c.R), seen.Batches.Select(b => b.Key.Colour).OrderBy(c => c.R));
        Assert.Equal(2, seen.Meshes.Count);
        Assert.Equal(3 + 2, seen.MeshDrawCalls);
        Assert.All(seen.Batches, b => Assert.Equal(blocksPerColour, b.Members.Count));
    }

    [Fact]
    public void Blocks_on_different_layers_or_far_apart_are_not_merged()
    {
        var engine = new Engine();
        engine.Mesh("Near", new Vector3(1f, 0f, 1f), Stone, isStatic: true);
        engine.Mesh("NearToo", new Vector3(3f, 0f, 2f), Stone, isStatic: true);
        engine.Mesh("Floor", new Vector3(2f, 0f, 2f), Stone, isStatic: true, layer: "Ground");
        // Same colour and layer as the near pair, but 500 units away. With the floor apart because
        // of its layer, the batch sizes are 2, 1 and 1.
        engine.Mesh("FarAway", new Vector3(500f, 0f, 2f), Stone, isStatic: true);

        var batches = engine.GetSystem<RenderWorld>().Statics.Batches;

        Assert.Equal(new[] { 2, 1, 1 }, batches.Select(b => b.Members.Count).OrderDescending());
    }

    [Fact]
    public void Hiding_a_block_rebuilds_its_batch_and_an_emptied_batch_goes()
    {
        // Six blocks in rotating colours make Block2 and Block5 the Glass ones.
        var (engine, _) = Street(2);
        var world = engine.GetSystem<RenderWorld>();
        // Building the street marks batches as changed too; clearing them first leaves the hidden
        // block's batch as the one expected in Dirty.
        world.Statics.ClearDirty();
        // ToList keeps hold of the batch found now; a lazy query would search again after the
        // changes below.
        var glass = world.Statics.Batches.Where(b => b.Key.Colour == Glass).ToList();

        engine.Find("Block2")!.SetActive(false);

        Assert.Equal(new[] { glass[0] }, world.Statics.Dirty);
        // Of the two glass boxes one is left, so the rebuilt meshes together have the vertices of
        // a single box.
        Assert.Equal(Primitives.Get(PrimitiveShape.Box).VertexCount, glass[0].Build().Sum(m => m.VertexCount));

        engine.Find("Block5")!.SetActive(false);
        world.Statics.ClearDirty();
        Assert.DoesNotContain(world.Statics.Batches, b => b.Key.Colour == Glass);
        Assert.Equal(2, world.Statics.Batches.Count);
    }

    [Fact]
    public void A_scene_load_replaces_the_batches_with_the_new_scenes()
    {
        var engine = new Engine(new EngineOptions
        {
            Scenes = new Core.CodeScenes()
                .Add("old", s => Place(s, "OldBlock", Brick))
                .Add("new", s => Place(s, "NewBlock", Glass)),
        });
        engine.LoadImmediately(0);
        engine.LoadImmediately(1);
        // The batches are read after a frame, so the check covers the state in which the new scene
        // is drawn.
        engine.Frame(1.0 / 60.0);

        var batches = engine.GetSystem<RenderWorld>().Statics.Batches;
        Assert.Equal(new[] { "NewBlock" }, batches.SelectMany(b => Enumerable.Range(0, b.Members.Count).Select(i => b.Members[i].Name)));
    }

    private static void Place(Scene scene, string name, Colour colour)
    {
        var obj = scene.CreateObject(name);
        // Both scenes put their block at the default position, so a leftover from the old scene is
        // recognised by its name.
        obj.AddComponent(new MeshRenderer { Colour = colour, Static = true });
    }

    /// <summary>
    /// The last two scales have a negative product, -1 and 2 * -3 * 0.5 = -3, which turns triangles
    /// inside out unless their winding is reversed while merging.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(2f, -3f, 0.5f)]
    public void Merged_faces_point_outward_even_under_a_mirroring_scale(float sx, float sy, float sz)
    {
        var engine = new Engine();
        var block = engine.Mesh("Block", new Vector3(3f, 1f, 10f), Stone, isStatic: true);
        // Scale and turn are set after the block has joined its batch, so Build has to reflect the
        // later transform.
        block.Transform.LocalScale = new Vector3(sx, sy, sz);
        block.Transform.EulerAngles = new Vector3(0f, 30f, 0f);

        var mesh = block.Batch!.Build().Single();
        var centre = Mirror.Point(block.Transform.Position);
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
            // The cross product is the triangle's normal by its winding, and the second vector
            // runs from the block's centre to the triangle's middle. For a box, a positive dot
            // product means the face looks outward.
            var facing = Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - centre);
            Assert.True(facing > 0f, $"triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void A_merged_block_lands_where_the_world_has_it_with_z_mirrored()
    {
        var engine = new Engine();
        var block = engine.Mesh("Block", new Vector3(4f, 1f, 10f), Stone, isStatic: true);
        block.Transform.LocalScale = new Vector3(2f, 2f, 2f);

        // A box of size 2 around (4, 1, 10) spans 3 to 5, 0 to 2 and 9 to 11. Negating z swaps its
        // ends, so the minimum is -11 and the maximum -9.
        var (min, max) = block.Batch!.Build().Single().Bounds();

        Assert.True(Vector3.Distance(new Vector3(3f, 0f, -11f), min) < 1e-4f, $"min {min}");
        Assert.True(Vector3.Distance(new Vector3(5f, 2f, -9f), max) < 1e-4f, $"max {max}");
    }
}
