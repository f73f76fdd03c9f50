using Zarn.Platform.Scene;

namespace Zarn.Platform.Audio;

/// A sound source on a scene object: clip, play, stop, volume, loop and mute. Its state is the same whether
/// or not a sound device exists; a clip that does not loop ends after its length.
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private bool _mute;
    private bool _loop;
    private double _endsAt;

    public SoundClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Changed();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            Changed();
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            Changed();
        }
    }

    public bool PlayOnEnable { get; set; }

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        if (Clip == null || SceneObject?.Engine is not { } engine)
        {
            return;
        }
        IsPlaying = true;
        _endsAt = engine.Clock.UnscaledTime + Clip.Length;
        engine.Audio.Play(this);
    }

    public void Stop()
    {
        if (!IsPlaying)
        {
            return;
        }
        IsPlaying = false;
        SceneObject?.Engine?.Audio.Stop(this);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void Update()
    {
        if (IsPlaying && !_loop && Clip != null && Engine.Clock.UnscaledTime >= _endsAt)
        {
            IsPlaying = false;
            Engine.Audio.Stop(this);
        }
    }

    private void Changed()
    {
        if (IsPlaying)
        {
            SceneObject?.Engine?.Audio.Refresh(this);
        }
    }
}
