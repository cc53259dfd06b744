using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Rendering;

/// <summary>
/// What the editor's view shows of the level: its scenery as the game builds it, a grid on the lane, its edges, the
/// start and the finish marked, and each thing as the picture of its template, without its behaviours or body, so
/// nothing moves until the level is played. Kept in step with the edited level: only what changed is built again.
/// </summary>
public sealed class EditorPreview
{
    /// <summary>Metres between the grid's lines, the step things snap to.</summary>
    public const float GridStep = 1f;

    /// <summary>The height above the lane where a click on a standing thing is looked for as well as at its feet.</summary>
    public const float PickHeight = 1f;

    private static readonly Color GridColour = new(0.1f, 0.1f, 0.15f, 0.3f);
    private static readonly Color EdgeColour = Color.FromHex("#ff3b30");
    private static readonly Color FinishColour = Color.FromHex("#ffffff");
    private static readonly Color StartColour = Color.FromHex("#4cd964");
    private static readonly Color ChosenColour = new(1f, 0.84f, 0.04f, 0.6f);

    private readonly Content _content;
    private readonly Transform _root;
    private readonly Dictionary<int, (PlacedThing Thing, SceneObject Visual)> _visuals = new();
    private readonly Dictionary<int, SceneObject> _marks = new();
    private readonly Dictionary<string, IReadOnlyDictionary<string, float>> _defaults = new(StringComparer.Ordinal);
    private SceneObject? _scenery;
    private LevelSettings? _sceneryOf;

    public EditorPreview(Content content, Transform root)
    {
        _content = content;
        _root = root;
    }

    /// <summary>Shows the state; the chosen things marked and, while they are dragged, moved by <paramref name="dragged"/>.</summary>
    public void Show(string name, Vector3 start, LevelState state, IReadOnlySet<int> chosen, Vector3 dragged)
    {
        if (_sceneryOf != state.Settings)
            BuildScenery(name, start, state.Settings);
        var live = new HashSet<int>();
        foreach (var thing in state.Things)
        {
            live.Add(thing.Id);
            if (!_visuals.TryGetValue(thing.Id, out var shown) || shown.Thing.Template != thing.Template || !SameValues(shown.Thing, thing))
            {
                if (shown.Visual is not null)
                    Runtime.Current.Destroy(shown.Visual);
                shown = (thing, Picture(thing.Template, thing.Values, _root));
            }
            var offset = chosen.Contains(thing.Id) ? dragged : Vector3.Zero;
            shown.Visual.Transform.SetPositionAndRotation(thing.Position + offset, Transform.FromEuler(new Vector3(0f, thing.RotationY, 0f)));
            _visuals[thing.Id] = (thing, shown.Visual);
            Mark(thing, chosen.Contains(thing.Id), thing.Position + offset);
        }
        foreach (var id in _visuals.Keys.Where(id => !live.Contains(id)).ToList())
        {
            Runtime.Current.Destroy(_visuals[id].Visual);
            _visuals.Remove(id);
        }
        foreach (var id in _marks.Keys.Where(id => !live.Contains(id)).ToList())
        {
            Runtime.Current.Destroy(_marks[id]);
            _marks.Remove(id);
        }
    }

    /// <summary>
    /// The look of a template with these values, its renderers only, under <paramref name="parent"/>: what the level would
    /// show of it standing still. The palette shows the same.
    /// </summary>
    public SceneObject Picture(string template, IReadOnlyDictionary<string, float> values, Transform parent)
    {
        var entry = Catalog.Find(template, _content)!;
        var runtime = Runtime.Current;
        var instance = runtime.InstantiateInactive(Catalog.TemplateFor(entry, values, _content));
        entry.Apply?.Invoke(instance, values);
        var picture = Art.Node(template, parent, Vector3.Zero);
        foreach (var renderer in instance.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!ShownInPlay(renderer, instance))
                continue;
            Matrix4x4.Decompose(renderer.Transform.LocalToWorld, out var scale, out var rotation, out var position);
            var part = Art.Node(renderer.SceneObject.Name, picture.Transform, position);
            part.Transform.LocalRotation = rotation;
            part.Transform.LocalScale = scale;
            var copy = part.AddComponent<MeshRenderer>();
            copy.Mesh = renderer.Mesh;
            copy.Color = renderer.Color;
            copy.FlatShaded = renderer.FlatShaded;
            copy.CastsShadow = renderer.CastsShadow;
        }
        runtime.Destroy(instance);
        return picture;
    }

    /// <summary>
    /// The values a thing of the template has where its file sets none: its kind's for an enemy, else those its
    /// template's own item or breakable starts with (a barricade is one metre wide).
    /// </summary>
    public IReadOnlyDictionary<string, float> DefaultsOf(string template)
    {
        if (_defaults.TryGetValue(template, out var known))
            return known;
        var defaults = new Dictionary<string, float>(StringComparer.Ordinal);
        if (_content.Enemies.TryGetValue(template, out var stats))
        {
            foreach (var (name, value) in stats.Values)
                defaults[name] = value;
        }
        else
        {
            var entry = Catalog.Find(template, _content)!;
            var instance = Runtime.Current.InstantiateInactive(Catalog.TemplateFor(entry, defaults, _content));
            IReadOnlyDictionary<string, float> own = instance.GetComponent<Item>() is { } item ? Tunables<Item>.ValuesOf(item)
                : instance.GetComponent<FragmentGroup>() is { } group ? Tunables<FragmentGroup>.ValuesOf(group)
                : new Dictionary<string, float> { ["width"] = instance.Transform.LocalScale.X };
            foreach (var (name, value) in own)
                defaults[name] = value;
            Runtime.Current.Destroy(instance);
        }
        _defaults[template] = defaults;
        return defaults;
    }

    /// <summary>The thing nearest the pointer's ray, where it meets the ground or comes down to <see cref="PickHeight"/>, within its reach.</summary>
    public int? ThingAt(LevelState state, Vector3 ground, Vector3 raised)
    {
        PlacedThing? nearest = null;
        var best = float.MaxValue;
        foreach (var thing in state.Things)
        {
            var place = new Vector2(thing.Position.X, thing.Position.Z);
            var d = MathF.Min(Vector2.Distance(place, new Vector2(ground.X, ground.Z)), Vector2.Distance(place, new Vector2(raised.X, raised.Z)));
            if (d < Reach(thing) && d < best)
            {
                best = d;
                nearest = thing;
            }
        }
        return nearest?.Id;
    }

    /// <summary>How far from its centre a click still takes the thing: half its width, at least most of a metre.</summary>
    private float Reach(PlacedThing thing) =>
        thing.Template == Props.Barricade.Name && thing.Values.TryGetValue("width", out var width) ? MathF.Max(0.8f, width / 2f) : 0.8f;

    private void Mark(PlacedThing thing, bool chosen, Vector3 at)
    {
        if (!chosen)
        {
            if (_marks.Remove(thing.Id, out var gone))
                Runtime.Current.Destroy(gone);
            return;
        }
        if (!_marks.TryGetValue(thing.Id, out var mark))
        {
            var size = Reach(thing) * 2f;
            mark = Art.Box("Chosen", _root, at, new Vector3(size, 0.04f, size), ChosenColour);
            mark.GetComponent<MeshRenderer>()!.CastsShadow = false;
            _marks[thing.Id] = mark;
        }
        mark.Transform.Position = new Vector3(at.X, 0.03f, at.Z);
    }

    private void BuildScenery(string name, Vector3 start, LevelSettings settings)
    {
        if (_scenery is not null)
            Runtime.Current.Destroy(_scenery);
        var file = new LevelFile
        {
            Name = name, Theme = settings.Theme, Boss = settings.Boss, LaneWidth = settings.LaneWidth, Start = start, FinishZ = settings.FinishZ,
            Things = [],
        };
        var theme = _content.Themes[settings.Theme];
        _scenery = LevelBuilder.SceneryOf(file, theme);
        _scenery.Transform.SetParent(_root);
        var lines = _scenery.Transform;
        var half = settings.LaneWidth / 2f;
        var from = start.Z - 10f;
        var to = settings.FinishZ + 14f;
        for (var z = MathF.Ceiling(from / GridStep) * GridStep; z <= to; z += GridStep)
            Line(lines, new Vector3(0f, 0.012f, z), new Vector3(settings.LaneWidth, 0.01f, 0.04f), GridColour);
        for (var x = -MathF.Floor(half / GridStep) * GridStep; x <= half; x += GridStep)
            Line(lines, new Vector3(x, 0.012f, (from + to) / 2f), new Vector3(0.04f, 0.01f, to - from), GridColour);
        foreach (var side in new[] { -1f, 1f })
            Line(lines, new Vector3(side * half, 0.02f, (from + to) / 2f), new Vector3(0.12f, 0.02f, to - from), EdgeColour);
        Line(lines, new Vector3(0f, 0.025f, settings.FinishZ), new Vector3(settings.LaneWidth, 0.02f, 0.3f), FinishColour);
        Line(lines, new Vector3(start.X, 0.025f, start.Z), new Vector3(settings.LaneWidth, 0.02f, 0.15f), StartColour);
        _sceneryOf = settings;
    }

    private static void Line(Transform parent, Vector3 at, Vector3 size, Color colour)
    {
        var line = Art.Box("Line", parent, at, size, colour);
        var renderer = line.GetComponent<MeshRenderer>()!;
        renderer.CastsShadow = false;
        renderer.FlatShaded = true;
    }

    /// <summary>A renderer the thing shows when it stands in play: every object above it up to the root switched on.</summary>
    private static bool ShownInPlay(MeshRenderer renderer, SceneObject root)
    {
        if (!renderer.Enabled)
            return false;
        for (var t = renderer.Transform; t != root.Transform && t is not null; t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf)
                return false;
        }
        return true;
    }

    private static bool SameValues(PlacedThing a, PlacedThing b) =>
        a.Values.Count == b.Values.Count && a.Values.All(v => b.Values.TryGetValue(v.Key, out var value) && value == v.Value);
}
