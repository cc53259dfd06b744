using System.Numerics;
using Kicklane.Platform.Animation;
using Kicklane.Platform.Hosting;
using Kicklane.Tests.Engine;

namespace Kicklane.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private const float StrikeEventTime = 0.3055f;
    private static readonly Vector3 HandRest = new(0.4f, 1.2f, 0.1f);

    private readonly Runtime _runtime = ShippedModules.CreateRuntime();
    private readonly HeadlessHost _host;
    private readonly List<(string Message, LogKind Kind)> _logged = [];
    private readonly SceneObject _enemy;
    private readonly Transform _hand;
    private readonly Animator _animator;
    private readonly EventCounter _counter;

    public AnimatorTests()
    {
        _host = new HeadlessHost(_runtime);
        _runtime.Log.MessageReceived += (message, _, kind) => _logged.Add((message, kind));

        _enemy = new SceneObject(_runtime, "Enemy");
        var body = new SceneObject(_runtime, "Body");
        body.Transform.SetParent(_enemy.Transform);
        var hand = new SceneObject(_runtime, "Hand");
        hand.Transform.SetParent(body.Transform);
        hand.Transform.LocalPosition = HandRest;
        _hand = hand.Transform;

        _counter = _enemy.AddComponent<EventCounter>();
        _animator = _enemy.AddComponent<Animator>();
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>An idle that leaves the hand at rest, and a strike that moves it out and back with a mid-strike event.</summary>
    private void AddIdleAndStrike()
    {
        _animator.AddClip(new AnimationClip("Wait", 1f, loop: true));
        _animator.AddClip(new AnimationClip("Hit", 0.6f)
            .Animate("Hand", PoseChannel.PositionX, new AnimationCurve(new Keyframe(0f, HandRest.X), new Keyframe(0.3f, 2f), new Keyframe(0.6f, HandRest.X)))
            .AddEvent(StrikeEventTime, "StartHit")
            .AddEvent(0.6f, "EndHitAnimation"));
    }

    [Theory]
    [InlineData(1f, 19)]
    [InlineData(0.1f, 184)]
    public void EventFiresOnceWhenTheClipPassesItsTimeInGameTime(float timeScale, int frameOfEvent)
    {
        var other = _enemy.AddComponent<OtherCounter>();
        AddIdleAndStrike();
        _runtime.Clock.TimeScale = timeScale;

        _animator.SetTrigger("Hit");
        _host.RunFrames(frameOfEvent - 1);
        Assert.Equal(0, _counter.StartHits);

        _host.RunFrame();
        Assert.Equal(1, _counter.StartHits);
        Assert.Equal(1, other.StartHits);
        Assert.Equal(frameOfEvent, _counter.LastStartHitFrame);

        _host.RunSeconds(2f);
        Assert.Equal(1, _counter.StartHits);
        Assert.Equal(1, other.StartHits);
        Assert.Empty(_logged);
    }

    [Fact]
    public void AtTimeScaleZeroNothingMovesAndNoEventFires()
    {
        AddIdleAndStrike();
        _runtime.Clock.TimeScale = 0f;

        _animator.SetTrigger("Hit");
        _host.RunFrames(300);

        Assert.Equal("Hit", _animator.CurrentClip?.Name);
        Assert.Equal(0f, _animator.ClipTime);
        Assert.Equal(HandRest, _hand.LocalPosition);
        Assert.Equal(0, _counter.StartHits);
    }

    [Fact]
    public void DisabledAnimatorHoldsItsPoseAndFiresNothingThenGoesOnWhereItStopped()
    {
        AddIdleAndStrike();
        _animator.SetTrigger("Hit");
        _host.RunFrames(10);
        var held = _hand.LocalPosition;
        Assert.NotEqual(HandRest, held);

        _animator.Enabled = false;
        _host.RunFrames(120);
        Assert.Equal(held, _hand.LocalPosition);
        Assert.Equal(0, _counter.StartHits);
        Assert.Equal("Hit", _animator.CurrentClip?.Name);

        _animator.Enabled = true;
        _host.RunFrames(8);
        Assert.Equal(0, _counter.StartHits);
        _host.RunFrame();
        Assert.Equal(1, _counter.StartHits);
    }

    [Fact]
    public void HandlerThatDisablesTheAnimatorStopsTheRestOfItsStep()
    {
        var ragdoll = _enemy.AddComponent<RagdollSwitch>();
        _animator.AddClip(new AnimationClip("Hit", 1f)
            .Animate("Hand", PoseChannel.PositionX, AnimationCurve.Linear(0f, 0f, 1f, 10f))
            .AddEvent(0.245f, nameof(RagdollSwitch.Death))
            .AddEvent(0.245f, "EndHit"));
        _host.RunFrames(14);
        var held = _hand.LocalPosition;

        _host.RunFrames(60);

        Assert.Equal(1, ragdoll.Deaths);
        Assert.Equal(0, _counter.EndHits);
        Assert.False(_animator.Enabled);
        Assert.Equal(held, _hand.LocalPosition);
    }

    [Fact]
    public void LoopingClipFiresEachEventOncePerPass()
    {
        _animator.AddClip(new AnimationClip("Wal", 0.5f, loop: true)
            .AddEvent(0f, "StartHit")
            .AddEvent(0.25f, "EndHit")
            .AddEvent(0.5f, "EndHitAnimation"));

        _host.RunFrame();
        Assert.Equal(1, _counter.StartHits);

        // 170 frames are 2.83 s: six passes begun, five of them ended.
        _host.RunFrames(169);
        Assert.Equal(6, _counter.StartHits);
        Assert.Equal(6, _counter.EndHits);
        Assert.Equal(5, _counter.EndHitAnimations);
    }

    [Fact]
    public void TriggerSwitchesClipAndTheOneShotEndsWithItsLastEventThenReturnsToIdle()
    {
        AddIdleAndStrike();
        _host.RunFrame();
        Assert.Equal("Wait", _animator.CurrentClip?.Name);

        _animator.SetTrigger("Hit");
        _host.RunFrame();
        Assert.Equal("Hit", _animator.CurrentClip?.Name);

        _host.RunFrames(34);
        Assert.Equal("Hit", _animator.CurrentClip?.Name);
        Assert.Equal(0, _counter.EndHitAnimations);

        _host.RunFrames(2);
        Assert.Equal(1, _counter.EndHitAnimations);
        Assert.Equal("Hit", _counter.ClipAtEndHitAnimation);
        Assert.Equal("Wait", _animator.CurrentClip?.Name);
    }

    [Fact]
    public void PoseReachesTheKeyedValuesAndReturnsToRestInIdle()
    {
        AddIdleAndStrike();
        _animator.SetTrigger("Hit");

        // Flat tangents: halfway between two keys in time is halfway in value.
        _host.RunFrames(9);
        Assert.Equal((HandRest.X + 2f) / 2f, _hand.LocalPosition.X, 1e-4f);

        _host.RunFrames(9);
        Assert.Equal(2f, _hand.LocalPosition.X, 1e-4f);
        Assert.Equal(HandRest.Y, _hand.LocalPosition.Y);
        Assert.Equal(HandRest.Z, _hand.LocalPosition.Z);

        _host.RunFrames(30);
        Assert.Equal("Wait", _animator.CurrentClip?.Name);
        Assert.Equal(HandRest, _hand.LocalPosition);
    }

    [Fact]
    public void SwitchCrossFadesFromThePoseItLeaves()
    {
        _animator.AddClip(new AnimationClip("Wait", 1f, loop: true));
        _animator.AddClip(new AnimationClip("Damage", 1f)
            .Animate("Hand", PoseChannel.PositionY, AnimationCurve.Constant(0f, 1f, 4.2f))
            .Animate("Hand", PoseChannel.RotationZ, AnimationCurve.Constant(0f, 1f, 90f)));
        _host.RunFrame();

        _animator.SetTrigger("Damage");
        _host.RunFrame();
        var sixth = 1f / 6f;
        Assert.Equal(HandRest.Y + (4.2f - HandRest.Y) * sixth, _hand.LocalPosition.Y, 1e-4f);
        Assert.Equal(15f, _hand.LocalEulerAngles.Z, 0.01f);

        _host.RunFrames(6);
        Assert.Equal(4.2f, _hand.LocalPosition.Y, 1e-6f);
        Assert.Equal(90f, _hand.LocalEulerAngles.Z, 0.01f);
    }

    [Fact]
    public void ResetTriggerWithdrawsATriggerThatHasNotStarted()
    {
        AddIdleAndStrike();
        _host.RunFrame();

        _animator.SetTrigger("Hit");
        _animator.ResetTrigger("Hit");
        _host.RunFrames(30);

        Assert.Equal("Wait", _animator.CurrentClip?.Name);
        Assert.Equal(0, _counter.StartHits);
    }

    [Fact]
    public void TriggerWithoutAClipWarnsOncePerNameAndChangesNothing()
    {
        AddIdleAndStrike();
        _host.RunFrame();

        _animator.SetTrigger("Throw_2");
        _host.RunFrame();
        _animator.SetTrigger("Throw_2");
        _animator.SetTrigger("Throw_1");
        _host.RunFrame();

        Assert.Equal(
            [
                ("Animator on \"Enemy\": no clip for the trigger \"Throw_2\"", LogKind.Warning),
                ("Animator on \"Enemy\": no clip for the trigger \"Throw_1\"", LogKind.Warning),
            ],
            _logged);
        Assert.Equal("Wait", _animator.CurrentClip?.Name);
    }

    [Fact]
    public void EventThatNoComponentHandlesLogsOneClearLine()
    {
        _animator.AddClip(new AnimationClip("Wal", 0.5f, loop: true).AddEvent(0.1f, "Taunt"));

        _host.RunFrames(200);

        Assert.Equal(
            [("Animation event \"Taunt\" of clip \"Wal\" on \"Enemy\": no component has an operation Taunt", LogKind.Error)],
            _logged);
    }

    [Fact]
    public void TrackForAMissingChildLogsOnceAndTheRestOfTheClipPlays()
    {
        _animator.AddClip(new AnimationClip("Wait", 0.2f)
            .Animate("Tail", PoseChannel.RotationY, AnimationCurve.Linear(0f, 0f, 0.2f, 40f))
            .AddEvent(0.1f, "StartHit"));

        _host.RunFrames(60);

        Assert.Equal([("Animator on \"Enemy\": clip \"Wait\" poses \"Tail\", which is not under it", LogKind.Warning)], _logged);
        Assert.True(_counter.StartHits >= 4);
    }

    [Fact]
    public void GameStyleClipsKickAndWalk()
    {
        var player = new SceneObject(_runtime, "Player");
        var hips = new SceneObject(_runtime, "Hips");
        hips.Transform.SetParent(player.Transform);
        var legLeft = new SceneObject(_runtime, "LegLeft");
        legLeft.Transform.SetParent(hips.Transform);
        var legRight = new SceneObject(_runtime, "LegRight");
        legRight.Transform.SetParent(hips.Transform);
        var foot = player.AddComponent<FootSwitch>();
        var animator = player.AddComponent<Animator>();

        // A walk swings the legs against each other; a kick raises the right leg and disarms the foot on the way down.
        animator.AddClip(new AnimationClip("Wal", 0.8f, loop: true)
            .Animate("LegLeft", static (float t, ref LocalPose pose) => pose.Rotation = Swing(t, 1f))
            .Animate("LegRight", static (float t, ref LocalPose pose) => pose.Rotation = Swing(t, -1f)));
        animator.AddClip(new AnimationClip("Hit", 0.45f)
            .Animate("LegRight", PoseChannel.RotationX, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, -95f), new Keyframe(0.45f, 0f)))
            .AddEvent(0.3f, nameof(FootSwitch.DisableColliderFoot)));

        // A quarter of the way in, the left leg is ahead by the full 30 degrees and the right one behind.
        _host.RunFrames(12);
        AssertRotation(Transform.FromEuler(new Vector3(30f, 0f, 0f)), legLeft.Transform.LocalRotation);
        AssertRotation(Transform.FromEuler(new Vector3(-30f, 0f, 0f)), legRight.Transform.LocalRotation);

        animator.SetTrigger("Hit");
        _host.RunFrames(9);
        AssertRotation(Transform.FromEuler(new Vector3(-95f, 0f, 0f)), legRight.Transform.LocalRotation);
        Assert.Equal(0, foot.Disarms);

        _host.RunFrames(10);
        Assert.Equal(1, foot.Disarms);
        _host.RunFrames(60);
        Assert.Equal("Wal", animator.CurrentClip?.Name);
        Assert.Equal(1, foot.Disarms);
        Assert.Empty(_logged);

        static Quaternion Swing(float t, float side) =>
            Transform.FromEuler(new Vector3(side * 30f * MathF.Sin(t / 0.8f * MathF.Tau), 0f, 0f));
    }

    [Fact]
    public void SteadyAnimationAllocatesNothing()
    {
        _animator.AddClip(new AnimationClip("Wal", 0.5f, loop: true)
            .Animate("Body", static (float t, ref LocalPose pose) => pose.Position.Y = 0.05f * MathF.Sin(t * MathF.Tau * 2f))
            .Animate("Hand", PoseChannel.RotationX, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 40f), new Keyframe(0.5f, 0f)))
            .AddEvent(0f, "StartHit")
            .AddEvent(0.25f, "EndHit"));
        _animator.AddClip(new AnimationClip("Hit", 0.3f)
            .Animate("Hand", PoseChannel.PositionZ, AnimationCurve.EaseInOut(0f, 0f, 0.3f, 1f))
            .AddEvent(0.2f, "EndHitAnimation"));
        _host.Script = static (frame, host) =>
        {
            if (frame % 45 == 0)
                host.Runtime.FindObject("Enemy")!.GetComponent<Animator>()!.SetTrigger("Hit");
        };
        _host.RunFrames(200);

        var rounds = 0;
        var allocated = SteadyAllocations.Least(() => { _host.RunFrames(450); rounds++; });

        Assert.Equal(0, allocated);
        Assert.Equal(10 * rounds + 4, _counter.EndHitAnimations);
    }

    // A level's fighters play their clips for the first time in the middle of play.
    [Fact]
    public void TheFirstPlayOfAClipAllocatesNothingOnceTheAnimatorHasStarted()
    {
        AddIdleAndStrike();
        _host.RunFrames(2);
        _animator.SetTrigger("Hit");
        _host.RunFrames(40);
        // A fresh animator for each round, so the runtime's one-off work cannot pass for an allocation of the first play.
        var animators = Enumerable.Range(0, 3).Select(i =>
        {
            var second = new SceneObject(_runtime, $"Second {i}");
            new SceneObject(_runtime, "Hand").Transform.SetParent(second.Transform);
            var animator = second.AddComponent<Animator>();
            animator.AddClip(new AnimationClip("Wait", 1f, loop: true));
            animator.AddClip(new AnimationClip("Hit", 0.6f)
                .Animate("Hand", PoseChannel.PositionX, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.6f, 1f))));
            return animator;
        }).ToList();
        _host.RunFrames(2);
        var round = 0;

        var allocated = SteadyAllocations.Least(() =>
        {
            animators[round++].SetTrigger("Hit");
            _host.RunFrames(30);
        }, rounds: animators.Count);

        Assert.Equal(0, allocated);
        var played = animators[round - 1];
        Assert.Equal("Hit", played.CurrentClip?.Name);
        Assert.InRange(played.Transform.Find("Hand")!.LocalPosition.X, 0.5f, 1f);
    }

    // A fighter's clip fires its first event (a strike, a step) in the middle of play; the operation it calls is
    // looked up by name once per class, and that lookup allocated.
    [Fact]
    public void TheFirstEventOfAClipAllocatesNothingOnceTheAnimatorHasStarted()
    {
        // An event name of its own for each round: a name looked up once is never looked up again.
        string[] names = [nameof(FirstEvents.FirstA), nameof(FirstEvents.FirstB), nameof(FirstEvents.FirstC)];
        var animators = names.Select(name =>
        {
            var fighter = new SceneObject(_runtime, $"Fighter {name}");
            fighter.AddComponent<FirstEvents>();
            var animator = fighter.AddComponent<Animator>();
            animator.AddClip(new AnimationClip("Wait", 1f, loop: true));
            animator.AddClip(new AnimationClip("Strike", 0.3f).AddEvent(0.1f, name));
            return animator;
        }).ToList();
        _host.RunFrames(2);
        var round = 0;

        var allocated = SteadyAllocations.Least(() =>
        {
            animators[round++].SetTrigger("Strike");
            _host.RunFrames(12);
        }, rounds: animators.Count);

        Assert.Equal(0, allocated);
        Assert.All(animators.Take(round), a => Assert.Equal(1, a.GetComponent<FirstEvents>()!.Calls));
    }

    private static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, was {actual}");

    private sealed class EventCounter : Behaviour
    {
        public int StartHits;
        public int EndHits;
        public int EndHitAnimations;
        public long LastStartHitFrame;
        public string? ClipAtEndHitAnimation;

        public void StartHit()
        {
            StartHits++;
            LastStartHitFrame = Runtime.Clock.FrameCount;
        }

        public void EndHit() => EndHits++;

        private void EndHitAnimation()
        {
            EndHitAnimations++;
            ClipAtEndHitAnimation = GetComponent<Animator>()?.CurrentClip?.Name;
        }
    }

    private sealed class FirstEvents : Behaviour
    {
        public int Calls;

        public void FirstA() => Calls++;

        public void FirstB() => Calls++;

        public void FirstC() => Calls++;
    }

    private sealed class OtherCounter : Behaviour
    {
        public int StartHits;

        public void StartHit() => StartHits++;
    }

    private sealed class RagdollSwitch : Behaviour
    {
        public int Deaths;

        public void Death()
        {
            Deaths++;
            GetComponent<Animator>()!.Enabled = false;
        }
    }

    private sealed class FootSwitch : Behaviour
    {
        public int Disarms;

        public void DisableColliderFoot() => Disarms++;
    }
}
