/*
 * Polls the level manager each frame and rewrites the text only when the level number differs from
 * the last one written.
 */
using System.Globalization;
using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>The menu's "Level N" caption between the previous and next buttons.</summary>
public sealed class LevelLabel : Component
{
    public LevelManager? LevelManager { get; set; }

    private Text? _text;
    /// <summary>
    /// Level 1 differs from -1, so the first update writes it.
    /// </summary>
    private int _shown = -1;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void Update()
    {
        // Without a live manager the last caption stays.
        if (_text is null || !Alive(LevelManager) || LevelManager!.CurrentLevel == _shown) return;
        _shown = LevelManager.CurrentLevel;
        _text.Value = "Level " + _shown.ToString(CultureInfo.InvariantCulture);
    }
}
