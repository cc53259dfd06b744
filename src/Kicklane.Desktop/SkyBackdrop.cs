using System.Numerics;
using Raylib_cs;
using PlatformCamera = Kicklane.Platform.Rendering.Camera;

namespace Kicklane.Desktop;

/// <summary>
/// The sky behind everything, drawn after the solid things wherever they left the far depth: each pixel takes the
/// colour of the direction it looks in, from the horizon colour at and below the horizon up to the sky colour
/// overhead, so it stays right however the camera tilts.
/// </summary>
internal sealed class SkyBackdrop : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            // Corners given in clip space, on the far plane: it fills what nothing nearer has.
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        uniform mat4 inverseViewProjection;
        uniform vec2 screenSize;
        uniform vec3 viewPosition;
        uniform vec3 skyColor;
        uniform vec3 horizonColor;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / screenSize * 2.0 - 1.0;
            vec4 far = inverseViewProjection * vec4(ndc, 1.0, 1.0);
            vec3 direction = normalize(far.xyz / far.w - viewPosition);
            float up = pow(clamp(direction.y, 0.0, 1.0), 0.55);
            vec3 color = mix(horizonColor, skyColor, up);
            // A little noise breaks the steps of a slow gradient into grain too fine to see.
            float grain = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453) - 0.5;
            finalColor = vec4(color + grain / 255.0, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _inverseViewProjection;
    private readonly int _screenSize;
    private readonly int _viewPosition;
    private readonly int _skyColor;
    private readonly int _horizonColor;

    public SkyBackdrop()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _inverseViewProjection = Raylib.GetShaderLocation(_shader, "inverseViewProjection");
        _screenSize = Raylib.GetShaderLocation(_shader, "screenSize");
        _viewPosition = Raylib.GetShaderLocation(_shader, "viewPosition");
        _skyColor = Raylib.GetShaderLocation(_shader, "skyColor");
        _horizonColor = Raylib.GetShaderLocation(_shader, "horizonColor");
    }

    /// <summary>Fills the screen with the sky seen through the view and projection (row-vector matrices).</summary>
    /// <param name="pixelsPerPixel">Pixels of the target to each of the window's.</param>
    public void Draw(Matrix4x4 view, Matrix4x4 projection, Vector3 eye, PlatformCamera camera, int pixelsPerPixel)
    {
        if (!Matrix4x4.Invert(view * projection, out var inverse))
            return;
        // The target drawn into: the window, or one some times its size for a screenshot.
        var width = Raylib.GetRenderWidth() * pixelsPerPixel;
        var height = Raylib.GetRenderHeight() * pixelsPerPixel;
        Raylib.SetShaderValueMatrix(_shader, _inverseViewProjection, Matrix4x4.Transpose(inverse));
        Raylib.SetShaderValue(_shader, _screenSize, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _viewPosition, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _skyColor, new Vector3(camera.SkyColor.R, camera.SkyColor.G, camera.SkyColor.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _horizonColor, new Vector3(camera.HorizonColor.R, camera.HorizonColor.G, camera.HorizonColor.B), ShaderUniformDataType.Vec3);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shader);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
