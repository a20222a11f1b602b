using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Rendering;

namespace KageCity.Platform.Input;

/// <summary>
/// Screen points to world rays and back for the input system's screen size, in pixels from the
/// bottom-left corner, y up. The maths is the camera's own, so taps meet what is drawn.
/// </summary>
public static class CameraRays
{
    public static void ScreenPointToRay(Camera camera, Vector2 point, Vector2 screenSize, out Vector3 origin, out Vector3 direction) =>
        (origin, direction) = camera.ScreenPointToRay(point, screenSize);

    /// <summary>The screen point of a world position; Z is the distance in front of the camera (negative behind it).</summary>
    public static Vector3 WorldToScreenPoint(Camera camera, Vector3 world, Vector2 screenSize) => camera.WorldToScreenPoint(world, screenSize);

    /// <summary>The camera of the current view: the renderer's choice, so a minimap camera drawing into a texture never takes taps.</summary>
    public static Camera? Current(Engine engine) => engine.GetSystem<RenderWorld>().ViewCamera;
}
