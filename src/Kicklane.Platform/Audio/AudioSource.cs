namespace Kicklane.Platform.Audio;

/// <summary>
/// Plays one clip at a time on the runtime's audio backend. It stops when its object goes inactive, when it is
/// disabled and when it is destroyed; a clip that does not loop ends by itself.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private IAudioBackend? _backend;
    private int _voice;

    /// <summary>The clip <see cref="Play"/> starts; giving another clip stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>0..1, applied at once to the clip playing; NaN counts as 1. The channel's volume scales it.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Music plays at the music channel's volume, anything else at the effects channel's; read at <see cref="Play"/>.</summary>
    public bool IsMusic { get; set; }

    /// <summary>The volume the voice plays at: this source's, scaled by its channel's.</summary>
    internal void ApplyVolume()
    {
        if (_voice != 0)
            _backend!.SetVolume(_voice, _volume * Runtime.Audio.ChannelVolume(IsMusic));
    }

    /// <summary>Whether the clip starts over at its end; read at <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays the clip whenever the source becomes active and enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public bool IsPlaying => _voice != 0 && _backend!.IsPlaying(_voice);

    /// <summary>Starts the clip from its beginning, stopping what this source played before. Without a clip, only stops.</summary>
    public void Play()
    {
        Stop();
        if (_clip is null)
            return;
        if (!IsActiveAndEnabled)
        {
            Runtime.Log.Warning($"The audio source on \"{SceneObject.Name}\" is inactive or disabled; it cannot play {_clip.Name}");
            return;
        }
        var audio = Runtime.Audio;
        _backend = audio.Backend;
        _voice = _backend.Play(_clip, _volume * audio.ChannelVolume(IsMusic), Loop);
        audio.Playing(this);
    }

    public void Stop()
    {
        if (_voice == 0)
            return;
        _backend!.Stop(_voice);
        _voice = 0;
        _backend = null;
        Runtime.Audio.Stopped(this);
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake)
            Play();
    }

    protected internal override void OnDisabled() => Stop();
}
