using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering;

/// <summary>
/// The sun's view for the shadow map: an orthographic box looking along the light, around the part of
/// the camera's view within the shadow distance. Its centre moves in whole shadow-map texels and its
/// size in whole metres, so that shadow edges stand still while the camera moves.
/// </summary>
internal static class ShadowFit
{
    /// <summary>Room behind the fitted box for casters outside the view (tall buildings between sun and camera).</summary>
    public const float CasterReach = 120f;

    public static (Matrix4x4 View, Matrix4x4 Projection) Fit(Camera camera, float aspect, float distance, Vector3 lightForward, int mapSize) =>
        Fit(camera.Transform.Position, camera.Transform.Rotation, camera.Orthographic, camera.FieldOfView, camera.OrthographicSize,
            aspect, camera.NearClip, MathF.Min(camera.FarClip, distance), lightForward, mapSize);

    public static (Matrix4x4 View, Matrix4x4 Projection) Fit(Vector3 eye, Quaternion rotation, bool orthographic, float fieldOfView,
        float orthographicSize, float aspect, float near, float far, Vector3 lightForward, int mapSize)
    {
        near = Math.Max(0.01f, near);
        far = Math.Max(near + 0.1f, far);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var tan = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f);

        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var depth = (i & 4) == 0 ? near : far;
            var halfHeight = orthographic ? orthographicSize : depth * tan;
            var halfWidth = halfHeight * aspect;
            corners[i] = eye + forward * depth + right * ((i & 1) == 0 ? -halfWidth : halfWidth) + up * ((i & 2) == 0 ? -halfHeight : halfHeight);
        }
        var centre = Vector3.Zero;
        foreach (var c in corners) centre += c;
        centre /= 8f;
        var radius = 0f;
        foreach (var c in corners) radius = MathF.Max(radius, Vector3.Distance(c, centre));
        radius = MathF.Ceiling(radius);

        var direction = Vector3.Normalize(lightForward);
        var lightRotation = Maths.LookRotation(direction, Vector3.UnitY);

        var texel = 2f * radius / Math.Max(1, mapSize);
        var local = Vector3.Transform(centre, Quaternion.Inverse(lightRotation));
        local.X = MathF.Floor(local.X / texel) * texel;
        local.Y = MathF.Floor(local.Y / texel) * texel;
        centre = Vector3.Transform(local, lightRotation);

        var position = centre - direction * (radius + CasterReach);
        var view = CameraMath.View(position, lightRotation);
        var projection = CameraMath.Orthographic(radius, 1f, 0.1f, 2f * radius + CasterReach);
        return (view, projection);
    }
}
