namespace Zarn.Platform.Audio;

/// Where sound sources are heard. Without a device the sources keep their state and nothing sounds.
public interface IAudioDevice
{
    bool Available { get; }

    void Play(AudioSource source);

    void Stop(AudioSource source);

    /// Called when volume, mute or loop change on a playing source.
    void Refresh(AudioSource source);
}
