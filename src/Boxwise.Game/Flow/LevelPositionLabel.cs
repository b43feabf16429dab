using System.Globalization;
using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>"12 / 37" in a corner during play: which level this is and how many there are.</summary>
public sealed class LevelPositionLabel : Component
{
    public LevelManager? LevelManager { get; set; }

    private Text? _text;
    private (int Level, int Count) _shown = (-1, -1);

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void Update()
    {
        if (_text is null || !Alive(LevelManager)) return;
        var now = (LevelManager!.CurrentLevel, LevelManager.LevelCount);
        if (now == _shown) return;
        _shown = now;
        _text.Value = Format(now.CurrentLevel, now.LevelCount);
    }

    public static string Format(int level, int count) =>
        string.Create(CultureInfo.InvariantCulture, $"{level} / {count}");
}
