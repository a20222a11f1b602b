using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Audio;

/// <summary>
/// Decides what is heard: keeps each voice's play position, ends voices when their clip is over, and
/// sets every voice's volume and pan from its source's distance to the ear once a frame, after
/// everything has moved. Time: a source's own clip (Play, loops) pauses while the game's time scale is
/// 0 unless the source ignores the pause; one-shots are short and always play out, so a button's click
/// is heard on a frozen pause screen. Otherwise sounds run in real time at their own pitch.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>Voices sounding at once; past this the oldest one-shot makes way.</summary>
    public const int MaxVoices = 64;

    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly List<AudioListener> listeners = new();
    private AudioDevice? device;
    private long starts;
    private float masterVolume = 1f;
    private bool warnedFull;

    /// <summary>The null device when headless, without a window or without a sound card; else the sound card. Chosen on first use.</summary>
    public AudioDevice Device => device ??= OpenDevice();

    /// <summary>The enabled listener that woke first; none means 3D sounds are silent.</summary>
    public AudioListener? Ear
    {
        get
        {
            foreach (var listener in listeners)
            {
                if (listener.IsActiveAndEnabled) return listener;
            }
            return null;
        }
    }

    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Voices playing now, one-shots included.</summary>
    public int VoiceCount
    {
        get
        {
            var count = 0;
            foreach (ref readonly var v in voices.AsSpan()) if (v.Clip is not null) count++;
            return count;
        }
    }

    /// <summary>The desktop host calls this once its window is open: it tries the sound card and keeps the null device if there is none.</summary>
    public void UseSoundDevice()
    {
        if (device is RaylibAudioDevice || Engine.Options.Headless) return;
        var card = RaylibAudioDevice.TryOpen(Engine.Log);
        if (card is null)
        {
            device ??= new NullAudioDevice();
            return;
        }
        StopAll();
        device?.Close();
        device = card;
    }

    private AudioDevice OpenDevice()
    {
        // Tests and servers build engines without a window; they must never grab the sound card.
        if (Engine.Options.Headless || !RaylibAudioDevice.WindowIsOpen()) return new NullAudioDevice();
        return (AudioDevice?)RaylibAudioDevice.TryOpen(Engine.Log) ?? new NullAudioDevice();
    }

    // ---- listeners ----

    internal void Add(AudioListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    internal void Remove(AudioListener listener) => listeners.Remove(listener);

    // ---- what sources ask for ----

    internal void Play(AudioSource source)
    {
        var clip = source.Clip!;
        if (source.OwnVoice >= 0) End(source.OwnVoice);
        var index = Allocate();
        if (index < 0) return;
        source.OwnVoice = index;
        source.PausedByCall = false;
        Begin(index, source, clip, oneShot: false, 1f);
    }

    internal void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var index = Allocate();
        if (index < 0) return;
        source.OneShots++;
        Begin(index, source, clip, oneShot: true, volumeScale);
    }

    /// <summary>Stops everything the source plays: its own clip and its one-shots.</summary>
    internal void Stop(AudioSource source)
    {
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].Source == source) End(i);
        }
        source.PausedByCall = false;
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        source.PausedByCall = paused;
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].Source == source) Reconcile(i, Engine.Clock.TimeScale <= 0f);
        }
    }

    /// <summary>Seconds into the source's own clip, or 0 when it is not playing it.</summary>
    internal float PlaybackTime(AudioSource source) => source.OwnVoice >= 0 ? (float)voices[source.OwnVoice].Playhead : 0f;

    /// <summary>How loud the source would be heard now (0..1), from its volume, mute, spatial blend and distance to the ear.</summary>
    public float AudibleVolume(AudioSource source, float volumeScale = 1f) => MixOf(source, volumeScale, false, Ear).Volume;

    // ---- the frame ----

    protected internal override void EndFrame()
    {
        if (device is null) return;
        var frozen = Engine.Clock.TimeScale <= 0f;
        var elapsed = Engine.Clock.UnscaledDeltaTime;
        var ear = Ear;
        for (var i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Clip is null) continue;
            var source = v.Source!;
            if (!v.OneShot && source.Clip != v.Clip)
            {
                End(i);
                continue;
            }
            Reconcile(i, frozen);
            if (!v.Paused)
            {
                // A voice started during this frame has only just begun sounding.
                if (v.Fresh) v.Fresh = false;
                else v.Playhead += elapsed * ClampPitch(source.Pitch);
            }
            var loop = !v.OneShot && source.Loop;
            if (v.Playhead >= v.Clip.Length)
            {
                if (!loop)
                {
                    End(i);
                    continue;
                }
                v.Playhead %= v.Clip.Length;
            }
            device.Mix(i, MixOf(source, v.VolumeScale, loop, ear));
        }
        device.Update();
    }

    protected internal override void Shutdown()
    {
        StopAll();
        device?.Close();
    }

    // ---- voices ----

    private struct Voice
    {
        public AudioSource? Source;
        public AudioClip? Clip;
        public bool OneShot;
        public float VolumeScale;
        public double Playhead;
        public bool Fresh;
        public bool Paused;
        public long Order;
    }

    private void Begin(int index, AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        voices[index] = new Voice
        {
            Source = source,
            Clip = clip,
            OneShot = oneShot,
            VolumeScale = volumeScale,
            Fresh = true,
            Order = ++starts,
        };
        var loop = !oneShot && source.Loop;
        var mix = MixOf(source, volumeScale, loop, Ear);
        Device.Record(new PlayedSound(clip.Name, source, oneShot, loop, mix.Volume, mix.Pan, Engine.Clock.FrameCount));
        Device.Start(index, clip, oneShot, mix);
        Reconcile(index, Engine.Clock.TimeScale <= 0f);
    }

    private void Reconcile(int index, bool frozen)
    {
        ref var v = ref voices[index];
        var source = v.Source!;
        var paused = source.PausedByCall || (frozen && !v.OneShot && !source.IgnorePause);
        if (paused == v.Paused) return;
        v.Paused = paused;
        Device.Pause(index, paused);
    }

    private void End(int index)
    {
        ref var v = ref voices[index];
        if (v.Clip is null) return;
        var source = v.Source!;
        if (v.OneShot) source.OneShots--;
        else if (source.OwnVoice == index) source.OwnVoice = -1;
        v = default;
        Device.Stop(index);
    }

    private void StopAll()
    {
        for (var i = 0; i < voices.Length; i++) End(i);
    }

    private int Allocate()
    {
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].Clip is null) return i;
        }
        var oldest = -1;
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].OneShot && (oldest < 0 || voices[i].Order < voices[oldest].Order)) oldest = i;
        }
        if (oldest >= 0)
        {
            End(oldest);
            return oldest;
        }
        if (!warnedFull)
        {
            warnedFull = true;
            Engine.Log.Warning($"All {MaxVoices} voices are busy with sources' own clips; further sounds are dropped.");
        }
        return -1;
    }

    private VoiceMix MixOf(AudioSource source, float volumeScale, bool loop, AudioListener? ear)
    {
        var volume = source.Mute ? 0f : Math.Clamp(source.Volume, 0f, 1f) * Math.Max(0f, volumeScale) * masterVolume;
        var blend = Math.Clamp(source.SpatialBlend, 0f, 1f);
        var pan = 0f;
        if (blend > 0f)
        {
            var attenuation = 0f;
            if (ear is not null)
            {
                var offset = source.Transform.Position - ear.Transform.Position;
                var distance = offset.Length();
                attenuation = source.DistanceGain(distance);
                if (distance > 1e-4f) pan = Vector3.Dot(offset / distance, ear.Transform.Right) * blend;
            }
            volume *= 1f - blend + blend * attenuation;
        }
        return new VoiceMix(Math.Clamp(volume, 0f, 1f), pan, ClampPitch(source.Pitch), loop);
    }

    private static float ClampPitch(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, 0.05f, 4f);
}
