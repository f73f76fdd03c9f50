namespace Zarn.Platform.Audio;

/// The device of headless runs and of machines without sound: hears nothing, breaks nothing.
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool Available => false;

    public int PlayCount { get; private set; }

    public void Play(AudioSource source) => PlayCount++;

    public void Stop(AudioSource source)
    {
    }

    public void Refresh(AudioSource source)
    {
    }
}
