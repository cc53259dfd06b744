using Orvex.Client.Integration.Example;

/// <summary>The scenes the game can start with, by name: its main scene, and the integration layer's sample for trying adverts.</summary>
public static class Scenes
{
    public static string Default => MainScene.Name;

    public static IReadOnlyList<string> Names { get; } = [MainScene.Name, ExampleScene.Name];

    public static Action? Find(string name) => name switch
    {
        MainScene.Name => MainScene.Build,
        ExampleScene.Name => ExampleScene.Build,
        _ => null,
    };
}
