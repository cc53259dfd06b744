namespace Kicklane.Platform.Physics;

/// <summary>
/// The physics layers of a runtime: a scene object's <see cref="SceneObject.Layer"/> is one of 0 to 31. The engine
/// names only <see cref="Default"/>; a game registers the names it uses.
/// </summary>
public sealed class Layers
{
    public const int Count = 32;
    public const int Default = 0;

    /// <summary>The first layer a registered name takes; the ones below are kept for the engine's own.</summary>
    public const int FirstNamed = 8;

    private readonly string[] _names = new string[Count];

    internal Layers()
    {
        Array.Fill(_names, "");
        _names[Default] = "Default";
    }

    /// <summary>
    /// The layer of that name, giving a new name the lowest free layer from <see cref="FirstNamed"/> up; -1 for a
    /// blank name or when every layer has a name already.
    /// </summary>
    public int Register(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return -1;
        var layer = NameToLayer(name);
        if (layer >= 0)
            return layer;
        for (var i = FirstNamed; i < Count; i++)
        {
            if (_names[i].Length == 0)
            {
                _names[i] = name;
                return i;
            }
        }
        return -1;
    }

    /// <summary>The layer of that name, or -1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < Count; i++)
        {
            if (_names[i].Length > 0 && _names[i] == name)
                return i;
        }
        return -1;
    }

    /// <summary>The layer's name, empty for an unnamed or invalid layer.</summary>
    public string LayerToName(int layer) => IsValid(layer) ? _names[layer] : "";

    public static bool IsValid(int layer) => (uint)layer < Count;
}
