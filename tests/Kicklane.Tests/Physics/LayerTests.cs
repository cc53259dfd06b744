using System.Numerics;

namespace Kicklane.Tests.Physics;

public sealed class LayerTests
{
    [Fact]
    public void RagdollLayerIsNamed()
    {
        Assert.Equal(Layers.Ragdoll, Layers.NameToLayer("Ragdoll"));
        Assert.Equal(Layers.Default, Layers.NameToLayer("Default"));
        Assert.Equal(-1, Layers.NameToLayer("Nowhere"));
        Assert.Equal("Ragdoll", Layers.LayerToName(Layers.Ragdoll));
    }

    /// <summary>With Ragdoll against Ragdoll switched off, a ball falls onto a floor; before or after it lands.</summary>
    [Theory]
    [InlineData(Layers.Ragdoll, Layers.Ragdoll, false, true)]
    [InlineData(Layers.Ragdoll, Layers.Ragdoll, true, true)]
    [InlineData(Layers.Ragdoll, Layers.Default, false, false)]
    [InlineData(Layers.Default, Layers.Ragdoll, true, false)]
    [InlineData(Layers.Default, Layers.Default, false, false)]
    public void SwitchedOffLayerPairsPassThroughEachOther(int ballLayer, int floorLayer, bool switchAfterLanding, bool passes)
    {
        using var scene = new PhysicsScene();
        var floor = scene.Ground();
        floor.Layer = floorLayer;
        var floorEars = floor.AddComponent<Recorder>();
        var ball = scene.Ball("Ball", new Vector3(0f, 2f, 0f));
        ball.SceneObject.Layer = ballLayer;
        if (switchAfterLanding)
        {
            scene.Steps(60);
            Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
            floorEars.Contacts.Clear();
        }

        scene.Physics.SetLayerCollision(Layers.Ragdoll, Layers.Ragdoll, false);
        scene.Steps(100);

        Assert.False(scene.Physics.GetLayerCollision(Layers.Ragdoll, Layers.Ragdoll));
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
        scene.Physics.SetLayerCollision(Layers.Ragdoll, Layers.Ragdoll, false);
        var below = RagdollBuilder.Build(RagdollRig.Table, Vector3.Zero);
        var above = RagdollBuilder.Build(RagdollRig.Table, new Vector3(0f, 2.5f, 0f));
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
