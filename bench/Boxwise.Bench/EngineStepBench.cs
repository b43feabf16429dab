/*
 * Measures one World.Step of a headless level made of colliders, UI graphics and updating
 * components. BuildLevel fills the scene, and Setup checks the component total before anything is
 * timed. WorldStep advances that same world again and again, so the frame count and the tickers'
 * counts carry over from one call to the next. The component types at the end do next to no work
 * themselves, so the figure mainly shows what the engine spends per frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Boxwise.Platform;

namespace Boxwise.Bench;

/// <summary>
/// One frame of a level-sized scene: about 730 components, of which 30 belong to 13 types that
/// update (a few late), plus a UI of 40 graphics the pointer is checked against.
/// </summary>
[MemoryDiagnoser]
public class EngineStepBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new BuildList([new SceneDefinition("Level", BuildLevel)]));
        _host.Start();
        // The level adds 200 × 3 + 60 + 40 + 10 + 30 = 740 components; a total outside 700 to 760
        // stops the run, so a changed scene is not timed unnoticed.
        int count = _host.World.AllComponents.Count;
        if (count < 700 || count > 760) throw new InvalidOperationException($"{count} components");
    }

    internal static void BuildLevel(World w)
    {
        var board = new SceneObject(w, "board");
        // 200 blocks of a collider and two still components each.
        for (int i = 0; i < 200; i++)
        {
            var block = new SceneObject(w, $"block{i}");
            block.Transform.SetParent(board.Transform, false);
            // Index 137 lands at (7, 3, 1): the 200 blocks fill two 10 × 10 layers along z without
            // sharing a cell.
            block.Transform.LocalPosition = new Vector3(i % 10, i / 10 % 10, i / 100);
            block.AddComponent<BoxCollider>();
            block.AddComponent<Still>();
            block.AddComponent<StillToo>();
        }
        // 60 walls of a collider each.
        for (int i = 0; i < 60; i++)
        {
            var wall = new SceneObject(w, $"wall{i}");
            wall.Transform.SetParent(board.Transform, false);
            wall.AddComponent<BoxCollider>();
        }
        var canvas = new SceneObject(w, "canvas");
        for (int i = 0; i < 40; i++)
        {
            var g = new SceneObject(w, $"ui{i}");
            g.Transform.SetParent(canvas.Transform, false);
            var image = g.AddComponent<Image>();
            image.AnchoredPosition = new Vector2(i * 20 - 400, 0);
            image.SizeDelta = new Vector2(16, 16);
            if (i % 4 == 0) g.AddComponent<Button>();
        }
        for (int i = 0; i < 30; i++)
        {
            var o = new SceneObject(w, $"manager{i}");
            // With 30 objects over 13 cases, cases 0 to 3 come up three times and the rest twice,
            // which gives 24 tickers on Update and 6 on LateUpdate.
            switch (i % 13)
            {
                case 0: o.AddComponent<Ticker<T0>>(); break;
                case 1: o.AddComponent<Ticker<T1>>(); break;
                case 2: o.AddComponent<Ticker<T2>>(); break;
                case 3: o.AddComponent<Ticker<T3>>(); break;
                case 4: o.AddComponent<Ticker<T4>>(); break;
                case 5: o.AddComponent<Ticker<T5>>(); break;
                case 6: o.AddComponent<Ticker<T6>>(); break;
                case 7: o.AddComponent<Ticker<T7>>(); break;
                case 8: o.AddComponent<Ticker<T8>>(); break;
                case 9: o.AddComponent<Ticker<T9>>(); break;
                case 10: o.AddComponent<LateTicker<T0>>(); break;
                case 11: o.AddComponent<LateTicker<T1>>(); break;
                default: o.AddComponent<LateTicker<T2>>(); break;
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int WorldStep()
    {
        _host.World.Step(HeadlessHost.FrameTime);
        return _host.World.Time.FrameCount;
    }
}

internal sealed class Still : Component;

internal sealed class StillToo : Component
{
    protected override void Awake() { }
}

/// <summary>
/// Used as type arguments: each makes Ticker or LateTicker a separate closed type, so the engine
/// meets 13 updating types from two class bodies.
/// </summary>
internal sealed class T0; internal sealed class T1; internal sealed class T2; internal sealed class T3; internal sealed class T4;
internal sealed class T5; internal sealed class T6; internal sealed class T7; internal sealed class T8; internal sealed class T9;

internal sealed class Ticker<T> : Component
{
    public int Count;
    protected override void Update() => Count++;
}

internal sealed class LateTicker<T> : Component
{
    public int Count;
    protected override void LateUpdate() => Count++;
}
