using System.Numerics;
using BenchmarkDotNet.Attributes;
using Boxwise.Platform;

namespace Boxwise.Bench;

/// <summary>One frame of a world with 1,000 running tweens (moves, turns, scales, colours, values).</summary>
[MemoryDiagnoser]
public class TweenBench
{
    private HeadlessHost _host = null!;
    private float _sink;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new BuildList([new SceneDefinition("Empty", _ => { })]));
        _host.Start();
        var w = _host.World;
        var material = new Material("block");
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject(w, $"o{i}");
            // Long enough that none ends while the benchmark runs.
            const float forever = 1e7f;
            _ = (i % 5) switch
            {
                0 => w.Tweens.Move(o, new Vector3(i, 1, 2), forever),
                1 => w.Tweens.RotateAdd(o, new Vector3(0, 90, 0), forever).SetEase(Ease.InOutSine),
                2 => w.Tweens.Scale(o, new Vector3(2f), forever).SetEase(Ease.Linear),
                3 => w.Tweens.Color(material, "_FrontColor", new Color(1, 0, 0), forever),
                _ => w.Tweens.Value(0f, 1f, forever, v => _sink = v),
            };
        }
        _host.Step(); // they begin the frame after they are made
        if (w.Tweens.RunningCount != 1000) throw new InvalidOperationException($"{w.Tweens.RunningCount} tweens");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public float WorldStep()
    {
        _host.World.Step(HeadlessHost.FrameTime);
        return _sink;
    }
}
