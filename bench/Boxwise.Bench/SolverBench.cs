using System.Numerics;
using BenchmarkDotNet.Attributes;
using Boxwise.Game.Content;
using Boxwise.Game.Content.Levels;
using Boxwise.Game.Input;

namespace Boxwise.Bench;

/// <summary>
/// The level solver: the shipped level with the largest search, a level of line symbols, and a slab
/// board whose every block turns with the slab (about 147 000 boards, all searched).
/// </summary>
[MemoryDiagnoser]
public class SolverBench
{
    private LevelSolver _largest = null!;
    private LevelSolver _lines = null!;
    private LevelSolver _slab = null!;

    [GlobalSetup]
    public void Setup()
    {
        var levels = LevelLibrary.Load(LevelsDirectory()).Levels;
        _largest = new LevelSolver(levels.Single(l => l.Number == 32).Builder);
        _lines = new LevelSolver(levels.Single(l => l.Number == 37).Builder);
        _slab = new LevelSolver(SlabBoard());
    }

    // The benchmark runs from a copy deep under bin/: look up for the repository's level files.
    private static string LevelsDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "levels");
            if (File.Exists(Path.Combine(candidate, "1.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/levels not found above " + AppContext.BaseDirectory);
    }

    private static LevelBuilder SlabBoard()
    {
        static Vector3 P(float x, float y, float z) => new(x, y, z);
        var o = Vector3.Zero;
        var level = new LevelBuilder("slab");
        level.Block(o).Button(o, Face.PosY, ButtonKind.SlabTurn, Face.PosZ).Button(o, Face.NegZ, ButtonKind.SlabTurn, Face.PosY);
        level.Block(P(2, 0, 0)).Arrows(Face.PosZ);
        level.Block(P(0, 0, 2), o, P(1, 0, 0)).Arrow(o, Face.PosY, Face.PosX).Arrow(P(1, 0, 0), Face.PosY, Face.NegZ);
        level.Block(P(1, 1, 1)).Arrows(Face.NegX);
        level.Block(P(-2, -1, 0), o, P(0, 1, 0)).Arrow(o, Face.NegX, Face.NegY);
        level.Block(P(1, -1, -1)).Arrows(Face.NegY);
        level.Wall(P(0, 0, -3));
        return level;
    }

    [Benchmark]
    public int SolveLargestShipped() => _largest.Solve().Fewest;

    [Benchmark]
    public int MeasureLargestShipped() => _largest.Measure().States;

    [Benchmark]
    public int MeasureLines() => _lines.Measure().States;

    [Benchmark]
    public int SearchWholeSlabBoard() => _slab.Solve().StatesSeen;
}
