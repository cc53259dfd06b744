namespace Kicklane.Platform.Audio;

/// <summary>
/// The runtime's audio: the backend the sources play on, the listener's volume and the volumes of the two channels,
/// music and effects. Until the host gives it a device, it plays on a <see cref="NullAudioBackend"/>.
/// </summary>
public sealed class AudioSystem
{
    private float _listenerVolume = 1f;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;
    // The sources with a voice, so that a channel's new volume reaches what already plays; room for the sounds of a
    // busy moment.
    private readonly List<AudioSource> _playing = new(64);

    public AudioSystem(GameClock clock) => Backend = new NullAudioBackend(clock);

    public IAudioBackend Backend { get; private set; }

    /// <summary>The global volume, 0..1 (sound off is 0); NaN counts as 1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            Backend.SetMasterVolume(_listenerVolume);
        }
    }

    /// <summary>The music channel's volume, 0..1, applied at once to the music playing; NaN counts as 1.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Level(value);
            Reapply();
        }
    }

    /// <summary>The effects channel's volume (every source that is not music), 0..1, applied at once; NaN counts as 1.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set
        {
            _effectsVolume = Level(value);
            Reapply();
        }
    }

    public float ChannelVolume(bool music) => music ? _musicVolume : _effectsVolume;

    internal void Playing(AudioSource source)
    {
        // Nothing stops a one-shot that has ended, so it leaves the list when the next sound starts: a level's hundreds
        // of hit sounds would otherwise pile up in it and grow it in the middle of play.
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            if (!_playing[i].IsPlaying)
                _playing.RemoveAt(i);
        }
        if (!_playing.Contains(source))
            _playing.Add(source);
    }

    internal void Stopped(AudioSource source) => _playing.Remove(source);

    private void Reapply()
    {
        for (var i = 0; i < _playing.Count; i++)
            _playing[i].ApplyVolume();
    }

    private static float Level(float value) => float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);

    /// <summary>
    /// Plays from now on through this backend, at the listener volume. The host keeps ownership and disposes it;
    /// voices already started stay with the backend that started them.
    /// </summary>
    public void UseBackend(IAudioBackend backend)
    {
        Backend = backend;
        backend.SetMasterVolume(_listenerVolume);
    }

    /// <summary>Once per frame, from the host.</summary>
    public void Update() => Backend.Update();
}
