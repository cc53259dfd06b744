using System.Numerics;
using Kicklane.Platform;

/// <summary>Bodies, shapes and joints for the eleven limbs of a figure: kinematic while it lives, a ragdoll when let go.</summary>
public static class RagdollRig
{
    private readonly record struct LimbShape(float Mass, float Radius, float Length, Vector3 Centre, Vector3? Box = null);

    private static LimbShape ShapeOf(string limb) => limb switch
    {
        Humanoid.Pelvis => new(1.5f, 0, 0, Vector3.Zero, new Vector3(0.36f, 0.22f, 0.24f)),
        Humanoid.Spine => new(1.5f, 0, 0, new Vector3(0, 0.22f, 0), new Vector3(0.42f, 0.44f, 0.26f)),
        Humanoid.Head => new(0.6f, 0.15f, 0, new Vector3(0, 0.15f, 0)),
        Humanoid.UpperArmL or Humanoid.UpperArmR => new(0.5f, 0.065f, 0.38f, new Vector3(0, -0.16f, 0)),
        Humanoid.ForeArmL or Humanoid.ForeArmR => new(0.4f, 0.06f, 0.38f, new Vector3(0, -0.17f, 0)),
        Humanoid.ThighL or Humanoid.ThighR => new(0.9f, 0.08f, 0.5f, new Vector3(0, -0.22f, 0)),
        _ => new(0.7f, 0.07f, 0.5f, new Vector3(0, -0.23f, 0)),
    };

    /// <summary>Adds the limb bodies and joints; returns the bodies, the pelvis first.</summary>
    public static Body[] Add(Humanoid figure)
    {
        var bodies = new Body[Humanoid.Jointed.Length];
        var byLimb = new Dictionary<string, Body>();
        for (var i = 0; i < Humanoid.Jointed.Length; i++)
        {
            var limb = Humanoid.Jointed[i];
            var o = figure[limb].SceneObject;
            o.Layer = GameLayers.Ragdoll;
            var shape = ShapeOf(limb);
            var body = o.AddComponent<Body>();
            body.IsKinematic = true;
            body.Mass = shape.Mass;
            body.Drag = 0.05f;
            body.AngularDrag = 0.5f;
            if (shape.Box is { } size)
            {
                var box = o.AddComponent<BoxCollider>();
                box.Size = size;
                box.Center = shape.Centre;
            }
            else if (shape.Length > 0)
            {
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Radius = shape.Radius;
                capsule.Height = shape.Length;
                capsule.Center = shape.Centre;
            }
            else
            {
                var sphere = o.AddComponent<SphereCollider>();
                sphere.Radius = shape.Radius;
                sphere.Center = shape.Centre;
            }
            byLimb[limb] = body;
            bodies[i] = body;

            if (Humanoid.ParentOf(limb) is not { } parent)
                continue;
            var joint = o.AddComponent<Joint>();
            joint.ConnectedBody = byLimb[parent];
            joint.Anchor = Vector3.Zero;
            var (swing, twist) = LimitsOf(limb);
            joint.Axis = limb is Humanoid.Spine or Humanoid.Head ? Vector3.UnitY : -Vector3.UnitY;
            joint.SwingLimit = swing;
            joint.TwistMinimum = -twist;
            joint.TwistMaximum = twist;
        }
        return bodies;
    }

    private static (float Swing, float Twist) LimitsOf(string limb) => limb switch
    {
        Humanoid.Spine => (25f, 20f),
        Humanoid.Head => (35f, 40f),
        Humanoid.UpperArmL or Humanoid.UpperArmR => (80f, 45f),
        Humanoid.ForeArmL or Humanoid.ForeArmR => (70f, 10f),
        Humanoid.ThighL or Humanoid.ThighR => (60f, 20f),
        _ => (70f, 5f),
    };
}
