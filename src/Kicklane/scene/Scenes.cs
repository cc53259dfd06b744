/// <summary>The scenes the program can start with, by name.</summary>
public static class Scenes
{
    public static string Default => LaneScene.Name;

    public static IReadOnlyList<string> Names { get; } = [LaneScene.Name, RagdollScene.Name];

    public static Action? Find(string name) => name switch
    {
        LaneScene.Name => LaneScene.Build,
        RagdollScene.Name => RagdollScene.Build,
        _ => null,
    };
}
