using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kicklane.Platform;
using Kicklane.Platform.Animation;
using Kicklane.Platform.Hosting;

namespace Kicklane.Bench;

/// <summary>A crowd of fighters walking on keyed and procedural clips with events, and curve reads as UI code does them.</summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private const int Fighters = 100;

    private Runtime _runtime = null!;
    private HeadlessHost _host = null!;
    private AnimationCurve _curve = null!;
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = ShippedModules.CreateRuntime();
        _host = new HeadlessHost(_runtime);
        var walk = new AnimationClip("Wal", 0.8f, loop: true)
            .Animate("LegLeft", static (float t, ref LocalPose pose) => pose.Rotation = Swing(t, 1f))
            .Animate("LegRight", static (float t, ref LocalPose pose) => pose.Rotation = Swing(t, -1f))
            .Animate("Body", PoseChannel.PositionY, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.2f, 1.05f), new Keyframe(0.4f, 1f), new Keyframe(0.6f, 1.05f), new Keyframe(0.8f, 1f)))
            .Animate("ArmLeft", PoseChannel.RotationX, AnimationCurve.Linear(0f, -20f, 0.8f, 20f))
            .AddEvent(0.4f, nameof(StepCounter.Step));
        for (var i = 0; i < Fighters; i++)
        {
            var fighter = new SceneObject(_runtime, $"Fighter {i}");
            var body = Child(fighter, "Body");
            Child(body, "LegLeft");
            Child(body, "LegRight");
            Child(body, "ArmLeft");
            fighter.AddComponent<StepCounter>();
            fighter.AddComponent<Animator>().AddClip(walk);
        }
        _curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f, 2f, 2f), new Keyframe(0.7f, 0.4f), new Keyframe(1f, 1f));
        _curve.PreWrapMode = CurveWrapMode.PingPong;
        _curve.PostWrapMode = CurveWrapMode.Loop;
        _host.RunFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void FrameOfHundredWalkingFighters() => _host.RunFrame();

    [Benchmark]
    public float EvaluateCurve()
    {
        _time += 0.013f;
        return _curve.Evaluate(_time);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(parent.Runtime, name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    private static Quaternion Swing(float t, float side) =>
        Transform.FromEuler(new Vector3(side * 30f * MathF.Sin(t / 0.8f * MathF.Tau), 0f, 0f));

    private sealed class StepCounter : Behaviour
    {
        public int Steps;

        public void Step() => Steps++;
    }
}
