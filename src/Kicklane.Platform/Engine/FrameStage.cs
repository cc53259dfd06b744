namespace Kicklane.Platform;

/// <summary>
/// One named step of the engine's frame. Systems join it and run in the order they joined, each handed the game
/// clock's delta: the frame's, or the fixed step inside a physics step.
/// </summary>
public sealed class FrameStage
{
    // Replaced, never changed in place: a system joining or leaving while the stage runs changes its next run.
    private Action<float>[] _steps = [];

    internal FrameStage(string name, bool startsBehaviours = false)
    {
        Name = name;
        StartsBehaviours = startsBehaviours;
    }

    public string Name { get; }

    /// <summary>Behaviours enabled since the last such stage get their scene start before this stage runs.</summary>
    public bool StartsBehaviours { get; }

    /// <summary>Joins the stage after the systems already in it.</summary>
    public void Add(Action<float> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        var steps = new Action<float>[_steps.Length + 1];
        _steps.CopyTo(steps, 0);
        steps[^1] = step;
        _steps = steps;
    }

    /// <summary>Leaves the stage; false when the step was not in it.</summary>
    public bool Remove(Action<float> step)
    {
        var i = Array.IndexOf(_steps, step);
        if (i < 0)
            return false;
        var steps = new Action<float>[_steps.Length - 1];
        Array.Copy(_steps, 0, steps, 0, i);
        Array.Copy(_steps, i + 1, steps, i, steps.Length - i);
        _steps = steps;
        return true;
    }

    internal void Run(float deltaTime)
    {
        var steps = _steps;
        for (var i = 0; i < steps.Length; i++)
            steps[i](deltaTime);
    }

    public override string ToString() => Name;
}
