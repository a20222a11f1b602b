using System.Reflection;
using Raylib_cs;

namespace KageCity.Platform.UI;

/// <summary>
/// The interface's fonts: DejaVu Sans and DejaVu Sans Bold (shipped inside the assembly; see
/// Fonts/LICENSE-DejaVu.txt), rendered once at a large size and scaled down, with Raylib's own font
/// as the fallback when they cannot be loaded.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    private const int BaseSize = 64;

    private Font regular;
    private Font bold;
    private bool loaded;
    private bool ownRegular;
    private bool ownBold;

    public Font Get(bool isBold)
    {
        if (!loaded) Load();
        return isBold ? bold : regular;
    }

    /// <summary>Space between letters: the fallback bitmap font needs more than a vector font.</summary>
    public static float Spacing(Font font, float size) => font.BaseSize == BaseSize ? size * 0.02f : size * 0.1f;

    private void Load()
    {
        loaded = true;
        regular = LoadEmbedded("DejaVuSans.ttf", out ownRegular);
        bold = LoadEmbedded("DejaVuSans-Bold.ttf", out ownBold);
        if (!ownBold && ownRegular) bold = regular;
    }

    private static Font LoadEmbedded(string file, out bool owned)
    {
        owned = false;
        using var stream = typeof(UiFonts).Assembly.GetManifestResourceStream("KageCity.Platform.UI.Fonts." + file);
        if (stream is null) return Raylib.GetFontDefault();
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        var codepoints = Codepoints();
        var font = Raylib.LoadFontFromMemory(".ttf", data, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.BaseSize != BaseSize) return Raylib.GetFontDefault();
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        owned = true;
        return font;
    }

    /// <summary>Printable Latin-1 and the typographic punctuation story texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2026, 0x20AC, 0x2022 });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (!loaded) return;
        if (ownRegular) Raylib.UnloadFont(regular);
        if (ownBold) Raylib.UnloadFont(bold);
        loaded = false;
    }
}
