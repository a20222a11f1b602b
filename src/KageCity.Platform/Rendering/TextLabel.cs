using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering;

/// <summary>
/// A line of text floating in the world at its object (plus Offset), turned to face the camera and drawn
/// over the scene, so that it stays readable even inside its own object's shape. It keeps the same size on
/// screen at any distance, like a name tag.
/// </summary>
public sealed class TextLabel : Renderer
{
    public string Text = "";
    public Colour Colour = Colour.White;

    /// <summary>Height of the line on screen in pixels (of a screen 576 pixels high it is Size / 576 of the height).</summary>
    public float Size = 24f;

    /// <summary>World-space shift from the object's position, e.g. up above a head.</summary>
    public Vector3 Offset;

    internal Vector3 WorldPosition => Transform.Position + Offset;

    /// <summary>How tall the line must be in the world to stand Size pixels high in a picture of this height seen by the camera.</summary>
    internal float WorldHeight(Camera camera, int pictureHeight)
    {
        var visibleHeight = camera.Orthographic
            ? 2f * camera.OrthographicSize
            : 2f * MathF.Max(camera.NearClip, Vector3.Dot(WorldPosition - camera.Transform.Position, camera.Transform.Forward))
              * MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * Maths.Deg2Rad);
        return Size * visibleHeight / Math.Max(1, pictureHeight);
    }
}
