using System.Numerics;
using Kicklane.Platform.Rendering;
using Raylib_cs;

namespace Kicklane.Desktop;

/// <summary>
/// The shader of everything solid: sunlight, sky light from above and ground light from below, and fog that fades
/// distant surfaces into the horizon colour. A smooth surface is lit at its corners and the light blended across; a
/// faceted one (a program of its own) by each pixel's face. Neither branches per pixel: a software renderer runs
/// both sides of a branch and spends most of a frame on the pixels. Vertex colours tint the material colour, so
/// batched particles share it.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        {Light}
        out vec3 fragPosition;
        out vec3 fragLight;
        flat out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragLight = Light(normalize(vec3(matNormal * vec4(vertexNormal, 0.0))));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The same for many copies of a mesh in one draw: each copy brings its transform, normal matrix and colour.
    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        in mat3 instanceNormalMatrix;
        in vec4 instanceColor;
        uniform mat4 viewProjection;
        {Light}
        out vec3 fragPosition;
        out vec3 fragLight;
        flat out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragLight = Light(normalize(instanceNormalMatrix * vertexNormal));
            fragColor = instanceColor;
            gl_Position = viewProjection * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragLight;
        // One colour to a copy, a particle or a mesh: nothing to blend across a triangle.
        flat in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        {Light}
        out vec4 finalColor;
        void main()
        {
            vec3 toEye = viewPosition - fragPosition;
            {SurfaceLight}
            vec4 base = colDiffuse * fragColor;
            vec3 lit = base.rgb * light;
            // No fog where the range is empty (a showcase).
            float fog = clamp((length(toEye) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-6), 0.0, 1.0);
            fog = fogRange.y > fogRange.x ? fog * fog * (3.0 - 2.0 * fog) : 0.0;
            finalColor = vec4(mix(lit, fogColor, fog), base.a);
        }
        """;

    private const string SmoothLight = "vec3 light = fragLight;";

    private const string FacetLight = """
        // The face's own normal from how the position changes across the screen; turned to face the eye.
        vec3 n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
        n = dot(n, toEye) < 0.0 ? -n : n;
        vec3 light = Light(n);
        """;

    // Sunlight and the ambient of sky and ground on a surface facing n.
    private const string LightFunction = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        vec3 Light(vec3 n)
        {
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            return ambient + lightColor * diffuse;
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _skyAmbient;
    private readonly int _groundAmbient;
    private readonly int _viewPosition;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _model;
    private readonly int _normal;
    private readonly int _colDiffuse;
    private readonly int _viewProjection;

    /// <param name="instanced">For <see cref="InstancedDrawer"/>: transforms and colours come with each copy.</param>
    /// <param name="faceted">Lit by each face's own normal rather than the mesh's smooth ones.</param>
    public LitShader(bool instanced, bool faceted)
    {
        Instanced = instanced;
        var vertex = (instanced ? InstancedVertexSource : VertexSource).Replace("{Light}", LightFunction);
        var fragment = FragmentSource.Replace("{Light}", LightFunction).Replace("{SurfaceLight}", faceted ? FacetLight : SmoothLight);
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _skyAmbient = Raylib.GetShaderLocation(Shader, "skyAmbient");
        _groundAmbient = Raylib.GetShaderLocation(Shader, "groundAmbient");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _model = Raylib.GetShaderLocation(Shader, "matModel");
        _normal = Raylib.GetShaderLocation(Shader, "matNormal");
        _colDiffuse = Raylib.GetShaderLocation(Shader, "colDiffuse");
        _viewProjection = Raylib.GetShaderLocation(Shader, "viewProjection");
        InstanceTransform = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        InstanceNormalMatrix = Raylib.GetShaderLocationAttrib(Shader, "instanceNormalMatrix");
        InstanceColor = Raylib.GetShaderLocationAttrib(Shader, "instanceColor");
    }

    public Shader Shader { get; }
    public bool Instanced { get; }

    /// <summary>The first of the four attribute slots of the instance transform (instanced only).</summary>
    public int InstanceTransform { get; }

    /// <summary>The first of the three slots of the normal matrix, worked out once a copy rather than once a vertex.</summary>
    public int InstanceNormalMatrix { get; }

    public int InstanceColor { get; }

    /// <summary>The light, the eye and the fog of this frame.</summary>
    /// <param name="viewProjection">World to clip space, row-vector style.</param>
    public void SetScene(Vector3 eye, Kicklane.Platform.Rendering.Camera camera, DirectionalLight? light, Matrix4x4 viewProjection)
    {
        if (Instanced)
        {
            Raylib.SetShaderValueMatrix(Shader, _viewProjection, Matrix4x4.Transpose(viewProjection));
            Raylib.SetShaderValue(Shader, _colDiffuse, Vector4.One, ShaderUniformDataType.Vec4);
        }
        var direction = light is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)) : light.Transform.Forward;
        var color = light is null ? Vector3.One : Rgb(light.Color) * light.Intensity;
        var sky = light is null ? new Vector3(0.4f) : Rgb(light.Ambient);
        var ground = light is null ? new Vector3(0.3f) : Rgb(light.GroundAmbient);
        Raylib.SetShaderValue(Shader, _lightDirection, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _skyAmbient, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _groundAmbient, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, Rgb(camera.HorizonColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(camera.FogStart, camera.FogEnd), ShaderUniformDataType.Vec2);
    }

    /// <summary>A showcase's light: white from the direction given, the world's ambient, the eye where given, no fog.</summary>
    public void SetPreview(Vector3 lightDirection, Vector3 eye)
    {
        Raylib.SetShaderValue(Shader, _lightDirection, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, new Vector3(0.85f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _skyAmbient, new Vector3(0.45f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _groundAmbient, new Vector3(0.35f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, Vector2.Zero, ShaderUniformDataType.Vec2);
    }

    /// <summary>For vertices given in world space with their own colours (the batched particles): no model transform, no tint.</summary>
    public void SetWorldSpaceVertices()
    {
        Raylib.SetShaderValueMatrix(Shader, _model, Matrix4x4.Identity);
        Raylib.SetShaderValueMatrix(Shader, _normal, Matrix4x4.Identity);
        Raylib.SetShaderValue(Shader, _colDiffuse, Vector4.One, ShaderUniformDataType.Vec4);
    }

    private static Vector3 Rgb(Kicklane.Platform.Color c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
