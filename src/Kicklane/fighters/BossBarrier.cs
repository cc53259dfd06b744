using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Physics;

/// <summary>
/// The wall a boss raises across the lane when it is revealed: it spans the lane from kerb to kerb, on the lane's
/// centre line and square to it, a little behind the boss, however the boss has turned or walked before.
/// </summary>
public sealed class BossBarrier : Behaviour
{
    /// <summary>How far behind the boss, towards the finish, the wall stands.</summary>
    public float Gap = 4f;

    /// <summary>The glowing pane between the posts.</summary>
    public Transform? Pane;
    public BoxCollider? Collider;
    public Transform[] Posts = [];

    /// <summary>The pane, the collider and the posts, spread evenly from one kerb to the other.</summary>
    public void Span(float laneWidth)
    {
        if (Pane is not null)
            Pane.LocalScale = Pane.LocalScale with { X = laneWidth };
        if (Collider is not null)
            Collider.Size = Collider.Size with { X = laneWidth };
        for (var i = 0; i < Posts.Length; i++)
        {
            var x = Posts.Length == 1 ? 0f : -laneWidth / 2f + i * laneWidth / (Posts.Length - 1);
            Posts[i].LocalPosition = Posts[i].LocalPosition with { X = x };
        }
    }

    /// <summary>Stands on the lane's centre line, <see cref="Gap"/> behind the boss; the lane runs along its level's z axis.</summary>
    public void StandBehind(Transform boss)
    {
        var parent = Transform.Parent;
        var at = parent is null ? boss.Position : parent.InverseTransformPoint(boss.Position);
        Transform.LocalPosition = new Vector3(0f, at.Y, at.Z + Gap);
    }
}
