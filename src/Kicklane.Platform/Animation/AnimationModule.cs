namespace Kicklane.Platform.Animation;

/// <summary>The animation system; it steps the animators in the animation stage.</summary>
public sealed class AnimationModule : IRuntimeModule
{
    public void Install(Runtime runtime)
    {
        var animation = new AnimationSystem(runtime);
        runtime.Services.Set(animation);
        runtime.Stages.Animation.Add(animation.Step);
    }
}

public static class AnimationRuntime
{
    extension(Runtime runtime)
    {
        public AnimationSystem Animation => runtime.Services.Require<AnimationSystem>();
    }
}
