using System.Numerics;
using Kicklane.Platform.Physics;
using Kicklane.Platform;

/// <summary>The root of every level instance: where the player starts, where the progress measure ends.</summary>
public sealed class Level : Behaviour
{
    public Transform? StartPositionPlayer;
    public Transform? FinishPosition;
    public bool IsBossLevel;

    /// <summary>The instance's own root; thrown objects are parented to it so they go with the level.</summary>
    public Transform? TransformLevel { get; set; }

    /// <summary>Copies of the projectiles its throwing enemies throw, made when it starts.</summary>
    public ThrowStock? Throws { get; private set; }

    protected override void OnStart()
    {
        TransformLevel = Transform;
        Throws = ThrowStock.Prepare(Runtime, Transform);
        // The stock, a boss's barrier and whatever else waits switched off gets its bodies and shapes now.
        Runtime.Physics.Prepare(SceneObject);
        // And the runtime's table of type-check answers its full size, filled with the pairs play asks.
        TypeCheckCache.Fill(Runtime);
        var player = GameController.Controller?.Character;
        if (player is null)
            return;
        if (Resume is { } resume)
        {
            Continue(player, resume);
            return;
        }
        if (StartPositionPlayer is not null)
            player.PlayerTransform.Position = StartPositionPlayer.Position;
        player.Init();
    }

    /// <summary>Set on a level built again in play: where along it the character stands and the health it keeps.</summary>
    public LevelResume? Resume { get; set; }

    // Short of the finish when the new one comes before the character: the win is still to be reached.
    private void Continue(IRunCharacter player, LevelResume resume)
    {
        if (StartPositionPlayer is { } start)
        {
            var room = FinishPosition is { } finish ? finish.Position.Z - start.Position.Z - 1f : resume.Distance;
            player.PlayerTransform.Position = new Vector3(resume.X, start.Position.Y, start.Position.Z + MathF.Min(resume.Distance, room));
        }
        player.Init(resume.Health);
    }

    /// <summary>Progress in whole percent, truncated towards zero.</summary>
    public int GetProgress() => (int)(GetProgressPercent() * 100f);

    /// <summary>The player's fraction of the way from start to finish along Z; not clamped.</summary>
    public float GetProgressPercent()
    {
        var player = GameController.Controller?.Character;
        if (player is null || StartPositionPlayer is null || FinishPosition is null)
            return 0f;
        var p = player.PlayerTransform.Position.Z;
        var s = StartPositionPlayer.Position.Z;
        var f = FinishPosition.Position.Z;
        return (p - s) / (f - s);
    }

    public string GetTypeLevel() => IsBossLevel ? "boss" : "normal";

    public string GetName() => SceneObject.Name.Replace("(Clone)", "").ToLowerInvariant();

    public string GetDiff() => "normal";
}

/// <summary>What a level built again in play keeps of the character: its distance from the start along the lane, its side, its health.</summary>
public readonly record struct LevelResume(float Distance, float X, float Health);
