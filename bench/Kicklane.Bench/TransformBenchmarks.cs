using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kicklane.Platform;

namespace Kicklane.Bench;

/// <summary>World poses of a deep hierarchy, as the renderer and physics read them every frame.</summary>
[MemoryDiagnoser]
public class TransformBenchmarks
{
    private Runtime _runtime = null!;
    private Transform _root = null!;
    private Transform _leaf = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = ShippedModules.CreateRuntime();
        _root = new SceneObject(_runtime, "root").Transform;
        var parent = _root;
        for (var i = 0; i < 10; i++)
        {
            var child = new SceneObject(_runtime, $"limb {i}").Transform;
            child.SetParent(parent);
            child.LocalPosition = new Vector3(0, 0.3f, 0);
            parent = child;
        }
        _leaf = parent;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public Vector3 MoveRootThenReadLeaf()
    {
        _root.Position += new Vector3(0.001f, 0, 0);
        return _leaf.Position;
    }
}
