using Kicklane.Platform;

/// <summary>Builds the objects of a user interface, each under the one it sits in.</summary>
public static class UiNodes
{
    public static SceneObject Node(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, worldPositionStays: false);
        return o;
    }
}
