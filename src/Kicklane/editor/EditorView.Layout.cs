/*
 * Builds the editor's scene and interface once, then keeps what they show in step with the
 * session. Build creates the light, camera, canvas and preview, hands them to the view, and only
 * then lays out the bar, inspector, palette and drag box, which read them. The Show methods refill
 * the existing labels and cells from the session and the level's state. Button clicks go the other
 * way: a step on an inspector row is turned into a new value, passed to the level editor, and its
 * answer shown through Say. The changed state then reaches the rows when Refresh calls
 * ShowInspector again.
 */
using System.Globalization;
using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Rendering;
using Kicklane.Platform.Storage;
using Kicklane.Platform.UI;
using static UiNodes;

// The editor's scene and its interface: the bar with the file and the last word, the buttons, the inspector and the palette.
public sealed partial class EditorView
{
    /// <summary>
    /// Rows are built once and reused for whatever is chosen; this number also caps the inspector's
    /// height.
    /// </summary>
    private const int InspectorRows = 16;
    /// <summary>
    /// The pitch of the palette grid in canvas units, gap included: the cell drawn is 8 smaller, so
    /// 124.
    /// </summary>
    private const float Cell = 132f;
    private const float RowHeight = 62f;

    private static readonly Color Panel = new(0.08f, 0.1f, 0.18f, 0.88f);
    private static readonly Color ButtonColour = Color.FromHex("#3a86ff");
    private static readonly Color ArmedColour = Color.FromHex("#ffd60a");
    private static readonly Color CellColour = new(0.16f, 0.19f, 0.3f, 0.95f);

    private Text _title = null!;
    private Text _status = null!;
    private Text _inspectorTitle = null!;
    /// <summary>
    /// Runs parallel to _rowFields: index i in both is the same row, so the two lists must grow
    /// together.
    /// </summary>
    private readonly List<(SceneObject Row, Text Label, Text Value)> _rows = new();
    private readonly List<(string Template, Image Back)> _cells = new();
    /// <summary>
    /// The field each row stands for at present, empty for a hidden row. ShowInspector writes it
    /// and StepRow reads it, because the buttons know only their row's index.
    /// </summary>
    private readonly List<string> _rowFields = new();
    private UIRect _box = null!;
    private UIRect _inspector = null!;
    /// <summary>
    /// Kept for its reference size, from which the layout takes its widths, and for its mapping
    /// from window pixels to canvas units.
    /// </summary>
    private Canvas _canvas = null!;

    /// <summary>The editor's scene for the session: the view of the level, its camera and light, and the interface.</summary>
    public static EditorView Build(EditorSession session)
    {
        var runtime = Runtime.Current;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(new Vector3(55f, -35f, 0f));
        sun.AddComponent<DirectionalLight>().Ambient = new Color(0.5f, 0.52f, 0.6f);
        var cameraObject = new SceneObject("Editor Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        // The eye stands at most MaxDistance (120) from the point it looks at, so fog that begins
        // at 300 leaves that point clear.
        camera.FogStart = 300f;
        camera.FogEnd = 600f;

        var canvasObject = new SceneObject("Editor Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        // As tall as the game's interface, as wide as the window: the palette and the inspector keep to the edges.
        var screen = runtime.Input.ScreenSize;
        var tall = Canvas.DefaultReferenceSize.Y;
        // A window without a size keeps the default reference size, which also avoids dividing by
        // a zero height. A window twice as wide as it is tall gets a width of twice the reference
        // height, unless the default width is larger.
        if (screen.X > 0f && screen.Y > 0f)
            canvas.ReferenceSize = new Vector2(MathF.Max(Canvas.DefaultReferenceSize.X, tall * screen.X / screen.Y), tall);
        // The view's fields are null until the lines below fill them. Session, canvas, strings and
        // preview must all be set before BuildInterface, which reads each of them while laying
        // out.
        var view = canvasObject.AddComponent<EditorView>();
        view._session = session;
        view._camera = camera;
        view._canvas = canvas;
        view._strings = new Strings(session.Content.Texts,
            Strings.Choose(runtime.RequestedLanguage, runtime.Settings.GetString(Constants.LANGUAGE, ""), runtime.SystemLanguage));
        var world = new SceneObject("Edited Level");
        view._preview = new EditorPreview(session.Content, world.Transform);
        var theme = session.Content.Themes[session.Editor.State.Settings.Theme];
        camera.SkyColor = theme.SkyTop;
        camera.HorizonColor = theme.Horizon;
        view.BuildInterface(canvasObject.Transform);
        return view;
    }

    private void BuildInterface(Transform root)
    {
        var bar = Node("Bar", root);
        bar.AddComponent<UIRect>().StretchBetween(new Vector2(0f, 1f), new Vector2(1f, 1f));
        var barRect = bar.GetComponent<UIRect>()!;
        barRect.Pivot = new Vector2(0.5f, 1f);
        // The inspector's top offset of 346 depends on this height: 330 for the bar and a gap of
        // 16. Change both together.
        barRect.SizeDelta = new Vector2(0f, 330f);
        bar.AddComponent<Image>().Color = Panel;
        // A margin of 24 on either side of the bar.
        var width = _canvas.ReferenceSize.X - 48f;
        _title = UiParts.PlacedLabel(bar.Transform, "Title", new Vector2(0f, 1f), new Vector2(24f, -12f), new Vector2(width, 60f), 44f, TextAnchor.MiddleLeft);
        _status = UiParts.PlacedLabel(bar.Transform, "Status", new Vector2(0f, 1f), new Vector2(24f, -72f), new Vector2(width, 144f), 24f, TextAnchor.UpperLeft);
        (string Key, Action Click)[] buttons =
        [
            ("editor_save", Save), ("editor_undo", Undo), ("editor_redo", Redo), ("editor_play", () => Play(false)), ("editor_pilot", () => Play(true)),
        ];
        // Buttons are 196 wide at a pitch of 208, leaving 12 between them; the fifth starts at 24
        // + 4 × 208 = 856 and ends at 1052.
        for (var i = 0; i < buttons.Length; i++)
            TextButton(bar.Transform, buttons[i].Key, new Vector2(0f, 1f), new Vector2(24f + i * 208f, -226f), new Vector2(196f, 88f), buttons[i].Click);

        BuildInspector(root);
        BuildPalette(root);

        var box = Node("Box", root);
        _box = box.AddComponent<UIRect>();
        _box.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var boxImage = box.AddComponent<Image>();
        boxImage.Color = new Color(1f, 0.84f, 0.04f, 0.25f);
        // OverInterface asks the UI what lies under the pointer. The box must not answer, or the
        // lane beneath it would count as interface while it is dragged.
        boxImage.RaycastTarget = false;
        box.SetActive(false);
    }

    /// <summary>
    /// As many whole cells as fit between side margins of 12, but no fewer than four. A reference
    /// width of 1920 gives 1896 / 132 = 14.36, so 14 columns.
    /// </summary>
    private int PaletteColumns => Math.Max(4, (int)((_canvas.ReferenceSize.X - 24f) / Cell));

    /// <summary>
    /// The integer division rounds the number of lines up before it is multiplied by the cell size.
    /// With 30 templates in 14 columns, 43 / 14 gives 3 lines and a height of 3 × 132 + 16 = 412.
    /// </summary>
    private float PaletteHeight => (Session.Editor.Templates.Count + PaletteColumns - 1) / PaletteColumns * Cell + 16f;

    private void BuildInspector(Transform root)
    {
        var card = Node("Inspector", root);
        _inspector = card.AddComponent<UIRect>();
        _inspector.Place(new Vector2(1f, 1f), new Vector2(-16f, -346f), new Vector2(470f, 80f + InspectorRows * RowHeight));
        card.AddComponent<Image>().Color = Panel;
        _inspectorTitle = UiParts.PlacedLabel(card.Transform, "Title", new Vector2(0f, 1f), new Vector2(16f, -8f), new Vector2(438f, 64f), 32f, TextAnchor.MiddleLeft);
        for (var i = 0; i < InspectorRows; i++)
        {
            var row = Node("Row" + i, card.Transform);
            row.AddComponent<UIRect>().Place(new Vector2(0f, 1f), new Vector2(0f, -76f - i * RowHeight), new Vector2(470f, RowHeight));
            var label = UiParts.PlacedLabel(row.Transform, "Label", new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(206f, RowHeight), 23f, TextAnchor.MiddleLeft);
            var value = UiParts.PlacedLabel(row.Transform, "Value", new Vector2(0f, 0.5f), new Vector2(220f, 0f), new Vector2(126f, RowHeight), 24f, TextAnchor.MiddleCenter);
            value.WordWrap = false;
            // The loop variable is shared by the lambdas made in the loop. Without this copy every
            // button would step row 16, one past the last, because they run after the loop has
            // ended.
            var index = i;
            TextButton(row.Transform, "-", new Vector2(1f, 0.5f), new Vector2(-72f, 0f), new Vector2(52f, 52f), () => StepRow(index, -1));
            TextButton(row.Transform, "+", new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(52f, 52f), () => StepRow(index, 1));
            _rows.Add((row, label, value));
            _rowFields.Add("");
            row.SetActive(false);
        }
    }

    private void BuildPalette(Transform root)
    {
        var palette = Node("Palette", root);
        var rect = palette.AddComponent<UIRect>();
        rect.StretchBetween(Vector2.Zero, new Vector2(1f, 0f));
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(0f, PaletteHeight);
        palette.AddComponent<Image>().Color = Panel;
        // The pictures stand far below the lane, where the view never looks: the palette shows them, the level does not.
        var shelf = new SceneObject("Palette Pictures");
        shelf.Transform.Position = new Vector3(0f, -500f, 0f);
        var templates = Session.Editor.Templates;
        for (var i = 0; i < templates.Count; i++)
        {
            // Declared inside the loop so that each cell's click handler keeps its own template.
            var template = templates[i];
            var column = i % PaletteColumns;
            var line = i / PaletteColumns;
            var cell = Node("Cell " + template, palette.Transform);
            cell.AddComponent<UIRect>().Place(new Vector2(0f, 1f), new Vector2(12f + column * Cell, -8f - line * Cell), new Vector2(Cell - 8f, Cell - 8f));
            var back = cell.AddComponent<Image>();
            back.Sprite = SpriteFactory.RoundedRect(18f);
            back.Color = CellColour;
            var button = cell.AddComponent<Button>();
            button.TargetGraphic = back;
            // Arm toggles, so a second click on the same cell puts the template away.
            button.OnClick.AddListener(() => Arm(template));
            // The empty dictionary means no values are set, so the picture stands for the template
            // itself and not for a particular thing in the level.
            var picture = _preview.Picture(template, new Dictionary<string, float>(), shelf.Transform);
            picture.SetActive(false);
            var view = Node("Picture", cell.Transform);
            view.AddComponent<UIRect>().StretchBetween(new Vector2(0f, 0.22f), Vector2.One, 6f);
            var model = view.AddComponent<ModelView>();
            model.Model = picture.Transform;
            model.TurnSpeed = 40f;
            var name = UiParts.PlacedLabel(cell.Transform, "Name", new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(Cell - 12f, 30f), 19f, TextAnchor.MiddleCenter);
            name.Content = template;
            name.WordWrap = false;
            _cells.Add((template, back));
        }
    }

    private void ShowPalette()
    {
        // With nothing armed, Session.Armed is null and equals no template, so each cell falls
        // back to its plain colour.
        foreach (var (template, back) in _cells)
            back.Color = template == Session.Armed ? ArmedColour : CellColour;
    }

    /// <summary>
    /// An empty status is the signal to show the help line, so Say(null) after a successful change
    /// brings the help back.
    /// </summary>
    private void ShowTitle()
    {
        _title.Content = Session.Editor.FileName + (Session.Editor.HasChanges ? " *" : "");
        _status.Content = Session.Status.Length > 0 ? Session.Status : _strings["editor_help"];
        ShowPalette();
    }

    /// <summary>The chosen thing's values (the ones its template allows, with their ranges), or the level's own.</summary>
    private void ShowInspector()
    {
        ShowTitle();
        // Only a single chosen thing has its values listed. None, several, or an id the level no
        // longer holds leads to the level's own settings.
        var chosen = Session.Selection.Count == 1 ? Editor.Find(Session.Selection.First()) : null;
        var fields = new List<(string Field, string Label, string Value)>();
        if (chosen is not null)
        {
            _inspectorTitle.Content = string.Create(CultureInfo.InvariantCulture,
                $"{chosen.Template}  x {LevelText.Number(chosen.Position.X)}, z {LevelText.Number(chosen.Position.Z)}, {LevelText.Number(chosen.RotationY)}°");
            foreach (var field in Editor.FieldsOf(chosen.Template)!)
            {
                var set = chosen.Values.TryGetValue(field.Name, out var value);
                // Brackets mark a value the thing does not set itself, shown as the template's
                // default; a value it does set appears without them.
                var shown = set ? Shown(field, value) : $"({Shown(field, TemplateValue(chosen.Template, field))})";
                var range = field.IsFlag ? "" : $" {LevelText.Number(field.Min)}…{LevelText.Number(field.Max)}";
                fields.Add((field.Name, field.Name + range, shown));
            }
        }
        else
        {
            var settings = Editor.State.Settings;
            _inspectorTitle.Content = Session.Selection.Count > 1
                ? string.Format(CultureInfo.InvariantCulture, _strings["editor_chosen"], Session.Selection.Count)
                : _strings["editor_level"];
            var (min, max) = LevelFileReader.LaneWidthRange;
            fields.Add(("theme", _strings["editor_theme"], settings.Theme));
            fields.Add(("laneWidth", $"{_strings["editor_lane_width"]} {LevelText.Number(min)}…{LevelText.Number(max)}", LevelText.Number(settings.LaneWidth)));
            fields.Add(("finishZ", $"{_strings["editor_finish"]} > {LevelText.Number(Editor.Start.Z)}", LevelText.Number(settings.FinishZ)));
            fields.Add(("boss", _strings["editor_boss"], YesNo(settings.Boss)));
        }
        // The rows begin 76 below the card's top, and 8 is left under the last one. The level's
        // four settings give 84 + 4 × 62 = 332.
        _inspector.SizeDelta = new Vector2(470f, 84f + Math.Min(fields.Count, InspectorRows) * RowHeight);
        for (var i = 0; i < _rows.Count; i++)
        {
            var shown = i < fields.Count;
            _rows[i].Row.SetActive(shown);
            _rowFields[i] = shown ? fields[i].Field : "";
            if (!shown)
                continue;
            _rows[i].Label.Content = fields[i].Label;
            _rows[i].Value.Content = fields[i].Value;
        }
    }

    /// <summary>The − or + of an inspector row: a step within the field's range, never past it; a switch flips.</summary>
    private void StepRow(int row, int sign)
    {
        // The name comes from the last ShowInspector while the selection is read afresh below, so
        // the inspector has to be refreshed after the selection changes; a name the chosen
        // template lacks would make First throw.
        var field = _rowFields[row];
        var chosen = Session.Selection.Count == 1 ? Editor.Find(Session.Selection.First()) : null;
        if (chosen is null)
        {
            StepLevel(field, sign);
            return;
        }
        var declared = Editor.FieldsOf(chosen.Template)!.First(f => f.Name == field);
        var value = chosen.Values.TryGetValue(field, out var set) ? set : TemplateValue(chosen.Template, declared);
        // A flag flips whichever button was pressed. A number is stepped, rounded to a thousandth
        // to shed float noise, and clamped last so that rounding cannot carry it out of range: 25
        // in 0…100 steps by 2 to 27.
        var next = declared.IsFlag ? (value > 0f ? 0f : 1f) : Math.Clamp(MathF.Round((value + sign * StepOf(value, declared.Min, declared.Max)) * 1000f) / 1000f,
            declared.Min, declared.Max);
        // At the end of the range an already set value has nothing to change. An unset one is
        // still written, so pressing − on a default that equals the minimum stores it in the thing
        // explicitly.
        if (next != value || !chosen.Values.ContainsKey(field))
            Say(Editor.Set(chosen.Id, field, next));
    }

    private void StepLevel(string field, int sign)
    {
        var settings = Editor.State.Settings;
        var (min, max) = LevelFileReader.LaneWidthRange;
        var themes = Editor.Themes;
        // The remainder is taken twice because % keeps the sign in C#: from the first of five
        // themes, − gives (-1 + 5) % 5 = 4, the last. Lane width moves by 0.5 within its range,
        // and the finish by 1, staying at least 1 beyond the start. The last arm flips the boss
        // switch whatever the sign.
        var text = field switch
        {
            "theme" => themes[((themes.ToList().IndexOf(settings.Theme) + sign) % themes.Count + themes.Count) % themes.Count],
            "laneWidth" => LevelText.Number(Math.Clamp(settings.LaneWidth + sign * 0.5f, min, max)),
            "finishZ" => LevelText.Number(MathF.Max(Editor.Start.Z + 1f, settings.FinishZ + sign)),
            _ => settings.Boss ? "false" : "true",
        };
        // Only the status is shown here; Refresh redraws the rows once it sees that Editor.State
        // is a different object.
        Say(Editor.SetLevel(field, text));
    }

    /// <summary>The value a thing has when the file sets none, kept inside the field's range.</summary>
    private float TemplateValue(string template, ThingField field) =>
        Math.Clamp(_preview.DefaultsOf(template).TryGetValue(field.Name, out var value) ? value : field.Min, field.Min, field.Max);

    /// <summary>A round step about a tenth of the value, at least a ten-thousandth of the range; one in a short range of whole numbers.</summary>
    private static float StepOf(float value, float min, float max)
    {
        // The current value must be whole too: 0.25 in a range of 0…5 goes on to the finer steps
        // below.
        if (max - min <= 10f && min == MathF.Round(min) && max == MathF.Round(max) && value == MathF.Round(value))
            return 1f;
        // The second term keeps the logarithm away from zero when the value is 0, provided the
        // range is not empty.
        var rough = MathF.Max(MathF.Abs(value) * 0.1f, (max - min) / 10000f);
        var power = MathF.Pow(10f, MathF.Floor(MathF.Log10(rough)));
        var scaled = rough / power;
        // Scaled lies from 1 up to 10 and is cut down to 1, 2 or 5. For 0.25 in 0…5, rough is
        // 0.025, power 0.01 and scaled 2.5, so the step is 0.02.
        return (scaled < 2f ? 1f : scaled < 5f ? 2f : 5f) * power;
    }

    private string YesNo(bool value) => _strings[value ? "editor_yes" : "editor_no"];

    private string Shown(ThingField field, float value) => field.IsFlag ? YesNo(value > 0f) : LevelText.Number(value);

    /// <summary>The box being dragged, in the canvas; hidden when there is none.</summary>
    private void Box(Vector2? from, Vector2 to)
    {
        _box.SceneObject.SetActive(from is not null);
        if (from is not { } start)
            return;
        var mapping = _canvas.Mapping;
        var a = mapping.ToCanvas(start);
        var b = mapping.ToCanvas(to);
        // A drag may run in any direction, so the corner is the smaller of each coordinate and the
        // size is made positive: (300, 200) to (100, 260) gives corner (100, 200) and size (200,
        // 60).
        _box.Place(Vector2.Zero, Vector2.Min(a, b), Vector2.Abs(b - a));
    }

    private void TextButton(Transform parent, string key, Vector2 anchor, Vector2 position, Vector2 size, Action click)
    {
        var o = Node(key, parent);
        o.AddComponent<UIRect>().Place(anchor, position, size);
        var image = o.AddComponent<Image>();
        image.Sprite = SpriteFactory.RoundedRect(20f);
        image.Color = ButtonColour;
        o.AddComponent<Button>().OnClick.AddListener(click);
        // Long enough for "Сохранить" on one line.
        var label = UiParts.PlacedLabel(o.Transform, "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero, key.Length == 1 ? 32f : 28f, TextAnchor.MiddleCenter);
        // Replaces the zero size given above: the label fills its button with an inset of 4.
        label.GetComponent<UIRect>()!.Stretch(4f);
        label.WordWrap = false;
        // Keys with this prefix are looked up in the strings; others, such as the inspector's −
        // and +, are shown as they are.
        if (key.StartsWith("editor_", StringComparison.Ordinal))
            _strings.Bind(label, key);
        else
            label.Content = key;
    }

}
