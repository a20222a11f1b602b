namespace KageCity.Platform.Audio;

/// <summary>The device where there is no sound card (headless runs, CI, servers): nothing is heard, everything is recorded.</summary>
public sealed class NullAudioDevice : AudioDevice
{
    public override string Name => "null";
    public override bool IsAudible => false;

    internal override void Start(int voice, AudioClip clip, bool oneShot, in VoiceMix mix) { }
    internal override void Mix(int voice, in VoiceMix mix) { }
    internal override void Pause(int voice, bool paused) { }
    internal override void Stop(int voice) { }
}
