namespace Kicklane.Platform.Audio;

/// <summary>The audio system, silent until the host gives it a backend; it is no stage, the host updates it.</summary>
public sealed class AudioModule : IRuntimeModule
{
    public void Install(Runtime runtime) => runtime.Services.Set(new AudioSystem(runtime.Clock));
}

public static class AudioRuntime
{
    extension(Runtime runtime)
    {
        public AudioSystem Audio => runtime.Services.Require<AudioSystem>();
    }
}
