using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zarn.Platform.Audio;
using Zarn.Platform.Logging;

namespace Zarn.Desktop.Audio;

/// Sound through raylib's audio device. Clips are synthesised on a worker thread the first time they are played
/// and start as soon as they are ready; a looping source plays as a gapless stream, a one-shot as a sound.
/// Without a device every call returns at once and only the sources keep their state.
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly ILog _log;
    private readonly SoundRegistry _sounds;
    private readonly Dictionary<(string, float), ClipData> _clips = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly ConcurrentQueue<ClipData> _made = new();
    private readonly List<AudioSource> _gone = new();

    private RaylibAudioDevice(ILog log, SoundRegistry sounds, bool available)
    {
        _log = log;
        _sounds = sounds;
        Available = available;
    }

    public bool Available { get; }

    public static RaylibAudioDevice Open(ILog log, SoundRegistry? sounds = null)
    {
        // The game's own registry, so that its warnings go to this log and never to a shared one's.
        sounds ??= SoundRegistry.Discover(log.Warning);
        sounds.Warn ??= log.Warning;
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        log.Info(ready ? "Sound device ready." : "No sound device; the game runs silently.");
        return new RaylibAudioDevice(log, sounds, ready);
    }

    public void Play(AudioSource source)
    {
        if (!Available || source.Clip is not { } clip)
        {
            return;
        }
        var data = Clip(clip);
        if (!_voices.TryGetValue(source, out var voice) || voice.Data != data)
        {
            if (voice != null)
            {
                voice.Unload();
            }
            voice = new Voice(data);
            _voices[source] = voice;
        }
        voice.Wanted = true;
        voice.Start(source);
    }

    public void Stop(AudioSource source)
    {
        if (Available && _voices.TryGetValue(source, out var voice))
        {
            voice.Wanted = false;
            voice.Halt();
        }
    }

    public void Refresh(AudioSource source)
    {
        if (Available && _voices.TryGetValue(source, out var voice))
        {
            voice.Apply(source);
        }
    }

    /// Once a frame: turns finished synthesis into sounds, starts what waited for them, feeds the streams.
    public void Update()
    {
        if (!Available)
        {
            return;
        }
        while (_made.TryDequeue(out var data))
        {
            data.Load(_log);
        }
        foreach (var (source, voice) in _voices)
        {
            if (source.IsDestroyed || source.SceneObject == null)
            {
                _gone.Add(source);
                continue;
            }
            voice.Tick(source);
        }
        foreach (var source in _gone)
        {
            _voices[source].Unload();
            _voices.Remove(source);
        }
        _gone.Clear();
    }

    public void Dispose()
    {
        if (!Available)
        {
            return;
        }
        foreach (var v in _voices.Values)
        {
            v.Unload();
        }
        foreach (var c in _clips.Values)
        {
            c.Unload();
        }
        Raylib.CloseAudioDevice();
    }

    private ClipData Clip(SoundClip clip)
    {
        var key = (clip.Recipe, clip.Length);
        if (!_clips.TryGetValue(key, out var data))
        {
            data = new ClipData();
            _clips[key] = data;
            Task.Run(() =>
            {
                data.Made = _sounds.Render(clip.Recipe, clip.Length);
                _made.Enqueue(data);
            });
        }
        return data;
    }

    /// One synthesised clip, as WAV bytes in native memory (streams read from it while they play) and a sound.
    private sealed unsafe class ClipData
    {
        public volatile SynthClip? Made;
        public bool Ready;
        public bool Loops;
        public Sound Sound;
        public byte* Wav;
        public int WavLength;

        public void Load(ILog log)
        {
            var made = Made;
            if (made == null)
            {
                return;
            }
            var bytes = made.ToWav();
            Wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(Wav, bytes.Length));
            WavLength = bytes.Length;
            var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
            Sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            Loops = made.Loops;
            Ready = Raylib.IsSoundValid(Sound);
            if (!Ready)
            {
                log.Warning($"Could not load the sound '{made.Recipe}'.");
            }
            Made = null;
        }

        public Music OpenStream()
        {
            fixed (byte* type = ".wav"u8)
            {
                return Raylib.LoadMusicStreamFromMemory((sbyte*)type, Wav, WavLength);
            }
        }

        public void Unload()
        {
            if (Ready)
            {
                Raylib.UnloadSound(Sound);
                Ready = false;
            }
            if (Wav != null)
            {
                NativeMemory.Free(Wav);
                Wav = null;
            }
        }
    }

    /// What one source is playing: an alias of the clip's sound, or its own stream when it loops.
    private sealed class Voice(ClipData data)
    {
        private Sound _alias;
        private Music _stream;
        private bool _hasAlias;
        private bool _hasStream;

        public ClipData Data { get; } = data;

        public bool Wanted { get; set; }

        public void Start(AudioSource source)
        {
            if (!Data.Ready)
            {
                return;
            }
            Apply(source);
            if (source.Loop)
            {
                if (!_hasStream)
                {
                    _stream = Data.OpenStream();
                    _stream.Looping = true;
                    _hasStream = Raylib.IsMusicValid(_stream);
                }
                if (_hasStream)
                {
                    Apply(source);
                    Raylib.PlayMusicStream(_stream);
                }
                return;
            }
            if (!_hasAlias)
            {
                _alias = Raylib.LoadSoundAlias(Data.Sound);
                _hasAlias = true;
                Apply(source);
            }
            Raylib.PlaySound(_alias);
        }

        public void Halt()
        {
            if (_hasAlias)
            {
                Raylib.StopSound(_alias);
            }
            if (_hasStream)
            {
                Raylib.StopMusicStream(_stream);
            }
        }

        public void Apply(AudioSource source)
        {
            var volume = source.Mute ? 0f : source.Volume;
            if (_hasAlias)
            {
                Raylib.SetSoundVolume(_alias, volume);
            }
            if (_hasStream)
            {
                Raylib.SetMusicVolume(_stream, volume);
            }
        }

        public void Tick(AudioSource source)
        {
            if (!Wanted || !source.IsPlaying)
            {
                return;
            }
            var playing = _hasStream && Raylib.IsMusicStreamPlaying(_stream) || _hasAlias && Raylib.IsSoundPlaying(_alias);
            if (!playing && Data.Ready && (source.Loop || !_hasAlias))
            {
                // Ready only now, or a loop asked of a one-shot: start (again).
                Start(source);
            }
            if (_hasStream)
            {
                Raylib.UpdateMusicStream(_stream);
            }
        }

        public void Unload()
        {
            Halt();
            if (_hasAlias)
            {
                Raylib.UnloadSoundAlias(_alias);
                _hasAlias = false;
            }
            if (_hasStream)
            {
                Raylib.UnloadMusicStream(_stream);
                _hasStream = false;
            }
        }
    }
}
