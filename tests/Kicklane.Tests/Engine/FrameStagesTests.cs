using System.Collections;

namespace Kicklane.Tests.Engine;

public class FrameStagesTests
{
    [Fact]
    public void AFrameRunsTheStageListWithEachSystemInItsStage()
    {
        // 1/30 s frames: the second frame holds two fixed steps.
        using var f = new EngineFixture(1f / 30f);
        var journal = new List<string>();
        var seen = new List<(string Stage, float Delta, bool InPhysicsStep)>();
        var stages = f.Runtime.Stages;
        foreach (var stage in stages.Frame.Concat(stages.FixedStep))
        {
            stage.Add(dt =>
            {
                journal.Add(stage.Name);
                seen.Add((stage.Name, dt, f.Runtime.Clock.InPhysicsStep));
            });
        }
        var probe = new SceneObject(f.Runtime, "probe").AddComponent<Probe>();
        probe.Journal = journal;
        var doomed = new SceneObject(f.Runtime, "doomed").AddComponent<DestroyNote>();
        doomed.Journal = journal;
        f.Runtime.RunFrame(1f / 30f);
        probe.StartRoutine(EveryFrame(journal));
        probe.OnFrame = _ => f.Runtime.Destroy(doomed.SceneObject);
        journal.Clear();
        seen.Clear();

        f.Runtime.RunFrame(1f / 30f, () => journal.Add("host draws"));

        Assert.Equal(
        [
            "input",
            "probe:physics", "physics ticks", "physics step",
            "probe:physics", "physics ticks", "physics step",
            "fixed steps",
            "probe:frame", "frame ticks",
            "routine", "routines",
            "delayed calls", "animation", "particles",
            "probe:late", "late frame ticks",
            "host draws", "draw",
            "routine at the end of the frame", "end of frame",
            "doomed:destroyed", "deferred destroys",
        ], journal);
        var fixedStages = stages.FixedStep.Select(s => s.Name).ToHashSet();
        Assert.All(seen, s => Assert.Equal(
            fixedStages.Contains(s.Stage) ? (GameClock.FixedDeltaTime, true) : (1f / 30f, false),
            (s.Delta, s.InPhysicsStep)));
    }

    [Fact]
    public void ASystemLeavingItsStageMidRunLetsTheNextOneRun()
    {
        using var f = new EngineFixture();
        var runs = new List<string>();
        Action<float>? leaver = null;
        leaver = _ =>
        {
            runs.Add("leaver");
            f.Runtime.Stages.Animation.Remove(leaver!);
        };
        f.Runtime.Stages.Animation.Add(leaver);
        f.Runtime.Stages.Animation.Add(_ => runs.Add("stayer"));

        f.Host.RunFrames(2);

        Assert.Equal(["leaver", "stayer", "stayer"], runs);
    }

    private sealed class DestroyNote : Behaviour
    {
        public List<string> Journal = new();

        protected internal override void OnDestroyed() => Journal.Add("doomed:destroyed");
    }

    private static IEnumerator EveryFrame(List<string> journal)
    {
        while (true)
        {
            yield return null;
            journal.Add("routine");
            yield return WaitForEndOfFrame.Instance;
            journal.Add("routine at the end of the frame");
        }
    }
}
