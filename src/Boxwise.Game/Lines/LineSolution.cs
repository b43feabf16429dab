/*
 * Decides what follows a finished move. AssignCheckers must run once a level's objects exist,
 * because it collects the blocks, line ends and their owning blocks that the other methods work
 * on. CheckAll then either starts DeleteConnected or goes straight to CheckIfLevelFinished, which
 * releases touch or loads the next level. DeleteConnected ends in the same check, so touch stays
 * blocked while the blocks go.
 */
using System.Collections;
using Boxwise.Platform;

namespace Boxwise.Game.Lines;

/// <summary>
/// Asked at the end of every move: are all line symbols connected (then their blocks go), and is the
/// level won (only walls left)?
/// </summary>
public sealed class LineSolution : Component
{
    private LineChecker[] _lineCheckers = Array.Empty<LineChecker>();
    private LineSymbol[] _lineSymbols = Array.Empty<LineSymbol>();
    private LevelManager? _levelManager;
    private List<SceneObject> _blocksWithLines = new();
    public bool AreLinesRemoved { get; set; }
    private SwipeManager? _swipeManager;
    // Counts level preparations, so that a removal begun in one level ends with it.
    private int _preparedLevel;
    public CubeManager[] Blocks { get; set; } = Array.Empty<CubeManager>();

    protected override void Awake() => _levelManager = FindObjectOfType<LevelManager>();

    public void AssignCheckers()
    {
        // A removal still waiting holds the old number and stops at its next check, so it can't
        // touch the new level's blocks.
        _preparedLevel++;
        Blocks = FindObjectsOfType<CubeManager>().ToArray();
        _blocksWithLines.Clear();
        AreLinesRemoved = false;
        _blocksWithLines = new List<SceneObject>();
        _swipeManager = FindObjectOfType<SwipeManager>();
        _lineCheckers = FindObjectsOfType<LineChecker>().ToArray();
        _lineSymbols = FindObjectsOfType<LineSymbol>().ToArray();
        foreach (var checker in _lineCheckers)
        {
            var block = checker.GetComponentInParent<CubeManager>();
            // A block can carry several line ends but is listed once, so DestroyLine is called
            // once for it.
            if (block is not null && !_blocksWithLines.Contains(block.SceneObject)) _blocksWithLines.Add(block.SceneObject);
        }
    }

    public void CheckAll()
    {
        // Without the count test, a level with no line ends would compare 0 with 0 and start a
        // removal.
        if (AreLinesRemoved || _blocksWithLines.Count == 0)
        {
            CheckIfLevelFinished();
            return;
        }
        _swipeManager?.SetBlockTouch(true);
        int n = _lineCheckers.Length;
        int connected = 0;
        foreach (var checker in _lineCheckers)
            if (checker.IsConnected()) connected++;
        // One loose end is enough to keep the blocks: 3 connected of 4 only leads to the win
        // check.
        if (connected == n) StartCoroutine(DeleteConnected());
        else CheckIfLevelFinished();
    }

    public IEnumerator DeleteConnected()
    {
        int level = _preparedLevel;
        World.Audio.Play(SoundEvents.SymbolsCompleted);
        yield return new WaitForSeconds(0.07f);
        if (level != _preparedLevel) yield break;
        // Walks a copy, as the list may be refilled meanwhile, and skips blocks already destroyed.
        foreach (var root in _blocksWithLines.ToArray())
            if (Alive(root)) root.GetComponent<CubeManager>()?.DestroyLine();
        yield return new WaitForSeconds(1.35f);
        if (level != _preparedLevel) yield break;
        AreLinesRemoved = true;
        CheckIfLevelFinished();
    }

    public void CheckIfLevelFinished()
    {
        // A level being left is neither won again nor unlocked: the level manager holds input until the next one is ready.
        if (Alive(_levelManager) && _levelManager!.IsChangingLevel) return;
        // Destroyed or leaving blocks don't count, so one remaining block without a WallManager
        // keeps the level open.
        bool won = true;
        foreach (var block in Blocks)
        {
            if (!Alive(block) || block.IsLeaving) continue;
            if (block.GetComponent<WallManager>() is null)
            {
                won = false;
                break;
            }
        }
        if (!won)
        {
            _swipeManager?.SetBlockTouch(false);
            _swipeManager?.SetTotalBlockTouch(false);
            return;
        }
        if (World.Settings.GetInt(LevelManager.CurrentLevelKey) > 2)
        {
            // Restarts the timed interstitial's countdown, so it doesn't follow closely on this
            // one.
            if (PublisherAds.Instance is { } a) a.InterstitialTimer = 60f;
            World.Ads.ShowInterstitial();
        }
        _swipeManager?.SetTotalBlockTouch(true);
        if (Alive(_levelManager)) _levelManager!.LoadAfterWin();
    }
}
