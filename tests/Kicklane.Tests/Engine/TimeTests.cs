using System.Collections;

namespace Kicklane.Tests.Engine;

public class TimeTests
{
    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 30f, 1f)]
    [InlineData(1f / 144f, 1f)]
    [InlineData(1f / 7f, 1f)]
    [InlineData(1f / 60f, 0.5f)]
    [InlineData(1f / 60f, 2f)]
    public void PhysicsTicksFiftyTimesPerSecondOfGameTime(float frameDelta, float timeScale)
    {
        using var f = new EngineFixture(frameDelta);
        var counter = new SceneObject(f.Runtime, "c").AddComponent<FrameCounter>();
        f.Runtime.Clock.TimeScale = timeScale;
        var frames = (int)MathF.Round(10f / frameDelta);

        f.Host.RunFrames(frames);

        var gameSeconds = f.Runtime.Clock.FrameTime;
        Assert.Equal(10.0 * timeScale, gameSeconds, 3);
        Assert.InRange(counter.PhysicsTicks, (int)(gameSeconds * 50) - 1, (int)(gameSeconds * 50));
        Assert.Equal(frames, counter.Frames);
    }

    [Fact]
    public void TimeScaleZeroFreezesGameTimeAndPhysicsButNotFramesOrRealTime()
    {
        using var f = new EngineFixture();
        var counter = new SceneObject(f.Runtime, "c").AddComponent<FrameCounter>();
        f.Runtime.Clock.TimeScale = 0f;
        f.Host.RunFrames(120);

        Assert.Equal(0.0, f.Runtime.Clock.FrameTime);
        Assert.Equal(0, counter.PhysicsTicks);
        Assert.Equal(120, counter.Frames);
        Assert.Equal(2.0, f.Runtime.Clock.RealTimeSinceStart, 3);
    }

    [Fact]
    public void AStallCountsAsTheMaximumDelta()
    {
        using var f = new EngineFixture(5f);
        var counter = new SceneObject(f.Runtime, "c").AddComponent<FrameCounter>();
        f.Host.RunFrame();

        Assert.Equal(f.Runtime.Clock.MaxDeltaTime, f.Runtime.Clock.FrameDeltaTime);
        Assert.Equal(5.0, f.Runtime.Clock.RealTimeSinceStart);
        Assert.Equal((int)(f.Runtime.Clock.MaxDeltaTime / GameClock.FixedDeltaTime + 1e-4), counter.PhysicsTicks);
    }
}

public class RoutineTests
{
    private sealed class Waiter : Behaviour
    {
        public double? ResumedAt;
        public readonly List<string> Steps = new();

        public IEnumerator WaitSeconds(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            ResumedAt = Runtime.Clock.FrameTime;
        }

        public IEnumerator Outer()
        {
            Steps.Add("outer-start");
            yield return Inner();
            Steps.Add("outer-after-inner");
            yield return new WaitUntil(() => Steps.Count > 3);
            Steps.Add("outer-end");
        }

        private IEnumerator Inner()
        {
            Steps.Add("inner-start");
            yield return null;
            Steps.Add($"inner-frame-{Runtime.Clock.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            Steps.Add("inner-end-of-frame");
        }

        public void Fire() => ResumedAt = Runtime.Clock.FrameTime;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    public void WaitsAndDelayedCallsCountGameTime(float timeScale)
    {
        using var f = new EngineFixture();
        f.Runtime.Clock.TimeScale = timeScale;
        var routine = new SceneObject(f.Runtime, "r").AddComponent<Waiter>();
        var delayed = new SceneObject(f.Runtime, "d").AddComponent<Waiter>();
        routine.StartRoutine(routine.WaitSeconds(1f));
        delayed.Invoke(nameof(Waiter.Fire), 1f);
        Assert.True(delayed.IsInvoking(nameof(Waiter.Fire)));

        var realFrames = (int)MathF.Ceiling(1f / timeScale * 60f);
        f.Host.RunFrames(realFrames - 2);
        Assert.Null(routine.ResumedAt);
        Assert.Null(delayed.ResumedAt);

        f.Host.RunFrames(3);
        Assert.NotNull(routine.ResumedAt);
        Assert.NotNull(delayed.ResumedAt);
        Assert.InRange(routine.ResumedAt!.Value, 1.0, 1.0 + timeScale / 60.0 + 1e-6);
        Assert.InRange(delayed.ResumedAt!.Value, 1.0, 1.0 + timeScale / 60.0 + 1e-6);
        Assert.False(delayed.IsInvoking(nameof(Waiter.Fire)));
    }

    // A fragment's removal is a delayed call made at every break.
    [Fact]
    public void ADelayedCallAfterTheFirstOfItsNameAllocatesNothing()
    {
        using var f = new EngineFixture();
        var w = new SceneObject(f.Runtime, "w").AddComponent<Waiter>();
        w.Invoke(nameof(Waiter.Fire), 0f);
        f.Host.RunFrames(2);

        var allocated = SteadyAllocations.Least(() =>
        {
            w.ResumedAt = null;
            w.Invoke(nameof(Waiter.Fire), 0f);
            f.Host.RunFrames(2);
        });

        Assert.Equal(0, allocated);
        Assert.NotNull(w.ResumedAt);
    }

    /// <summary>A body that rewinds itself to run a number of frames, as a routine run again and again has.</summary>
    private sealed class Frames : IEnumerator
    {
        private int _left;

        public readonly RoutineSlot Slot = new();
        public int Steps;

        public Frames Begin(int frames)
        {
            _left = frames;
            Steps = 0;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (_left == 0)
                return false;
            _left--;
            Steps++;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    public enum BeforeRestart
    {
        Ended,
        Running,
        StoppedAll,
        Deactivated,
    }

    [Theory]
    [InlineData(BeforeRestart.Ended)]
    [InlineData(BeforeRestart.Running)]
    [InlineData(BeforeRestart.StoppedAll)]
    [InlineData(BeforeRestart.Deactivated)]
    public void ARestartedSlotRunsItsBodyAfreshWithoutAllocatingAndNoStaleHandleTouchesIt(BeforeRestart before)
    {
        using var f = new EngineFixture();
        var w = new SceneObject(f.Runtime, "w").AddComponent<Waiter>();
        var stale = w.StartRoutine(w.WaitSeconds(0f));
        f.Host.RunFrame();
        var body = new Frames();
        var steps = (AtOnce: 0, Running: false, Last: 0, Ended: false);

        // A new slot each round: its first run allocates nothing either.
        var allocated = SteadyAllocations.Least(prepare: () => body = new Frames(), () =>
        {
            w.RestartRoutine(body.Slot, body.Begin(5));
            f.Host.RunFrames(2);
            switch (before)
            {
                case BeforeRestart.Ended:
                    f.Host.RunFrames(4);
                    break;
                case BeforeRestart.StoppedAll:
                    w.StopAllRoutines();
                    break;
                case BeforeRestart.Deactivated:
                    w.SceneObject.SetActive(false);
                    f.Host.RunFrame();
                    w.SceneObject.SetActive(true);
                    break;
            }
            w.RestartRoutine(body.Slot, body.Begin(3));
            steps.AtOnce = body.Steps;
            w.StopRoutine(stale);
            f.Host.RunFrames(2);
            steps.Running = body.Slot.IsRunning;
            steps.Last = body.Steps;
            f.Host.RunFrame();
            steps.Ended = !body.Slot.IsRunning;
        });

        Assert.Equal(0, allocated);
        Assert.Equal((1, true, 3, true), steps);
    }

    [Fact]
    public void FrozenGameTimeHoldsWaitsAndDelayedCalls()
    {
        using var f = new EngineFixture();
        var w = new SceneObject(f.Runtime, "w").AddComponent<Waiter>();
        w.StartRoutine(w.WaitSeconds(0.5f));
        w.Invoke(nameof(Waiter.Fire), 0.5f);
        f.Runtime.Clock.TimeScale = 0f;
        f.Host.RunFrames(600);
        Assert.Null(w.ResumedAt);

        f.Runtime.Clock.TimeScale = 1f;
        f.Host.RunFrames(31);
        Assert.NotNull(w.ResumedAt);
    }

    [Fact]
    public void NestedRoutinesRunInOrderAcrossFramesAndTheEndOfFrame()
    {
        using var f = new EngineFixture();
        var w = new SceneObject(f.Runtime, "w").AddComponent<Waiter>();
        var routine = w.StartRoutine(w.Outer());
        Assert.Equal(["outer-start", "inner-start"], w.Steps);

        f.Host.RunFrame();
        Assert.Equal(["outer-start", "inner-start", "inner-frame-1", "inner-end-of-frame", "outer-after-inner", "outer-end"], w.Steps);
        Assert.True(routine.IsFinished);
    }

    [Fact]
    public void RoutinesStopWhenStoppedDeactivatedOrDestroyedAndDelayedCallsWhenDestroyed()
    {
        using var f = new EngineFixture();
        Waiter Make(string name) => new SceneObject(f.Runtime, name).AddComponent<Waiter>();
        var stopped = Make("stopped");
        var deactivated = Make("deactivated");
        var destroyed = Make("destroyed");
        var cancelled = Make("cancelled");
        foreach (var w in new[] { stopped, deactivated, destroyed })
            w.StartRoutine(w.WaitSeconds(0.1f));
        destroyed.Invoke(nameof(Waiter.Fire), 0.1f);
        cancelled.Invoke(nameof(Waiter.Fire), 0.1f);

        stopped.StopAllRoutines();
        deactivated.SceneObject.SetActive(false);
        f.Runtime.Destroy(destroyed.SceneObject);
        cancelled.CancelInvoke(nameof(Waiter.Fire));
        f.Host.RunFrames(30);
        deactivated.SceneObject.SetActive(true);
        f.Host.RunFrames(30);

        Assert.All(new[] { stopped, deactivated, destroyed, cancelled }, w => Assert.Null(w.ResumedAt));
    }

    [Fact]
    public void DelayedCallOfAnUnknownOperationIsLogged()
    {
        using var f = new EngineFixture();
        var errors = new List<string>();
        f.Runtime.Log.MessageReceived += (t, _, k) =>
        {
            if (k == LogKind.Error)
                errors.Add(t);
        };
        var w = new SceneObject(f.Runtime, "w").AddComponent<Waiter>();
        w.Invoke("Missing", 0f);
        f.Host.RunFrame();
        Assert.Equal(["Delayed call: Waiter has no operation \"Missing\" without parameters"], errors);
    }
}
