namespace Kicklane.Platform.Audio;

/// <summary>
/// Silence that keeps count: the backend when no audio device opens, and in tests, which read what would sound.
/// A voice that does not loop ends after its clip's length of real time (the clock's time since start), because a
/// device plays on regardless of the time scale.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>Voices kept for reading; past this many, ended ones are forgotten at the next play.</summary>
    public const int HistoryLimit = 256;

    private readonly GameClock _clock;
    // Room for the whole history at once: growing it would leave garbage in the middle of play.
    private readonly List<NullVoice> _voices = new(HistoryLimit + 1);
    private int _lastId;

    public NullAudioBackend(GameClock clock) => _clock = clock;

    public float MasterVolume { get; private set; } = 1f;

    /// <summary>The voices started, oldest first: all that still play and the most recent that ended.</summary>
    public IReadOnlyList<NullVoice> Voices => _voices;

    public int PlayingCount
    {
        get
        {
            var count = 0;
            foreach (var v in _voices)
            {
                if (IsPlaying(v))
                    count++;
            }
            return count;
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (_voices.Count >= HistoryLimit)
            ForgetEnded();
        var voice = new NullVoice(++_lastId, clip, volume, loop, _clock.RealTimeSinceStart, null);
        _voices.Add(voice);
        return voice.Id;
    }

    public void Stop(int voice)
    {
        var i = IndexOf(voice);
        if (i >= 0 && _voices[i].StoppedAt is null)
            _voices[i] = _voices[i] with { StoppedAt = _clock.RealTimeSinceStart };
    }

    public void SetVolume(int voice, float volume)
    {
        var i = IndexOf(voice);
        if (i >= 0)
            _voices[i] = _voices[i] with { Volume = volume };
    }

    public bool IsPlaying(int voice)
    {
        var i = IndexOf(voice);
        return i >= 0 && IsPlaying(_voices[i]);
    }

    /// <summary>The voice of that id, if it is still kept.</summary>
    public NullVoice? Find(int voice)
    {
        var i = IndexOf(voice);
        return i >= 0 ? _voices[i] : null;
    }

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void Update()
    {
    }

    public void Dispose()
    {
    }

    private bool IsPlaying(in NullVoice v) =>
        v.StoppedAt is null && (v.Loop || _clock.RealTimeSinceStart < v.StartedAt + v.Clip.Length);

    private int IndexOf(int voice)
    {
        // Recent voices are the ones asked about.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Id == voice)
                return i;
        }
        return -1;
    }

    private void ForgetEnded()
    {
        var kept = 0;
        for (var i = 0; i < _voices.Count; i++)
        {
            if (IsPlaying(_voices[i]))
                _voices[kept++] = _voices[i];
        }
        _voices.RemoveRange(kept, _voices.Count - kept);
    }
}

/// <summary>A voice of the <see cref="NullAudioBackend"/>: what would sound, from when (real time), until when if stopped.</summary>
public readonly record struct NullVoice(int Id, AudioClip Clip, float Volume, bool Loop, double StartedAt, double? StoppedAt);
