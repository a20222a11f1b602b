namespace KageCity.Platform.Rendering;

internal static class ColourBytes
{
    /// <summary>A 0..1 channel as 0..255, rounded and clamped.</summary>
    public static byte Byte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
