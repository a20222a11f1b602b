/*
 * Checks how a CutSceneShot carries its object along its points, keeps it turned and starts over
 * when shown again. Shot builds a scene with the cut scene's root switched off; a test switches
 * the root on to begin the shot, and Run steps the engine by fixed frames so that positions can be
 * worked out by hand. Points are given relative to the root, while the checks compare world
 * positions.
 */
using System.Numerics;
using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.UI.Tweens;

namespace KageCity.Game.Tests.Level;

public sealed class CutSceneShotTests
{
    private const double Frame = 1.0 / 60;

    private static (Engine Engine, SceneObject Root, CutSceneShot Camera, SceneObject Focus) Shot()
    {
        var engine = new Engine();
        var root = engine.ActiveScene.CreateObject("CutScene");
        root.Transform.Position = new Vector3(100, 0, 50);
        var focus = engine.ActiveScene.CreateObject("Focus", root.Transform);
        focus.Transform.LocalPosition = new Vector3(0, 1, 0);
        var camera = engine.ActiveScene.CreateObject("Camera", root.Transform);
        camera.Transform.LocalPosition = new Vector3(0, 2, -6);
        var shot = camera.AddComponent<CutSceneShot>();
        shot.Points = [new Vector3(4, 2, -6), new Vector3(4, 2, 0)];
        shot.Seconds = 2f;
        shot.Curve = TweenCurve.Linear;
        shot.LookAt = focus.Transform;
        // The root is left off so that the test decides when the shot begins: its SetActive(true)
        // is the zero of the frame counts.
        root.SetActive(false);
        return (engine, root, shot, focus);
    }

    private static void Run(Engine engine, int frames)
    {
        for (var i = 0; i < frames; i++) engine.Frame(Frame);
    }

    /// <summary>
    /// The path is 4 units along X and then 6 along Z, 10 units in 2 s, so 5 a second. After 30
    /// frames the camera has gone 2.5, to x 102.5; after 60 it has gone 5, to x 104 and z 45; by
    /// 150 the shot is over and it rests on the last point.
    /// </summary>
    [Theory]
    [InlineData(30, 102.5f, 44f)]
    [InlineData(60, 104f, 45f)]
    [InlineData(150, 104f, 50f)]
    public void A_shown_shot_moves_through_its_points_relative_to_the_cut_scene_at_an_even_speed(int frames, float x, float z)
    {
        var (engine, root, camera, _) = Shot();
        root.SetActive(true);
        Run(engine, frames);

        var position = camera.Transform.Position;
        Assert.Equal(x, position.X, 3);
        Assert.Equal(2f, position.Y, 3);
        Assert.Equal(z, position.Z, 3);
    }

    [Fact]
    public void The_camera_keeps_looking_at_its_focus()
    {
        var (engine, root, camera, focus) = Shot();
        root.SetActive(true);
        Run(engine, 45);

        var towardFocus = Vector3.Normalize(focus.Transform.Position - camera.Transform.Position);
        Assert.True(Vector3.Dot(camera.Transform.Forward, towardFocus) > 0.999f);
    }

    [Fact]
    public void A_shot_shown_again_starts_from_its_authored_place()
    {
        var (engine, root, camera, _) = Shot();
        root.SetActive(true);
        Run(engine, 150);
        root.SetActive(false);
        root.SetActive(true);
        // One frame covers about 5 / 60 = 0.08 units, which the 0.2 tolerance allows for.
        Run(engine, 1);

        Assert.True(Vector3.Distance(new Vector3(100, 2, 44), camera.Transform.Position) < 0.2f);
    }

    [Fact]
    public void An_actor_faces_the_way_it_walks()
    {
        var (engine, root, _, _) = Shot();
        var actor = engine.ActiveScene.CreateObject("Actor", root.Transform);
        var walk = actor.AddComponent<CutSceneShot>();
        walk.Points = [new Vector3(-3, 0, 0)];
        walk.FaceTravel = true;
        root.SetActive(true);
        Run(engine, 30);

        Assert.True(Vector3.Dot(actor.Transform.Forward, -Vector3.UnitX) > 0.999f);
    }
}
