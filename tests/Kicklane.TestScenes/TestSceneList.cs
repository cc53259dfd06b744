namespace Kicklane.TestScenes;

/// <summary>The test scenes by name.</summary>
public static class TestSceneList
{
    private static readonly Func<TestScene>[] Makers =
    [
        () => new DemoScene(), () => new LaneScene(), () => new RagdollScene(), () => new PanelsScene(),
        // A scene per screen of the game.
        () => new MenuScene(), () => new SkinsPanelScene(), () => new HudScene(), () => new DefeatPanelScene(), () => new WinPanelScene(),
        () => new RateUsScene(), () => new TermsScene(), () => new SettingsScene(), () => new TestPanelScene(),
    ];

    public static IReadOnlyList<string> Names { get; } = [.. Makers.Select(make => make().Name)];

    /// <summary>A fresh scene of that name; null when there is none.</summary>
    public static TestScene? Create(string name) => Makers.Select(make => make()).FirstOrDefault(scene => scene.Name == name);

    /// <summary>The test scenes as the desktop program starts them, the first by default, with a data folder of their own.</summary>
    public static Kicklane.Desktop.Launcher Program { get; } = new(
        "Kicklane's test scenes: each plays with its steps checking it, in the window or headless.", "kicklane-test-scenes",
        Names, Names[0], Load);

    private static bool Load(Runtime runtime, string name)
    {
        if (Create(name) is not { } scene)
        {
            runtime.Log.Error($"There is no test scene \"{name}\"; test scenes: {string.Join(", ", Names)}");
            return false;
        }
        scene.Load(runtime);
        return true;
    }
}
