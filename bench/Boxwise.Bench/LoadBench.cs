/*
 * Times a scene load by loading the same 1,000-block scene again in a running headless host. Setup
 * starts the host with a first board in place, so each LoadBoard call finds an old board to
 * replace and leaves an equal one for the next call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Boxwise.Platform;

namespace Boxwise.Bench;

/// <summary>A single load of a 1,000-block board over the last one: the old board's teardown, the build, set-up and start.</summary>
[MemoryDiagnoser]
public class LoadBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new BuildList([new SceneDefinition("Board", w =>
        {
            var board = new SceneObject(w, "board");
            for (int i = 0; i < 1000; i++)
            {
                var block = new SceneObject(w, $"block{i}");
                block.Transform.SetParent(board.Transform, false);
                block.Transform.LocalPosition = new Vector3(i % 10, i / 10 % 10, i / 100);
                block.AddComponent<BoxCollider>();
                block.AddComponent<Still>();
                block.AddComponent<StillToo>();
            }
        })]));
        _host.Start();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int LoadBoard()
    {
        // Index 0 is the one scene in the build list; the step that follows is part of the
        // measured time.
        _host.World.LoadScene(0);
        _host.World.Step(HeadlessHost.FrameTime);
        return _host.World.Physics.Colliders.Count;
    }
}
