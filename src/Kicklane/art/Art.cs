using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Rendering;

/// <summary>Small helpers that put coloured shapes together into models.</summary>
public static class Art
{
    public static SceneObject Node(string name, Transform? parent, Vector3 localPosition)
    {
        var o = new SceneObject(name);
        if (parent is not null)
            o.Transform.SetParent(parent, worldPositionStays: false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>A shape of the given size (a box's edges, a sphere's or a capsule's width) under the parent.</summary>
    public static SceneObject Shape(string name, Transform? parent, Mesh mesh, Vector3 localPosition, Vector3 scale, Color color,
        bool flat = true)
    {
        var o = Node(name, parent, localPosition);
        o.Transform.LocalScale = scale;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        renderer.FlatShaded = flat;
        return o;
    }

    public static SceneObject Box(string name, Transform? parent, Vector3 localPosition, Vector3 size, Color color) =>
        Shape(name, parent, Mesh.Box, localPosition, size, color);

    public static SceneObject Ball(string name, Transform? parent, Vector3 localPosition, float diameter, Color color, bool flat = true) =>
        Shape(name, parent, Mesh.Sphere, localPosition, new Vector3(diameter), color, flat);

    /// <summary>A capsule along Y of the given full length and width.</summary>
    public static SceneObject Capsule(string name, Transform? parent, Vector3 localPosition, float length, float width, Color color) =>
        Shape(name, parent, Mesh.Capsule, localPosition, new Vector3(width, length / 2f, width), color, flat: false);

    /// <summary>A cylinder along Y of the given full length and width.</summary>
    public static SceneObject Cylinder(string name, Transform? parent, Vector3 localPosition, float length, float width, Color color) =>
        Shape(name, parent, Mesh.Cylinder, localPosition, new Vector3(width, length / 2f, width), color);

    public static Color Hex(string hex) => Color.FromHex(hex);

    /// <summary>The colour made lighter (amount &gt; 0) or darker (amount &lt; 0).</summary>
    public static Color Shade(Color c, float amount) => amount >= 0
        ? Color.Lerp(c, Color.White, amount).WithAlpha(c.A)
        : Color.Lerp(c, Color.Black, -amount).WithAlpha(c.A);
}
