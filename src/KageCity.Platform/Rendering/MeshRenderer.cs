using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering;

public enum PrimitiveShape { Box, Sphere, Capsule, Plane, Cylinder }

/// <summary>Draws a primitive shape at its object's pose.</summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveShape Shape = PrimitiveShape.Box;
    public Colour Colour = Colour.White;

    /// <summary>Scenery that never moves; merged with its neighbours into a few meshes when the scene loads.</summary>
    public bool Static;

    public bool CastShadows = true;
}
