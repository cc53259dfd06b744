using System.Numerics;
using Kicklane.Platform;
using Raylib_cs;
using PlatformColor = Kicklane.Platform.Color;
using PlatformMesh = Kicklane.Platform.Mesh;
using RaylibColor = Raylib_cs.Color;
using RaylibMesh = Raylib_cs.Mesh;

namespace Kicklane.Desktop;

/// <summary>
/// Draws the runtime's mesh renderers from its main camera, lit by its directional light and the ambient light,
/// over the sky colour. The world is left-handed (+X right, +Y up, +Z forward), so the view mirrors OpenGL's.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 lit = colDiffuse.rgb * (ambientColor + lightColor * diffuse);
            finalColor = vec4(pow(lit, vec3(1.0)), colDiffuse.a);
        }
        """;

    private readonly Shader _shader;
    private readonly Material _material;
    private readonly Dictionary<PlatformMesh, RaylibMesh> _meshes = new();
    private readonly int _lightDirectionLocation;
    private readonly int _lightColorLocation;
    private readonly int _ambientLocation;

    public SceneRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _lightDirectionLocation = Raylib.GetShaderLocation(_shader, "lightDirection");
        _lightColorLocation = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambientLocation = Raylib.GetShaderLocation(_shader, "ambientColor");
    }

    public void Draw(Runtime runtime)
    {
        var camera = runtime.Rendering.MainCamera;
        if (camera is null)
        {
            Raylib.ClearBackground(RaylibColor.Black);
            return;
        }
        Raylib.ClearBackground(ToRaylib(camera.SkyColor));

        var width = Raylib.GetScreenWidth();
        var height = Math.Max(1, Raylib.GetScreenHeight());
        var eye = camera.Transform.Position;
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, eye + camera.Transform.Forward, camera.Transform.Up);
        var projection = Perspective(camera.FieldOfView, width / (float)height, camera.NearClip, camera.FarClip);

        SetLight(runtime.Rendering.Light);
        Raylib.BeginMode3D(new Camera3D(eye, eye + Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // The mirrored view turns front faces clockwise on screen.
        Rlgl.SetCullFace(0);
        foreach (var renderer in runtime.Rendering.Renderers)
        {
            if (!renderer.SceneObject.ActiveInHierarchy)
                continue;
            _material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToRaylib(renderer.Color);
            Raylib.DrawMesh(Upload(renderer.Mesh), _material, Matrix4x4.Transpose(renderer.Transform.LocalToWorld));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    private void SetLight(DirectionalLight? light)
    {
        var direction = light is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)) : light.Transform.Forward;
        var color = light is null ? new Vector3(1f) : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var ambient = light is null ? new Vector3(0.4f) : new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        Raylib.SetShaderValue(_shader, _lightDirectionLocation, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightColorLocation, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambientLocation, ambient, ShaderUniformDataType.Vec3);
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

    private RaylibMesh Upload(PlatformMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var uploaded))
            return uploaded;
        var m = new RaylibMesh
        {
            VertexCount = mesh.Positions.Length,
            TriangleCount = mesh.TriangleCount,
        };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(mesh.Positions.Length * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(mesh.Normals.Length * 3 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort)));
        for (var i = 0; i < mesh.Positions.Length; i++)
        {
            var p = mesh.Positions[i];
            var n = mesh.Normals[i];
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = n.X;
            m.Normals[i * 3 + 1] = n.Y;
            m.Normals[i * 3 + 2] = n.Z;
        }
        for (var i = 0; i < mesh.Indices.Length; i++)
            m.Indices[i] = (ushort)mesh.Indices[i];
        Raylib.UploadMesh(ref m, false);
        _meshes.Add(mesh, m);
        return m;
    }

    private static RaylibColor ToRaylib(PlatformColor c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void Dispose()
    {
        foreach (var mesh in _meshes.Values)
            Raylib.UnloadMesh(mesh);
        _meshes.Clear();
        Raylib.UnloadShader(_shader);
    }
}
