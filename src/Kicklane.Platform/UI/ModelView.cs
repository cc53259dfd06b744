using System.Numerics;
using Kicklane.Platform.Rendering;

namespace Kicklane.Platform.UI;

/// <summary>
/// A 3D model shown in the widget's rectangle, turning about its upright axis and seen a little from above: a
/// showcase of a model that lives elsewhere in the scene, shown or hidden there. The model's place in the world does
/// not count; the host fits its <see cref="Reach"/> into the rectangle, so it fits whatever way it turns. The host draws it in the
/// canvas's drawing order, lit, in front of nothing but the widgets drawn after it.
/// </summary>
public sealed class ModelView : Graphic
{
    private readonly List<MeshRenderer> _renderers = new();
    private Transform? _model;
    private Vector3 _centre;
    private float _around = 1f;
    private float _halfHeight = 1f;

    public ModelView() => RaycastTarget = false;

    /// <summary>The root of the model shown; its renderers are gathered when it is set, shown or not.</summary>
    public Transform? Model
    {
        get => _model;
        set
        {
            if (_model == value)
                return;
            _model = value;
            _renderers.Clear();
            if (value is not null)
                _renderers.AddRange(value.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
            FitBounds();
        }
    }

    /// <summary>Degrees a second the model turns, on the real clock, so it turns on a held game too.</summary>
    public float TurnSpeed { get; set; } = 90f;

    /// <summary>Degrees the model leans back, so its top shows.</summary>
    public float Tilt { get; set; } = 20f;

    /// <summary>Degrees turned so far about the upright axis.</summary>
    public float Yaw { get; set; }

    /// <summary>The renderers drawn, gathered when <see cref="Model"/> was set.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    protected internal override void OnFrameTick() => Yaw = (Yaw + TurnSpeed * Runtime.Clock.UnscaledDeltaTime) % 360f;

    /// <summary>
    /// From a renderer's object to the view, in the model's units: the model's centre at the origin, turned by
    /// <see cref="Yaw"/> and <see cref="Tilt"/>, x right, y up and z away from the eye.
    /// </summary>
    public Matrix4x4 ToView(MeshRenderer renderer) =>
        RelativeToModel(renderer) * Matrix4x4.CreateTranslation(-_centre)
        * Matrix4x4.CreateRotationY(Yaw * MathF.PI / 180f) * Matrix4x4.CreateRotationX(Tilt * MathF.PI / 180f);

    /// <summary>
    /// How far the turning model reaches from the view's centre, in the model's units, in every turn: across (x),
    /// up and down (y) and towards or away from the eye (z).
    /// </summary>
    public Vector3 Reach
    {
        get
        {
            var tilt = MathF.Abs(Tilt) * MathF.PI / 180f;
            return new Vector3(_around, _halfHeight * MathF.Cos(tilt) + _around * MathF.Sin(tilt), MathF.Sqrt(_around * _around + _halfHeight * _halfHeight));
        }
    }

    private Matrix4x4 RelativeToModel(MeshRenderer renderer) =>
        _model is not null && Matrix4x4.Invert(_model.LocalToWorld, out var toModel)
            ? renderer.Transform.LocalToWorld * toModel
            : renderer.Transform.LocalToWorld;

    /// <summary>The centre of the renderers' box in the model's units, its half height and its reach about the upright axis.</summary>
    private void FitBounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var renderer in _renderers)
        {
            var toModel = RelativeToModel(renderer);
            var a = renderer.Mesh.BoundsMin;
            var b = renderer.Mesh.BoundsMax;
            for (var corner = 0; corner < 8; corner++)
            {
                var p = Vector3.Transform(new Vector3((corner & 1) == 0 ? a.X : b.X, (corner & 2) == 0 ? a.Y : b.Y,
                    (corner & 4) == 0 ? a.Z : b.Z), toModel);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (_renderers.Count == 0)
        {
            _centre = Vector3.Zero;
            _around = _halfHeight = 1f;
            return;
        }
        _centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        _around = MathF.Max(new Vector2(half.X, half.Z).Length(), 1e-4f);
        _halfHeight = MathF.Max(half.Y, 1e-4f);
    }
}
