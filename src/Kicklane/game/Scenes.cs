/// <summary>The scenes the game can start with, by name: the game ships only its main scene.</summary>
public static class Scenes
{
    public static string Default => MainScene.Name;

    public static IReadOnlyList<string> Names { get; } = [MainScene.Name];

    public static Action? Find(string name) => name switch
    {
        MainScene.Name => MainScene.Build,
        _ => null,
    };
}
