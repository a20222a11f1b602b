using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Rendering;

namespace KageCity.Platform.Input;

/// <summary>
/// Screen points to world rays and back for a camera, in the left-handed world (+Z forward) and in
/// screen pixels from the bottom-left corner, y up. The field of view is vertical.
/// </summary>
public static class CameraRays
{
    public static void ScreenPointToRay(Camera camera, Vector2 point, Vector2 screenSize, out Vector3 origin, out Vector3 direction)
    {
        var t = camera.Transform;
        var rotation = t.Rotation;
        var aspect = screenSize.Y > 0f ? screenSize.X / screenSize.Y : 1f;
        var x = screenSize.X > 0f ? point.X / screenSize.X * 2f - 1f : 0f;
        var y = screenSize.Y > 0f ? point.Y / screenSize.Y * 2f - 1f : 0f;
        if (camera.Orthographic)
        {
            direction = Vector3.Transform(Vector3.UnitZ, rotation);
            var offset = new Vector3(x * camera.OrthographicSize * aspect, y * camera.OrthographicSize, camera.NearClip);
            origin = t.Position + Vector3.Transform(offset, rotation);
            return;
        }
        var tan = MathF.Tan(camera.FieldOfView * 0.5f * Maths.Deg2Rad);
        var local = new Vector3(x * tan * aspect, y * tan, 1f);
        origin = t.Position + Vector3.Transform(local * camera.NearClip, rotation);
        direction = Vector3.Normalize(Vector3.Transform(local, rotation));
    }

    /// <summary>The screen point of a world position; Z is the distance in front of the camera (negative behind it).</summary>
    public static Vector3 WorldToScreenPoint(Camera camera, Vector3 world, Vector2 screenSize)
    {
        var t = camera.Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        var aspect = screenSize.Y > 0f ? screenSize.X / screenSize.Y : 1f;
        float x, y;
        if (camera.Orthographic)
        {
            x = local.X / (camera.OrthographicSize * aspect);
            y = local.Y / camera.OrthographicSize;
        }
        else
        {
            var tan = MathF.Tan(camera.FieldOfView * 0.5f * Maths.Deg2Rad);
            var depth = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            x = local.X / (depth * tan * aspect);
            y = local.Y / (depth * tan);
        }
        return new Vector3((x + 1f) * 0.5f * screenSize.X, (y + 1f) * 0.5f * screenSize.Y, local.Z);
    }

    /// <summary>The camera of the current view: the renderer's choice, so a minimap camera drawing into a texture never takes taps.</summary>
    public static Camera? Current(Engine engine) => engine.GetSystem<RenderWorld>().ViewCamera;
}
