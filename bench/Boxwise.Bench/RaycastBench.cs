/*
 * Compares physics queries over one fixed grid of colliders that Setup builds once and checks for
 * size. No benchmark steps the world, so they all query the same still board. RaycastAll and
 * OverlapProbe use the overloads that return a result, while the IntoBuffer versions ask the same
 * question but fill lists kept in fields, so each pair shows what the returned result costs.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Boxwise.Platform;

namespace Boxwise.Bench;

/// <summary>Ray and box queries against 500 unit box colliders: a 10 × 10 × 5 block of cells.</summary>
[MemoryDiagnoser]
public class RaycastBench
{
    private const int All = ~0;
    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    private readonly List<RaycastHit> _hits = new();
    private readonly List<BoxCollider> _overlaps = new();
    private Vector3 _cellCentre;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new BuildList([new SceneDefinition("Grid", w =>
        {
            var root = new SceneObject(w, "board");
            for (int x = 0; x < 10; x++)
                for (int y = 0; y < 10; y++)
                    for (int z = 0; z < 5; z++)
                    {
                        var cell = new SceneObject(w, $"{x},{y},{z}");
                        cell.Transform.SetParent(root.Transform, false);
                        cell.Transform.LocalPosition = new Vector3(x, y, z);
                        // Neighbouring cells differ by one in x + y + z, so the two layers
                        // alternate like a chessboard; the queries pass All and leave neither out.
                        cell.Layer = (x + y + z) % 2 == 0 ? 10 : 13;
                        cell.AddComponent<BoxCollider>();
                    }
        })]));
        _host.Start();
        _physics = _host.World.Physics;
        if (_physics.Colliders.Count != 500) throw new InvalidOperationException($"{_physics.Colliders.Count} colliders");
        // An inner cell, so the one-unit ray along x starts inside its box and ends at the centre
        // of the cell at x = 5.
        _cellCentre = new Vector3(4, 4, 2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The game's neighbour test: one unit from a cell's centre along an axis.</summary>
    [Benchmark]
    public bool RaycastNeighbour() => _physics.Raycast(_cellCentre, Vector3.UnitX, out _, 1f, All);

    /// <summary>A pointer ray across the whole block.</summary>
    [Benchmark]
    public bool RaycastAcross() => _physics.Raycast(new Vector3(4.2f, 4.3f, -10f), Vector3.UnitZ, out _, 100f, All);

    [Benchmark]
    public int RaycastAll() => _physics.RaycastAll(new Vector3(-10f, 4.2f, 2.1f), Vector3.UnitX, 100f, All).Count;

    [Benchmark]
    public int RaycastAllIntoBuffer()
    {
        _physics.RaycastAll(new Vector3(-10f, 4.2f, 2.1f), Vector3.UnitX, 100f, All, _hits);
        return _hits.Count;
    }

    /// <summary>
    /// Even read as half-sizes, 0.45 spans 4.55 to 5.45 on x, which stays inside the unit cell
    /// around 5 and clear of its neighbours.
    /// </summary>
    [Benchmark]
    public int OverlapProbe() => _physics.OverlapBox(new Vector3(5, 4, 2), new Vector3(0.45f), Quaternion.Identity, All).Count;

    [Benchmark]
    public int OverlapProbeIntoBuffer()
    {
        _physics.OverlapBox(new Vector3(5, 4, 2), new Vector3(0.45f), Quaternion.Identity, All, _overlaps);
        return _overlaps.Count;
    }
}
