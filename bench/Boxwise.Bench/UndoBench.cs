using BenchmarkDotNet.Attributes;
using Boxwise.Game.Content;
using Boxwise.Game.Content.Levels;
using Boxwise.Game.Flow;
using Boxwise.Game.Input;
using Boxwise.Platform;

namespace Boxwise.Bench;

/// <summary>
/// An undo and a redo on the shipped level with the most blocks (32: 18 blocks, a dial), its first
/// eight taps played (those facing the start view): each is the key's frame and the frame that
/// loads the level afresh, puts the kept board onto it and opens input again.
/// </summary>
[MemoryDiagnoser]
public class UndoBench
{
    public const int Level = 32;
    private HeadlessHost _host = null!;
    private UndoHistory _history = null!;

    [GlobalSetup]
    public void Setup()
    {
        var levels = LevelLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels"));
        var store = new MemorySettingsStore();
        store.SetInt(LevelManager.CurrentLevelKey, Level);
        store.SetInt(LevelManager.ReachedLevelKey, Level);
        _host = new HeadlessHost(GameBuild.Create(levels.Scenes.ToList()), GameBuild.RegisterAssets, store);
        _host.Start(0);
        _host.Step(120);
        _history = _host.World.FindObjectOfType<UndoHistory>()!;
        var blocks = BoardSnapshot.Blocks(_host.World);
        foreach (var tap in levels.Levels.Single(l => l.Number == Level).Solution.Take(8))
        {
            var button = blocks.Single(b => b.SceneObject.Name == tap.BlockId).GetComponentsInChildren<GameButton>()[tap.ButtonIndex];
            _host.TapWorld(button.Transform.Position - button.Transform.Forward * 0.01f);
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
