using KageCity.Platform.Core;
using Raylib_cs;

namespace KageCity.Platform.Rendering.Gpu;

internal static class RenderColours
{
    public static Color ToRaylib(Colour c)
    {
        static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new Color(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
    }
}
