/*
 * Turns the frame's sprites, lines and labels into triangles and quads in Raylib's batch, as the
 * unlit part of DrawCamera, between its Begin3D and End3D. Sprites and lines go in after the
 * opaque meshes and before the transparent ones, with the depth test on; labels come last with it
 * off. Corners are worked out in the left-handed world and mirrored before Emit, except that
 * labels mirror their origin and axes first. A shape opens with Triangles, emits its corners and
 * closes with Rlgl.End.
 */
using System.Numerics;
using KageCity.Platform.Rendering.Gpu;
using KageCity.Platform.UI;
using Raylib_cs;

namespace KageCity.Platform.Rendering;

/// <summary>Unlit things drawn through Raylib's batch: radar sprites, line ribbons and, over everything, text labels.</summary>
public sealed partial class RenderSystem
{
    private const int CircleSegments = 24;

    /// <summary>
    /// The batch holds vertices until it is flushed, while culling changes at once. So it is
    /// flushed before the change, to draw earlier vertices under the old state, and again before
    /// culling is restored. Culling is off because a sprite or ribbon may be seen from either side.
    /// </summary>
    private static void DrawMarkersAndLines(DrawList list, Camera camera)
    {
        if (list.Sprites.Count == 0 && list.Lines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Raylib's default texture is plain white, so the vertex colour comes out unchanged.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (var i = 0; i < list.Sprites.Count; i++) DrawSprite(list.Sprites[i]);
        for (var i = 0; i < list.Lines.Count; i++) DrawLine(list.Lines[i], camera);
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // The interface's own letters, so that labels in the world read like the HUD.
    private readonly UiFonts labelFonts = new();

    /// <summary>
    /// Without the depth test, labels show through whatever stands before them. It must be back on
    /// afterwards, and only after the flush, or the waiting glyphs would be tested against the
    /// scene.
    /// </summary>
    private void DrawLabels(DrawList list, Camera camera)
    {
        if (list.Labels.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        for (var i = 0; i < list.Labels.Count; i++) DrawLabel(list.Labels[i], camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The sprite lies flat in its object's XZ plane, so Size.Y runs along local Z. At takes
    /// corners from -1 to 1: with a Size of 4 by 2, At(1, -1) is the local point (2, 0, -1), then
    /// placed by the world matrix and mirrored.
    /// </summary>
    private static void DrawSprite(SpriteRenderer sprite)
    {
        var world = sprite.WorldMatrix;
        var hx = sprite.Size.X * 0.5f;
        var hz = sprite.Size.Y * 0.5f;
        var colour = RenderColours.ToRaylib(sprite.Colour);
        Vector3 At(float x, float z) => Mirror.Point(Vector3.Transform(new Vector3(x * hx, 0f, z * hz), world));

        switch (sprite.Shape)
        {
            case SpriteShape.Square:
                Triangles(2, colour);
                Emit(At(-1, -1)); Emit(At(1, -1)); Emit(At(1, 1));
                Emit(At(-1, -1)); Emit(At(1, 1)); Emit(At(-1, 1));
                break;
            case SpriteShape.Triangle:
                Triangles(1, colour);
                Emit(At(0, 1)); Emit(At(-1, -1)); Emit(At(1, -1));
                break;
            case SpriteShape.Diamond:
                Triangles(2, colour);
                Emit(At(0, 1)); Emit(At(-1, 0)); Emit(At(1, 0));
                Emit(At(0, -1)); Emit(At(1, 0)); Emit(At(-1, 0));
                break;
            default:
                // Any shape not named above becomes a fan of 24 triangles, each spanning 15
                // degrees and sharing the centre.
                Triangles(CircleSegments, colour);
                var centre = At(0, 0);
                for (var s = 0; s < CircleSegments; s++)
                {
                    var a = 2f * MathF.PI * s / CircleSegments;
                    var b = 2f * MathF.PI * (s + 1) / CircleSegments;
                    Emit(centre);
                    Emit(At(MathF.Cos(a), MathF.Sin(a)));
                    Emit(At(MathF.Cos(b), MathF.Sin(b)));
                }
                break;
        }
        Rlgl.End();
    }

    // A path line lies on the ground it follows; drawn this far towards the eye it stays in front of the
    // ground instead of flickering into it.
    private const float LineLift = 0.03f;

    /// <summary>Each segment is a quad whose width lies across both the segment and the line of sight.</summary>
    private static void DrawLine(LineRenderer line, Camera camera)
    {
        var half = Math.Max(0.001f, line.Width * 0.5f);
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var segments = line.Points.Count - 1;
        Triangles(segments * 2, RenderColours.ToRaylib(line.Colour));
        var a = Lifted(line.WorldPoint(0), camera, eye, forward);
        for (var i = 1; i <= segments; i++)
        {
            var b = Lifted(line.WorldPoint(i), camera, eye, forward);
            var along = b - a;
            // An orthographic camera looks the same way everywhere; in perspective the direction
            // runs from the eye to the segment's middle.
            var sight = camera.Orthographic ? forward : (a + b) * 0.5f - eye;
            var side = Vector3.Cross(along, sight);
            var length = side.Length();
            // A segment of no length, or one pointing straight along the sight line, has no
            // sideways direction. It collapses to zero width instead of dividing by zero.
            side = length > 1e-9f ? side / length * half : Vector3.Zero;
            Vector3 a0 = Mirror.Point(a - side), a1 = Mirror.Point(a + side), b0 = Mirror.Point(b - side), b1 = Mirror.Point(b + side);
            Emit(a0); Emit(b0); Emit(b1);
            Emit(a0); Emit(b1); Emit(a1);
            a = b;
        }
        Rlgl.End();
    }

    /// <summary>
    /// In perspective the point slides along its own sight ray, so it keeps its place on the
    /// screen: from 3 units away it moves 1% of the way. A point within LineLift of the eye stays
    /// put, so it cannot pass behind it.
    /// </summary>
    private static Vector3 Lifted(Vector3 point, Camera camera, Vector3 eye, Vector3 forward)
    {
        var towardsEye = camera.Orthographic ? -forward : eye - point;
        var length = towardsEye.Length();
        return length > LineLift ? point + towardsEye * (LineLift / length) : point;
    }

    /// <summary>
    /// Lays the text out in font pixels, then scales it onto the camera's right and up axes so that
    /// it faces the view. The first pass only measures, to centre the line; both passes must
    /// advance by the same rule or the text drifts off its origin.
    /// </summary>
    private unsafe void DrawLabel(TextLabel label, Camera camera)
    {
        var font = labelFonts.Get(isBold: false);
        var text = label.Text;
        // Captures at a multiple of the window keep the window's proportions, so the picture height is the camera's own.
        var scale = label.WorldHeight(camera, camera.PixelSize.Height) / Math.Max(1, font.BaseSize);
        var spacing = UiFonts.Spacing(font, font.BaseSize);

        var width = 0f;
        foreach (var ch in text)
        {
            var index = Raylib.GetGlyphIndex(font, ch);
            // An AdvanceX of 0 means the font gives none, so the glyph's own width stands in.
            var advance = font.Glyphs[index].AdvanceX;
            width += (advance == 0 ? font.Recs[index].Width : advance) + spacing;
        }

        var right = Mirror.Point(camera.Transform.Right);
        var up = Mirror.Point(camera.Transform.Up);
        var origin = Mirror.Point(label.WorldPosition);
        var colour = RenderColours.ToRaylib(label.Colour);
        var textureWidth = (float)font.Texture.Width;
        var textureHeight = (float)font.Texture.Height;
        var pad = font.GlyphPadding;

        Rlgl.SetTexture(font.Texture.Id);
        var x = -width * 0.5f;
        foreach (var ch in text)
        {
            var index = Raylib.GetGlyphIndex(font, ch);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            // A space draws no quad but still moves x on.
            if (ch != ' ')
            {
                // Glyph box in font pixels, measured from the top of the line; the line is centred on the origin.
                var left = x + glyph.OffsetX - pad;
                var top = glyph.OffsetY - pad;
                var w = rec.Width + 2 * pad;
                var h = rec.Height + 2 * pad;
                var u0 = (rec.X - pad) / textureWidth;
                var v0 = (rec.Y - pad) / textureHeight;
                var u1 = (rec.X + rec.Width + pad) / textureWidth;
                var v1 = (rec.Y + rec.Height + pad) / textureHeight;
                // Font pixels count downwards and up points upwards, hence the subtraction: with a
                // BaseSize of 40, py 0 lands 20 pixels above the origin and py 40 lands 20 below.
                Vector3 Corner(float px, float py) => origin + right * (px * scale) + up * ((font.BaseSize * 0.5f - py) * scale);

                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
                Rlgl.TexCoord2f(u0, v0); Emit(Corner(left, top));
                Rlgl.TexCoord2f(u0, v1); Emit(Corner(left, top + h));
                Rlgl.TexCoord2f(u1, v1); Emit(Corner(left + w, top + h));
                Rlgl.TexCoord2f(u1, v0); Emit(Corner(left + w, top));
                Rlgl.End();
            }
            var advance = glyph.AdvanceX;
            x += (advance == 0 ? rec.Width : advance) + spacing;
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Makes room for the whole shape before opening it, so that a full batch is flushed between
    /// shapes. The caller must emit three corners per triangle, then call Rlgl.End.
    /// </summary>
    private static void Triangles(int count, Color colour)
    {
        Rlgl.CheckRenderBatchLimit(count * 3);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
    }

    private static void Emit(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
}
