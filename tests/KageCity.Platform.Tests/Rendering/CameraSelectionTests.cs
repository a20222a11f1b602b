/*
 * Pins down which camera supplies the view, Camera.Current, and which one Camera.Main returns.
 * Each test starts an engine, adds cameras through CameraAt and then reads those static
 * properties, which name no engine and so rely on the one just started. Cameras that are off or
 * draw into a texture are passed over, the highest depth wins, and among equal depths the one
 * switched on last wins.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Rendering;

namespace KageCity.Platform.Tests.Rendering;

public sealed class CameraSelectionTests
{
    /// <summary>Cameras in the order they are switched on: "name depth", then "off" when disabled or "texture" when it draws into one.</summary>
    public static TheoryData<string[], string?> Cases => new()
    {
        { new[] { "Player 0", "Car 1" }, "Car" },
        { new[] { "Player 0", "Car 1 off" }, "Player" },
        { new[] { "Player 0", "MiniMap 5 texture" }, "Player" },
        { new[] { "MiniMap 5 texture" }, null },
        { new[] { "CutScene -1", "Player -2" }, "CutScene" },
        { new[] { "Player 0", "Car 0" }, "Car" },
        { new[] { "Car 0", "Player 0" }, "Player" },
        { Array.Empty<string>(), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_view_camera_is_the_enabled_screen_camera_with_the_highest_depth(string[] cameras, string? expected)
    {
        var engine = new Engine();
        foreach (var entry in cameras)
        {
            // The first word is the name and the second the depth, so names in the cases cannot
            // contain spaces.
            var words = entry.Split(' ');
            var camera = engine.CameraAt(words[0], Vector3.Zero, Vector3.UnitZ, float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture));
            if (words.Contains("off")) camera.Enabled = false;
            if (words.Contains("texture")) camera.TargetTexture = new RenderTarget("selection-" + words[0], 64, 64);
        }

        // With no eligible camera Current is null, and so is the expected name: a lone "MiniMap 5
        // texture" gives no view despite its depth.
        Assert.Equal(expected, Camera.Current?.Name);
    }

    [Fact]
    public void Switching_the_car_camera_off_hands_the_view_back_to_the_player_camera()
    {
        var engine = new Engine();
        var player = engine.CameraAt("Player", Vector3.Zero, Vector3.UnitZ);
        // Both cameras take the default depth, so the tie goes to the car, added later.
        var car = engine.CameraAt("Car", Vector3.Zero, Vector3.UnitZ);
        Assert.Same(car, Camera.Current);

        // Deactivating the scene object takes its camera out of the choice, just as clearing
        // Enabled does.
        car.SceneObject.SetActive(false);
        Assert.Same(player, Camera.Current);

        // Switched on again it is the newest of the two equal depths and takes the view back.
        car.SceneObject.SetActive(true);
        Assert.Same(car, Camera.Current);
    }

    [Fact]
    public void The_main_camera_is_the_one_tagged_MainCamera()
    {
        var engine = new Engine();
        engine.CameraAt("Overview", Vector3.Zero, Vector3.UnitZ, depth: 3f);
        var main = engine.CameraAt("PlayerCamera", Vector3.Zero, Vector3.UnitZ);
        // The tag alone makes this the main camera; Overview, at depth 3, still holds the view.
        main.SceneObject.Tag = "MainCamera";

        Assert.Same(main, Camera.Main);
        Assert.Equal("Overview", Camera.Current!.Name);
    }
}
