/*
 * Turns one frame of laid-out interface into Raylib draw calls. UiSystem.Draw calls Begin, then
 * DrawFocus and DrawElement for the elements in drawing order with DrawGui among them, then End;
 * Begin must come first, because it stores the screen height that every later y flip uses. Images,
 * halos and hint boxes are built into one shared polygon set and go through FillPolygons to Quad,
 * while texts keep their broken lines cached and go through DrawLines. HidesFrame stands apart: it
 * needs no Begin and only inspects an element.
 */
using System.Numerics;
using KageCity.Platform.Core;
using Raylib_cs;

namespace KageCity.Platform.UI;

/// <summary>
/// Draws laid-out elements with Raylib: shapes as convex polygons whose corners are mapped to the
/// screen here, texts through a pushed transform so that they turn and scale with their element.
/// Everything goes in as textured quads, the way Raylib draws its own shapes, so one batch serves all.
/// </summary>
internal sealed unsafe class UiPainter : ITextMeasure, IDisposable
{
    private static readonly Colour HintBackground = new(0.05f, 0.05f, 0.08f, 0.72f);
    /// <summary>
    /// In the element's local units, so a hint scales with its canvas and its cached lines stay
    /// good at any screen size.
    /// </summary>
    private const float HintSize = 15f;
    private static readonly Colour FocusLine = new(1f, 1f, 1f, 1f);
    private static readonly Colour FocusGlow = new(1f, 0.78f, 0.2f, 0.4f);

    private readonly ImageGeometry geometry = new();
    /// <summary>
    /// Scratch space refilled by each geometry.Build, so FillPolygons has to use it up before the
    /// next Build.
    /// </summary>
    private readonly PolygonSet polygons = new();
    private readonly UiFonts fonts = new();
    /// <summary>
    /// Lines by hint label, built on first use and kept, as size and weight are the same for every
    /// hint.
    /// </summary>
    private readonly Dictionary<string, TextLines> hints = new();
    private float screenHeight;
    /// <summary>
    /// With scissorRect, mirrors the clip last handed to Raylib so that SetClip can skip changes
    /// that change nothing.
    /// </summary>
    private bool scissor;
    private UiRect scissorRect;

    public void Begin(int height)
    {
        screenHeight = height;
        scissor = false;
        // Draws what is already queued while culling is still as the scene left it; the setting
        // applies when a batch is drawn, not when a quad is added.
        Rlgl.DrawRenderBatchActive();
        // Elements are mapped from a y-up space, which turns their triangles over; cull nothing while drawing them.
        Rlgl.DisableBackfaceCulling();
    }

    public void End()
    {
        // The order matters: the clip is closed, the queued quads are drawn with culling still
        // off, and only then is culling turned back on.
        SetClip(false, default);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void DrawElement(RectTransform rt, UiSystem ui)
    {
        if (rt.GroupAlpha <= 0.001f) return;
        SetClip(rt.IsClipped, rt.ClipRect);
        if (rt.Button is { IsActiveAndEnabled: true } button && button.Target is { } target)
        {
            // Written before the image and text below are drawn, so a target on the same element
            // shows its state colour in this very frame.
            target.Tint = button.StateColour(ui.IsHovered(button));
        }
        if (rt.Image is { IsActiveAndEnabled: true } image)
        {
            // While held, the grey takes the place of the image's own tint rather than multiplying
            // with it.
            var tint = rt.OnScreenButton is { IsHeld: true } ? new Colour(0.7f, 0.7f, 0.7f) : image.Tint;
            DrawImage(rt, image, Multiply(image.Colour, tint, rt.GroupAlpha));
        }
        if (rt.Text is { IsActiveAndEnabled: true } text && text.Value.Length > 0)
        {
            var lines = text.Lines ??= new TextLines();
            var font = fonts.Get(text.Bold);
            // Lines are broken again only when something that affects their widths changes.
            // Colour, alignment and line spacing are applied at drawing time, so changing them
            // costs no rebuild. Build gets this painter to measure with.
            if (!lines.Matches(text.Value, text.FontSize, rt.LocalRect.Width, text.Bold, text.WordWrap))
            {
                lines.Build(text.Value, text.FontSize, rt.LocalRect.Width, text.Bold, text.WordWrap, this);
            }
            DrawLines(rt.LocalToScreen, rt.LocalRect, lines, font, text.FontSize * text.LineSpacing, text.Alignment, Multiply(text.Colour, text.Tint, rt.GroupAlpha));
        }
        if (rt.OnScreenButton is { IsActiveAndEnabled: true, ShowKeyHint: true } onScreen && onScreen.KeyHint.Length > 0)
        {
            DrawHint(rt, onScreen.KeyHint);
        }
    }

    public void DrawGui(IReadOnlyList<GuiCommand> commands)
    {
        // These commands belong to no element, so a clip left by the last one drawn must not cut
        // them.
        SetClip(false, default);
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var colour = ToColor(c.Colour);
            if (c.Texture is { } texture)
            {
                var id = texture.Texture.Id;
                if (id == 0) continue;
                var flip = texture.FlippedVertically;
                // The rectangle is already in window pixels with y down, so it skips ToWindow.
                // Corners run top-left, bottom-left, bottom-right, top-right, and v is 0 at the
                // top unless the texture is stored upside down.
                Quad(id, colour,
                    new Vector2(c.Rect.X, c.Rect.Y), new Vector2(0f, flip ? 1f : 0f),
                    new Vector2(c.Rect.X, c.Rect.YMax), new Vector2(0f, flip ? 0f : 1f),
                    new Vector2(c.Rect.XMax, c.Rect.YMax), new Vector2(1f, flip ? 0f : 1f),
                    new Vector2(c.Rect.XMax, c.Rect.Y), new Vector2(1f, flip ? 1f : 0f));
            }
            else
            {
                // Raylib's default texture is plain white, so the colour comes through unchanged
                // and the texture coordinates can all be zero.
                var white = Rlgl.GetTextureIdDefault();
                Quad(white, colour,
                    new Vector2(c.Rect.X, c.Rect.Y), Vector2.Zero, new Vector2(c.Rect.X, c.Rect.YMax), Vector2.Zero,
                    new Vector2(c.Rect.XMax, c.Rect.YMax), Vector2.Zero, new Vector2(c.Rect.XMax, c.Rect.Y), Vector2.Zero);
            }
        }
    }

    /// <summary>
    /// Whether the element hides everything drawn before it in a frame of this size: a plain opaque rectangle
    /// over all of it, unclipped and unturned. Buttons, whose colours change as they are drawn, never count.
    /// </summary>
    public static bool HidesFrame(RectTransform rt, float width, float height)
    {
        if (rt.Image is not { IsActiveAndEnabled: true } image || rt.Button is not null || rt.OnScreenButton is not null) return false;
        if (rt.IsClipped || image.Shape != ImageShape.Rectangle || image.Texture is not null || image.ShownFill < 1f) return false;
        // Tested after rounding to bytes: a combined alpha of 0.999 becomes 255 and counts as
        // opaque, 0.998 becomes 254 and does not.
        if (Multiply(image.Colour, image.Tint, rt.GroupAlpha).A != 255) return false;
        var m = rt.LocalToScreen;
        // With no turn or skew, two opposite corners describe the whole screen rectangle. Taking
        // the smaller and larger of each coordinate also allows for a mirrored element, and
        // covering 0 to height reads the same with y up or down.
        if (m.M12 != 0f || m.M21 != 0f) return false;
        var rect = rt.LocalRect;
        var a = Vector2.Transform(rect.Min, m);
        var b = Vector2.Transform(rect.Max, m);
        return MathF.Min(a.X, b.X) <= 0f && MathF.Max(a.X, b.X) >= width && MathF.Min(a.Y, b.Y) <= 0f && MathF.Max(a.Y, b.Y) >= height;
    }

    // ---- images ----

    private void DrawImage(RectTransform rt, Image image, Color colour)
    {
        if (colour.A == 0) return;
        var rect = rt.LocalRect;
        uint textureId = Rlgl.GetTextureIdDefault();
        var flip = false;
        if (image.Texture is { } texture)
        {
            textureId = texture.Texture.Id;
            flip = texture.FlippedVertically;
            // An image whose texture has no id draws nothing, rather than a plain coloured box.
            if (textureId == 0) return;
        }
        geometry.Build(image, rect, polygons);
        FillPolygons(rt.LocalToScreen, rect, textureId, flip, colour);
    }

    private void FillPolygons(Matrix3x2 toScreen, UiRect rect, uint textureId, bool flip, Color colour)
    {
        for (var p = 0; p < polygons.PolygonCount; p++)
        {
            var polygon = polygons.Polygon(p);
            var a = polygon[0];
            // Fans out from the first corner, which is right only for convex polygons. Each
            // triangle is a quad with its last corner doubled: four corners give 0,1,2,2 and
            // 0,2,3,3, and fewer than three give nothing.
            for (var i = 1; i + 1 < polygon.Length; i++)
            {
                var b = polygon[i];
                var c = polygon[i + 1];
                var sa = ToWindow(a, toScreen);
                var sb = ToWindow(b, toScreen);
                var sc = ToWindow(c, toScreen);
                Quad(textureId, colour, sa, Uv(a, rect, flip), sb, Uv(b, rect, flip), sc, Uv(c, rect, flip), sc, Uv(c, rect, flip));
            }
        }
    }

    private static Vector2 Uv(Vector2 local, UiRect rect, bool flip)
    {
        // Measured against the whole rectangle, not the polygon, so a partly filled image shows
        // part of its texture instead of squeezing all of it in. An empty side gives 0 rather than
        // a division by zero.
        var u = rect.Width > 0f ? (local.X - rect.X) / rect.Width : 0f;
        var v = rect.Height > 0f ? (local.Y - rect.Y) / rect.Height : 0f;
        return new Vector2(u, flip ? v : 1f - v);
    }

    private Vector2 ToWindow(Vector2 local, Matrix3x2 toScreen)
    {
        var s = Vector2.Transform(local, toScreen);
        // The layout has y up from the bottom and the window y down from the top: at height 720, a
        // y of 700 becomes 20.
        return new Vector2(s.X, screenHeight - s.Y);
    }

    private static void Quad(uint textureId, Color colour, Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, Vector2 d, Vector2 ud)
    {
        // Must come before Begin: it draws the batch if four more vertices would not fit, so a
        // quad is not split.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.TexCoord2f(ua.X, ua.Y);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(ub.X, ub.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uc.X, uc.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(ud.X, ud.Y);
        Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- texts ----

    public float Measure(byte[] utf8, float size, bool bold)
    {
        var font = fonts.Get(bold);
        // Raylib reads up to a zero byte, so the text must end in one. Spacing comes from the same
        // rule as in DrawLines, which keeps measured and drawn widths equal.
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(font, (sbyte*)p, size, UiFonts.Spacing(font, size)).X;
    }

    /// <summary>Draws lines in a local rectangle, through a transform that puts the rectangle's top-left corner at the origin with y down.</summary>
    private void DrawLines(Matrix3x2 toScreen, UiRect rect, TextLines lines, Font font, float lineHeight, TextAlignment alignment, Color colour)
    {
        if (colour.A == 0 || lines.Lines.Count == 0) return;
        // Maps the top-left corner and one-unit steps right and down from it, to read position,
        // angle and scale back out of the matrix. An unturned element at scale 2 gives steps (2,
        // 0) and (0, 2).
        var origin = ToWindow(new Vector2(rect.X, rect.YMax), toScreen);
        var across = ToWindow(new Vector2(rect.X + 1f, rect.YMax), toScreen) - origin;
        var down = ToWindow(new Vector2(rect.X, rect.YMax - 1f), toScreen) - origin;
        var scaleX = across.Length();
        var scaleY = down.Length();
        if (scaleX < 1e-5f || scaleY < 1e-5f) return;

        // Alignments count along rows of three: 5 gives column 2 and row 1, so right and middle.
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var block = lines.Lines.Count * lineHeight;
        // Text taller than its rectangle is not cut here: two lines of 20 in a height of 30 start
        // at -5 when centred, spilling over equally at both ends.
        var top = row switch { 0 => 0f, 1 => (rect.Height - block) * 0.5f, _ => rect.Height - block };
        var spacing = UiFonts.Spacing(font, lines.Size);

        Rlgl.PushMatrix();
        // The last transform given acts first on a point: text is scaled, then turned, then moved
        // to the corner.
        Rlgl.Translatef(origin.X, origin.Y, 0f);
        Rlgl.Rotatef(MathF.Atan2(across.Y, across.X) * Maths.Rad2Deg, 0f, 0f, 1f);
        Rlgl.Scalef(scaleX, scaleY, 1f);
        for (var i = 0; i < lines.Lines.Count; i++)
        {
            var width = lines.Widths[i];
            var x = column switch { 0 => 0f, 1 => (rect.Width - width) * 0.5f, _ => rect.Width - width };
            // Centres the letters in their line: size 20 in a line height of 24 starts 2 down.
            var y = top + i * lineHeight + (lineHeight - lines.Size) * 0.5f;
            fixed (byte* p = lines.Lines[i])
            {
                Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(x, y), lines.Size, spacing, colour);
            }
        }
        Rlgl.PopMatrix();
    }

    private void DrawHint(RectTransform rt, string label)
    {
        if (!hints.TryGetValue(label, out var lines))
        {
            lines = new TextLines();
            lines.Build(label, HintSize, 0f, true, false, this);
            hints[label] = lines;
        }
        var r = rt.LocalRect;
        var width = lines.Widths[0] + 10f;
        var height = HintSize + 6f;
        // Sits across the element's top-right corner: a box 30 wide and 21 high reaches 12 beyond
        // the right edge and 12.6 above the top.
        var box = new UiRect(r.XMax - width * 0.6f, r.YMax - height * 0.4f, width, height);
        geometry.Build(ImageShape.RoundedRectangle, 5f, box, FillMethod.None, FillOrigin.Default, 1f, true, polygons);
        FillPolygons(rt.LocalToScreen, box, Rlgl.GetTextureIdDefault(), false, Multiply(HintBackground, Colour.White, rt.GroupAlpha));
        // The box height serves as the line height, which centres the single line vertically.
        DrawLines(rt.LocalToScreen, box, lines, fonts.Get(true), height, TextAlignment.MiddleCenter, Multiply(Colour.White, Colour.White, rt.GroupAlpha));
    }

    // ---- the keyboard and gamepad focus ----

    /// <summary>
    /// A halo drawn just before the focused element, so the element covers its middle: a white rim hugging
    /// its shape and an amber glow beyond, sized in screen pixels whatever the canvas scale.
    /// </summary>
    public void DrawFocus(RectTransform rt)
    {
        if (rt.GroupAlpha <= 0.001f) return;
        SetClip(rt.IsClipped, rt.ClipRect);
        var pixelsPerUnit = Vector2.TransformNormal(Vector2.UnitX, rt.LocalToScreen).Length();
        if (pixelsPerUnit < 1e-5f) return;
        // Local units per screen pixel: at scale 2 this is 0.5, so the 14 pixel halo grows the box
        // by 7 units.
        var unit = 1f / pixelsPerUnit;
        var radius = rt.Image is { Shape: ImageShape.RoundedRectangle } image ? image.CornerRadius : 0f;
        // Widest first, as each halo paints over the last. The two glows overlap between 4 and 9
        // pixels out, making the amber denser there than at the rim's outer edge.
        Halo(rt, radius, 14f * unit, FocusGlow);
        Halo(rt, radius, 9f * unit, FocusGlow);
        Halo(rt, radius, 4f * unit, FocusLine);
    }

    private void Halo(RectTransform rt, float radius, float grow, Colour colour)
    {
        var r = rt.LocalRect;
        var box = new UiRect(r.X - grow, r.Y - grow, r.Width + 2f * grow, r.Height + 2f * grow);
        // Adding the growth to the radius keeps the halo's corners concentric with the element's;
        // a square corner gets a rounded halo.
        geometry.Build(ImageShape.RoundedRectangle, radius + grow, box, FillMethod.None, FillOrigin.Default, 1f, true, polygons);
        FillPolygons(rt.LocalToScreen, box, Rlgl.GetTextureIdDefault(), false, Multiply(colour, Colour.White, rt.GroupAlpha));
    }

    // ---- state ----

    private void SetClip(bool clipped, UiRect rect)
    {
        // Starting or ending a scissor makes Raylib draw its batch, so neighbours with the same
        // clip share one. When unclipped, the rectangle is ignored.
        if (clipped == scissor && (!clipped || rect == scissorRect)) return;
        if (scissor) Raylib.EndScissorMode();
        scissor = clipped;
        scissorRect = rect;
        if (clipped)
        {
            Raylib.BeginScissorMode((int)MathF.Floor(rect.X), (int)MathF.Floor(screenHeight - rect.YMax), (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
        }
    }

    /// <summary>
    /// Multiplies before clamping, so a tint above 1 can brighten a dark colour: 0.5 times 1.5
    /// gives 0.75.
    /// </summary>
    private static Color Multiply(Colour colour, Colour tint, float alpha) => ToColor(new Colour(
        colour.R * tint.R, colour.G * tint.G, colour.B * tint.B, colour.A * tint.A * alpha));

    /// <summary>
    /// The added half rounds to the nearest byte, since the cast drops the fraction: 0.5 gives 128.
    /// </summary>
    private static Color ToColor(Colour c) => new(
        (byte)(Maths.Clamp01(c.R) * 255f + 0.5f),
        (byte)(Maths.Clamp01(c.G) * 255f + 0.5f),
        (byte)(Maths.Clamp01(c.B) * 255f + 0.5f),
        (byte)(Maths.Clamp01(c.A) * 255f + 0.5f));

    /// <summary>
    /// UiFonts clears its loaded flag here, so drawing text afterwards would load the fonts again.
    /// </summary>
    public void Dispose() => fonts.Dispose();
}
