namespace Kicklane.Platform.Audio;

/// <summary>
/// The audio device. A played clip is a voice, named by a positive id; several voices, of one clip or many, sound at
/// once. Ids of voices that ended or were stopped are simply not playing; stopping them again does nothing.
/// All calls come from the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts the clip from its beginning; a voice that does not loop ends by itself after the clip's length.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    bool IsPlaying(int voice);

    /// <summary>The volume every voice is scaled by, 0..1.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Once per frame: keeps looping voices going and frees voices that ended.</summary>
    void Update();
}
