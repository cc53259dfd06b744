using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Physics;

/// <summary>
/// The ragdoll of the figure: the one limb table every ragdoll is built from, and the rig that puts it on a figure's
/// eleven limbs, kinematic while the fighter lives and a ragdoll when let go.
/// </summary>
public static class RagdollRig
{
    private static readonly Vector3 Up = Vector3.UnitY;
    private static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>The figure's limbs, the pelvis first, pivoting where <see cref="Humanoid"/> joins them for a bulk of 1.</summary>
    public static RagdollTable Table { get; } = new(
    [
        Limb(Humanoid.Pelvis, LimbShape.Box, new(0.36f, 0.22f, 0.24f), Vector3.Zero, 1.5f, default, 0f, 0f),
        Limb(Humanoid.Spine, LimbShape.Box, new(0.42f, 0.44f, 0.26f), new(0, 0.22f, 0), 1.5f, Up, 25f, 20f),
        Limb(Humanoid.Head, LimbShape.Sphere, new(0.15f, 0, 0), new(0, 0.15f, 0), 0.6f, Up, 35f, 40f),
        Limb(Humanoid.UpperArmL, LimbShape.Capsule, new(0.065f, 0.38f, 0), new(0, -0.16f, 0), 0.5f, Down, 80f, 45f),
        Limb(Humanoid.ForeArmL, LimbShape.Capsule, new(0.06f, 0.38f, 0), new(0, -0.17f, 0), 0.4f, Down, 70f, 10f),
        Limb(Humanoid.UpperArmR, LimbShape.Capsule, new(0.065f, 0.38f, 0), new(0, -0.16f, 0), 0.5f, Down, 80f, 45f),
        Limb(Humanoid.ForeArmR, LimbShape.Capsule, new(0.06f, 0.38f, 0), new(0, -0.17f, 0), 0.4f, Down, 70f, 10f),
        Limb(Humanoid.ThighL, LimbShape.Capsule, new(0.08f, 0.5f, 0), new(0, -0.22f, 0), 0.9f, Down, 60f, 20f),
        Limb(Humanoid.ShinL, LimbShape.Capsule, new(0.07f, 0.5f, 0), new(0, -0.23f, 0), 0.7f, Down, 70f, 5f),
        Limb(Humanoid.ThighR, LimbShape.Capsule, new(0.08f, 0.5f, 0), new(0, -0.22f, 0), 0.9f, Down, 60f, 20f),
        Limb(Humanoid.ShinR, LimbShape.Capsule, new(0.07f, 0.5f, 0), new(0, -0.23f, 0), 0.7f, Down, 70f, 5f),
    ], Drag: 0.05f, AngularDrag: 0.5f);

    /// <summary>Adds the limb bodies and joints to the figure; returns the bodies, the pelvis first.</summary>
    public static Body[] Add(Humanoid figure)
    {
        var limbs = Table.Limbs;
        var objects = new SceneObject[limbs.Count];
        for (var i = 0; i < objects.Length; i++)
            objects[i] = figure[limbs[i].Name].SceneObject;
        return [.. RagdollBuilder.Rig(Table, objects, GameLayers.Ragdoll).Limbs];
    }

    private static RagdollLimb Limb(string limb, LimbShape shape, Vector3 size, Vector3 centre, float mass, Vector3 twistAxis, float swing, float twist) =>
        new(limb, Humanoid.ParentOf(limb), Humanoid.PivotOf(limb), shape, size, centre, mass, twistAxis, swing, twist);
}
