using KageCity.Platform.Core;

namespace KageCity.Platform.Audio;

/// <summary>
/// The ear, usually on a camera. Of the enabled listeners the one that woke first hears the world;
/// with none enabled, 3D sounds are silent and 2D sounds still play.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private AudioSystem? system;

    protected internal override void OnWake()
    {
        system = Engine!.GetSystem<AudioSystem>();
        system.Add(this);
    }

    protected internal override void OnDestroyed() => system?.Remove(this);
}
