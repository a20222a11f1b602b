using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering;

/// <summary>A view into the scene. The enabled camera with the highest depth draws the screen.</summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public bool Orthographic;
    public float OrthographicSize = 5f;
    public float Depth;
    public Colour Background = new(0.45f, 0.62f, 0.85f);
}
