using System.Numerics;
using Kicklane.Platform.UI;
using Kicklane.Tests.Game;

namespace Kicklane.Tests.Editor;

/// <summary>
/// The editor's view driven as a user drives it, through the pointer and the keys of the window's input: the palette
/// and a click on the lane, drags on and off the grid, the keys, the box, the inspector's steps, the save and its
/// refusal, the play and the way back.
/// </summary>
public sealed class EditorViewTests : IDisposable
{
    private readonly AssetsFolder _assets = AssetsFolder.CopyOfShipped();
    private readonly GameWorld _world;
    private EditorSession _session;

    public EditorViewTests()
    {
        _world = new GameWorld(_assets.Folder);
        _session = EditorScene.Open(_world.Runtime, "Level_01", fromGame: true, out var error) ?? throw new InvalidOperationException(error);
        EditorScene.Load(_world.Runtime, _session);
        _world.Host.RunFrames(3);
    }

    public void Dispose()
    {
        _world.Dispose();
        _assets.Dispose();
    }

    private EditorView View => _world.Runtime.FindObject("Editor Canvas")!.GetComponent<EditorView>()!;

    private LevelEditor Editor => _session.Editor;

    private string LevelPath => Path.Combine(_assets.Folder, "levels", "Level_01.json");

    [Fact]
    public void APicturePlacesItsThingOnTheGridWhereTheLaneIsClickedAndADragMovesIt()
    {
        Click(Cell("Cone"));
        Assert.Equal("Cone", _session.Armed);
        Click(Pixel(-1.3f, 30.2f));

        var cone = Assert.Single(Editor.State.Things, t => t.Template == "Cone");
        Assert.Equal(new Vector3(-1f, 0f, 30f), cone.Position);
        Assert.Equal([cone.Id], _session.Selection);
        Assert.Null(_session.Armed);

        Drag(Pixel(-1f, 30f), Pixel(-2.4f, 34.3f));
        Assert.Equal(new Vector3(-2f, 0f, 34f), Editor.Find(cone.Id)!.Position);

        _world.Host.KeyDown(Key.Shift);
        Drag(Pixel(-2f, 34f), Pixel(-1.37f, 32.52f));
        _world.Host.KeyUp(Key.Shift);
        var free = Editor.Find(cone.Id)!.Position;
        Assert.Equal(-1.37f, free.X, 0.08f);
        Assert.Equal(32.52f, free.Z, 0.08f);
        Assert.NotEqual(MathF.Round(free.X), free.X);

        Assert.True(Editor.Undo());
        Assert.True(Editor.Undo());
        Assert.Equal(new Vector3(-1f, 0f, 30f), Editor.Find(cone.Id)!.Position);
    }

    /// <summary>
    /// Closing the window with unsaved changes is held once and the bar says so; a second close leaves, a close after a
    /// further change asks again, and a saved level closes at once.
    /// </summary>
    [Fact]
    public void AWindowCloseWithUnsavedChangesIsHeldOnceForEachChange()
    {
        Assert.False(_session.HoldClose());
        Click(Cell("Cone"));
        Click(Pixel(1f, 30f));

        Assert.True(_session.HoldClose());
        _world.Host.RunFrames(1);
        Assert.StartsWith("Unsaved changes: close the window again", _session.Status, StringComparison.Ordinal);
        Assert.False(_session.HoldClose());

        _world.Host.KeyDown(Key.R);
        _world.Host.RunFrames(1);
        _world.Host.KeyUp(Key.R);
        _world.Host.RunFrames(1);
        Assert.True(_session.HoldClose());

        Chord(Key.Control, Key.S);
        Assert.False(_session.HoldClose());
    }

    /// <summary>An enemy put down by hand faces the start, where the character comes from; a prop stands as modelled.</summary>
    [Theory]
    [InlineData("Heavy", 180f)]
    [InlineData("Brawler", 180f)]
    [InlineData("Crate", 0f)]
    public void APlacedEnemyFacesTheStart(string template, float degrees)
    {
        Click(Cell(template));
        Click(Pixel(1f, 30f));

        var placed = Assert.Single(Editor.State.Things, t => t.Template == template && t.Position.Z > 29f);
        Assert.Equal(degrees, MathF.Abs(placed.RotationY));
    }

    /// <summary>A mouse gives whole pixels, whose rays meet the ground a hair off y = 0: a drag moves along the lane only.</summary>
    [Theory]
    [InlineData(2f, 25f)]
    [InlineData(-2.6f, 19.3f)]
    [InlineData(3f, 21f)]
    public void ADragWithTheMouseKeepsTheThingOnTheGround(float x, float z)
    {
        var before = File.ReadAllLines(LevelPath);
        Drag(Vector2.Round(Pixel(0f, 16f)), Vector2.Round(Pixel(x, z)));
        Chord(Key.Control, Key.S);

        var brawler = Assert.Single(Editor.State.Things, t => t.Template == "Brawler");
        Assert.Equal(new Vector3(MathF.Round(x), 0f, MathF.Round(z)), brawler.Position);
        var changed = Assert.Single(File.ReadAllLines(LevelPath).Except(before));
        Assert.DoesNotContain("\"y\"", changed, StringComparison.Ordinal);
    }

    /// <summary>A figure stands up from its place, and a designer clicks what they see: its head or chest takes it as its feet do.</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.7f)]
    public void AClickOnAFigureAboveItsFeetChoosesIt(float height)
    {
        var head = View.PixelOf(new Vector3(0f, height, 16f)) ?? throw new InvalidOperationException("behind the eye");
        Click(Vector2.Round(head));

        Assert.Equal("Brawler", Editor.Find(Assert.Single(_session.Selection))!.Template);
    }

    /// <summary>A thing off the grid (the barricade at x -1.85) is looked at with a click: choosing it moves nothing.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AClickChoosesAThingOffTheGridWithoutMovingIt(bool quickerThanAFrame)
    {
        var at = Vector2.Round(Pixel(-1.85f, 26f));
        if (quickerThanAFrame)
            Tap(at);
        else
            Click(at);

        var barricade = Editor.Find(Assert.Single(_session.Selection))!;
        Assert.Equal((Props.Barricade.Name, new Vector3(-1.85f, 0f, 26f)), (barricade.Template, barricade.Position));
        Assert.False(Editor.HasChanges);
    }

    [Fact]
    public void AClickQuickerThanAFramePlacesAndChooses()
    {
        Tap(Cell("Crate"));
        Tap(Pixel(-2f, 32f));

        var crate = Assert.Single(Editor.State.Things, t => t.Template == "Crate" && t.Position == new Vector3(-2f, 0f, 32f));
        Assert.Equal([crate.Id], _session.Selection);
    }

    [Fact]
    public void TheKeysTurnCopyDeleteUndoRedoAndSaveOnlyTheChangedLines()
    {
        var before = File.ReadAllLines(LevelPath);
        Click(Pixel(0f, 16f));
        var brawler = Assert.Single(_session.Selection);

        Press(Key.R);
        Assert.Equal(-135f, Editor.Find(brawler)!.RotationY);
        Chord(Key.Control, Key.D);
        var copy = Assert.Single(_session.Selection);
        Assert.NotEqual(brawler, copy);
        Assert.Equal(new Vector3(1f, 0f, 16f), Editor.Find(copy)!.Position);
        Press(Key.Delete);
        Assert.Null(Editor.Find(copy));
        Chord(Key.Control, Key.Z);
        Assert.NotNull(Editor.Find(copy));
        Chord(Key.Control, Key.Y);
        Assert.Null(Editor.Find(copy));

        Chord(Key.Control, Key.S);

        var after = File.ReadAllLines(LevelPath);
        Assert.Equal(["""    {"template": "Brawler", "x": 0, "z": 16, "rotationY": -135, "health": 100},"""], after.Except(before));
        Assert.Equal(before.Length, after.Length);
        Assert.Contains("Saved Level_01.json", _session.Status);
    }

    [Fact]
    public void ABoxDragChoosesWhatItHoldsAndAClickOnTheEmptyLaneChoosesNothing()
    {
        Drag(Pixel(-3.5f, 27.5f), Pixel(3.5f, 24.5f));

        Assert.Equal(["Barricade", "Barricade", "Crate"], _session.Selection.Select(id => Editor.Find(id)!.Template).Order());

        Press(Key.Delete);
        Assert.Equal(2, Editor.State.Things.Count);
        Click(Pixel(0f, 5f));
        Assert.Empty(_session.Selection);
    }

    [Fact]
    public void TheInspectorStepsAValueWithinItsRangeOnly()
    {
        Click(Pixel(0f, 16f));
        var brawler = Assert.Single(_session.Selection);

        Click(RowButton("health", "+"));
        Assert.Equal(110f, Editor.Find(brawler)!.Values["health"]);
        for (var i = 0; i < 6; i++)
            Click(RowButton("outfit", "+"));
        Assert.Equal(3f, Editor.Find(brawler)!.Values["outfit"]);

        Click(Pixel(0f, 26f));
        var crate = Assert.Single(_session.Selection);
        Assert.Equal("Crate", Editor.Find(crate)!.Template);
        Click(RowButton("obstacle", "-"));
        Assert.Equal(0f, Editor.Find(crate)!.Values["obstacle"]);
        // A crate spins unless its file says otherwise: the first press flips the template's own value.
        Click(RowButton("spin", "-"));
        Assert.Equal(0f, Editor.Find(crate)!.Values["spin"]);
    }

    [Fact]
    public void ALevelTheLoaderWouldRefuseIsNotSavedAndTheEditorSaysWhy()
    {
        var before = File.ReadAllBytes(LevelPath);

        Click(RowButton("boss", "+"));
        Assert.True(Editor.State.Settings.Boss);
        Chord(Key.Control, Key.S);

        Assert.Equal(before, File.ReadAllBytes(LevelPath));
        Assert.Contains("a boss level needs a Boss among its things", _session.Status);
        Assert.Contains("a boss level needs a Boss", Text("Bar/Status"));
        Press(Key.P);
        Assert.Null(_session.PlayRequested);
    }

    [Fact]
    public void PlayAsksForTheLevelAndTheEditorComesBackWhereItWas()
    {
        _world.Settings.SetInt(Constants.TAG_CURRENT_LEVEL, 7);
        _session = EditorScene.Open(_world.Runtime, "Level_01", fromGame: true, out _)!;
        EditorScene.Load(_world.Runtime, _session);
        _world.Host.RunFrames(2);
        var stored = 7;
        Click(Pixel(0f, 16f));
        var chosen = _session.Selection.Order().ToList();
        _world.Host.KeyDown(Key.Right);
        _world.Host.RunFrames(20);
        _world.Host.KeyUp(Key.Right);
        var lookAt = _session.LookAt;
        Assert.True(lookAt.X > 0f);

        _world.Host.KeyDown(Key.Shift);
        Press(Key.P);
        _world.Host.KeyUp(Key.Shift);
        Assert.True(_session.PlayRequested);

        Assert.True(EditorScene.Play(_world.Runtime, _session));
        Assert.True(_world.Host.RunUntil(() => GameController.Controller?.CurrentLevel is not null, 300));
        Assert.Equal("level_01", GameController.Controller!.CurrentLevel!.GetName());
        EditorScene.Load(_world.Runtime, _session);
        // The Esc that left the play is not the editor's.
        _world.Host.PressKey(Key.Escape);
        _world.Host.RunFrames(2);

        Assert.Equal(chosen, _session.Selection.Order());
        Assert.Equal(lookAt, _session.LookAt);
        Assert.False(_session.LeaveRequested);
        Press(Key.Escape);
        Assert.Empty(_session.Selection);
        Assert.Equal(stored, _world.Settings.GetInt(Constants.TAG_CURRENT_LEVEL, -1));

        Click(Pixel(0f, 16f));
        Chord(Key.Control, Key.D);
        Press(Key.Escape);
        Press(Key.Escape);
        Assert.False(_session.LeaveRequested);
        Assert.Contains("Unsaved changes", _session.Status);
        Press(Key.Escape);
        Assert.True(_session.LeaveRequested);
        _world.Exceptions.FailIfAny();
    }

    /// <summary>Where a point of the lane shows, which no panel may cover.</summary>
    private Vector2 Pixel(float x, float z)
    {
        var pixel = View.PixelOf(new Vector3(x, 0f, z)) ?? throw new InvalidOperationException("behind the eye");
        Assert.Null(_world.Runtime.UI.HitTest(pixel));
        return pixel;
    }

    private Vector2 Cell(string template) => Centre(_world.Runtime.FindObject("Editor Canvas")!.Transform.Find("Palette/Cell " + template)!);

    private Vector2 RowButton(string field, string sign)
    {
        var inspector = _world.Runtime.FindObject("Editor Canvas")!.Transform.Find("Inspector")!;
        foreach (var row in inspector.Children)
        {
            if (row.SceneObject.ActiveSelf && row.Find("Label")?.SceneObject.GetComponent<Text>()?.Content.StartsWith(field, StringComparison.Ordinal) == true)
                return Centre(row.Find(sign)!);
        }
        throw new InvalidOperationException($"no row {field}");
    }

    private string Text(string path) => _world.Runtime.FindObject("Editor Canvas")!.Transform.Find(path)!.SceneObject.GetComponent<Text>()!.Content;

    private Vector2 Centre(Kicklane.Platform.Transform widget)
    {
        var canvas = _world.Runtime.FindObject("Editor Canvas")!.GetComponent<Canvas>()!;
        var rect = widget.SceneObject.GetComponent<UIRect>()!;
        return canvas.MappingFor(_world.Runtime.Input.ScreenSize).ToWindow(Vector2.Transform(rect.Rect.Center, rect.LocalToCanvas));
    }

    private void Click(Vector2 at)
    {
        _world.Host.PointerDown(at);
        _world.Host.RunFrame();
        _world.Host.PointerUp();
        _world.Host.RunFrames(2);
    }

    private void Tap(Vector2 at)
    {
        _world.Host.PointerDown(at);
        _world.Host.PointerUp();
        _world.Host.RunFrames(2);
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        _world.Host.PointerDown(from);
        _world.Host.RunFrame();
        for (var i = 1; i <= 6; i++)
        {
            _world.Host.PointerMove(Vector2.Lerp(from, to, i / 6f));
            _world.Host.RunFrame();
        }
        _world.Host.PointerUp();
        _world.Host.RunFrames(2);
    }

    private void Press(Key key)
    {
        _world.Host.PressKey(key);
        _world.Host.RunFrames(2);
    }

    /// <summary>A modifier and a key, both down and up again within one frame, as a quick hand or xdotool does.</summary>
    private void Chord(Key modifier, Key key)
    {
        _world.Host.KeyDown(modifier);
        _world.Host.PressKey(key);
        _world.Host.KeyUp(modifier);
        _world.Host.RunFrames(2);
    }
}
