/*
 * Checks how audio sources, listeners and the audio system behave while the engine runs frames of
 * 1/60 s. The helpers place sources and listeners in the active scene; a test then plays sounds,
 * advances the engine and reads two records. The device's PlayedSounds keeps a line for each sound
 * started, with its volume and pan, while VoiceCount and IsPlaying tell what sounds now. With no
 * window the null device takes the sounds, so nothing here needs audio hardware.
 */
using System.Numerics;
using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Tests.Core;

namespace KageCity.Platform.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts with an
    /// engine that has no voices and no played sounds.
    /// </summary>
    private readonly Engine engine = AudioContent.HeadlessEngine();

    private AudioSystem Audio => engine.GetSystem<AudioSystem>();

    private AudioSource Source(string name, string? clip = null, Vector3 position = default)
    {
        var obj = engine.ActiveScene.CreateObject(name);
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        if (clip is not null) source.Clip = AudioContent.Library.Get(clip);
        return source;
    }

    private AudioListener Listener(string name, Vector3 position = default)
    {
        var obj = engine.ActiveScene.CreateObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent<AudioListener>();
    }

    /// <summary>
    /// VoiceCount covers the whole engine, so this fits tests where no other source is sounding.
    /// </summary>
    private void AssertSilent(AudioSource source)
    {
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Audio.VoiceCount);
    }

    /// <summary>Frames of 1/60 s that cover the clip's length.</summary>
    private static int FramesFor(AudioClip clip) => (int)Math.Ceiling(clip.Length * 60);

    /// <summary>
    /// Plays from inside a frame callback, so that the frame number recorded with the sound is
    /// known beforehand.
    /// </summary>
    private sealed class Puncher : Behaviour
    {
        public AudioClip? Hit;
        protected internal override void OnFrame()
        {
            if (GameTime.FrameCount == 3) GetComponent<AudioSource>()!.PlayOneShot(Hit, 0.5f);
        }
    }

    [Fact]
    public void A_one_shot_is_recorded_on_the_null_device_with_its_clip_source_volume_and_frame()
    {
        var source = Source("Fist");
        source.Volume = 0.8f;
        source.SceneObject.AddComponent<Puncher>().Hit = AudioContent.Library.Get("punch");

        engine.Run(4);

        Assert.IsType<NullAudioDevice>(Audio.Device);
        var played = Assert.Single(Audio.Device.PlayedSounds);
        // The source's volume of 0.8 times the one-shot's 0.5 gives 0.4. Records compare by value,
        // so each field has to match exactly.
        Assert.Equal(new PlayedSound("punch", source, OneShot: true, Loop: false, Volume: 0.4f, Pan: 0f, Frame: 3), played);
        Assert.Equal("Fist", played.Object.Name);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Headless or not, an engine without a window must end up on the null device.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_window_sounds_go_to_the_null_device_and_nothing_fails(bool headless)
    {
        var windowless = new Engine(new EngineOptions { Headless = headless });
        var source = windowless.ActiveScene.CreateObject("Gun").AddComponent<AudioSource>();

        source.PlayOneShot(AudioContent.Library.Get("gunshot"));
        windowless.Run(2);
        windowless.Shutdown();

        Assert.IsType<NullAudioDevice>(windowless.GetSystem<AudioSystem>().Device);
        Assert.Equal(0, windowless.Log.ExceptionCount);
    }

    [Fact]
    public void A_looping_own_clip_plays_on_past_its_length_until_stopped()
    {
        var source = Source("Car", "engine");
        source.Loop = true;

        source.Play();
        // Three lengths and seven more frames carry playback past the loop point several times, so
        // a time within the clip's length shows that it wrapped.
        engine.Run(FramesFor(source.Clip!) * 3 + 7);

        Assert.True(source.IsPlaying);
        Assert.InRange(source.PlaybackTime, 0f, source.Clip!.Length);
        // Going round the loop is not a new start, so there is a single entry.
        var played = Assert.Single(Audio.Device.PlayedSounds);
        Assert.Equal(("engine", false, true), (played.Clip, played.OneShot, played.Loop));

        source.Stop();

        AssertSilent(source);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sound_stops_playing_once_its_clip_has_run_its_length(bool oneShot)
    {
        var source = Source("Door", "door");
        var clip = source.Clip!;
        if (oneShot) source.PlayOneShot(clip);
        else source.Play();

        // A clip of 0.5 s covers 30 frames: after 29 it must still sound, and after 32 it must be
        // gone.
        engine.Run(FramesFor(clip) - 1);
        Assert.True(source.IsPlaying);

        engine.Run(3);
        AssertSilent(source);
    }

    [Fact]
    public void Playing_again_restarts_the_own_clip_while_one_shots_overlap()
    {
        var source = Source("Gun", "gunshot");
        source.Play();
        engine.Run(10);
        source.PlayOneShot(source.Clip);
        source.PlayOneShot(source.Clip);

        source.Play();

        // The second Play takes over the own clip's voice, so one own clip and two one-shots make
        // 3. The device notes each start instead, which makes 4.
        Assert.Equal(3, Audio.VoiceCount);
        Assert.Equal(0f, source.PlaybackTime);
        Assert.Equal(4, Audio.Device.PlayedSounds.Count);
    }

    /// <summary>
    /// The own clip waits only with IgnorePause off. A one-shot runs on through the freeze even
    /// then.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void While_the_game_is_frozen_only_an_own_clip_that_minds_the_pause_waits(bool ignorePause, bool oneShot, bool stillPlaying)
    {
        var source = Source("Siren", "coin");
        source.IgnorePause = ignorePause;
        engine.Clock.TimeScale = 0f;

        if (oneShot) source.PlayOneShot(source.Clip);
        else source.Play();
        // Twice the clip's length, so whatever does not wait has ended by now.
        engine.Run(FramesFor(source.Clip!) * 2);

        Assert.Equal(stillPlaying, source.IsPlaying);
        if (!stillPlaying) return;
        engine.Clock.TimeScale = 1f;
        // A clip that waited has its whole length still to run, because no playback time passed
        // during the freeze.
        engine.Run(FramesFor(source.Clip!) + 2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_paused_source_holds_its_place_until_unpaused()
    {
        var source = Source("Radio", "thunder");
        source.Play();
        // The clip has to be longer than these 30 frames, half a second, or it would end before it
        // can be paused.
        engine.Run(30);
        var at = source.PlaybackTime;

        source.Pause();
        engine.Run(FramesFor(source.Clip!) * 2);

        Assert.True(source.IsPaused);
        Assert.False(source.IsPlaying);
        // Compared exactly, since a paused position must not creep at all, even over twice the
        // clip's length.
        Assert.Equal(at, source.PlaybackTime);
        source.UnPause();
        engine.Run(1);
        Assert.True(source.IsPlaying);
        Assert.True(source.PlaybackTime > at);
    }

    /// <summary>
    /// Logarithmic volume is MinDistance over distance: 2 / 4 = 0.5 and 2 / 8 = 0.25, full inside 2
    /// and cut to 0 from 20 on, where the ratio alone would still give 0.1. Linear falls evenly
    /// between the two distances: (20 - 11) / (20 - 2) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloff.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 2f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 4f, 0.5f)]
    [InlineData(AudioRolloff.Logarithmic, 8f, 0.25f)]
    [InlineData(AudioRolloff.Logarithmic, 20f, 0f)]
    [InlineData(AudioRolloff.Logarithmic, 35f, 0f)]
    [InlineData(AudioRolloff.Linear, 2f, 1f)]
    [InlineData(AudioRolloff.Linear, 11f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 20f, 0f)]
    public void A_3d_sound_is_heard_by_its_distance_from_the_ear(AudioRolloff rolloff, float distance, float volume)
    {
        Listener("Camera");
        var source = Source("Thug", "punch", new Vector3(0, 0, distance));
        source.SpatialBlend = 1f;
        source.Rolloff = rolloff;
        source.MinDistance = 2f;
        source.MaxDistance = 20f;

        source.PlayOneShot(source.Clip);

        Assert.Equal(volume, Audio.Device.PlayedSounds[^1].Volume, 4);
    }

    [Fact]
    public void A_half_3d_sound_out_of_range_keeps_its_2d_half()
    {
        Listener("Camera");
        var source = Source("Far", "alarm", new Vector3(500, 0, 0));
        source.SpatialBlend = 0.5f;

        // The 3D half is out of range and adds nothing, so half of the full 2D volume remains.
        Assert.Equal(0.5f, Audio.AudibleVolume(source), 4);
    }

    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(-5f, -1f)]
    public void A_3d_sound_pans_to_the_side_of_the_ear_it_is_on(float x, float pan)
    {
        var ear = Listener("Camera");
        // The ear is turned right round, so its right side points to world -X. With x = 5 the
        // source stands at world -5 and must pan to +1, which a pan taken from world axes would
        // get backwards.
        ear.Transform.Rotation = Maths.Euler(0, 180, 0);
        var source = Source("Car", "engine", new Vector3(-x, 0, 0));
        source.SpatialBlend = 1f;

        source.PlayOneShot(source.Clip);

        Assert.Equal(pan, Audio.Device.PlayedSounds[^1].Pan, 3);
    }

    [Fact]
    public void Switching_listeners_moves_the_ear_and_without_one_only_2d_sounds_are_heard()
    {
        var player = Listener("PlayerCamera", new Vector3(0, 0, 0));
        var car = Listener("CarCamera", new Vector3(100, 0, 0));
        var street = Source("Street", "alarm", new Vector3(101, 0, 0));
        street.SpatialBlend = 1f;
        var menu = Source("Menu", "click");
        car.Enabled = false;

        Assert.Same(player, Audio.Ear);
        // The street sound is 101 away from the player's ear and 1 away from the car's, so its
        // volume tells which ear is in use.
        Assert.Equal(0f, Audio.AudibleVolume(street));

        player.Enabled = false;
        car.Enabled = true;
        Assert.Same(car, Audio.Ear);
        Assert.Equal(1f, Audio.AudibleVolume(street));

        // With both enabled the player's listener is the ear; it is the first made and also the
        // last enabled.
        player.Enabled = true;
        Assert.Same(player, Audio.Ear);

        player.Enabled = false;
        car.Enabled = false;
        Assert.Null(Audio.Ear);
        Assert.Equal(0f, Audio.AudibleVolume(street));
        Assert.Equal(1f, Audio.AudibleVolume(menu));
    }

    [Fact]
    public void Destroying_a_sounding_object_silences_it()
    {
        var source = Source("Pickup", "coin");
        // A one-shot and a looping own clip sound together, and both must end. The loop would not
        // run out by itself.
        source.PlayOneShot(source.Clip);
        source.Loop = true;
        source.Play();

        SceneObject.Destroy(source.SceneObject);
        // Destruction takes effect at the end of a frame, so one has to run before the check.
        engine.Run(1);

        AssertSilent(source);
    }

    [Fact]
    public void A_disabled_source_plays_nothing_and_says_so()
    {
        var source = Source("Off", "click");
        source.Enabled = false;

        source.Play();
        source.PlayOneShot(source.Clip);

        Assert.False(source.IsPlaying);
        Assert.Empty(Audio.Device.PlayedSounds);
        // Reads the last log entry, so nothing else may be logged after the refused calls.
        Assert.Contains("disabled audio source", engine.Log.Snapshot()[^1].Text);
    }

    [Fact]
    public void A_source_set_to_play_on_wake_starts_its_clip_when_enabled()
    {
        var obj = engine.ActiveScene.CreateObject("Ambience");
        // The object is inactive while it is set up, so the clip, Loop and PlayOnWake are in place
        // before the source wakes.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = AudioContent.Library.Get("engine");
        source.Loop = true;
        source.PlayOnWake = true;

        Assert.False(source.IsPlaying);
        obj.SetActive(true);

        Assert.True(source.IsPlaying);
        Assert.True(Audio.Device.PlayedSounds[^1].Loop);
    }

    [Fact]
    public void Past_the_voice_limit_the_oldest_one_shot_makes_way()
    {
        var first = Source("First", "footstep");
        var rest = Source("Rest", "footstep");
        first.PlayOneShot(first.Clip);

        // These are MaxVoices plays on top of the first one, so exactly one voice too many. No
        // frame runs in between, so no sound ends by itself and only the limit can silence the
        // first.
        for (var i = 1; i < AudioSystem.MaxVoices + 1; i++) rest.PlayOneShot(rest.Clip);

        Assert.False(first.IsPlaying);
        Assert.Equal(AudioSystem.MaxVoices, Audio.VoiceCount);
    }
}
