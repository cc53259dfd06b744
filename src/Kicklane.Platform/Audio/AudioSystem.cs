namespace Kicklane.Platform.Audio;

/// <summary>
/// The runtime's audio: the backend the sources play on and the listener's volume. Until the host gives it a
/// device, it plays on a <see cref="NullAudioBackend"/>.
/// </summary>
public sealed class AudioSystem
{
    private float _listenerVolume = 1f;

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
