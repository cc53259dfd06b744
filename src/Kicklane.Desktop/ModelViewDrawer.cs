using System.Numerics;
using System.Runtime.InteropServices;
using Kicklane.Platform.UI;
using Raylib_cs;
using PlatformColor = Kicklane.Platform.Color;
using RaylibColor = Raylib_cs.Color;

namespace Kicklane.Desktop;

/// <summary>
/// Draws a <see cref="ModelView"/> where the user interface has it: its model lit from above and the front, in an
/// orthographic view fitted to the widget's rectangle in window pixels, on a depth buffer of its own so the 3D view
/// behind cannot cut into it. Solid parts first, see-through ones over them.
/// </summary>
internal sealed unsafe class ModelViewDrawer : IDisposable
{
    private const int DepthBufferBit = 0x100;
    // Light in the drawer's pixel space, y down: from above, the left and the eye.
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.4f, 0.8f, -0.6f));

    private static readonly delegate* unmanaged<uint, void> ClearBits = ResolveClear();

    private readonly LitShaders _lit = new(instanced: false);
    private readonly Material _material;
    private readonly GpuMeshCache _meshes = new();

    public ModelViewDrawer()
    {
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit.Smooth.Shader;
    }

    public void Draw(ModelView view, CanvasMapping mapping)
    {
        if (view.Renderers.Count == 0 || view.DrawColor.A <= 0f)
            return;
        var box = WindowBox(view, mapping);
        var reach = view.Reach;
        // Pixels per unit of the model: its reach across and up and down within the rectangle.
        var pixels = MathF.Min(box.Width * 0.5f / reach.X, box.Height * 0.5f / reach.Y);
        if (pixels * reach.X < 1f)
            return;
        var width = Raylib.GetScreenWidth();
        var height = Math.Max(1, Raylib.GetScreenHeight());

        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        // x and y in window pixels, z towards the eye; depth spans the model's reach.
        var depth = pixels * reach.Z * 2f;
        var ortho = new Matrix4x4(2f / width, 0, 0, 0, 0, -2f / height, 0, 0, 0, 0, -1f / depth, 0, -1, 1, 0, 1);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ortho));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        if (ClearBits is not null)
            ClearBits(DepthBufferBit);
        Rlgl.EnableDepthTest();
        _lit.SetPreview(LightDirection, new Vector3(box.Center.X, box.Center.Y, depth * 4f));
        var toWindow = Matrix4x4.CreateScale(pixels, -pixels, -pixels) * Matrix4x4.CreateTranslation(box.Center.X, box.Center.Y, 0f);
        DrawRenderers(view, toWindow, opaque: true);
        DrawRenderers(view, toWindow, opaque: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
        _meshes.EndFrame();
    }

    private void DrawRenderers(ModelView view, Matrix4x4 toWindow, bool opaque)
    {
        var renderers = view.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.Color.A >= 1f != opaque || !_meshes.TryGet(renderer.Mesh, out var mesh))
                continue;
            // A copy that shares the maps, with the shader of the renderer's shading.
            var material = _material;
            material.Shader = _lit.For(renderer.FlatShaded).Shader;
            var tint = view.DrawColor;
            var c = renderer.Color;
            _material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToBytes(new PlatformColor(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
            Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(view.ToView(renderer) * toWindow));
        }
    }

    /// <summary>The widget's rectangle in window pixels.</summary>
    private static CanvasRect WindowBox(Widget widget, CanvasMapping mapping)
    {
        var a = mapping.ToWindow(Vector2.Transform(widget.Rect.Min, widget.LocalToCanvas));
        var b = mapping.ToWindow(Vector2.Transform(widget.Rect.Max, widget.LocalToCanvas));
        return new CanvasRect(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static RaylibColor ToBytes(PlatformColor c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    /// <summary>glClear, for the depth buffer alone, which raylib does not offer; nothing when the GL library cannot be found.</summary>
    private static delegate* unmanaged<uint, void> ResolveClear()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in libraries)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glClear", out var address))
                return (delegate* unmanaged<uint, void>)address;
        }
        return null;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _lit.Dispose();
    }
}
