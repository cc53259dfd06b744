using Kicklane.Platform.Audio;
using Kicklane.Platform.Hosting;
using Kicklane.Tests.Engine;

namespace Kicklane.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly Runtime _runtime = ShippedModules.CreateRuntime();
    private readonly HeadlessHost _host;
    private readonly NullAudioBackend _backend;
    private readonly AudioClip _kick = new("kick", 1000, new float[500]);
    private readonly AudioClip _death = new("death", 1000, new float[1000]);

    public AudioSourceTests()
    {
        _host = new HeadlessHost(_runtime);
        _backend = (NullAudioBackend)_runtime.Audio.Backend;
    }

    public void Dispose() => _runtime.Dispose();

    private AudioSource NewSource(string name = "Player")
    {
        return new SceneObject(_runtime, name).AddComponent<AudioSource>();
    }

    // A kick into a heap plays a hit sound on every thing it meets, and a level holds hundreds of them.
    [Fact]
    public void OneShotsThatHaveEndedPileUpNowhereAsMorePlay()
    {
        var sources = Enumerable.Range(0, 300).Select(i =>
        {
            var source = NewSource($"Crate {i}");
            source.Clip = _kick;
            return source;
        }).ToList();
        _host.RunFrames(2);
        var next = 0;

        var allocated = SteadyAllocations.Least(() =>
        {
            for (var k = 0; k < 100; k++)
            {
                sources[next++].Play();
                // Past the clip's half second.
                _host.RunFrames(40);
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(sources[next - 1].Clip, _backend.Voices[^1].Clip);
    }

    [Fact]
    public void StopSetClipPlayReachesTheBackend()
    {
        var source = NewSource();
        source.Volume = 0.4f;
        source.Loop = true;
        source.Clip = _kick;

        source.Play();

        var first = Assert.Single(_backend.Voices);
        Assert.Equal((_kick, 0.4f, true, (double?)null), (first.Clip, first.Volume, first.Loop, first.StoppedAt));
        Assert.True(source.IsPlaying);

        source.Stop();
        source.Loop = false;
        source.Clip = _death;
        source.Play();

        Assert.Equal(2, _backend.Voices.Count);
        Assert.NotNull(_backend.Voices[0].StoppedAt);
        var second = _backend.Voices[1];
        Assert.Equal((_death, 0.4f, false, (double?)null), (second.Clip, second.Volume, second.Loop, second.StoppedAt));
        Assert.Equal(1, _backend.PlayingCount);
    }

    [Fact]
    public void GivingAnotherClipOrPlayingAgainStopsTheVoiceOfTheSource()
    {
        var source = NewSource();
        source.Clip = _kick;
        source.Play();
        source.Play();
        Assert.Equal(1, _backend.PlayingCount);

        source.Clip = _death;

        Assert.False(source.IsPlaying);
        Assert.Equal(0, _backend.PlayingCount);
        Assert.All(_backend.Voices, v => Assert.NotNull(v.StoppedAt));
    }

    [Fact]
    public void VolumeClampsAndReachesThePlayingVoice()
    {
        var source = NewSource();
        source.Clip = _kick;
        source.Play();

        source.Volume = 1.7f;
        Assert.Equal(1f, source.Volume);
        source.Volume = 0.25f;

        Assert.Equal(0.25f, _backend.Voices[^1].Volume);
        source.Volume = -3f;
        Assert.Equal(0f, _backend.Voices[^1].Volume);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void ClipThatDoesNotLoopEndsAfterItsLengthOfRealTime(float timeScale)
    {
        _runtime.Clock.TimeScale = timeScale;
        _host.FrameDelta = 0.1f;
        var once = NewSource("Once");
        once.Clip = _kick;
        var looping = NewSource("Looping");
        looping.Clip = _kick;
        looping.Loop = true;

        _host.RunFrame();
        once.Play();
        looping.Play();
        _host.RunFrames(4);
        Assert.True(once.IsPlaying, "0.4 s into a 0.5 s clip");

        _host.RunFrames(2);
        Assert.False(once.IsPlaying, "0.6 s into a 0.5 s clip");
        Assert.True(looping.IsPlaying);
        Assert.Equal(1, _backend.PlayingCount);
    }

    public static TheoryData<string, Action<AudioSource>> WaysToSilence => new()
    {
        { "object deactivated", s => s.SceneObject.SetActive(false) },
        { "parent deactivated", s => s.Transform.Parent!.SceneObject.SetActive(false) },
        { "source disabled", s => s.Enabled = false },
        { "object destroyed", s => s.Runtime.Destroy(s.SceneObject) },
        { "parent destroyed", s => s.Runtime.Destroy(s.Transform.Parent!.SceneObject) },
        { "source destroyed", s => s.Runtime.Destroy(s) },
    };

    [Theory]
    [MemberData(nameof(WaysToSilence))]
    public void SourceStopsWhenItCannotPlayAnyMore(string way, Action<AudioSource> silence)
    {
        var parent = new SceneObject(_runtime, "Level");
        var source = NewSource("Enemy");
        source.Transform.SetParent(parent.Transform, worldPositionStays: false);
        source.Clip = _death;
        source.Loop = true;
        source.Play();

        silence(source);
        _host.RunFrame();

        Assert.False(source.IsPlaying, way);
        Assert.NotNull(Assert.Single(_backend.Voices).StoppedAt);
    }

    [Fact]
    public void InactiveSourceDoesNotPlayAndSaysSo()
    {
        var warnings = new List<string>();
        _runtime.Log.MessageReceived += (message, _, kind) =>
        {
            if (kind == LogKind.Warning)
                warnings.Add(message);
        };
        var source = NewSource("Hidden");
        source.Clip = _kick;
        source.SceneObject.SetActive(false);

        source.Play();

        Assert.Empty(_backend.Voices);
        Assert.False(source.IsPlaying);
        Assert.Contains("\"Hidden\"", Assert.Single(warnings));
    }

    [Fact]
    public void PlayOnAwakeStartsTheClipEachTimeTheSourceComesOn()
    {
        var quiet = NewSource("Quiet");
        quiet.Clip = _kick;
        quiet.SceneObject.SetActive(false);
        quiet.SceneObject.SetActive(true);
        Assert.Empty(_backend.Voices);

        var speaker = NewSource("Speaker");
        speaker.SceneObject.SetActive(false);
        speaker.Clip = _kick;
        speaker.PlayOnAwake = true;
        speaker.SceneObject.SetActive(true);

        Assert.True(speaker.IsPlaying);
        Assert.Same(_kick, Assert.Single(_backend.Voices).Clip);
    }

    public static TheoryData<float, float> ListenerVolumes => new()
    {
        { 1f, 1f },
        { 0f, 0f },
        { 0.35f, 0.35f },
        { -0.5f, 0f },
        { 2f, 1f },
        { float.PositiveInfinity, 1f },
        { float.NaN, 1f },
    };

    [Theory]
    [MemberData(nameof(ListenerVolumes))]
    public void ListenerVolumeClampsAndReachesTheBackend(float set, float expected)
    {
        _runtime.Audio.ListenerVolume = 0.5f;

        _runtime.Audio.ListenerVolume = set;

        Assert.Equal(expected, _runtime.Audio.ListenerVolume);
        Assert.Equal(expected, _backend.MasterVolume);
    }

    [Fact]
    public void NewBackendTakesTheListenerVolumeAndTheNextPlays()
    {
        var source = NewSource();
        source.Clip = _kick;
        source.Loop = true;
        source.Play();
        _runtime.Audio.ListenerVolume = 0f;
        using var device = new NullAudioBackend(_runtime.Clock);

        _runtime.Audio.UseBackend(device);
        source.Play();

        Assert.Equal(0f, device.MasterVolume);
        Assert.Same(_kick, Assert.Single(device.Voices).Clip);
        Assert.NotNull(Assert.Single(_backend.Voices).StoppedAt);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void NullBackendForgetsEndedVoicesButNeverOneThatPlays()
    {
        var music = NewSource("Music");
        music.Clip = _death;
        music.Loop = true;
        music.Play();
        var shots = NewSource("Shots");
        shots.Clip = _kick;

        for (var i = 0; i < 3 * NullAudioBackend.HistoryLimit; i++)
        {
            shots.Play();
            _host.RunFrame();
        }

        Assert.InRange(_backend.Voices.Count, 2, NullAudioBackend.HistoryLimit);
        Assert.True(music.IsPlaying);
        Assert.True(shots.IsPlaying);
        Assert.Equal(2, _backend.PlayingCount);
    }
}
