using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering;

public enum SpriteShape { Square, Circle, Triangle, Diamond }

/// <summary>
/// A flat, unlit marker lying in its object's XZ plane and facing up (a radar blip seen by a top-down
/// camera). Size is in world units along local X and Z; a Triangle points along local +Z.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public SpriteShape Shape = SpriteShape.Circle;
    public Colour Colour = Colour.White;
    public Vector2 Size = Vector2.One;
}
