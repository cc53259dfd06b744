namespace Kicklane.TestScenes;

/// <summary>
/// A visual test: a scene built as a game scene is, and the steps that check it while it plays. The test command runs
/// each scene headless; the test-scenes program shows one in the window, its steps running as it plays.
/// </summary>
public abstract class TestScene
{
    public abstract string Name { get; }

    /// <summary>Builds the scene's objects, inside the scene load.</summary>
    protected abstract void Build();

    /// <summary>The steps in their order; asked for after <see cref="Build"/>, so they may use what it made.</summary>
    protected abstract IReadOnlyList<TestStep> Steps();

    /// <summary>Loads the scene into the runtime with a runner that plays its steps from the first frame on.</summary>
    public StepRunner Load(Runtime runtime)
    {
        StepRunner runner = null!;
        runtime.LoadScene(Name, () =>
        {
            Build();
            runner = new SceneObject("Test Steps").AddComponent<StepRunner>();
            runner.Setup(Name, Steps());
        });
        return runner;
    }
}

/// <summary>
/// One named step: its action runs once; then, with a check, frames run until the check holds, failing when it still
/// does not after <see cref="Frames"/>; without one, the step just lets <see cref="Frames"/> frames pass.
/// </summary>
public sealed record TestStep(string Name, Action? Act = null, int Frames = 0, Func<bool>? Check = null);
