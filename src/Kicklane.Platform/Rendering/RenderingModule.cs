namespace Kicklane.Platform.Rendering;

/// <summary>The render world: what the host draws, and the camera it draws through.</summary>
public sealed class RenderingModule : IRuntimeModule
{
    public void Install(Runtime runtime) => runtime.Services.Set(new RenderWorld());
}

public static class RenderingRuntime
{
    extension(Runtime runtime)
    {
        public RenderWorld Rendering => runtime.Services.Require<RenderWorld>();
    }
}
