using Kicklane.Platform.Animation;

namespace Kicklane.Tests.Animation;

public sealed class AnimationCurveTests
{
    private const float Tolerance = 1e-5f;

    [Fact]
    public void NoKeysReadZeroAndOneKeyReadsItsValueEverywhere()
    {
        var empty = new AnimationCurve();
        var single = new AnimationCurve(new Keyframe(2f, 7.5f, 3f, -3f));

        foreach (var time in new[] { -100f, 0f, 2f, 3.3f, 1e6f })
        {
            Assert.Equal(0f, empty.Evaluate(time));
            Assert.Equal(7.5f, single.Evaluate(time));
        }
    }

    [Fact]
    public void KeysAreSortedByTimeAndReadExactlyAtTheirTimes()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 4f, 1f, -1f), new Keyframe(0f, -1f), new Keyframe(0.5f, 3f, 10f, 10f));

        Assert.Equal([0f, 0.5f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(-1f, curve.Evaluate(0f));
        Assert.Equal(3f, curve.Evaluate(0.5f), Tolerance);
        Assert.Equal(4f, curve.Evaluate(2f));
    }

    public static TheoryData<Keyframe, Keyframe, float, float> SegmentCases => new()
    {
        // Tangents equal to the chord's slope give the straight line.
        { new Keyframe(1f, 2f, 3f, 3f), new Keyframe(3f, 8f, 3f, 3f), 1.5f, 3.5f },
        { new Keyframe(1f, 2f, 3f, 3f), new Keyframe(3f, 8f, 3f, 3f), 2.9f, 7.7f },
        // Flat tangents from 0 to 1: the smoothstep 3s² − 2s³.
        { new Keyframe(0f, 0f), new Keyframe(1f, 1f), 0.25f, 0.15625f },
        { new Keyframe(0f, 0f), new Keyframe(1f, 1f), 0.5f, 0.5f },
        { new Keyframe(0f, 0f), new Keyframe(1f, 1f), 0.75f, 0.84375f },
        // Worked by hand: span 2, leaving 1 with slope 2, arriving at 3 with slope −1 (so it overshoots 3).
        { new Keyframe(0f, 1f, 0f, 2f), new Keyframe(2f, 3f, -1f, 0f), 0.5f, 1.96875f },
        { new Keyframe(0f, 1f, 0f, 2f), new Keyframe(2f, 3f, -1f, 0f), 1.5f, 3.15625f },
        // An infinite tangent holds the earlier value up to the next key.
        { new Keyframe(0f, 5f, 0f, float.PositiveInfinity), new Keyframe(1f, 9f), 0.99f, 5f },
        { new Keyframe(0f, 5f), new Keyframe(1f, 9f, float.NegativeInfinity, 0f), 0.5f, 5f },
    };

    [Theory]
    [MemberData(nameof(SegmentCases))]
    public void BetweenKeysTheCurveIsTheCubicHermiteOfTheirValuesAndTangents(Keyframe a, Keyframe b, float time, float expected)
    {
        Assert.Equal(expected, new AnimationCurve(a, b).Evaluate(time), Tolerance);
    }

    [Fact]
    public void HelpersBuildTheirShapes()
    {
        var linear = AnimationCurve.Linear(0f, 10f, 4f, 2f);
        var ease = AnimationCurve.EaseInOut(0f, 10f, 4f, 2f);
        var constant = AnimationCurve.Constant(0f, 4f, 6f);

        Assert.Equal(8f, linear.Evaluate(1f), Tolerance);
        Assert.Equal(10f - 8f * 0.15625f, ease.Evaluate(1f), Tolerance);
        Assert.Equal(6f, ease.Evaluate(2f), Tolerance);
        Assert.Equal(6f, constant.Evaluate(1f));
        Assert.Equal(6f, constant.Evaluate(9f));
    }

    // A ramp from (1, 0) to (3, 2): inside its range the value is time − 1.
    public static TheoryData<CurveWrapMode, CurveWrapMode, float, float> WrapCases => new()
    {
        { CurveWrapMode.Clamp, CurveWrapMode.Clamp, 2.5f, 1.5f },
        { CurveWrapMode.Clamp, CurveWrapMode.Clamp, 0f, 0f },
        { CurveWrapMode.Clamp, CurveWrapMode.Clamp, -50f, 0f },
        { CurveWrapMode.Clamp, CurveWrapMode.Clamp, 5f, 2f },
        { CurveWrapMode.Loop, CurveWrapMode.Loop, 3.5f, 0.5f },
        { CurveWrapMode.Loop, CurveWrapMode.Loop, 4f, 1f },
        { CurveWrapMode.Loop, CurveWrapMode.Loop, 7.25f, 0.25f },
        { CurveWrapMode.Loop, CurveWrapMode.Loop, 0f, 1f },
        { CurveWrapMode.Loop, CurveWrapMode.Loop, -0.5f, 0.5f },
        { CurveWrapMode.PingPong, CurveWrapMode.PingPong, 3.5f, 1.5f },
        { CurveWrapMode.PingPong, CurveWrapMode.PingPong, 4f, 1f },
        { CurveWrapMode.PingPong, CurveWrapMode.PingPong, 5f, 0f },
        { CurveWrapMode.PingPong, CurveWrapMode.PingPong, 6f, 1f },
        { CurveWrapMode.PingPong, CurveWrapMode.PingPong, 0f, 1f },
        { CurveWrapMode.PingPong, CurveWrapMode.PingPong, -0.5f, 1.5f },
        // Each side follows its own mode.
        { CurveWrapMode.Clamp, CurveWrapMode.Loop, 0f, 0f },
        { CurveWrapMode.Clamp, CurveWrapMode.Loop, 4f, 1f },
        { CurveWrapMode.PingPong, CurveWrapMode.Clamp, -0.5f, 1.5f },
        { CurveWrapMode.PingPong, CurveWrapMode.Clamp, 4f, 2f },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void OutsideTheKeysTheWrapModesDecide(CurveWrapMode pre, CurveWrapMode post, float time, float expected)
    {
        var ramp = AnimationCurve.Linear(1f, 0f, 3f, 2f);
        ramp.PreWrapMode = pre;
        ramp.PostWrapMode = post;

        Assert.Equal(expected, ramp.Evaluate(time), Tolerance);
    }
}
