using BenchmarkDotNet.Attributes;
using Boxwise.Game.Content;
using Boxwise.Game.Content.Levels;
using Boxwise.Game.Flow;
using Boxwise.Game.Input;
using Boxwise.Platform;

namespace Boxwise.Bench;

/// <summary>
/// An undo and a redo on the shipped level with the most blocks, its first eight taps played: each
/// is the key's frame and the frame that loads the level afresh, puts the kept board onto it and
/// opens input again.
/// </summary>
[MemoryDiagnoser]
public class UndoBench
{
    private HeadlessHost _host = null!;
    private UndoHistory _history = null!;

    [GlobalSetup]
    public void Setup()
    {
        var levels = LevelLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels"));
        var largest = levels.Levels.MaxBy(l => l.Builder.Blocks.Count)!;
        Console.WriteLine($"// level {largest.Number}: {largest.Builder.Blocks.Count} blocks");
        var store = new MemorySettingsStore();
        store.SetInt(LevelManager.CurrentLevelKey, largest.Number);
        store.SetInt(LevelManager.ReachedLevelKey, largest.Number);
        _host = new HeadlessHost(GameBuild.Create(levels.Scenes.ToList()), GameBuild.RegisterAssets, store);
        _host.Start(0);
        _host.Step(120);
        _history = _host.World.FindObjectOfType<UndoHistory>()!;
        var blocks = BoardSnapshot.Blocks(_host.World);
        var swipe = _host.World.FindObjectOfType<SwipeManager>()!;
        foreach (var tap in largest.Solution.Take(8))
        {
            var button = SolverScene.ButtonsOf(blocks.Single(b => b.SceneObject.Name == tap.BlockId))[tap.ButtonIndex];
            swipe.PressButton(button);
            _host.Step(200);
        }
        if (_history.CanRedo || !_history.CanUndo) throw new InvalidOperationException("no taps to undo");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void UndoThenRedo()
    {
        Run("ctrl+z");
        Run("ctrl+y");
    }

    private void Run(string key)
    {
        _host.PressKey(key);
        while (_host.World.HasPendingLoad || _host.World.FindObjectOfType<LevelManager>()!.IsRestoringBoard) _host.Step();
    }
}
