using System.Runtime.InteropServices;
using Kicklane.Platform;
using Kicklane.Platform.Audio;
using Raylib_cs;

namespace Kicklane.Desktop;

/// <summary>
/// Plays clips on the audio device through raylib. Each clip becomes a raylib sound once; voices of one clip that
/// overlap play on aliases of it, which share its samples, so a clip never needs converting again.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Overlapping voices of one clip; past this many, a new play takes over the oldest.</summary>
    private const int VoicesPerClip = 8;

    private readonly Dictionary<AudioClip, List<Channel>> _channels = new();
    private readonly Dictionary<int, Channel> _voices = new();
    private readonly List<Channel> _playing = new();
    private int _lastId;
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    /// <summary>The device, or silence (said once in the log) when there is none.</summary>
    public static IAudioBackend Open(EngineLog log, GameClock clock)
    {
        InitAudioDeviceQuietly();
        if (Raylib.IsAudioDeviceReady())
            return new RaylibAudioBackend();
        log.Warning("No audio device; the game runs silent");
        return new NullAudioBackend(clock);
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        // raylib cannot alias a sound without samples; an empty clip is over before it starts.
        if (_disposed || clip.SampleCount == 0)
            return 0;
        var channel = FreeChannel(clip);
        if (channel.Voice != 0)
            Release(channel);
        channel.Voice = ++_lastId;
        channel.Loop = loop;
        _voices.Add(channel.Voice, channel);
        _playing.Add(channel);
        Raylib.SetSoundVolume(channel.Sound, volume);
        Raylib.PlaySound(channel.Sound);
        return channel.Voice;
    }

    public void Stop(int voice)
    {
        if (_voices.TryGetValue(voice, out var channel))
        {
            Raylib.StopSound(channel.Sound);
            Release(channel);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var channel))
            Raylib.SetSoundVolume(channel.Sound, volume);
    }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var channel) && (channel.Loop || Raylib.IsSoundPlaying(channel.Sound));

    public void SetMasterVolume(float volume)
    {
        if (!_disposed)
            Raylib.SetMasterVolume(volume);
    }

    public void Update()
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var channel = _playing[i];
            if (Raylib.IsSoundPlaying(channel.Sound))
                continue;
            // raylib sounds do not loop; start a looping one over as soon as it ends.
            if (channel.Loop)
                Raylib.PlaySound(channel.Sound);
            else
                Release(channel);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _voices.Clear();
        _playing.Clear();
        foreach (var channels in _channels.Values)
        {
            // Aliases first: they borrow the samples of the first sound.
            for (var i = channels.Count - 1; i > 0; i--)
                Raylib.UnloadSoundAlias(channels[i].Sound);
            Raylib.UnloadSound(channels[0].Sound);
        }
        _channels.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Opens the device without raylib's own warning and without the dozens of lines libasound prints while it
    /// probes a machine that has no sound card: the caller says it once.
    /// </summary>
    private static void InitAudioDeviceQuietly()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var setAlsaHandler = AlsaErrorHandlerSetter();
        if (setAlsaHandler != null)
            setAlsaHandler(&IgnoreAlsaMessage);
        Raylib.InitAudioDevice();
        if (setAlsaHandler != null)
            setAlsaHandler(null);
        // The level the desktop host runs raylib at.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    private static delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int> AlsaErrorHandlerSetter()
    {
        if (OperatingSystem.IsLinux() &&
            NativeLibrary.TryLoad("libasound.so.2", out var alsa) &&
            NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setter))
            return (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setter;
        return null;
    }

    // The handler is variadic in C; the fixed arguments are all it reads, and it reads none.
    [UnmanagedCallersOnly]
    private static void IgnoreAlsaMessage(nint file, int line, nint function, int error, nint format)
    {
    }

    private Channel FreeChannel(AudioClip clip)
    {
        if (!_channels.TryGetValue(clip, out var channels))
        {
            channels = [new Channel(Load(clip))];
            _channels.Add(clip, channels);
        }
        Channel? oldest = null;
        foreach (var c in channels)
        {
            if (c.Voice == 0)
                return c;
            if (oldest is null || c.Voice < oldest.Voice)
                oldest = c;
        }
        if (channels.Count < VoicesPerClip && Raylib.IsSoundValid(channels[0].Sound))
        {
            var alias = new Channel(Raylib.LoadSoundAlias(channels[0].Sound));
            channels.Add(alias);
            return alias;
        }
        Raylib.StopSound(oldest!.Sound);
        return oldest;
    }

    private void Release(Channel channel)
    {
        _voices.Remove(channel.Voice);
        _playing.Remove(channel);
        channel.Voice = 0;
    }

    private static Sound Load(AudioClip clip)
    {
        fixed (float* samples = clip.Samples)
        {
            // raylib copies the samples into the device's format; the wave only lends them for the call.
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>One raylib sound (the clip's first, or an alias of it) and the voice it plays, 0 when free.</summary>
    private sealed class Channel(Sound sound)
    {
        public readonly Sound Sound = sound;
        public int Voice;
        public bool Loop;
    }
}
