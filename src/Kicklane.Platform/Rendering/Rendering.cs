namespace Kicklane.Platform.Rendering;

/// <summary>Draws a mesh with one colour at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh Mesh { get; set; } = Mesh.Box;
    public Color Color { get; set; } = Color.White;

    /// <summary>Faceted look: lit per face rather than smoothly.</summary>
    public bool FlatShaded { get; set; }

    /// <summary>Throws a soft round shadow on the ground below it.</summary>
    public bool CastsShadow { get; set; } = true;

    /// <summary>Is ground that shadows fall on (a lane, a floor); ground casts no shadow itself.</summary>
    public bool ReceivesShadow { get; set; }

    /// <summary>
    /// Scenery that never moves, changes or goes away while its level stands, so <see cref="StaticMeshMerge"/> may
    /// draw it merged with the rest of its look.
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>False once a merged mesh draws this renderer's triangles; it still casts and receives its shadow.</summary>
    public bool IsDrawn { get; internal set; } = true;

    protected internal override void OnEnabled() => Runtime.Rendering.Renderers.Add(this);

    protected internal override void OnDisabled() => Runtime.Rendering.Renderers.Remove(this);
}

/// <summary>
/// The view the player sees: a perspective camera looking along its forward axis, over a sky that fades from
/// <see cref="SkyColor"/> overhead to <see cref="HorizonColor"/>, into which distant things fade as fog.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 500f;

    /// <summary>The sky straight up.</summary>
    public Color SkyColor { get; set; } = Color.FromHex("#8fd3ff");

    /// <summary>The sky at the horizon and below it, and the colour of the fog.</summary>
    public Color HorizonColor { get; set; } = Color.FromHex("#e4f4ff");

    /// <summary>Distance from the camera where fog begins; things at <see cref="FogEnd"/> and beyond are all fog.</summary>
    public float FogStart { get; set; } = 40f;

    /// <summary>Distance where fog is complete; at or below <see cref="FogStart"/> it turns fog off.</summary>
    public float FogEnd { get; set; } = 160f;

    protected internal override void OnEnabled() => Runtime.Rendering.Cameras.Add(this);

    protected internal override void OnDisabled() => Runtime.Rendering.Cameras.Remove(this);
}

/// <summary>Sunlight along the object's forward axis, with the ambient light of the sky above and of the ground below.</summary>
public sealed class DirectionalLight : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Light from the sky on surfaces facing up.</summary>
    public Color Ambient { get; set; } = new(0.35f, 0.38f, 0.45f);

    /// <summary>Light bounced off the ground on surfaces facing down; sides get a blend of both.</summary>
    public Color GroundAmbient { get; set; } = new(0.3f, 0.27f, 0.24f);

    protected internal override void OnEnabled() => Runtime.Rendering.Lights.Add(this);

    protected internal override void OnDisabled() => Runtime.Rendering.Lights.Remove(this);
}

/// <summary>What a renderer draws: the enabled renderers, cameras and lights of the runtime.</summary>
public sealed class RenderWorld
{
    public List<MeshRenderer> Renderers { get; } = new();
    public List<Camera> Cameras { get; } = new();
    public List<DirectionalLight> Lights { get; } = new();

    public Camera? MainCamera => Cameras.Count > 0 ? Cameras[0] : null;
    public DirectionalLight? Light => Lights.Count > 0 ? Lights[0] : null;

    /// <summary>
    /// Objects built switched off to be shown soon (a level behind the load screen or the win panel): the host readies
    /// their meshes for drawing before they are switched on, and takes them off this list when it has.
    /// </summary>
    public List<SceneObject> ToPrepare { get; } = new();

    /// <summary>Asks the host to ready the object's renderers, switched off or not, for their first drawn frame.</summary>
    public void Prepare(SceneObject root)
    {
        // Without a host that draws, the list would keep every level built: those gone or shown need nothing more.
        ToPrepare.RemoveAll(o => o.IsDestroyed || o.ActiveInHierarchy);
        if (!ToPrepare.Contains(root))
            ToPrepare.Add(root);
    }
}
