using BenchmarkDotNet.Attributes;
using Boxwise.Game.Content;
using Boxwise.Game.Content.Levels;
using Boxwise.Game.Flow;
using Boxwise.Platform;

namespace Boxwise.Bench;

/// <summary>
/// What the level select costs: the solver's search for every shipped level's par (done once, on a
/// worker thread), and one frame of the game with the level select open and every par in.
/// </summary>
[MemoryDiagnoser]
public class LevelSelectBench
{
    private LoadedLevels _levels = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _levels = LevelLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels"));
        var pars = new LevelPars(_levels.Levels.Select(l => l.Builder).ToList());
        pars.Completion.Wait();
        _host = new HeadlessHost(GameBuild.Create(_levels.Scenes.ToList(), pars: pars), GameBuild.RegisterAssets);
        _host.Start(0);
        _host.Step(120); // level 1 is in and playable
        _host.PressKey("l");
        if (_host.World.FindObjectOfType<LevelSelect>() is not { IsOpen: true }) throw new InvalidOperationException("the level select did not open");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int EveryPar()
    {
        int sum = 0;
        foreach (var level in _levels.Levels) sum += LevelPars.ParOf(level.Builder);
        return sum;
    }

    [Benchmark]
    public void FrameWithLevelSelectOpen() => _host.Step();
}
