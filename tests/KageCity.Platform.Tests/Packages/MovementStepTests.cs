/*
 * Runs the steer and look script steps against a live CharacterScene and checks where the player
 * or camera ends up, which failure is reported and whether the axes return to zero. Map builds the
 * argument of a step from long, double, text and list values, and Run creates the step and
 * alternates it with frames until it is done. The static constructor registers the steps first,
 * since ScriptSteps.TryCreate looks them up by key.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Hosting;
using KageCity.Platform.Input;
using KageCity.Platform.Packages;
using KageCity.Platform.Rendering;

namespace KageCity.Platform.Tests.Packages;

/// <summary>The script steps that walk and look as a player does: steer and look.</summary>
public sealed class MovementStepTests
{
    static MovementStepTests() => InputScriptSteps.RegisterAll();

    /// <summary>Runs a step as the script runner does: advance before each frame until done, then the frame it owns.</summary>
    private static string? Run(CharacterScene scene, string key, object? argument)
    {
        // Each run has its own context, so a failure returned here belongs to this step alone;
        // null means it succeeded.
        var context = new ScriptContext(scene.Engine, TextWriter.Null, Path.GetTempPath());
        Assert.True(ScriptSteps.TryCreate(key, argument, out var step));
        for (var frames = 0; !step.Advance(context); frames++)
        {
            // The cap is 3600 frames, a minute of game time, so a step that never ends fails the
            // test and does not hang it.
            Assert.True(frames < 60 * 60, $"{key} never finished");
            scene.Run(1);
        }
        scene.Run(1);
        return context.Failure;
    }

    private static Dictionary<string, object?> Map(params (string Key, object? Value)[] entries) => entries.ToDictionary(e => e.Key, e => e.Value);

    private static float Axis(CharacterScene scene, string name) => scene.Engine.GetSystem<InputSystem>().GetAxis(name);

    [Fact]
    public void Steer_walks_the_player_to_a_point_and_lets_go_of_the_stick()
    {
        using var scene = new CharacterScene();
        scene.Run(2);

        var failure = Run(scene, "steer", Map(("to", new List<object?> { 3L, 0L, 4.5 }), ("within", 0.3), ("timeout", 5L)));

        Assert.Null(failure);
        // The step may end at 0.3 m; the extra 0.05 leaves room for movement in the frame that
        // follows.
        Assert.True(Vector2.Distance(new Vector2(scene.Position.X, scene.Position.Z), new Vector2(3f, 4.5f)) <= 0.35f);
        Assert.Equal(0f, Axis(scene, InputBindings.Horizontal));
        Assert.Equal(0f, Axis(scene, InputBindings.Vertical));
    }

    [Fact]
    public void Steer_pushes_the_stick_relative_to_the_camera_toward_an_object_by_name()
    {
        using var scene = new CharacterScene();
        var camera = scene.Engine.ActiveScene.CreateObject("PlayerCamera");
        camera.Transform.Position = new Vector3(-3f, 2f, 0f);
        camera.Transform.Rotation = Maths.Euler(10f, 90f, 0f);
        camera.AddComponent<Camera>();
        var crow = scene.Engine.ActiveScene.CreateObject("Crow2");
        crow.Transform.Position = new Vector3(0f, 0f, 6f);
        scene.Run(2);

        var context = new ScriptContext(scene.Engine, TextWriter.Null, Path.GetTempPath());
        Assert.True(ScriptSteps.TryCreate("steer", Map(("to", "Crow2"), ("within", 1.5), ("timeout", 10L)), out var step));
        // The step is advanced once by hand because Run would only return after the stick was let
        // go, too late to see which way it was pushed.
        step.Advance(context);
        scene.Run(1);
        // The camera looks along +x, so the way to the crow (+z) is to the camera's left.
        Assert.Equal(-1f, Axis(scene, InputBindings.Horizontal), 3);
        Assert.Equal(0f, Axis(scene, InputBindings.Vertical), 3);

        Assert.Null(Run(scene, "steer", Map(("to", "Crow2"), ("within", 1.5), ("timeout", 10L))));
        Assert.True(Vector3.Distance(scene.Position, crow.Transform.Position) <= 1.55f);
    }

    [Fact]
    public void Steer_fails_when_the_timeout_runs_out_first_and_lets_go_of_the_stick()
    {
        using var scene = new CharacterScene();
        scene.Box("Wall", new Vector3(0f, 1.5f, 3f), new Vector3(8f, 3f, 0.5f));
        scene.Run(2);

        var failure = Run(scene, "steer", Map(("to", new List<object?> { 0L, 0L, 6L }), ("within", 0.5), ("timeout", 2L)));

        Assert.NotNull(failure);
        // The wall's near face is at z = 2.75 and the capsule's radius is 0.32, so the player is
        // held at about 2.43. That leaves some 3.57 m to the point at 6, hence the "3." in the
        // message.
        Assert.StartsWith("steer: timed out after 2 s, 3.", failure);
        Assert.Equal(0f, Axis(scene, InputBindings.Vertical));
        // Letting go of the stick does not stop the body in the same frame, so it gets a moment to
        // brake before its velocity must be exactly zero.
        scene.RunSeconds(0.2);
        Assert.Equal(Vector3.Zero, scene.Controller.Velocity);
    }

    [Theory]
    [InlineData("within")]
    [InlineData("to")]
    public void Steer_without_a_target_or_with_a_bad_one_is_refused_when_the_script_is_read(string broken)
    {
        // The "to" case gives a point of two numbers where three are needed; the other case leaves
        // the target out altogether.
        var argument = broken == "to"
            ? Map(("to", new List<object?> { 1L, 2L }))
            : Map(("within", 1L));

        Assert.Throws<ScriptStepException>(() => ScriptSteps.TryCreate("steer", argument, out _));
    }

    [Fact]
    public void Look_turns_the_player_camera_as_the_mouse_would()
    {
        using var scene = new CharacterScene();
        var obj = scene.Engine.ActiveScene.CreateObject("PlayerCamera");
        obj.AddComponent<Camera>();
        var follow = obj.AddComponent<ThirdPersonCamera>();
        scene.Run(2);
        // The starting pitch is read only after frames have run, because the expected result is
        // relative to it. A look pitch of -5.5 raises the camera's Pitch by 5.5, so the two have
        // opposite signs.
        var pitch = follow.Pitch;

        Assert.Null(Run(scene, "look", Map(("yaw", 30L), ("pitch", -5.5))));

        Assert.Equal(30f, follow.Yaw, 3);
        Assert.Equal(pitch + 5.5f, follow.Pitch, 3);
        Assert.Equal(0f, Axis(scene, InputBindings.LookHorizontal));
    }
}
