using System.Diagnostics;
using Kicklane.Platform.Physics;

namespace Kicklane.Bench;

/// <summary>
/// The physics of the game's own scene: the heaviest shipped level through the one wiring, the pilot playing (ragdolls
/// on their layers, triggers, animated kinematic limbs, hull fragments, contact handlers). Per fixed step it times our
/// whole physics step (moves pushed, Jitter2's step with our pair filter, poses pulled, contacts, triggers, callbacks)
/// and Jitter2's own step inside it.
/// </summary>
public static class GamePhysicsBench
{
    private const int WarmUpFrames = 900;
    private const int MeasuredFrames = 2400;

    public static (double Ours, double Jitter, int Steps, string Level) Run()
    {
        var (level, _) = BenchLevels.Heaviest();
        using var game = GameRun.Start(level);
        var world = game.Runtime.Physics.Simulation;
        long stageStart = 0, jitterStart = 0, ours = 0, jitter = 0;
        var steps = 0;
        var measuring = false;
        // The physics ticks stage ends right before the physics step stage; a system added to each runs last in it.
        game.Runtime.Stages.PhysicsTicks.Add(_ => stageStart = Stopwatch.GetTimestamp());
        game.Runtime.Stages.PhysicsStep.Add(_ =>
        {
            if (!measuring)
                return;
            ours += Stopwatch.GetTimestamp() - stageStart;
            steps++;
        });
        world.PreStep += _ => jitterStart = Stopwatch.GetTimestamp();
        world.PostStep += _ =>
        {
            if (measuring)
                jitter += Stopwatch.GetTimestamp() - jitterStart;
        };
        game.Host.RunFrames(WarmUpFrames);
        measuring = true;
        game.Host.RunFrames(MeasuredFrames);
        return (ours / (double)Stopwatch.Frequency, jitter / (double)Stopwatch.Frequency, steps, level.Name);
    }
}
