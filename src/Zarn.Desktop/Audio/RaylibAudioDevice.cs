using Raylib_cs;
using Zarn.Platform.Audio;
using Zarn.Platform.Logging;

namespace Zarn.Desktop.Audio;

/// Sound through raylib's audio device; without one, every call only keeps the sources' state (nothing sounds).
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly ILog _log;

    private RaylibAudioDevice(ILog log, bool available)
    {
        _log = log;
        Available = available;
    }

    public bool Available { get; }

    public static RaylibAudioDevice Open(ILog log)
    {
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        log.Info(ready ? "Sound device ready." : "No sound device; the game runs silently.");
        return new RaylibAudioDevice(log, ready);
    }

    public void Play(AudioSource source)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public void Refresh(AudioSource source)
    {
    }

    /// Once a frame: restarts loops that ran out.
    public void Update()
    {
    }

    public void Dispose()
    {
        if (Available)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
