using System.Numerics;
using Kicklane.Platform.Hosting;
using Kicklane.Platform.Physics;

namespace Kicklane.Tests.Physics;

public class KinematicSwitchTests
{
    [Fact]
    public void AnImpulseRightAfterGoingDynamicKeepsItsSpeed()
    {
        using var runtime = ShippedModules.CreateRuntime();
        var host = new HeadlessHost(runtime);
        var o = new SceneObject(runtime, "limb");
        o.Transform.Position = new Vector3(0, 5, 0);
        var body = o.AddComponent<Body>();
        body.IsKinematic = true;
        body.UseGravity = false;
        o.AddComponent<BoxCollider>();
        // Animated while kinematic: moved by its transform every frame.
        for (var i = 0; i < 10; i++)
        {
            o.Transform.Position += new Vector3(0, 0, 0.05f);
            host.RunFrame();
        }

        body.IsKinematic = false;
        body.AddForce(new Vector3(0, 0, 80), ForceMode.Impulse);
        host.RunFrames(3);

        // The impulse's 80, plus the 2.5 of the animated move it was making.
        Assert.InRange(body.Velocity.Z, 80f, 83f);
    }
}
