using System.Globalization;
using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>
/// "12 / 37" in a corner during play: the level on screen and how many there are. It follows the
/// scene, not the manager's number, which moves on at a win while the won board is still in view.
/// </summary>
public sealed class LevelPositionLabel : Component
{
    public LevelManager? LevelManager { get; set; }

    private Text? _text;
    private (int Level, int Count) _shown = (-1, -1);

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void Update()
    {
        if (_text is null || !Alive(LevelManager)) return;
        int level = int.TryParse(World.ActiveScene.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int onScreen)
            ? onScreen
            : LevelManager!.CurrentLevel;
        var now = (level, LevelManager!.LevelCount);
        if (now == _shown) return;
        _shown = now;
        _text.Value = Format(now.level, now.LevelCount);
    }

    public static string Format(int level, int count) =>
        string.Create(CultureInfo.InvariantCulture, $"{level} / {count}");
}
