using System.Numerics;
using Kicklane.Platform.Physics;

namespace Kicklane.Tests.Physics;

public sealed class LayerTests
{
    [Fact]
    public void TheEngineNamesOnlyTheDefaultLayer()
    {
        using var runtime = ShippedModules.CreateRuntime();
        var layers = runtime.Layers;

        Assert.Equal(Layers.Default, layers.NameToLayer("Default"));
        Assert.Equal("Default", layers.LayerToName(Layers.Default));
        Assert.Equal(-1, layers.NameToLayer("Ragdoll"));
        for (var layer = 1; layer < Layers.Count; layer++)
            Assert.Equal("", layers.LayerToName(layer));
        Assert.Equal("", layers.LayerToName(Layers.Count));
    }

    [Fact]
    public void ARegisteredNameKeepsItsLayerInItsRuntimeOnly()
    {
        using var runtime = ShippedModules.CreateRuntime();
        var layers = runtime.Layers;

        var limbs = layers.Register("Limbs");
        var glass = layers.Register("Glass");

        Assert.Equal(Layers.FirstNamed, limbs);
        Assert.Equal(Layers.FirstNamed + 1, glass);
        Assert.Equal(limbs, layers.Register("Limbs"));
        Assert.Equal(limbs, layers.NameToLayer("Limbs"));
        Assert.Equal("Glass", layers.LayerToName(glass));
        Assert.Equal(Layers.Default, layers.Register("Default"));
        using var other = ShippedModules.CreateRuntime();
        Assert.Equal(-1, other.Layers.NameToLayer("Limbs"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void ABlankNameGetsNoLayer(string name)
    {
        using var runtime = ShippedModules.CreateRuntime();

        Assert.Equal(-1, runtime.Layers.Register(name));
        Assert.Equal(-1, runtime.Layers.NameToLayer(name));
    }

    [Fact]
    public void NamesFillTheLayersFromTheFirstNamedOneUpAndThenGetNone()
    {
        using var runtime = ShippedModules.CreateRuntime();
        var layers = runtime.Layers;

        var given = Enumerable.Range(0, Layers.Count - Layers.FirstNamed).Select(i => layers.Register($"Layer {i}")).ToList();

        Assert.Equal(Enumerable.Range(Layers.FirstNamed, Layers.Count - Layers.FirstNamed), given);
        Assert.Equal(-1, layers.Register("One too many"));
        Assert.Equal(-1, layers.NameToLayer("One too many"));
        Assert.Equal(Layers.Count - 1, layers.Register($"Layer {Layers.Count - Layers.FirstNamed - 1}"));
    }

    /// <summary>With Limbs against Limbs switched off, a ball falls onto a floor; before or after it lands.</summary>
    [Theory]
    [InlineData("Limbs", "Limbs", false, true)]
    [InlineData("Limbs", "Limbs", true, true)]
    [InlineData("Limbs", "Default", false, false)]
    [InlineData("Default", "Limbs", true, false)]
    [InlineData("Default", "Default", false, false)]
    public void SwitchedOffLayerPairsPassThroughEachOther(string ballLayer, string floorLayer, bool switchAfterLanding, bool passes)
    {
        using var scene = new PhysicsScene();
        var limbs = scene.Runtime.Layers.Register("Limbs");
        var floor = scene.Ground();
        floor.Layer = scene.Runtime.Layers.Register(floorLayer);
        var floorEars = floor.AddComponent<Recorder>();
        var ball = scene.Ball("Ball", new Vector3(0f, 2f, 0f));
        ball.SceneObject.Layer = scene.Runtime.Layers.Register(ballLayer);
        if (switchAfterLanding)
        {
            scene.Steps(60);
            Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
            floorEars.Contacts.Clear();
        }

        scene.Physics.SetLayerCollision(limbs, limbs, false);
        scene.Steps(100);

        Assert.False(scene.Physics.GetLayerCollision(limbs, limbs));
        if (passes)
        {
            Assert.True(ball.Transform.Position.Y < -5f, $"the ball should pass through the floor; it is at {ball.Transform.Position}");
            Assert.Empty(floorEars.Contacts);
        }
        else
        {
            Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        }
    }

    [Fact]
    public void RagdollsPassThroughEachOtherWhenTheirLayerIgnoresItself()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var limbs = scene.Runtime.Layers.Register("Limbs");
        scene.Physics.SetLayerCollision(limbs, limbs, false);
        var below = RagdollBuilder.Build(RagdollRig.Table, Vector3.Zero, layer: limbs);
        var above = RagdollBuilder.Build(RagdollRig.Table, new Vector3(0f, 2.5f, 0f), layer: limbs);
        foreach (var limb in below.Limbs)
            limb.IsKinematic = true;

        scene.Steps(100);

        // It falls through the standing ragdoll rather than coming to rest on its head: all of it ends below that head.
        var standingHead = below.Limbs[2].Transform.Position.Y;
        Assert.All(above.Limbs, limb => Assert.True(limb.Transform.Position.Y < standingHead, $"{limb.SceneObject.Name} is at {limb.Transform.Position}"));
    }

    [Fact]
    public void LayerOutOfRangeIsRefusedWithAMessage()
    {
        using var scene = new PhysicsScene();

        scene.Physics.SetLayerCollision(40, 0, false);

        Assert.Single(scene.Problems);
        Assert.True(scene.Physics.GetLayerCollision(0, 0));
    }
}
