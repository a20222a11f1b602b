namespace KageCity.Platform.Core;

/// <summary>
/// The 32 object layers by name. The engine's own come first; the game's names are registered here
/// too, since scene data refers to them by name.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    private static readonly string?[] Names = new string?[32];
    private static readonly object Gate = new();

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
        Names[8] = "IgnoreWallClipping";
        Names[9] = "Radar";
        Names[10] = "Invisible";
        Names[11] = "Player";
        Names[12] = "Enemy";
        Names[13] = "Vehicle";
        Names[14] = "Ground";
        Names[15] = "Trigger";
        Names[16] = "Minimap";
    }

    /// <summary>What ray casts meet unless a mask is given: everything but "Ignore Raycast".</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    public const int Everything = ~0;

    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            if (Names[i] == name) return i;
        }
        return -1;
    }

    public static int NameToLayerOrThrow(string name)
    {
        var layer = NameToLayer(name);
        return layer >= 0 ? layer : throw new ArgumentException($"unknown layer '{name}'");
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Adds a layer name in the first free slot (content may declare its own); returns its index.</summary>
    public static int Register(string name)
    {
        lock (Gate)
        {
            var existing = NameToLayer(name);
            if (existing >= 0) return existing;
            for (var i = 17; i < Names.Length; i++)
            {
                if (Names[i] is null) { Names[i] = name; return i; }
            }
            throw new InvalidOperationException("all 32 layers are in use");
        }
    }
}
