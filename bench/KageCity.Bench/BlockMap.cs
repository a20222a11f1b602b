using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Bench;

/// <summary>
/// A 200 m by 200 m city of static boxes: ground, a ring of walls, 10 by 10 blocks of four buildings each, and a
/// trigger volume at every inner crossing (as pedestrian nodes have). Streets run along x and z every 20 m.
/// </summary>
public sealed class BlockMap
{
    public const float HalfSize = 100f;
    public const float BlockPitch = 20f;
    public const float StreetWidth = 6f;

    public int StaticColliders { get; private set; }

    /// <summary>The centre lines of the streets between blocks (the same values serve for x and z).</summary>
    public IReadOnlyList<float> StreetLines { get; }

    public BlockMap()
    {
        var lines = new List<float>();
        for (var k = 1; k < 10; k++) lines.Add(-HalfSize + k * BlockPitch);
        StreetLines = lines;
    }

    public void Build(Scene scene, RandomSource random)
    {
        var city = scene.CreateObject("City");
        Box(scene, city, "Ground", new Vector3(0, -0.5f, 0), new Vector3(2 * HalfSize, 1, 2 * HalfSize));
        Box(scene, city, "Wall N", new Vector3(0, 2, HalfSize), new Vector3(2 * HalfSize, 4, 1));
        Box(scene, city, "Wall S", new Vector3(0, 2, -HalfSize), new Vector3(2 * HalfSize, 4, 1));
        Box(scene, city, "Wall E", new Vector3(HalfSize, 2, 0), new Vector3(1, 4, 2 * HalfSize));
        Box(scene, city, "Wall W", new Vector3(-HalfSize, 2, 0), new Vector3(1, 4, 2 * HalfSize));

        var building = (BlockPitch - StreetWidth) / 2f - 1f;
        for (var bx = 0; bx < 10; bx++)
        {
            for (var bz = 0; bz < 10; bz++)
            {
                var centre = new Vector3(-HalfSize + (bx + 0.5f) * BlockPitch, 0, -HalfSize + (bz + 0.5f) * BlockPitch);
                for (var q = 0; q < 4; q++)
                {
                    var height = 6f + random.Range(0f, 18f);
                    var offset = new Vector3((q % 2 == 0 ? -1 : 1) * (building / 2f + 0.5f), height / 2f, (q < 2 ? -1 : 1) * (building / 2f + 0.5f));
                    Box(scene, city, $"Building {bx}-{bz}-{q}", centre + offset, new Vector3(building, height, building));
                }
            }
        }

        foreach (var x in StreetLines)
        {
            foreach (var z in StreetLines)
            {
                var node = scene.CreateObject($"Node {x}:{z}", city.Transform);
                node.Tag = "PedestrianNode";
                node.Transform.Position = new Vector3(x, 1, z);
                var sphere = node.AddComponent<SphereCollider>();
                sphere.Radius = 1.5f;
                sphere.IsTrigger = true;
                node.AddComponent<TriggerCounter>();
                StaticColliders++;
            }
        }
    }

    private void Box(Scene scene, SceneObject parent, string name, Vector3 position, Vector3 size)
    {
        var obj = scene.CreateObject(name, parent.Transform);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        StaticColliders++;
    }
}
