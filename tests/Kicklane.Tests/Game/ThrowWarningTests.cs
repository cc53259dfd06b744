using System.Numerics;
using Kicklane.Platform.Physics;
using Kicklane.Platform.Rendering;

namespace Kicklane.Tests.Game;

/// <summary>A throw that can be read: a ring where it will land from the wind-up on, a bright projectile with a glow that touches nothing.</summary>
public sealed class ThrowWarningTests
{
    [Fact]
    public void TheRingShowsAsTheThrowWindsUpAndMarksWhereTheProjectileComesDown()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        var start = world.Player.PlayerTransform.Position;
        var thrower = world.Spawn(EnemyTemplates.Thrower, start + new Vector3(0f, -TestLevels.PlayerHeight, 9f));
        var warning = thrower.GetComponent<ThrowWarning>()!;
        Assert.False(warning.IsShown);

        // The wind-up: the ring is down before anything has left the hand.
        Assert.True(world.Host.RunUntil(() => warning.IsShown, 120), "no ring during the wind-up");
        Assert.Empty(Thrown(world));
        var windUpFrames = 0;
        var aimed = warning.MarkerPosition;
        while (Thrown(world).Count == 0 && windUpFrames < 120)
        {
            Assert.True(warning.IsShown);
            aimed = warning.MarkerPosition;
            world.Frame();
            windUpFrames++;
        }
        // The throws' clips let go after 0.73 s and 0.82 s: the ring is seen for most of that.
        Assert.True(windUpFrames >= 30, $"the ring showed {windUpFrames} frames before the release");

        // The character steps aside, so that the projectile flies on to the ground: the ring stays on its landing.
        var projectile = Thrown(world).Single();
        world.PutPlayer(start + new Vector3(3.5f, 0f, 0f));
        world.Frame();
        var marked = warning.MarkerPosition;
        Vector3? landed = null;
        for (var i = 0; i < 150 && landed is null; i++)
        {
            world.Frame();
            var p = projectile.Transform.Position;
            if (p.Y <= 0.25f)
                landed = p;
        }
        Assert.NotNull(landed);
        var miss = new Vector2(landed.Value.X - marked.X, landed.Value.Z - marked.Z).Length();
        Assert.True(miss < 0.5f, $"marked at {marked}, landed at {landed}");
        // The wind-up's ring, the frame before the release, was already where it came down.
        var aimedMiss = new Vector2(landed.Value.X - aimed.X, landed.Value.Z - aimed.Z).Length();
        Assert.True(aimedMiss < 0.75f, $"aimed at {aimed} in the wind-up, landed at {landed}");
        Assert.InRange(marked.Y, 0f, 0.1f);
        world.Frame(3);
        Assert.False(warning.IsShown);
    }

    [Fact]
    public void ARingIsSwitchedOffByTheContentAndNeverShowsOutsidePlay()
    {
        var shipped = ShippedContent.Load();
        using var world = new GameWorld(TestLevels.Numbered(1), content: shipped with { Feedback = new Dictionary<string, object>(shipped.Feedback!) { ["throwMarker.on"] = false } });
        world.StartPlaying();
        var thrower = world.Spawn(EnemyTemplates.Thrower, world.Player.PlayerTransform.Position + new Vector3(0f, -TestLevels.PlayerHeight, 9f));
        var warning = thrower.GetComponent<ThrowWarning>()!;
        Assert.False(world.Host.RunUntil(() => warning.IsShown || Thrown(world).Count > 0 && warning.IsShown, 150));
        Assert.NotEmpty(Thrown(world));
    }

    [Theory]
    [InlineData("ThrownBall", 0.35f)]
    [InlineData("ThrownRock", 0.35f)]
    [InlineData("ThrownCoconut", 0.4f)]
    public void AProjectileIsBrightAndGlowsButFliesAndHitsAsItsSmallShape(string name, float size)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var template = Props.Projectiles.Single(t => t.Name == name);
        var copy = world.Runtime.Instantiate(template);
        world.Frame();

        var colliders = copy.GetComponentsInChildren<Collider>();
        var collider = Assert.Single(colliders);
        Assert.Equal(new Vector3(size), collider.Transform.LossyScale);
        Assert.Equal(1f, copy.GetComponent<Body>()!.Mass);
        var shape = copy.Transform.Find("Shape")!.SceneObject.GetComponent<MeshRenderer>()!;
        // Bright: its strongest channel near full and far from grey.
        var c = shape.Color;
        Assert.True(Math.Max(c.R, Math.Max(c.G, c.B)) > 0.95f && Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 0.6f, $"{name} is {c}");
        var glow = copy.Transform.Find("Glow")!;
        Assert.Null(glow.SceneObject.GetComponent<Collider>());
        Assert.True(glow.LossyScale.X > size * 1.5f);
    }

    private static List<Item> Thrown(GameWorld world) =>
        world.Runtime.FindComponents<Item>().Where(i => i.Name.StartsWith("Thrown", StringComparison.Ordinal) && i.SceneObject.ActiveInHierarchy).ToList();
}
