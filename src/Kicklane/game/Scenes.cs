/// <summary>The scenes the program can start with, by name.</summary>
public static class Scenes
{
    public static string Default => MainScene.Name;

    public static IReadOnlyList<string> Names { get; } = [MainScene.Name, DemoScene.Name, LaneScene.Name, RagdollScene.Name];

    public static Action? Find(string name) => name switch
    {
        MainScene.Name => MainScene.Build,
        DemoScene.Name => DemoScene.Build,
        LaneScene.Name => LaneScene.Build,
        RagdollScene.Name => RagdollScene.Build,
        _ => null,
    };
}
