namespace Kicklane.Platform;

/// <summary>The named physics layers. A scene object's <see cref="SceneObject.Layer"/> is one of 0 to 31.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;

    /// <summary>Limp bodies of the dead.</summary>
    public const int Ragdoll = 8;

    private static readonly string[] Names = BuildNames();

    /// <summary>The layer of that name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Count; i++)
        {
            if (Names[i].Length > 0 && Names[i] == name)
                return i;
        }
        return -1;
    }

    /// <summary>The layer's name, empty for an unnamed or invalid layer.</summary>
    public static string LayerToName(int layer) => IsValid(layer) ? Names[layer] : "";

    public static bool IsValid(int layer) => (uint)layer < Count;

    private static string[] BuildNames()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[Ragdoll] = "Ragdoll";
        return names;
    }
}
