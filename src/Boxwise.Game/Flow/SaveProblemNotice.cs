using System.Collections;
using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>
/// Tells the player, once a run, when progress cannot be saved (a full disk, a folder that cannot be
/// written). The game plays on with its progress in memory; the store tries again at every change.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    private const float ShownSeconds = 6f;

    public SceneObject? Panel { get; set; }
    public Text? Message { get; set; }

    private ISettingsStore? _store;
    // Set by the store's event, acted on in the next frame.
    private volatile bool _hasNews;
    private bool _wasTold;

    protected override void Awake()
    {
        if (Panel is not null) Panel.SetActive(false);
        _store = World.Settings;
        _store.SaveProblemChanged += OnSaveProblemChanged;
        // The first save may have failed before this was set up.
        _hasNews = _store.SaveProblem is not null;
    }

    protected override void OnDestroy()
    {
        if (_store is not null) _store.SaveProblemChanged -= OnSaveProblemChanged;
    }

    private void OnSaveProblemChanged() => _hasNews = true;

    protected override void Update()
    {
        if (!_hasNews) return;
        _hasNews = false;
        var problem = _store?.SaveProblem;
        if (_wasTold || problem is null || Panel is null) return;
        _wasTold = true;
        if (Message is not null) Message.Value = problem;
        StartCoroutine(Show());
    }

    private IEnumerator Show()
    {
        Panel!.SetActive(true);
        yield return new WaitForSeconds(ShownSeconds);
        Panel.SetActive(false);
    }
}
