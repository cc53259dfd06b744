namespace Kicklane.TestScenes;

/// <summary>
/// Plays a test scene's steps in order, in the frame ticks after the physics of each frame, and logs each one's outcome;
/// the first failed step ends the run of steps, the scene plays on.
/// </summary>
public sealed class StepRunner : Behaviour
{
    private string _scene = "";
    private IReadOnlyList<TestStep> _steps = [];
    private int _current;
    private bool _started;
    private int _framesLeft;

    /// <summary>The failed step and why; null while none failed.</summary>
    public string? Failure { get; private set; }

    /// <summary>Every step has passed, or one failed.</summary>
    public bool IsDone => Failure is not null || _current >= _steps.Count;

    /// <summary>The most frames the steps can take: each step's frames and the frame it may start in.</summary>
    public int MostFrames { get; private set; }

    public void Setup(string scene, IReadOnlyList<TestStep> steps)
    {
        _scene = scene;
        _steps = steps;
        MostFrames = steps.Sum(s => s.Frames + 1);
    }

    protected override void OnFrameTick()
    {
        while (!IsDone)
        {
            var step = _steps[_current];
            try
            {
                if (!_started)
                {
                    _started = true;
                    _framesLeft = step.Frames;
                    step.Act?.Invoke();
                }
                if (step.Check is { } check ? check() : _framesLeft == 0)
                {
                    Pass(step);
                    continue;
                }
            }
            catch (Exception e)
            {
                Fail(step, $"it threw {e.GetType().Name}: {e.Message}");
                Log.Exception(e);
                return;
            }
            if (_framesLeft == 0)
            {
                Fail(step, $"its check did not hold within {step.Frames} frames");
                return;
            }
            _framesLeft--;
            return;
        }
    }

    private void Pass(TestStep step)
    {
        Log.Info($"Test scene {_scene}: step {_current + 1} of {_steps.Count} passed: {step.Name}");
        _current++;
        _started = false;
        if (_current == _steps.Count)
            Log.Info($"Test scene {_scene}: all {_steps.Count} steps passed");
    }

    private void Fail(TestStep step, string why)
    {
        Failure = $"step {_current + 1} of {_steps.Count}, \"{step.Name}\": {why}";
        Log.Error($"Test scene {_scene}: FAILED at {Failure}");
    }
}
