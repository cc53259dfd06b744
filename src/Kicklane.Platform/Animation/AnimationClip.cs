using System.Numerics;

namespace Kicklane.Platform.Animation;

/// <summary>At this time of a clip, the animator calls the parameterless operation of that name on its object's components.</summary>
public readonly record struct AnimationEvent(float Time, string OperationName);

/// <summary>A local property of a transform that a curve keys; rotations are Euler degrees as in <see cref="Transform.FromEuler"/>.</summary>
public enum PoseChannel
{
    PositionX,
    PositionY,
    PositionZ,
    RotationX,
    RotationY,
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,
}

/// <summary>Local position, rotation and scale of one transform.</summary>
public struct LocalPose
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;

    public LocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    internal static LocalPose Of(Transform transform) =>
        new(transform.LocalPosition, transform.LocalRotation, transform.LocalScale);

    internal readonly void ApplyTo(Transform transform)
    {
        transform.LocalPosition = Position;
        transform.LocalRotation = Rotation;
        transform.LocalScale = Scale;
    }

    /// <summary>The pose a fraction of the way from one pose to another.</summary>
    internal static LocalPose Blend(in LocalPose from, in LocalPose to, float amount) =>
        new(Vector3.Lerp(from.Position, to.Position, amount),
            Quaternion.Slerp(from.Rotation, to.Rotation, amount),
            Vector3.Lerp(from.Scale, to.Scale, amount));
}

/// <summary>
/// Poses a transform at a time of its clip. The pose comes in as the transform's rest pose with the track's keyed
/// channels applied; the procedure changes what it animates and leaves the rest.
/// </summary>
public delegate void PoseProcedure(float time, ref LocalPose pose);

/// <summary>How a clip poses one transform, found by name under the animator's object.</summary>
internal sealed class AnimationTrack
{
    private const int ChannelCount = 9;

    private readonly AnimationCurve?[] _curves = new AnimationCurve?[ChannelCount];
    private bool _keysPosition;
    private bool _keysRotation;
    private bool _keysScale;
    private PoseProcedure? _procedure;

    public AnimationTrack(string targetName) => TargetName = targetName;

    public string TargetName { get; }

    public void SetCurve(PoseChannel channel, AnimationCurve curve)
    {
        _curves[(int)channel] = curve;
        _keysPosition |= channel <= PoseChannel.PositionZ;
        _keysRotation |= channel is >= PoseChannel.RotationX and <= PoseChannel.RotationZ;
        _keysScale |= channel >= PoseChannel.ScaleX;
    }

    public void SetProcedure(PoseProcedure procedure) => _procedure = procedure;

    /// <summary>Writes the track's pose at the time over the rest pose; channels it does not key keep their rest values.</summary>
    public void Sample(float time, ref LocalPose pose, Vector3 restEuler)
    {
        if (_keysPosition)
        {
            var p = pose.Position;
            pose.Position = new Vector3(
                Read(PoseChannel.PositionX, time, p.X), Read(PoseChannel.PositionY, time, p.Y), Read(PoseChannel.PositionZ, time, p.Z));
        }
        if (_keysRotation)
        {
            pose.Rotation = Transform.FromEuler(new Vector3(
                Read(PoseChannel.RotationX, time, restEuler.X), Read(PoseChannel.RotationY, time, restEuler.Y),
                Read(PoseChannel.RotationZ, time, restEuler.Z)));
        }
        if (_keysScale)
        {
            var s = pose.Scale;
            pose.Scale = new Vector3(
                Read(PoseChannel.ScaleX, time, s.X), Read(PoseChannel.ScaleY, time, s.Y), Read(PoseChannel.ScaleZ, time, s.Z));
        }
        _procedure?.Invoke(time, ref pose);
    }

    private float Read(PoseChannel channel, float time, float unkeyed) => _curves[(int)channel]?.Evaluate(time) ?? unkeyed;
}

/// <summary>
/// A named motion of some length, looping or played once: tracks posing named transforms and events at clip times.
/// Build it fully before an animator first plays it; from then on it is fixed, and animators may share it.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!float.IsFinite(length) || length <= 0f)
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip \"{name}\" needs a length of more than 0 seconds");
        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>Also the trigger that starts it.</summary>
    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    internal IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal bool IsFixed { get; private set; }

    /// <summary>Keys one channel of the named transform with the curve, read at the clip's time.</summary>
    public AnimationClip Animate(string target, PoseChannel channel, AnimationCurve curve)
    {
        TrackOf(target).SetCurve(channel, curve);
        return this;
    }

    /// <summary>Poses the named transform by code; runs after its keyed channels.</summary>
    public AnimationClip Animate(string target, PoseProcedure procedure)
    {
        TrackOf(target).SetProcedure(procedure);
        return this;
    }

    /// <summary>Calls the operation when the clip passes the time, which is held within 0 and the length.</summary>
    public AnimationClip AddEvent(float time, string operationName)
    {
        EnsureOpen();
        time = float.IsNaN(time) ? 0f : Math.Clamp(time, 0f, Length);
        var index = _events.Count;
        while (index > 0 && _events[index - 1].Time > time)
            index--;
        _events.Insert(index, new AnimationEvent(time, operationName));
        return this;
    }

    internal void Fix() => IsFixed = true;

    public override string ToString() => Name;

    private AnimationTrack TrackOf(string target)
    {
        EnsureOpen();
        foreach (var track in _tracks)
        {
            if (track.TargetName == target)
                return track;
        }
        var added = new AnimationTrack(target);
        _tracks.Add(added);
        return added;
    }

    private void EnsureOpen()
    {
        if (IsFixed)
            throw new InvalidOperationException($"Clip \"{Name}\" is already played by an animator and can no longer change");
    }
}
