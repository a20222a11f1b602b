using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering;

/// <summary>The unit shapes; see Primitives for their sizes (centred but the Cone, Capsule 2 tall, Plane lying flat).</summary>
public enum PrimitiveShape { Box, Sphere, Capsule, Plane, Cylinder, Cone }

/// <summary>Draws a primitive shape at its object's pose, lit by the scene's light, fog and ambient light.</summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveShape Shape = PrimitiveShape.Box;
    public Colour Colour = Colour.White;

    /// <summary>
    /// Scenery that never moves; merged with its neighbours of the same colour into a few meshes when the
    /// scene loads. Read when the renderer is enabled; moving or recolouring it afterwards is not seen.
    /// </summary>
    public bool Static;

    public bool CastShadows = true;

    /// <summary>Where the world keeps it: set on enabling, so that leaving goes to the same place.</summary>
    internal StaticBatch? Batch;
    internal bool RegisteredStatic;
}
