using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Game.Navigation;

/// <summary>
/// Markers on the minimap for the objects it tracks. Each tracked object carries two copies of the marker:
/// its own, shown while the object is within the radar's radius, and an edge marker that stands on the
/// radar's rim in the object's direction while it is farther. The one not in use sits on the "Invisible"
/// layer, which no camera draws.
/// </summary>
public sealed class Radar : Behaviour
{
    public SceneObject?[] trackedObjects = [];

    /// <summary>The marker; its child "radarSprite" is what the minimap shows.</summary>
    public SceneObject? radarPrefab;

    /// <summary>The radar's radius: beyond it an object shows by its edge marker.</summary>
    public float switchDistance;

    /// <summary>Turned towards far markers to find their direction.</summary>
    public Transform? helpTransform;

    public List<SceneObject> radarObjects = new();
    public List<SceneObject> borderObjects = new();

    private readonly List<SceneObject?> radarSprites = new();
    private readonly List<SceneObject?> borderSprites = new();
    private int radarLayer;
    private int invisibleLayer;

    protected override void OnStart()
    {
        radarLayer = Layers.NameToLayer(NavigationNames.RadarLayer);
        invisibleLayer = Layers.NameToLayer(NavigationNames.InvisibleLayer);
        if (radarPrefab is null) return;
        foreach (var tracked in trackedObjects)
        {
            if (tracked is null || tracked.IsDestroyed) continue;
            var at = tracked.Transform.Position;
            var marker = SceneObject.Instantiate(radarPrefab, at, Quaternion.Identity, tracked.Transform);
            var border = SceneObject.Instantiate(radarPrefab, at, Quaternion.Identity, tracked.Transform);
            radarObjects.Add(marker);
            borderObjects.Add(border);
            radarSprites.Add(marker.FindChild(NavigationNames.RadarSprite));
            borderSprites.Add(border.FindChild(NavigationNames.RadarSprite));
        }
    }

    protected override void OnPhysicsStep()
    {
        var centre = Transform.Position;
        for (var k = 0; k < radarObjects.Count; k++)
        {
            var marker = radarObjects[k];
            var border = borderObjects[k];
            // Markers go with their tracked object when it is destroyed.
            if (marker.IsDestroyed || border.IsDestroyed) continue;
            var at = marker.Transform.Position;
            if (Vector3.Distance(at, centre) > switchDistance)
            {
                border.Transform.Position = centre + switchDistance * DirectionTo(centre, at);
                Show(border, borderSprites[k], radarLayer);
                Show(marker, radarSprites[k], invisibleLayer);
            }
            else
            {
                Show(border, borderSprites[k], invisibleLayer);
                Show(marker, radarSprites[k], radarLayer);
            }
        }
    }

    private Vector3 DirectionTo(Vector3 centre, Vector3 at)
    {
        if (helpTransform is null) return Vector3.Normalize(at - centre);
        helpTransform.LookAt(at);
        return helpTransform.Forward;
    }

    // A sprite switched off (a defeated enemy's) keeps following the layers, so switching it on again shows it right.
    private static void Show(SceneObject marker, SceneObject? sprite, int layer)
    {
        marker.Layer = layer;
        if (sprite is not null) sprite.Layer = layer;
    }
}
