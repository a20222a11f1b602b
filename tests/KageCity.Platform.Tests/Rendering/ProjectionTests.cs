/*
 * Checks that world positions, screen points, rays and mirrored model matrices agree with each
 * other. Most tests put a camera in a pose with Place, project points defined along the camera's
 * own axes and compare the pixels. Using those axes lets one expectation hold for turned, tilted,
 * rolled and orthographic cameras alike. The last test leaves the camera out and checks the
 * mirroring of a parented object's matrix directly.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Rendering;

namespace KageCity.Platform.Tests.Rendering;

/// <summary>
/// The world is left-handed and Raylib right-handed; these go through the same matrices the renderer
/// hands to the GPU and check that what a player expects comes out on screen.
/// </summary>
public sealed class ProjectionTests
{
    /// <summary>Camera poses: position, Euler angles in degrees, orthographic or not.</summary>
    public static TheoryData<Vector3, Vector3, bool> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, false },
        { new Vector3(3f, 2f, -7f), new Vector3(0f, 90f, 0f), false },
        { new Vector3(-4f, 1f, 2f), new Vector3(0f, 180f, 0f), false },
        { new Vector3(0f, 6f, -10f), new Vector3(30f, -45f, 0f), false },
        { new Vector3(1f, 1f, 1f), new Vector3(10f, 200f, 25f), false },
        { new Vector3(0f, 60f, 0f), new Vector3(90f, 0f, 0f), true },
        { new Vector3(5f, 20f, 5f), new Vector3(60f, 135f, 0f), true },
    };

    /// <summary>
    /// Builds a new engine per call, so poses do not affect each other. OrthographicSize is set for
    /// perspective cameras too, where the orthographic flag leaves it without a part in the
    /// projection.
    /// </summary>
    private static Camera Place(Vector3 position, Vector3 euler, bool orthographic)
    {
        var engine = new Engine();
        var obj = engine.ActiveScene.CreateObject("Eye");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 8f;
        return camera;
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void What_lies_to_the_cameras_right_and_above_shows_right_of_and_above_the_centre(Vector3 position, Vector3 euler, bool orthographic)
    {
        var camera = Place(position, euler, orthographic);
        var t = camera.Transform;
        // The point lies straight ahead, so it must land at the middle of the screen whatever the
        // pose; the other two points are one unit away from it along the camera's right and up.
        var ahead = t.Position + t.Forward * 6f;

        var centre = camera.WorldToScreenPoint(ahead);
        var right = camera.WorldToScreenPoint(ahead + t.Right);
        var above = camera.WorldToScreenPoint(ahead + t.Up);

        Assert.Equal(Screen.DefaultWidth / 2f, centre.X, 2);
        Assert.Equal(Screen.DefaultHeight / 2f, centre.Y, 2);
        // Z is the distance along the view direction in world units, here 6, not a depth squeezed
        // into 0 to 1.
        Assert.Equal(6f, centre.Z, 3);
        // Handedness shows here: without the mirroring, a step to the right would move left on
        // screen. The one-pixel margin keeps rounding from passing as movement.
        Assert.True(right.X > centre.X + 1f, $"right of the camera went to x {right.X}");
        // A step along the camera's own right axis does not change the height on screen, even in
        // the pose with 25 degrees of roll.
        Assert.Equal(centre.Y, right.Y, 2);
        Assert.True(above.Y > centre.Y + 1f, $"above the camera went to y {above.Y} (screen points count up from the bottom)");
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_ray_through_a_points_pixel_passes_through_the_point(Vector3 position, Vector3 euler, bool orthographic)
    {
        var camera = Place(position, euler, orthographic);
        var t = camera.Transform;
        // The offsets differ in size and sign, so swapped axes or a flipped y in either conversion
        // would miss the point.
        var point = t.Position + t.Forward * 9f + t.Right * 2.5f - t.Up * 1.5f;

        var pixel = camera.WorldToScreenPoint(point);
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(pixel.X, pixel.Y));

        // With a direction of length one, this dot product is how far along the ray the point's
        // nearest neighbour lies. The ray's start need not be the camera's position, which matters
        // for orthographic views.
        var along = Vector3.Dot(point - origin, direction);
        Assert.True(along > 0f);
        Assert.True(Vector3.Distance(origin + direction * along, point) < 1e-2f);
        Assert.True(Vector3.Dot(direction, t.Forward) > 0f);
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(40f, false)]
    [InlineData(40f, true)]
    public void A_label_stands_its_size_in_pixels_at_any_distance(float distance, bool orthographic)
    {
        // In perspective, a label 40 units ahead must be 40 / 3, about 13.3 times, as tall in the
        // world as one at 3 to cover the same pixels. In orthographic view distance has no effect
        // on size.
        var camera = Place(new Vector3(2f, 1f, -3f), new Vector3(10f, 25f, 0f), orthographic);
        var t = camera.Transform;
        var holder = camera.SceneObject.Scene!.CreateObject("Sign");
        holder.Transform.Position = t.Position + t.Forward * distance + t.Right * 0.5f;
        var label = holder.AddComponent(new TextLabel { Text = "Thug", Size = 30f }) as TextLabel;

        var height = label!.WorldHeight(camera, Screen.DefaultHeight);
        // Half the height is added and half taken away along the camera's up axis, so the span
        // faces the camera squarely and its projected length is the label's full pixel size.
        var top = camera.WorldToScreenPoint(label.WorldPosition + t.Up * height / 2f);
        var bottom = camera.WorldToScreenPoint(label.WorldPosition - t.Up * height / 2f);

        Assert.Equal(30f, top.Y - bottom.Y, 1);
    }

    [Fact]
    public void Something_behind_the_camera_is_not_in_front_of_it()
    {
        var camera = Place(Vector3.Zero, Vector3.Zero, orthographic: false);

        // The sign of Z is what tells a caller that a point is behind the camera; X and Y alone
        // cannot.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, -5f)).Z < 0f);
    }

    [Fact]
    public void A_childs_model_matrix_in_the_mirrored_space_puts_its_corners_where_the_world_has_them()
    {
        // Uneven parent scale combined with a turned child gives a sheared matrix, a harder case
        // than a plain move and turn.
        var engine = new Engine();
        var parent = engine.ActiveScene.CreateObject("Car");
        parent.Transform.Position = new Vector3(4f, 0f, 9f);
        parent.Transform.EulerAngles = new Vector3(0f, 70f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 1f, 1.5f);
        var child = engine.ActiveScene.CreateObject("Door", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0.5f, 1f, -1f);
        child.Transform.LocalEulerAngles = new Vector3(15f, -30f, 5f);

        // The matrix takes mirrored local points to mirrored world points, so each corner is
        // checked by two routes: mirror then transform, or transform then mirror.
        var model = Mirror.Matrix(child.Transform.LocalToWorld);
        foreach (var corner in new[] { new Vector3(0.5f, 0.5f, 0.5f), new Vector3(-0.5f, 0.25f, 0.1f), new Vector3(0.2f, -0.5f, -0.5f) })
        {
            var drawn = Vector3.Transform(Mirror.Point(corner), model);
            var expected = Mirror.Point(child.Transform.TransformPoint(corner));
            Assert.True(Vector3.Distance(drawn, expected) < 1e-4f, $"{corner} drawn at {drawn}, world has it at {expected}");
        }
        // One flip would make the determinant negative; a flip on each side cancels out and leaves
        // the sign of the object's own scale, positive here.
        Assert.True(model.GetDeterminant() > 0f, "mirroring both sides keeps the winding of faces");
    }
}
