using Kicklane.Platform.UI;

namespace Kicklane.TestScenes;

/// <summary>Runs a countdown ring from full to empty every three seconds.</summary>
public sealed class CountdownSweep : Behaviour
{
    public Image? Ring;

    protected override void OnFrameTick()
    {
        if (Ring is not null)
            Ring.FillAmount = 1f - (Time.GameTime % 3f) / 3f;
    }
}
