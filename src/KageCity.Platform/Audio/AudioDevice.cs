using KageCity.Platform.Core;

namespace KageCity.Platform.Audio;

/// <summary>A sound started on the device: what, by whom, how loud and where (after distance: pan -1 left .. 1 right), in which frame.</summary>
public readonly record struct PlayedSound(string Clip, AudioSource Source, bool OneShot, bool Loop, float Volume, float Pan, long Frame)
{
    public SceneObject Object => Source.SceneObject;
}

/// <summary>How one voice should sound this frame: volume 0..1, pan -1 (left) .. 1 (right), pitch, looping.</summary>
internal readonly record struct VoiceMix(float Volume, float Pan, float Pitch, bool Loop);

/// <summary>
/// Where sounds go: the sound card, or nowhere. The audio system decides what plays and for how long;
/// the device only voices it. Every start is kept in <see cref="PlayedSounds"/> so tests and scripts can see it.
/// </summary>
public abstract class AudioDevice
{
    private const int HistoryLimit = 4096;
    private readonly List<PlayedSound> played = new(256);

    /// <summary>"raylib" for the sound card, "null" where there is none.</summary>
    public abstract string Name { get; }

    /// <summary>Sounds reach a speaker.</summary>
    public abstract bool IsAudible { get; }

    /// <summary>The sounds started so far, oldest first (the oldest half is dropped past a few thousand).</summary>
    public IReadOnlyList<PlayedSound> PlayedSounds => played;

    public void ClearHistory() => played.Clear();

    internal void Record(in PlayedSound sound)
    {
        // Trimming in place keeps a long session from growing the history or allocating.
        if (played.Count >= HistoryLimit) played.RemoveRange(0, HistoryLimit / 2);
        played.Add(sound);
    }

    /// <summary>Starts a voice: a one-shot, or a source's own clip (which may loop).</summary>
    internal abstract void Start(int voice, AudioClip clip, bool oneShot, in VoiceMix mix);
    internal abstract void Mix(int voice, in VoiceMix mix);
    internal abstract void Pause(int voice, bool paused);
    internal abstract void Stop(int voice);

    /// <summary>Once a frame after the voices are mixed: keep streams fed.</summary>
    internal virtual void Update() { }

    internal virtual void Close() { }
}
