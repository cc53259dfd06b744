using System.Numerics;
using Kicklane.Platform.Hosting;
using Kicklane.Platform.Physics;
using Kicklane.Platform.Rendering;

namespace Kicklane.Tests.Game;

public sealed class BreakableTests
{
    private static readonly Vector3 Where = new(0f, 10f, 0f);

    [Theory]
    [InlineData(Constants.TAG_PLAYER, false, true)]
    [InlineData(Constants.TAG_ENEMY, false, true)]
    [InlineData(Constants.TAG_RAGDOLL, false, true)]
    [InlineData(Constants.TAG_FOOT, false, true)]
    [InlineData(Constants.TAG_ITEM, false, false)]
    [InlineData(Constants.TAG_FRAGMENT, false, false)]
    [InlineData(Constants.TAG_ITEM, true, true)]
    [InlineData(Constants.TAG_FRAGMENT, true, true)]
    [InlineData("Untagged", true, false)]
    public void WhoEntersDecidesWhetherTheGroupBreaks(string tag, bool byItems, bool breaks)
    {
        using var runtime = ShippedModules.CreateRuntime();
        var host = new HeadlessHost(runtime, GameClock.FixedDeltaTime);
        FragmentGroup group = null!;
        runtime.LoadScene("breakable", () =>
        {
            group = HandSetGroup(3);
            group.IsDestroyedByItems = byItems;
        });
        host.RunFrames(2);

        Bodies.Ball("Visitor", tag, Where + new Vector3(0f, 0.5f, 0f), radius: 0.3f);
        host.RunFrames(3);

        Assert.Equal(breaks, IsBroken(group));
        Assert.Equal(!breaks, group.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void AGroupBuiltBySetupIgnoresItemsAndPiecesButBreaksForThePlayer()
    {
        using var runtime = ShippedModules.CreateRuntime();
        var host = new HeadlessHost(runtime, GameClock.FixedDeltaTime);
        SceneObject root = null!;
        Body ownBody = null!;
        runtime.LoadScene("breakable", () =>
        {
            root = TriggerRoot("Fence");
            for (var i = 0; i < 4; i++)
            {
                var piece = Piece(root.Transform, i);
                if (i == 1)
                    piece.AddComponent<MeshCollider>().Mesh = Mesh.Sphere;
                if (i == 2)
                    ownBody = piece.AddComponent<Body>();
            }
            root.AddComponent<FragmentGroupSetup>();
        });
        host.RunFrame();

        var setup = root.GetComponent<FragmentGroupSetup>()!;
        var group = root.GetComponent<FragmentGroup>()!;
        Assert.Same(group, setup.fragmentGroup);
        Assert.False(setup.Enabled);
        Assert.False(group.IsDestroyedByItems);
        Assert.Null(group.AudioSourceFragment);
        Assert.Empty(group.ListAudio);
        Assert.Equal(4, group.fragments.Length);
        for (var i = 0; i < 4; i++)
        {
            var piece = root.Transform.GetChild(i).SceneObject;
            Assert.Same(piece.GetComponent<Fragment>(), group.fragments[i]);
            var colliders = new List<MeshCollider>();
            piece.GetComponents(colliders);
            var collider = Assert.Single(colliders);
            Assert.False(collider.Enabled);
            Assert.Same(piece.GetComponent<MeshRenderer>()!.Mesh, collider.Mesh);
            var bodies = new List<Body>();
            piece.GetComponents(bodies);
            var body = Assert.Single(bodies);
            if (i == 2)
                Assert.Same(ownBody, body);
            else
            {
                Assert.True(body.IsKinematic);
                Assert.False(body.UseGravity);
                Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, body.CollisionDetection);
            }
        }

        Bodies.Ball("Item", Constants.TAG_ITEM, Where + new Vector3(-0.5f, 0.5f, 0f), radius: 0.2f);
        Bodies.Ball("Piece", Constants.TAG_FRAGMENT, Where + new Vector3(0.5f, 0.5f, 0f), radius: 0.2f);
        host.RunFrames(3);
        Assert.False(IsBroken(group));

        Bodies.Ball("Player", Constants.TAG_PLAYER, Where + new Vector3(0f, 0.5f, 0f), radius: 0.2f);
        host.RunFrames(3);
        Assert.True(IsBroken(group));
    }

    [Fact]
    public void EveryScatteredPieceFliesSidewaysOrUpAndNoFasterThanTheFragmentSpeed()
    {
        using var runtime = ShippedModules.CreateRuntime(new RuntimeOptions { Seed = 11 });
        var host = new HeadlessHost(runtime, GameClock.FixedDeltaTime);
        FragmentGroup group = null!;
        SceneObject bare = null!;
        runtime.LoadScene("breakable", () =>
        {
            group = HandSetGroup(60);
            // A piece without a collider stays where it is.
            bare = new SceneObject("Bare");
            bare.Transform.SetParent(group.Transform, worldPositionStays: false);
            bare.AddComponent<Body>().IsKinematic = true;
            group.fragments = [.. group.fragments, bare.AddComponent<Fragment>()];
        });
        host.RunFrame();

        group.DestroyFragment();

        var sideways = 0;
        foreach (var fragment in group.fragments[..^1])
        {
            var velocity = fragment.GetComponent<Body>()!.Velocity;
            Assert.True(velocity.Y >= 0f, $"{fragment.Name} flies down at {velocity}");
            Assert.True(velocity.Length() <= 2f + 1e-5f, $"{fragment.Name} flies at {velocity}");
            Assert.True(fragment.GetComponent<Body>()!.UseGravity);
            if (MathF.Abs(velocity.X) > 0.1f || MathF.Abs(velocity.Z) > 0.1f)
                sideways++;
        }
        Assert.True(sideways > 30, $"only {sideways} pieces fly sideways");
        Assert.True(bare.GetComponent<Body>()!.IsKinematic);
        Assert.Equal("Untagged", bare.Tag);
    }

    [Theory]
    [InlineData("GlassPane", false)]
    [InlineData("GlassPane", true)]
    [InlineData("Vase", false)]
    [InlineData("Vase", true)]
    public void TheShardsOfTheLevelLeftBehindNeverBreakTheNextOne(string breakable, bool nextLevel)
    {
        // Both levels hold the same breakable at the same spot, so the old shards lie where the new one stands.
        var template = Catalog.Find(breakable)!.Template!;
        var levels = new List<Template>();
        for (var i = 0; i < 2; i++)
        {
            levels.Add(TestLevels.Plain($"Level_{i:00}", contents: level =>
                level.SceneObject.Runtime.Instantiate(template, new Vector3(0f, 0f, 20f), Quaternion.Identity, level)));
        }
        using var world = new GameWorld(levels);
        world.RunUntilReady();
        var old = GroupOf(world);
        Assert.True(old.IsDestroyedByItems);
        old.DestroyFragment();
        world.Host.RunSeconds(2f);

        if (nextLevel)
            world.Controller.NextLevel();
        else
            world.Controller.RestartLevel();
        world.Host.RunSeconds(3f);

        var fresh = GroupOf(world);
        Assert.NotSame(old, fresh);
        Assert.False(IsBroken(fresh));
        Assert.True(fresh.GetComponent<Collider>()!.Enabled);
    }

    private static FragmentGroup GroupOf(GameWorld world) =>
        Assert.Single(world.Controller.CurrentLevel!.GetComponentsInChildren<FragmentGroup>());

    private static bool IsBroken(FragmentGroup group)
    {
        var broken = 0;
        foreach (var fragment in group.fragments)
        {
            if (fragment.CompareTag(Constants.TAG_FRAGMENT) && fragment.GetComponent<Collider>()!.Enabled &&
                !fragment.GetComponent<Body>()!.IsKinematic)
                broken++;
        }
        Assert.True(broken == 0 || broken == group.fragments.Length, $"{broken} of {group.fragments.Length} pieces came loose");
        return broken > 0;
    }

    /// <summary>A group whose pieces are set up by hand: disabled box colliders on kinematic bodies.</summary>
    private static FragmentGroup HandSetGroup(int pieces)
    {
        var root = TriggerRoot("Pane");
        var group = root.AddComponent<FragmentGroup>();
        var fragments = new Fragment[pieces];
        for (var i = 0; i < pieces; i++)
        {
            var piece = Piece(root.Transform, i);
            var collider = piece.AddComponent<MeshCollider>();
            collider.Mesh = Mesh.Box;
            collider.Enabled = false;
            var body = piece.AddComponent<Body>();
            body.IsKinematic = true;
            body.UseGravity = false;
            fragments[i] = piece.AddComponent<Fragment>();
        }
        group.fragments = fragments;
        return group;
    }

    private static SceneObject TriggerRoot(string name)
    {
        var root = new SceneObject(name);
        root.Transform.Position = Where;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(3f, 2f, 1f);
        trigger.Center = new Vector3(0f, 1f, 0f);
        trigger.IsTrigger = true;
        return root;
    }

    private static SceneObject Piece(Transform parent, int index)
    {
        var piece = new SceneObject($"Piece {index}");
        piece.Transform.SetParent(parent, worldPositionStays: false);
        piece.Transform.LocalPosition = new Vector3((index % 5) * 0.6f - 1.2f, 0.3f + index / 5 * 0.4f, 0f);
        piece.Transform.LocalScale = new Vector3(0.25f);
        piece.AddComponent<MeshRenderer>().Mesh = Mesh.Box;
        return piece;
    }
}
