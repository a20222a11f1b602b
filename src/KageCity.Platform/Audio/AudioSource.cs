using KageCity.Platform.Core;

namespace KageCity.Platform.Audio;

/// <summary>
/// Plays sounds from its object: its own clip (Play, optionally looping) and any number of
/// overlapping one-shots. A 3D source (SpatialBlend 1) is heard by distance and direction from the
/// ear; a 2D source (0) is heard the same everywhere. Its own clip pauses while the game is frozen
/// unless IgnorePause is set; one-shots always play out.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The source's own clip, authored by recipe name (<c>Clip: engine</c>).</summary>
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    /// <summary>Plays the own clip whenever the source is enabled (at scene start for an enabled source).</summary>
    public bool PlayOnWake;
    public bool Mute;
    /// <summary>0: heard the same everywhere (UI, music); 1: placed in the world.</summary>
    public float SpatialBlend;
    /// <summary>Full volume up to here (metres)...</summary>
    public float MinDistance = 1f;
    /// <summary>...and silent from here.</summary>
    public float MaxDistance = 100f;
    public AudioRolloff Rolloff = AudioRolloff.Logarithmic;
    /// <summary>Keeps the own clip playing while the game is frozen (menu music, pause screens).</summary>
    public bool IgnorePause;

    internal int OwnVoice = -1;
    internal int OneShots;
    internal bool PausedByCall;
    private AudioSystem? system;

    /// <summary>The own clip or a one-shot is sounding (a paused source is not playing).</summary>
    public bool IsPlaying => (OwnVoice >= 0 || OneShots > 0) && !PausedByCall;

    public bool IsPaused => PausedByCall && (OwnVoice >= 0 || OneShots > 0);

    /// <summary>Seconds into the own clip.</summary>
    public float PlaybackTime => system?.PlaybackTime(this) ?? 0f;

    /// <summary>Plays the own clip from its start (restarting it if it was playing).</summary>
    public void Play()
    {
        if (Clip is null) return;
        if (Ready("play")) system!.Play(this);
    }

    /// <summary>Plays a clip once over whatever this source is already playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        if (Ready("play a one-shot")) system!.PlayOneShot(this, clip, volumeScale);
    }

    public void Stop() => system?.Stop(this);

    public void Pause() => system?.SetPaused(this, true);

    public void UnPause() => system?.SetPaused(this, false);

    /// <summary>The volume factor of distance alone: 1 within MinDistance, 0 from MaxDistance on.</summary>
    public float DistanceGain(float distance)
    {
        var min = Math.Max(0f, MinDistance);
        if (distance <= min) return 1f;
        if (distance >= MaxDistance) return 0f;
        return Rolloff == AudioRolloff.Linear
            ? 1f - (distance - min) / (MaxDistance - min)
            : min / distance;
    }

    protected internal override void OnEnabled()
    {
        system = Engine!.GetSystem<AudioSystem>();
        if (PlayOnWake) Play();
    }

    protected internal override void OnDisabled() => system?.Stop(this);

    private bool Ready(string what)
    {
        if (IsActiveAndEnabled && system is not null) return true;
        Log.Warning($"{this}: cannot {what} on a disabled audio source.");
        return false;
    }
}
