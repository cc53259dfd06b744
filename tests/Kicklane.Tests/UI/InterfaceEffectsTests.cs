using System.Numerics;
using Kicklane.Platform.Animation;
using Kicklane.Platform.UI;

namespace Kicklane.Tests.UI;

/// <summary>The two decorative effects: a looped turn about z and a text shimmering between two colours.</summary>
public sealed class InterfaceEffectsTests
{
    private static readonly Color One = new(0.2f, 0.4f, 0.6f, 1f);
    private static readonly Color Two = new(1f, 0.8f, 0f, 0.5f);

    /// <summary>The curve's value and the colour it gives: below 0 and above 1 are exactly the end colours.</summary>
    public static TheoryData<float, Color> Blends => new()
    {
        { -0.5f, One },
        { 0f, One },
        { 0.25f, new Color(0.4f, 0.5f, 0.45f, 0.875f) },
        { 1f, Two },
        { 1.7f, Two },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void TheCaptionTakesTheBlendOfTheCurveLimitedToTheTwoColours(float value, Color expected)
    {
        using var scene = new UiTestScene();
        var caption = scene.Node("Caption", scene.Root, new Vector2(540f, 960f), new Vector2(400f, 100f)).AddComponent<Text>();
        var shimmer = caption.SceneObject.AddComponent<ShimmeringColors>();
        shimmer.Target = caption;
        shimmer.ColorOne = One;
        shimmer.ColorTwo = Two;
        shimmer.ColorCurve = AnimationCurve.Constant(0f, 1f, value);

        scene.Host.RunFrame();

        Assert.Equal(expected.R, caption.Color.R, 5);
        Assert.Equal(expected.G, caption.Color.G, 5);
        Assert.Equal(expected.B, caption.Color.B, 5);
        Assert.Equal(expected.A, caption.Color.A, 5);
    }

    [Fact]
    public void TheRaysTurnByTheLoopingCurveOfGameTimeWhateverTheirParentsTurn()
    {
        using var scene = new UiTestScene();
        var holder = scene.Node("Holder", scene.Root, new Vector2(540f, 960f), new Vector2(600f, 600f));
        holder.Transform.Rotation = Transform.FromEuler(new Vector3(0f, 0f, 30f));
        var rays = scene.Node("Rays", holder.Transform, new Vector2(300f, 300f), new Vector2(600f, 600f));
        var turn = rays.AddComponent<LoopedRotation>();
        turn.Target = rays.Transform;
        // A turn of 90 degrees a second, looping every 2 seconds.
        turn.CurveRotationZ = AnimationCurve.Linear(0f, 0f, 2f, 180f);
        turn.CurveRotationZ.PostWrapMode = CurveWrapMode.Loop;
        scene.Host.FrameDelta = 0.2f;
        // The turn follows game time: a faster clock turns it faster.
        scene.Runtime.Clock.TimeScale = 1.5f;

        var angles = new List<float>();
        for (var i = 0; i < 7; i++)
        {
            scene.Host.RunFrame();
            angles.Add(rays.Transform.EulerAngles.Z);
            Assert.Equal(0f, rays.Transform.EulerAngles.X, 3);
            Assert.Equal(0f, rays.Transform.EulerAngles.Y, 3);
        }

        // Game time at the frames: 0.3, 0.6, ... 1.8, then 2.1 seconds, past the loop.
        Assert.Equal([27f, 54f, 81f, 108f, 135f, 162f, 9f], angles.Select(a => MathF.Round(a, 2)));
    }
}
