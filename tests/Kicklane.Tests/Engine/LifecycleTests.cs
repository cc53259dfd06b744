namespace Kicklane.Tests.Engine;

public class LifecycleTests
{
    // The joystick shows and hides its background at every press and release.
    [Fact]
    public void SwitchingAnObjectOffAndOnAllocatesNothing()
    {
        using var f = new EngineFixture();
        var parent = new SceneObject(f.Runtime, "background");
        parent.AddComponent<Ticking>();
        var child = new SceneObject(f.Runtime, "handle");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Ticking>();
        f.Host.RunFrames(1);

        var allocated = SteadyAllocations.Least(() =>
        {
            for (var i = 0; i < 10; i++)
            {
                parent.SetActive(false);
                parent.SetActive(true);
            }
        });

        Assert.Equal(0, allocated);
        Assert.True(child.ActiveInHierarchy);
    }

    private sealed class Ticking : Behaviour
    {
        protected internal override void OnFrameTick()
        {
        }
    }

    [Fact]
    public void CallbacksComeInTheEngineOrder()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        f.Runtime.LoadScene("test", () =>
        {
            var p = new SceneObject("a").AddComponent<Probe>();
            p.Journal = journal;
        });
        Assert.Equal(["probe:created", "probe:enabled"], journal);

        // 1/60 s frames: the first frame holds no physics step, the second holds one.
        f.Host.RunFrames(2);
        Assert.Equal(
            ["probe:created", "probe:enabled", "probe:start", "probe:frame", "probe:late", "probe:physics", "probe:frame", "probe:late"],
            journal);
    }

    [Fact]
    public void ComponentAddedDuringAFrameStartsBeforeItsOwnFirstTick()
    {
        using var f = new EngineFixture(1f / 30f);
        var journal = new List<string>();
        var host = new SceneObject(f.Runtime, "host").AddComponent<Probe>();
        host.Journal = journal;
        host.Label = "host";
        var added = false;
        host.OnFrame = p =>
        {
            if (added)
                return;
            added = true;
            var late = p.SceneObject.AddComponent<Probe>();
            late.Label = "new";
            late.Journal = journal;
        };

        f.Host.RunFrames(2);

        // Created and enabled happened inside AddComponent, before the journal was handed over.
        // Frame 1 (t = 1/30) held one physics step, frame 2 holds two more.
        var own = journal.Where(e => e.StartsWith("new:")).ToList();
        Assert.Equal(["new:start", "new:late", "new:physics", "new:physics", "new:frame", "new:late"], own);
    }

    [Fact]
    public void ComponentsOfATemplateAreCreatedAfterItIsBuiltAndNamedAsClones()
    {
        using var f = new EngineFixture();
        var seenLabel = "";
        var template = new Template("Crate", () =>
        {
            var root = new SceneObject("built");
            var probe = root.AddComponent<Probe>();
            probe.Label = "configured";
            probe.OnFrame = null;
            var child = new SceneObject("Lid");
            child.Transform.SetParent(root.Transform);
            return root;
        });
        var instance = f.Runtime.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        var created = instance.GetComponent<Probe>()!;
        seenLabel = created.Journal[0];

        Assert.Equal("Crate(Clone)", instance.Name);
        Assert.Equal("configured:created", seenLabel);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), instance.Transform.Position);
        Assert.Equal("Lid", instance.Transform.GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void DestructionWaitsForTheEndOfTheFrame()
    {
        using var f = new EngineFixture();
        var victim = new SceneObject(f.Runtime, "victim");
        var probe = victim.AddComponent<Probe>();
        var child = new SceneObject(f.Runtime, "child");
        child.Transform.SetParent(victim.Transform);
        var childProbe = child.AddComponent<Probe>();
        var sawVictimAfterDestroy = false;
        var killer = new SceneObject(f.Runtime, "killer").AddComponent<Probe>();
        killer.OnFrame = _ =>
        {
            if (killer.Journal.Count(e => e.EndsWith(":frame")) == 1)
                f.Runtime.Destroy(victim);
        };
        var watcher = new SceneObject(f.Runtime, "watcher").AddComponent<Probe>();
        watcher.OnFrame = _ => sawVictimAfterDestroy |= victim.IsDestroying && !victim.IsDestroyed && f.Runtime.Objects.Contains(victim);

        f.Host.RunFrame();

        Assert.True(sawVictimAfterDestroy);
        Assert.True(victim.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(victim, f.Runtime.Objects);
        Assert.DoesNotContain(child, f.Runtime.Objects);
        Assert.Equal(["probe:disabled", "probe:destroyed"], probe.Journal.TakeLast(2));
        Assert.Equal(["probe:disabled", "probe:destroyed"], childProbe.Journal.TakeLast(2));
    }

    [Fact]
    public void DestroyingOneComponentLeavesItsObject()
    {
        using var f = new EngineFixture();
        var o = new SceneObject(f.Runtime, "o");
        var doomed = o.AddComponent<FrameCounter>();
        var kept = o.AddComponent<Probe>();
        f.Host.RunFrame();
        f.Runtime.Destroy(doomed);
        Assert.Same(doomed, o.GetComponent<FrameCounter>());
        f.Host.RunFrames(3);

        // Destroyed at the end of the next frame, which it still ticks in.
        Assert.Null(o.GetComponent<FrameCounter>());
        Assert.Equal(2, doomed.Frames);
        Assert.False(o.IsDestroyed);
        Assert.Equal(4, kept.Journal.Count(e => e == "probe:frame"));
    }

    [Fact]
    public void ABehaviourThatThrowsIsLoggedAndTheOthersGoOn()
    {
        using var f = new EngineFixture();
        f.Exceptions.Expected = true;
        var messages = new List<(string Text, string Stack, LogKind Kind)>();
        f.Runtime.Log.MessageReceived += (t, s, k) => messages.Add((t, s, k));
        var thrower = new SceneObject(f.Runtime, "thrower").AddComponent<Probe>();
        thrower.OnFrame = _ => throw new InvalidOperationException("boom");
        var after = new SceneObject(f.Runtime, "after").AddComponent<FrameCounter>();

        f.Host.RunFrames(3);

        Assert.Equal(3, after.Frames);
        Assert.Equal(3, messages.Count(m => m.Kind == LogKind.Exception));
        var first = messages.First(m => m.Kind == LogKind.Exception);
        Assert.Equal("InvalidOperationException: boom", first.Text);
        Assert.Contains(nameof(Probe), first.Stack);
    }

    [Fact]
    public void DeactivatingAndReactivatingCallsDisabledAndEnabledWithoutANewStart()
    {
        using var f = new EngineFixture();
        var parent = new SceneObject(f.Runtime, "parent");
        var child = new SceneObject(f.Runtime, "child");
        child.Transform.SetParent(parent.Transform);
        var probe = child.AddComponent<Probe>();
        f.Host.RunFrame();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        f.Host.RunFrame();
        parent.SetActive(true);
        f.Host.RunFrame();

        Assert.Equal(1, probe.Journal.Count(e => e == "probe:start"));
        Assert.Equal(2, probe.Journal.Count(e => e == "probe:frame"));
        Assert.Contains("probe:disabled", probe.Journal);
        Assert.Equal(2, probe.Journal.Count(e => e == "probe:enabled"));
    }

    [Fact]
    public void ComponentOfAnInactiveObjectIsCreatedWhenTheObjectFirstBecomesActive()
    {
        using var f = new EngineFixture();
        var o = new SceneObject(f.Runtime, "o");
        o.SetActive(false);
        var probe = o.AddComponent<Probe>();
        f.Host.RunFrame();
        Assert.Empty(probe.Journal);

        o.SetActive(true);
        f.Host.RunFrame();
        Assert.Equal(["probe:created", "probe:enabled", "probe:start", "probe:physics", "probe:frame", "probe:late"], probe.Journal);
    }

    [Fact]
    public void ApplicationPauseReachesEnabledBehaviours()
    {
        using var f = new EngineFixture();
        var probe = new SceneObject(f.Runtime, "o").AddComponent<Probe>();
        var disabled = new SceneObject(f.Runtime, "off").AddComponent<Probe>();
        disabled.Enabled = false;
        f.Runtime.SetApplicationPaused(true);
        f.Runtime.SetApplicationPaused(true);
        f.Runtime.SetApplicationPaused(false);

        Assert.Equal(["probe:pause=True", "probe:pause=False"], probe.Journal.Where(e => e.Contains("pause")));
        Assert.DoesNotContain(disabled.Journal, e => e.Contains("pause"));
    }
}

public class SceneTests
{
    private static readonly List<Runtime> HookRuns = new();
    private static readonly Dictionary<Runtime, int> ObjectsSeenByHook = new();

    [StartupHook]
    private static void RecordStartup()
    {
        var runtime = Runtime.Current;
        lock (HookRuns)
        {
            HookRuns.Add(runtime);
            ObjectsSeenByHook[runtime] = runtime.FindComponents<Probe>().Count(p => p.Journal.Count > 0);
        }
        var keeper = new SceneObject("Keeper");
        keeper.HideFlags = HideFlags.HideAndDontSave;
        runtime.MakePersistent(keeper);
    }

    [Fact]
    public void StartupHookRunsOnceBeforeTheFirstScenesComponentsAreCreated()
    {
        using var f = new EngineFixture();
        f.Runtime.LoadScene("one", () => new SceneObject("a").AddComponent<Probe>());
        f.Runtime.LoadScene("two", () => new SceneObject("b").AddComponent<Probe>());

        lock (HookRuns)
        {
            Assert.Single(HookRuns, r => r == f.Runtime);
            Assert.Equal(0, ObjectsSeenByHook[f.Runtime]);
        }
    }

    [Fact]
    public void SceneLoadKeepsPersistentObjectsAndDestroysTheRest()
    {
        using var f = new EngineFixture();
        f.Runtime.LoadScene("one", () => new SceneObject("level one"));
        var keeper = f.Runtime.FindObject("Keeper");
        Assert.NotNull(keeper);

        f.Runtime.LoadScene("two", () => new SceneObject("level two"));

        Assert.Same(keeper, f.Runtime.FindObject("Keeper"));
        Assert.Null(f.Runtime.FindObject("level one"));
        Assert.NotNull(f.Runtime.FindObject("level two"));
    }
}
