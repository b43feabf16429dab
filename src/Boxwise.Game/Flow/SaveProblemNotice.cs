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
    // Characters a line at the notice's width holds; the text itself does not wrap.
    private const int LineLength = 62;
    private const float LineHeight = 26f;
    private const float Padding = 18f;

    public SceneObject? Panel { get; set; }
    public Image? Backdrop { get; set; }

    /// <summary>The notice's lines, top first; a longer message ends the last one with an ellipsis.</summary>
    public Text[] Lines { get; set; } = Array.Empty<Text>();

    /// <summary>The whole message, as the store put it.</summary>
    public string Message { get; private set; } = "";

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
        Message = problem;
        Layout(Wrap(problem, LineLength));
        StartCoroutine(Show());
    }

    // Lines stacked about the backdrop's centre, the backdrop as tall as they need.
    private void Layout(List<string> lines)
    {
        int shown = Math.Min(lines.Count, Lines.Length);
        if (shown < lines.Count && shown > 0)
        {
            var last = lines[shown - 1];
            lines[shown - 1] = (last.Length < LineLength ? last : last[..(LineLength - 1)]).TrimEnd('.') + "…";
        }
        var centre = Backdrop?.AnchoredPosition ?? System.Numerics.Vector2.Zero;
        if (Backdrop is not null) Backdrop.SizeDelta = new System.Numerics.Vector2(Backdrop.SizeDelta.X, shown * LineHeight + Padding);
        for (int i = 0; i < Lines.Length; i++)
        {
            var line = Lines[i];
            line.SceneObject.SetActive(i < shown);
            if (i >= shown) continue;
            line.Value = lines[i];
            line.AnchoredPosition = centre + new System.Numerics.Vector2(0f, ((shown - 1) / 2f - i) * LineHeight);
        }
    }

    /// <summary>Breaks a message into lines of at most <paramref name="width"/> characters, at spaces where it can.</summary>
    public static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var rest = word;
            while (rest.Length > width)
            {
                if (line.Length > 0)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                lines.Add(rest[..width]);
                rest = rest[width..];
            }
            if (line.Length > 0 && line.Length + 1 + rest.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(rest);
        }
        if (line.Length > 0 || lines.Count == 0) lines.Add(line.ToString());
        return lines;
    }

    private IEnumerator Show()
    {
        Panel!.SetActive(true);
        yield return new WaitForSeconds(ShownSeconds);
        Panel.SetActive(false);
    }
}
