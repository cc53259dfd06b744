using Kicklane.Platform.Rendering;
using Kicklane.Platform;

/// <summary>Gives the camera and the sun the level's colours when the level starts.</summary>
public sealed class LevelLook : Behaviour
{
    public Theme? Theme;

    protected override void OnStart()
    {
        if (Theme is null)
            return;
        if (Runtime.Rendering.MainCamera is { } camera)
        {
            camera.SkyColor = Theme.SkyTop;
            camera.HorizonColor = Theme.Horizon;
        }
        if (Runtime.Rendering.Light is { } light)
            light.Color = Theme.LightColor;
    }
}
