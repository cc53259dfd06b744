using System.Numerics;
using Kicklane.Platform.Particles;
using Kicklane.Platform;
using Kicklane.Platform.Rendering;
using Raylib_cs;
using PlatformColor = Kicklane.Platform.Color;
using RaylibColor = Raylib_cs.Color;

namespace Kicklane.Desktop;

/// <summary>
/// Draws the runtime's world from its main camera: the sky, the mesh renderers lit by the directional light and
/// the ambient light of sky and ground, fading into fog towards the horizon, their blob shadows and the particles.
/// The world is left-handed (+X right, +Y up, +Z forward), so the view mirrors OpenGL's.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // Below this many pixels of bounding radius a round shape's coarse twin looks the same.
    private const float CoarseBelowPixels = 12f;
    // Below this many a fighter's limb keeps a round outline in under half the triangles.
    private const float MediumBelowPixels = 48f;

    private readonly LitShaders _lit = new(instanced: false);
    private readonly Material _material;
    private readonly GpuMeshCache _meshes = new();
    private readonly SkyBackdrop _sky = new();
    private readonly ShadowDrawer _shadows = new();
    private readonly ParticleDrawer _particles = new();
    private readonly InstancedDrawer _instanced = new();
    private readonly List<(MeshRenderer Renderer, Raylib_cs.Mesh Mesh)> _translucent = new();

    public SceneRenderer()
    {
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit.Smooth.Shader;
    }

    /// <summary>Draw calls the last frame's 3D view took: meshes, sky, shadows and particles.</summary>
    public int DrawCalls { get; private set; }

    /// <param name="pixelsPerPixel">Pixels of the target to each of the window's: 1 but for a larger screenshot.</param>
    public void Draw(Runtime runtime, int pixelsPerPixel = 1)
    {
        DrawCalls = 0;
        var camera = runtime.Rendering.MainCamera;
        if (camera is null)
        {
            Raylib.ClearBackground(RaylibColor.Black);
            return;
        }

        var width = Raylib.GetScreenWidth();
        var height = Math.Max(1, Raylib.GetScreenHeight());
        var eye = camera.Transform.Position;
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, eye + camera.Transform.Forward, camera.Transform.Up);
        var projection = Perspective(camera.FieldOfView, width / (float)height, camera.NearClip, camera.FarClip);

        _lit.SetScene(eye, camera, runtime.Rendering.Light, view * projection);
        _instanced.Shaders.SetScene(eye, camera, runtime.Rendering.Light, view * projection);
        Raylib.BeginMode3D(new Camera3D(eye, eye + Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // The mirrored view turns front faces clockwise on screen.
        Rlgl.SetCullFace(0);
        if (runtime.Rendering.ToPrepare.Count > 0)
            DrawPrepared(runtime.Rendering.ToPrepare, camera);
        Raylib.ClearBackground(ToRaylib(camera.HorizonColor));
        var volume = new ViewVolume(camera, width / (float)height);
        var renderers = runtime.Rendering.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsDrawn || !renderer.SceneObject.ActiveInHierarchy)
                continue;
            var (centre, radius) = ViewVolume.BoundsOf(renderer);
            if (!volume.Sees(centre, radius))
                continue;
            var shape = renderer.Mesh;
            if (shape.Coarse is { } coarse)
            {
                var pixels = volume.PixelRadius(centre, radius, height);
                if (pixels < CoarseBelowPixels)
                    shape = coarse;
                else if (pixels < MediumBelowPixels && shape.Medium is { } medium)
                    shape = medium;
            }
            if (!_meshes.TryGet(shape, out var mesh))
                continue;
            if (renderer.Color.A >= 1f)
                _instanced.Add(renderer, shape, mesh, Vector3.Dot(centre - eye, camera.Transform.Forward));
            else
                _translucent.Add((renderer, mesh));
        }
        DrawCalls += _instanced.Draw();
        // The sky after the solid things, only where none of them is: most of the screen is ground.
        _sky.Draw(view, projection, eye, camera, pixelsPerPixel);
        DrawCalls++;
        // Over what they let show through.
        foreach (var (renderer, mesh) in _translucent)
        {
            // A copy that shares the maps, with the shader of the renderer's shading.
            var material = _material;
            material.Shader = _lit.For(renderer.FlatShaded).Shader;
            _material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToRaylib(renderer.Color);
            Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(renderer.Transform.LocalToWorld));
            DrawCalls++;
        }
        _translucent.Clear();
        if (_shadows.Draw(runtime.Rendering, volume, eye, camera.FogStart, camera.FogEnd))
            DrawCalls++;
        if (_particles.Draw(runtime.Particles, _lit.Smooth, camera.Transform.Right, camera.Transform.Up))
            DrawCalls++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        if (_meshes.EndFrame())
            _instanced.Forget(_meshes);
    }

    /// <summary>
    /// Uploads the meshes of objects about to be switched on and draws them once, every way the frame draws, into the
    /// frame before it is cleared: their first shown frame then neither uploads nor waits for the driver to build
    /// its programs for those draws. Nothing of it is seen.
    /// </summary>
    private void DrawPrepared(List<SceneObject> roots, Kicklane.Platform.Rendering.Camera camera)
    {
        foreach (var root in roots)
        {
            if (root.IsDestroyed)
                continue;
            foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (!renderer.IsDrawn)
                    continue;
                if (renderer.Mesh.Coarse is { } coarse)
                    _meshes.TryGet(coarse, out _);
                if (renderer.Mesh.Medium is { } medium)
                    _meshes.TryGet(medium, out _);
                if (!_meshes.TryGet(renderer.Mesh, out var mesh))
                    continue;
                if (renderer.Color.A >= 1f)
                    _instanced.Add(renderer, renderer.Mesh, mesh);
            }
        }
        roots.Clear();
        _instanced.Draw();
        _shadows.DrawSample(camera.Transform.Position + camera.Transform.Forward * 4f);
        _particles.DrawSample(_lit.Smooth, camera.Transform.Position + camera.Transform.Forward * 4f);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A left-handed perspective projection into OpenGL's clip space (depth −1..1).</summary>
    private static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    private static RaylibColor ToRaylib(PlatformColor c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void Dispose()
    {
        _instanced.Dispose();
        _meshes.Dispose();
        _shadows.Dispose();
        _sky.Dispose();
        _lit.Dispose();
    }
}
