using KageCity.Platform.Core;
using Raylib_cs;

namespace KageCity.Platform.Audio;

/// <summary>
/// The sound card through Raylib. One-shots play on a small pool of sounds per clip (aliases sharing
/// the samples), so a clip can overlap itself; a source's own clip plays on a stream of its voice, fed
/// from the main thread, so it can loop without a gap and change its loop flag while playing.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : AudioDevice
{
    // Sub-buffer size of each stream: about 93 ms, so a frame hitch of a tenth of a second does not starve it.
    private const int StreamFrames = 4096;
    private const int SoundsPerClip = 8;

    private readonly Dictionary<AudioClip, ClipSounds?> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly ClipSounds?[] oneShotSounds = new ClipSounds?[AudioSystem.MaxVoices];
    private readonly int[] oneShotSlots = new int[AudioSystem.MaxVoices];
    private readonly VoiceStream?[] streams = new VoiceStream?[AudioSystem.MaxVoices];
    private readonly short[] scratch = new short[StreamFrames];
    private long started;

    private RaylibAudioDevice() { }

    public override string Name => "raylib";
    public override bool IsAudible => true;

    /// <summary>Opens the sound card, or gives null (and says so in the log) when there is none.</summary>
    public static RaylibAudioDevice? TryOpen(GameLog log)
    {
        try
        {
            if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Info("No sound device could be opened; sounds are tracked but not heard.");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
            return new RaylibAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Info($"No sound library ({e.Message}); sounds are tracked but not heard.");
            return null;
        }
    }

    /// <summary>A window is open, so this is a desktop run rather than a test or a server.</summary>
    public static bool WindowIsOpen()
    {
        try
        {
            return Raylib.IsWindowReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    internal override void Start(int voice, AudioClip clip, bool oneShot, in VoiceMix mix)
    {
        if (clip.SampleCount == 0) return;
        if (oneShot) StartOneShot(voice, clip, mix);
        else StartStream(voice, clip, mix);
    }

    private void StartOneShot(int voice, AudioClip clip, in VoiceMix mix)
    {
        if (!sounds.TryGetValue(clip, out var pool))
        {
            var first = LoadSound(clip);
            // A clip the card refused stays silent rather than failing on every shot.
            pool = Raylib.IsSoundValid(first) ? new ClipSounds(first) : null;
            sounds.Add(clip, pool);
        }
        if (pool is null) return;
        var slot = pool.Acquire(voice, ++started);
        oneShotSounds[voice] = pool;
        oneShotSlots[voice] = slot;
        var sound = pool.Sounds[slot];
        Raylib.StopSound(sound);
        Apply(sound, mix);
        Raylib.PlaySound(sound);
    }

    private void StartStream(int voice, AudioClip clip, in VoiceMix mix)
    {
        if (streams[voice] is null)
        {
            var created = Raylib.LoadAudioStream(AudioClip.SampleRate, 16, 1);
            if (!Raylib.IsAudioStreamValid(created)) return;
            streams[voice] = new VoiceStream(created);
        }
        var stream = streams[voice]!;
        Raylib.StopAudioStream(stream.Stream);
        stream.Clip = clip;
        stream.Cursor = 0;
        stream.Loop = mix.Loop;
        stream.Active = true;
        Feed(stream);
        Apply(stream.Stream, mix);
        Raylib.PlayAudioStream(stream.Stream);
    }

    internal override void Mix(int voice, in VoiceMix mix)
    {
        if (OneShotSound(voice) is { } sound)
        {
            Apply(sound, mix);
        }
        else if (streams[voice] is { Active: true } stream)
        {
            stream.Loop = mix.Loop;
            Apply(stream.Stream, mix);
        }
    }

    internal override void Pause(int voice, bool paused)
    {
        if (OneShotSound(voice) is { } sound)
        {
            if (paused) Raylib.PauseSound(sound);
            else Raylib.ResumeSound(sound);
        }
        else if (streams[voice] is { Active: true } stream)
        {
            if (paused) Raylib.PauseAudioStream(stream.Stream);
            else Raylib.ResumeAudioStream(stream.Stream);
        }
    }

    internal override void Stop(int voice)
    {
        if (oneShotSounds[voice] is { } pool)
        {
            var slot = oneShotSlots[voice];
            if (pool.Owners[slot] == voice)
            {
                Raylib.StopSound(pool.Sounds[slot]);
                pool.Owners[slot] = -1;
            }
            oneShotSounds[voice] = null;
        }
        if (streams[voice] is { Active: true } stream)
        {
            Raylib.StopAudioStream(stream.Stream);
            stream.Active = false;
            stream.Clip = null;
        }
    }

    internal override void Update()
    {
        foreach (var stream in streams)
        {
            if (stream is { Active: true }) Feed(stream);
        }
    }

    internal override void Close()
    {
        foreach (var pool in sounds.Values)
        {
            if (pool is null) continue;
            for (var i = pool.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(pool.Sounds[i]);
            Raylib.UnloadSound(pool.Sounds[0]);
        }
        sounds.Clear();
        foreach (var stream in streams)
        {
            if (stream is not null) Raylib.UnloadAudioStream(stream.Stream);
        }
        Array.Clear(streams);
        Array.Clear(oneShotSounds);
        Raylib.CloseAudioDevice();
    }

    private Sound? OneShotSound(int voice)
    {
        var pool = oneShotSounds[voice];
        if (pool is null) return null;
        var slot = oneShotSlots[voice];
        return pool.Owners[slot] == voice ? pool.Sounds[slot] : null;
    }

    // Fills whichever of the stream's two buffers the card has finished with.
    private void Feed(VoiceStream stream)
    {
        for (var pass = 0; pass < 2 && Raylib.IsAudioStreamProcessed(stream.Stream); pass++)
        {
            var samples = stream.Clip!.Samples;
            for (var i = 0; i < StreamFrames; i++)
            {
                if (stream.Cursor >= samples.Length)
                {
                    if (!stream.Loop)
                    {
                        scratch[i] = 0;
                        continue;
                    }
                    stream.Cursor = 0;
                }
                scratch[i] = samples[stream.Cursor++];
            }
            fixed (short* data = scratch) Raylib.UpdateAudioStream(stream.Stream, data, StreamFrames);
        }
    }

    private static Sound LoadSound(AudioClip clip)
    {
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = AudioClip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // Raylib copies the samples into its own buffer, so the pin can end here.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private static void Apply(Sound sound, in VoiceMix mix)
    {
        Raylib.SetSoundVolume(sound, mix.Volume);
        Raylib.SetSoundPan(sound, RaylibPan(mix.Pan));
        Raylib.SetSoundPitch(sound, mix.Pitch);
    }

    private static void Apply(AudioStream stream, in VoiceMix mix)
    {
        Raylib.SetAudioStreamVolume(stream, mix.Volume);
        Raylib.SetAudioStreamPan(stream, RaylibPan(mix.Pan));
        Raylib.SetAudioStreamPitch(stream, mix.Pitch);
    }

    // Raylib's pan runs 0..1 with 0.5 in the middle and weights the left channel by the pan value.
    private static float RaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    private sealed class ClipSounds
    {
        public readonly Sound[] Sounds = new Sound[SoundsPerClip];
        public readonly int[] Owners = new int[SoundsPerClip];
        private readonly long[] startedAt = new long[SoundsPerClip];

        public ClipSounds(Sound first)
        {
            Sounds[0] = first;
            Count = 1;
            Array.Fill(Owners, -1);
        }

        public int Count { get; private set; }

        /// <summary>A free sound of this clip, a new alias while the pool is small, or else the one started longest ago.</summary>
        public int Acquire(int voice, long now)
        {
            var slot = -1;
            for (var i = 0; i < Count; i++)
            {
                if (Owners[i] < 0)
                {
                    slot = i;
                    break;
                }
            }
            if (slot < 0 && Count < SoundsPerClip)
            {
                slot = Count++;
                Sounds[slot] = Raylib.LoadSoundAlias(Sounds[0]);
            }
            if (slot < 0)
            {
                slot = 0;
                for (var i = 1; i < Count; i++)
                {
                    if (startedAt[i] < startedAt[slot]) slot = i;
                }
            }
            Owners[slot] = voice;
            startedAt[slot] = now;
            return slot;
        }
    }

    private sealed class VoiceStream
    {
        public readonly AudioStream Stream;
        public AudioClip? Clip;
        public int Cursor;
        public bool Loop;
        public bool Active;

        public VoiceStream(AudioStream stream) => Stream = stream;
    }
}
