using System.Numerics;
using Kicklane.Platform.Hosting;
using Kicklane.Platform.Physics;

namespace Kicklane.Tests.Game;

/// <summary>What the listed levels ask of the player: the first ones teach, every fifth is a boss, none is won without a kick.</summary>
public sealed class ShippedLevelsTests : IDisposable
{
    private readonly Runtime _runtime = ShippedModules.CreateRuntime();
    private readonly HeadlessHost _host;
    private readonly List<Template> _levels;

    public ShippedLevelsTests()
    {
        _host = new HeadlessHost(_runtime);
        _levels = ConfigLoader.Load(ShippedContent.Assets, ShippedContent.Load(), _runtime.Log).ListLevels.OfType<Template>().ToList();
        Assert.Equal(40, _levels.Count);
    }

    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void EveryFifthLevelAndNoOtherIsABossLevelWithItsBoss()
    {
        for (var number = 1; number <= _levels.Count; number++)
        {
            using var level = Place(number);
            var boss = number % 5 == 0;
            Assert.True(boss == level.Level.IsBossLevel, $"level {number}");
            Assert.True(boss == level.Enemies.Any(e => e.IsBoss), $"level {number}");
        }
    }

    [Fact]
    public void TheFirstLevelsTeachOneEnemyThenAPropKickedIntoAnEnemyThenABreakable()
    {
        using (var first = Place(1))
            Assert.Single(first.Enemies);

        using (var second = Place(2))
        {
            // A kicked prop flies along +z: one lies straight before the first enemy met.
            var enemy = second.Enemies.MinBy(e => e.Transform.Position.Z)!.Transform.Position;
            Assert.Contains(second.Root.GetComponentsInChildren<Item>(), i =>
                i.IsKinematic && !i.IsObstacle && i.Transform.Position.Z < enemy.Z && MathF.Abs(i.Transform.Position.X - enemy.X) < 0.5f);
        }

        using var third = Place(3);
        Assert.NotEmpty(third.Root.GetComponentsInChildren<FragmentGroup>());
    }

    [Fact]
    public void EveryLevelIsClosedSomewhereFromKerbToKerbByWallsAndPropsThatOnlyAKickMoves()
    {
        var overlaps = new List<Collider>();
        for (var number = 1; number <= _levels.Count; number++)
        {
            using var level = Place(number);
            var rows = level.Root.Transform.Children.Where(c => c.SceneObject.Name.StartsWith(Props.Barricade.Name, StringComparison.Ordinal))
                .Select(c => c.Position.Z).Distinct().ToList();
            var lane = level.Root.Transform.Children.First(c => c.SceneObject.Name == "Lane").LocalScale.X;
            Assert.True(rows.Exists(z => Closed(lane, z, overlaps)), $"level {number} can be run through");
        }
    }

    // Nowhere across the lane does the character's body fit through: each place it could stand holds a wall or a
    // resting prop that other items do not wake. Enemies do not count: the continue's blast clears them.
    private bool Closed(float lane, float z, List<Collider> overlaps)
    {
        var edge = lane / 2f - PlayerBuilder.Radius;
        for (var x = -edge; x <= edge; x += 0.05f)
        {
            overlaps.Clear();
            _runtime.Physics.OverlapSphere(new Vector3(x, PlayerBuilder.CentreHeight, z), PlayerBuilder.Radius, overlaps);
            if (!overlaps.Exists(c => !c.IsTrigger && (c.AttachedBody is null ||
                    c.AttachedBody.SceneObject.GetComponent<Item>() is { IsObstacle: true, IsKinematic: true })))
                return false;
        }
        return true;
    }

    private Placed Place(int number)
    {
        var root = _runtime.Instantiate(_levels[number - 1]);
        _host.RunFrame();
        return new Placed(_runtime, _host, root);
    }

    private sealed class Placed(Runtime runtime, HeadlessHost host, SceneObject root) : IDisposable
    {
        public SceneObject Root { get; } = root;
        public Level Level => Root.GetComponent<Level>()!;
        public IReadOnlyList<Enemy> Enemies => Root.GetComponentsInChildren<Enemy>();

        public void Dispose()
        {
            runtime.Destroy(Root);
            host.RunFrame();
        }
    }
}
