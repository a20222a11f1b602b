using System.Globalization;
using System.Runtime.CompilerServices;
using KageCity.Platform.Data;

namespace KageCity.Platform.Rendering;

/// <summary>How scene data writes the rendering types the loader cannot read on its own.</summary>
internal static class RenderingDataReaders
{
    // Scene files may be read before any rendering type is touched, so the readers go in as the assembly loads.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => DataReaders.Register(ReadRenderTarget);

    /// <summary>
    /// A render target by name (`TargetTexture: minimap`), or with its size the first time it is named
    /// (`TargetTexture: { Name: minimap, Width: 256, Height: 256 }`). Every field naming it shares it.
    /// </summary>
    internal static RenderTarget ReadRenderTarget(object? value)
    {
        switch (value)
        {
            case string name when name.Length > 0:
                return RenderTarget.Named(name);
            case Dictionary<string, object?> map:
            {
                var name = Entry(map, "Name") as string;
                if (string.IsNullOrEmpty(name)) throw new FormatException("a render target needs a Name");
                foreach (var key in map.Keys)
                {
                    if (!IsKey(key, "Name") && !IsKey(key, "Width") && !IsKey(key, "Height"))
                        throw new FormatException($"a render target has Name, Width and Height, not '{key}'");
                }
                return RenderTarget.Named(name, Side(map, "Width"), Side(map, "Height"));
            }
            default:
                throw new FormatException("expected a render target name, or a map of Name, Width and Height");
        }
    }

    private static int Side(Dictionary<string, object?> map, string key)
    {
        if (Entry(map, key) is not { } text) return RenderTarget.DefaultSize;
        if (text is string s && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var side) && side is > 0 and <= 8192) return side;
        throw new FormatException($"{key} must be a whole number of pixels from 1 to 8192");
    }

    private static object? Entry(Dictionary<string, object?> map, string key)
    {
        foreach (var (k, v) in map)
        {
            if (IsKey(k, key)) return v;
        }
        return null;
    }

    // Engine fields may be written with a lowercase first letter, as everywhere in scene data.
    private static bool IsKey(string written, string key) => written == key || written == char.ToLowerInvariant(key[0]) + key[1..];
}
