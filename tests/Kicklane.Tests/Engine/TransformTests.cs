using System.Numerics;
using Kicklane.Platform.Hosting;

namespace Kicklane.Tests.Engine;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildrenFollowParentPoseAndKeepWorldPoseWhenReparented()
    {
        using var runtime = ShippedModules.CreateRuntime();
        var parent = new SceneObject(runtime, "parent").Transform;
        var child = new SceneObject(runtime, "child").Transform;
        child.SetParent(parent);
        child.LocalPosition = new Vector3(0, 0, 1);
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Transform.FromEuler(new Vector3(0, 90, 0));
        parent.LocalScale = new Vector3(2, 2, 2);

        // Yaw +90° turns forward (+Z) to the right (+X).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);

        child.SetParent(null);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LocalScale);

        // Kept local values: (12, 0, 0) scaled by 2 and turned right lands 24 behind the parent.
        child.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(12, 0, 0), child.LocalPosition);
        Near(new Vector3(10, 0, -24), child.Position);
    }

    // The world scale is kept with the world matrix; a change anywhere above must still reach it once read before.
    [Theory]
    [InlineData("grandparent", 3f)]
    [InlineData("parent", 9f)]
    [InlineData("child", 12f)]
    [InlineData("reparented", 4f)]
    public void AWorldScaleReadBeforeFollowsAScaleChangedAboveOrAMove(string change, float expectedX)
    {
        using var runtime = ShippedModules.CreateRuntime();
        var grandparent = new SceneObject(runtime, "grandparent").Transform;
        var parent = new SceneObject(runtime, "parent").Transform;
        var child = new SceneObject(runtime, "child").Transform;
        var other = new SceneObject(runtime, "other").Transform;
        parent.SetParent(grandparent);
        child.SetParent(parent);
        grandparent.LocalScale = new Vector3(2f);
        parent.LocalScale = new Vector3(3f);
        other.LocalScale = new Vector3(4f);
        Near(new Vector3(6f), child.LossyScale);

        switch (change)
        {
            case "grandparent":
                grandparent.LocalScale = new Vector3(1f);
                break;
            case "parent":
                parent.LocalScale = new Vector3(4.5f);
                break;
            case "child":
                child.LocalScale = new Vector3(2f);
                break;
            default:
                child.SetParent(other, worldPositionStays: false);
                break;
        }

        Assert.Equal(expectedX, child.LossyScale.X, 4);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTargetWithUpKeptUp()
    {
        using var runtime = ShippedModules.CreateRuntime();
        var t = new SceneObject(runtime, "t").Transform;
        t.Position = new Vector3(0, 7, -9);
        t.LookAt(new Vector3(0, 0, 8));
        Near(Vector3.Normalize(new Vector3(0, -7, 17)), t.Forward);
        Assert.True(t.Up.Y > 0.9f);
        Near(Vector3.UnitX, t.Right);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 120)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Transform.FromEuler(new Vector3(x, y, z));
        var back = Transform.FromEuler(Transform.ToEuler(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
        Near(new Vector3(x, y, z), Transform.ToEuler(q));
    }

    [Fact]
    public void AnObjectCannotBecomeAChildOfItsOwnDescendant()
    {
        using var runtime = ShippedModules.CreateRuntime();
        var a = new SceneObject(runtime, "a").Transform;
        var b = new SceneObject(runtime, "b").Transform;
        b.SetParent(a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Same(a, b.Parent);
    }
}

public class InputTests
{
    [Fact]
    public void PointerEdgesLastOneFrameAndKeysArePressedOnce()
    {
        using var runtime = ShippedModules.CreateRuntime();
        var host = new HeadlessHost(runtime);
        var seen = new List<string>();
        var watcher = new SceneObject(runtime, "w").AddComponent<Probe>();
        watcher.OnFrame = _ =>
        {
            var i = runtime.Input;
            seen.Add($"{(i.PointerDown ? "D" : "")}{(i.PointerHeld ? "H" : "")}{(i.PointerUp ? "U" : "")}{(i.IsKeyPressed(Key.Space) ? "S" : "")}");
        };

        host.PointerDown(new Vector2(10, 20));
        host.PressKey(Key.Space);
        host.RunFrame();
        host.PointerMove(new Vector2(30, 40));
        host.RunFrame();
        host.PointerUp();
        host.RunFrame();
        host.RunFrame();

        Assert.Equal(["DHS", "H", "U", ""], seen);
        Assert.Equal(new Vector2(30, 40), runtime.Input.PointerPosition);
    }

    public static TheoryData<string, bool, Action<HeadlessHost>, string[]> QuickGestures => new()
    {
        { "press and release", false, h => { h.PointerDown(new(10, 20)); h.PointerUp(); }, ["UD", ""] },
        { "release and press again", true, h => { h.PointerUp(); h.PointerDown(new(10, 20)); }, ["UDH", "H"] },
        { "key down and up", false, h => { h.KeyDown(Key.Space); h.KeyUp(Key.Space); }, ["S", ""] },
    };

    /// <summary>Edges between two frames all show in the next one, however quick: a tap, a key tapped, a lift and a new press.</summary>
    [Theory]
    [MemberData(nameof(QuickGestures))]
    public void EdgesBetweenTwoFramesAllShowInTheNext(string gesture, bool heldBefore, Action<HeadlessHost> between, string[] expected)
    {
        using var runtime = ShippedModules.CreateRuntime();
        var host = new HeadlessHost(runtime);
        var seen = new List<string>();
        var watcher = new SceneObject(runtime, "w").AddComponent<Probe>();
        watcher.OnFrame = _ =>
        {
            var i = runtime.Input;
            seen.Add($"{(i.PointerUp ? "U" : "")}{(i.PointerDown ? "D" : "")}{(i.PointerHeld ? "H" : "")}" +
                     $"{(i.IsKeyPressed(Key.Space) ? "S" : "")}{(i.IsKeyHeld(Key.Space) ? "K" : "")}");
        };
        if (heldBefore)
            host.PointerDown(new Vector2(10, 20));
        host.RunFrame();
        seen.Clear();

        between(host);
        host.RunFrame();
        host.RunFrame();

        Assert.True(expected.SequenceEqual(seen), $"{gesture}: saw [{string.Join(", ", seen)}]");
    }
}
