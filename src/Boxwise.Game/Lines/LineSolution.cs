using System.Collections;
using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006

/// <summary>
/// Asked at the end of every move: are all line symbols connected (then their blocks go), and is the
/// level won (only walls left)?
/// </summary>
public sealed class LineSolution : Component
{
    public LineChecker[] lineCheckers = Array.Empty<LineChecker>();
    public LineControler[] lineControlers = Array.Empty<LineControler>();
    public LevelManager? levelManager;
    public List<SceneObject> cubeWithLines = new();
    public bool allDeleted;
    public SwipeManager? swipeManager;
    public CubeManager[] cubeManagers = Array.Empty<CubeManager>();

    protected override void Awake() => levelManager = FindObjectOfType<LevelManager>();

    public void AssignCheckers()
    {
        cubeManagers = FindObjectsOfType<CubeManager>().ToArray();
        cubeWithLines.Clear();
        allDeleted = false;
        cubeWithLines = new List<SceneObject>();
        swipeManager = FindObjectOfType<SwipeManager>();
        lineCheckers = FindObjectsOfType<LineChecker>().ToArray();
        lineControlers = FindObjectsOfType<LineControler>().ToArray();
        foreach (var checker in lineCheckers)
        {
            var block = checker.GetComponentInParent<CubeManager>();
            if (block is not null && !cubeWithLines.Contains(block.SceneObject)) cubeWithLines.Add(block.SceneObject);
        }
    }

    public void CheckAll()
    {
        if (allDeleted || cubeWithLines.Count == 0)
        {
            CheckIfLevelFinished();
            return;
        }
        swipeManager?.SetBlockTouch(true);
        int n = lineCheckers.Length;
        int connected = 0;
        foreach (var checker in lineCheckers)
            if (checker.IsConnected() && checker.IsActive()) connected++;
        if (connected == n) StartCoroutine(DeleteConnected());
        else CheckIfLevelFinished();
    }

    public IEnumerator DeleteConnected()
    {
        World.Audio.Play("sfx-block-symbolscompleted");
        yield return new WaitForSeconds(0.07f);
        foreach (var root in cubeWithLines.ToArray())
            root.GetComponent<CubeManager>()?.DestroyLine();
        yield return new WaitForSeconds(1.35f);
        allDeleted = true;
        CheckIfLevelFinished();
    }

    public void CheckIfLevelFinished()
    {
        bool won = true;
        foreach (var block in cubeManagers)
        {
            if (!Alive(block) || block.IsDestroy()) continue;
            if (block.GetComponent<WallManager>() is null)
            {
                won = false;
                break;
            }
        }
        if (!won)
        {
            swipeManager?.SetBlockTouch(false);
            swipeManager?.SetTotalBlockTouch(false);
            return;
        }
        if (World.Settings.GetInt("currentLevel") > 2)
        {
            if (ads.instance is { } a) a.interTimer = 60f;
            World.Ads.ShowInterstitial();
        }
        swipeManager?.SetTotalBlockTouch(true);
        if (Alive(levelManager)) levelManager!.LoadAfterWin();
    }
}
