using System.Numerics;
using BenchmarkDotNet.Attributes;
using Boxwise.Platform;

namespace Boxwise.Bench;

/// <summary>
/// A generated board of 1,000 one-cell blocks (10 × 10 × 10 on the board's grid), each with a
/// collider and two still components, and a few updating managers: picking, probing and the frame.
/// </summary>
[MemoryDiagnoser]
public class BoardBench
{
    private const int All = ~0;
    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    private readonly List<RaycastHit> _hits = new();
    private readonly List<BoxCollider> _overlaps = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new BuildList([new SceneDefinition("Board", w =>
        {
            var board = new SceneObject(w, "board");
            for (int x = 0; x < 10; x++)
                for (int y = 0; y < 10; y++)
                    for (int z = 0; z < 10; z++)
                    {
                        var block = new SceneObject(w, $"{x},{y},{z}");
                        block.Transform.SetParent(board.Transform, false);
                        block.Transform.LocalPosition = new Vector3(x, y, z);
                        block.Layer = 13;
                        block.AddComponent<BoxCollider>();
                        block.AddComponent<Still>();
                        block.AddComponent<StillToo>();
                    }
            for (int i = 0; i < 13; i++) new SceneObject(w, $"manager{i}").AddComponent<Ticker<T0>>();
        })]));
        _host.Start();
        _physics = _host.World.Physics;
        if (_physics.Colliders.Count != 1000) throw new InvalidOperationException($"{_physics.Colliders.Count} colliders");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A pointer ray through the board, every hit (what picking asks).</summary>
    [Benchmark]
    public int PickRaycastAll()
    {
        _physics.RaycastAll(new Vector3(4.3f, 4.2f, -20f), new Vector3(0.05f, 0.03f, 1f), float.PositiveInfinity, All, _hits);
        return _hits.Count;
    }

    /// <summary>The nearest hit of a slanted pointer ray.</summary>
    [Benchmark]
    public bool PickRaycast() => _physics.Raycast(new Vector3(-8f, 14f, -8f), new Vector3(1f, -1f, 1f), out _, 100f, All);

    /// <summary>A move's neighbour test: one unit from a cell's centre.</summary>
    [Benchmark]
    public bool NeighbourRaycast() => _physics.Raycast(new Vector3(4, 4, 4), Vector3.UnitX, out _, 1f, All);

    [Benchmark]
    public int OverlapProbe()
    {
        _physics.OverlapBox(new Vector3(5, 4, 4), new Vector3(0.45f), Quaternion.Identity, All, _overlaps);
        return _overlaps.Count;
    }

    [Benchmark]
    public int WorldStep()
    {
        _host.World.Step(HeadlessHost.FrameTime);
        return _host.World.Time.FrameCount;
    }
}
