/*
 * Checks that scene data can name an audio clip by its recipe. Each test fills in one street
 * scene, writes it to a fixture folder and then either loads it and looks at what the device
 * played, or reads it and expects a refusal.
 */
using KageCity.Platform.Audio;
using KageCity.Platform.Data;
using KageCity.Platform.Tests.Data;

namespace KageCity.Platform.Tests.Audio;

public sealed class AudioSceneDataTests : IDisposable
{
    private readonly FixtureContent content = new();

    public AudioSceneDataTests() => content.Write("build.yaml", "scenes:\n  0: scenes/street.yaml\n");

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The {0} is filled in with Replace because string.Format would trip over the braces of the
    /// YAML maps.
    /// </summary>
    private const string Street = """
        objects:
          - name: Camera
            components:
              - AudioListener
          - name: Car
            transform: { position: [0, 0, 4] }
            components:
              - AudioSource: { Clip: {0}, Loop: true, PlayOnWake: true, SpatialBlend: 1, MinDistance: 2 }
        """;

    [Fact]
    public void A_scene_names_a_clip_by_its_recipe_and_plays_it_on_wake()
    {
        content.Write("scenes/street.yaml", Street.Replace("{0}", "engine"));
        var engine = AudioContent.HeadlessEngine(content.Catalog());

        engine.LoadImmediately(0);

        var played = Assert.Single(engine.GetSystem<AudioSystem>().Device.PlayedSounds);
        // The car is 4 from the listener with a MinDistance of 2, so the volume is 2 / 4 = 0.5.
        Assert.Equal(("engine", true, "Car", 0.5f), (played.Clip, played.Loop, played.Object.Name, played.Volume));
    }

    [Fact]
    public void A_scene_naming_a_sound_without_a_recipe_is_refused_at_its_line()
    {
        content.Write("scenes/street.yaml", Street.Replace("{0}", "enjine"));

        var error = Assert.Throws<SceneDataException>(() => content.Catalog().ReadScene("scenes/street.yaml"));

        Assert.Contains("content/scenes/street.yaml:8: Car:", error.Message);
        Assert.Contains("no sound recipe 'enjine'", error.Message);
    }
}
