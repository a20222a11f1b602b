/*
 * Checks the path from a YAML recipe to playable 16-bit samples: the reader parses it, the
 * synthesiser renders it and the clip library hands out the result by name. A recipe that is
 * broken or missing must end as a silent clip with a Problem text, not as an exception; scene data
 * naming a missing recipe must throw instead. The recipe-driven tests read the game's real content
 * folder through AudioContent, so editing a recipe there changes what they check. Broken recipes
 * go to a temporary folder with a library of its own.
 */
using KageCity.Platform.Audio;
using KageCity.Platform.Core;

namespace KageCity.Platform.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// Except looks one way: a name here without a recipe fails the test below, while recipes that
    /// are not listed here are accepted.
    /// </summary>
    private static readonly string[] GameSounds =
    {
        "punch", "kick", "swing", "gunshot", "blade", "click", "coin", "splash", "engine", "footstep", "alarm", "thunder", "door", "lockpick",
    };

    /// <summary>
    /// Yields one case per recipe name in the library, so a newly added recipe is covered without
    /// touching the tests.
    /// </summary>
    public static TheoryData<string> Recipes()
    {
        var names = new TheoryData<string>();
        foreach (var name in AudioContent.Library.Names) names.Add(name);
        return names;
    }

    [Fact]
    public void Every_sound_the_game_uses_has_a_recipe() =>
        Assert.Empty(GameSounds.Except(AudioContent.Library.Names));

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Every_recipe_synthesises_an_audible_clip_of_its_duration(string name)
    {
        var file = Path.Combine(AudioContent.Folder, name + ".yaml");
        // The recipe is read here a second time, apart from the library, to have the authored
        // duration, loop flag and peak to hold the clip against.
        var recipe = AudioRecipeReader.Read(file, File.ReadAllText(file), out var problems);
        Assert.Empty(problems);

        var clip = AudioContent.Library.Get(name);

        Assert.Null(clip.Problem);
        Assert.Equal(recipe!.Duration, clip.Length, 3);
        Assert.Equal(recipe.Loop, clip.IsLoopable);
        var peak = 0;
        double energy = 0;
        foreach (var s in clip.Samples)
        {
            // The cast to int matters: Math.Abs on a short throws for -32768, which has no
            // positive counterpart in 16 bits.
            peak = Math.Max(peak, Math.Abs((int)s));
            energy += (double)s * s;
        }
        // Root mean square as a share of full scale. The limit of 0.02 is about 655 out of 32767,
        // so a clip with one loud spike and silence around it passes the peak check but fails this
        // one.
        var rms = Math.Sqrt(energy / clip.SampleCount) / short.MaxValue;
        Assert.Equal(recipe.Peak, peak / (float)short.MaxValue, 2);
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:0.0000})");
    }

    [Fact]
    public void The_same_recipe_always_gives_the_same_samples()
    {
        var file = Path.Combine(AudioContent.Folder, "thunder.yaml");
        var recipe = AudioRecipeReader.Read(file, File.ReadAllText(file), out _)!;

        // Two separate renders of one recipe must match sample for sample, so any noise in it has
        // to restart the same way for each render.
        Assert.Equal(AudioSynthesiser.Render(recipe), AudioSynthesiser.Render(recipe));
    }

    [Theory]
    [InlineData("engine")]
    [InlineData("alarm")]
    public void A_looping_sound_runs_from_its_end_into_its_start_without_a_jump(string name)
    {
        var samples = AudioContent.Library.Get(name).Samples;
        var largestStep = 0;
        // The largest step between neighbours inside the sound is the yardstick for the seam, the
        // step from the last sample back to the first. Subtracting two shorts gives an int, so the
        // difference cannot overflow.
        for (var i = 1; i < samples.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));

        var seam = Math.Abs(samples[0] - samples[^1]);

        Assert.True(seam <= largestStep, $"the seam jumps {seam}, more than any step inside the sound ({largestStep})");
    }

    [Theory]
    [InlineData("duration: 0.2\nlayers:\n  - wave: sine\n    frek: 200\n", 4, "unknown key 'frek'")]
    [InlineData("duration: 0.2\nlayers:\n  - wave: sine\n    freq: loud\n", 4, "expected a number, got 'loud'")]
    [InlineData("duration: 0.2\nlayers:\n  - wave: kazoo\n", 3, "'kazoo' is not a Waveform")]
    [InlineData("layers:\n  - wave: sine\n", 1, "needs a duration")]
    [InlineData("duration: 0.2\n", 1, "needs a list of layers")]
    [InlineData("duration: 0.2\nlayers:\n  - wave: sine\n    start: 0.5\n", 3, "after the sound ends")]
    [InlineData("duration: 0.2\nlayers:\n  - wave: noise\n    filter: { cutoff: 300 }\n", 4, "needs a type")]
    [InlineData("duration: 0.2\nlayers:\n  - wave: sine\n    gain: [1, 2\n", 5, "")]
    [InlineData("duration: 99\nlayers:\n  - wave: sine\n", 1, "out of range")]
    public void A_bad_recipe_gives_a_silent_clip_naming_the_file_and_line(string yaml, int line, string fragment)
    {
        var folder = Directory.CreateTempSubdirectory("kagecity-audio-").FullName;
        try
        {
            var file = Path.Combine(folder, "broken.yaml");
            File.WriteAllText(file, yaml);
            // The library is not handed this engine, yet the engine's log must hold the error, so
            // the engine is made before the clip is asked for.
            var engine = AudioContent.HeadlessEngine();

            var clip = new AudioClipLibrary(folder).Get("broken");

            Assert.NotNull(clip.Problem);
            Assert.Contains($"{file}:{line}: ", clip.Problem);
            Assert.Contains(fragment, clip.Problem);
            // Assert.All passes on an empty list, so this makes sure there are samples to check.
            Assert.True(clip.SampleCount > 0);
            Assert.All(clip.Samples.ToArray(), s => Assert.Equal(0, s));
            Assert.Contains(engine.Log.Snapshot(), l => l.Level == LogLevel.Error && l.Text == clip.Problem);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The name with ../ leads out of the audio folder and must get the same silent answer as an
    /// unknown name.
    /// </summary>
    [Theory]
    [InlineData("no-such-sound")]
    [InlineData("../build")]
    [InlineData("")]
    public void A_sound_without_a_recipe_is_silent_and_says_which(string name)
    {
        var clip = AudioContent.Library.Get(name);

        Assert.Contains($"'{name}'", clip.Problem);
        Assert.All(clip.Samples.ToArray(), s => Assert.Equal(0, s));
    }

    [Fact]
    public void Scene_data_names_a_clip_by_its_recipe_and_a_missing_recipe_is_refused()
    {
        Assert.Equal("coin", AudioClip.FromData("coin", AudioContent.Library).Name);

        var missing = Assert.Throws<FormatException>(() => AudioClip.FromData("coins", AudioContent.Library));
        Assert.Contains("'coins'", missing.Message);
        // A list in place of a plain name is refused too, even when the name inside it exists.
        Assert.Throws<FormatException>(() => AudioClip.FromData(new List<object?> { "coin" }, AudioContent.Library));
    }

    [Fact]
    public void A_clip_written_as_a_wav_file_holds_its_samples()
    {
        var clip = AudioContent.Library.Get("click");
        var path = Path.Combine(Path.GetTempPath(), $"kagecity-click-{Guid.NewGuid():N}.wav");
        try
        {
            clip.WriteWav(path);
            var bytes = File.ReadAllBytes(path);

            // Offsets follow the usual 44-byte WAV header: the sample rate at 24, the data size in
            // bytes at 40, the samples from 44. Each sample takes two bytes, so sample 100 starts
            // 200 bytes into the data.
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(AudioClip.SampleRate, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(clip.SampleCount * 2, BitConverter.ToInt32(bytes, 40));
            Assert.Equal(clip.Samples[100], BitConverter.ToInt16(bytes, 44 + 200));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
