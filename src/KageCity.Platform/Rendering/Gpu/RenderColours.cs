/*
 * Converts a Colour to Raylib's byte colour, channel by channel, alpha included.
 */
using KageCity.Platform.Core;
using Raylib_cs;

namespace KageCity.Platform.Rendering.Gpu;

internal static class RenderColours
{
    public static Color ToRaylib(Colour c) => new(ColourBytes.Byte(c.R), ColourBytes.Byte(c.G), ColourBytes.Byte(c.B), ColourBytes.Byte(c.A));
}
