namespace Boxwise.Desktop.Audio;

/// <summary>Every sound event the game plays, numbered variants spelled out, and its music playlist.</summary>
public static class SoundEvents
{
    public const string MusicPlaylist = "ControlerMusic";

    public static readonly IReadOnlyList<string> Plain = new[]
    {
        "sfx-block-cantmove",
        "sfx-blocktap-move",
        "sfx-block-stoppedmidmovement-hit",
        "sfx-block-stoppedmidmovement-reset",
        "sfx-block-lever-switchtap",
        "sfx-block-lever-switchtap-black",
        "sfx-block-lever-cantmove",
        "sfx-block-rotate",
        "sfx-blocktap-null",
        "sfx-block-changedirection",
        "sfx-block-symbolswitch",
        "sfx-block-symbolscompleted",
        "sfx-levelfinish",
        "block-tap",
    };

    /// <summary>Events played with a number appended, and the numbers they come with.</summary>
    public static readonly IReadOnlyList<(string Prefix, int First, int Last)> Numbered = new[]
    {
        ("sfx-block-move_", 1, 16),
        ("sfx-bigblock-move-tail", 1, 2),
        ("sfx-block-lever-tail", 1, 3),
    };

    public static IEnumerable<string> All()
    {
        foreach (var name in Plain) yield return name;
        foreach (var (prefix, first, last) in Numbered)
            for (int n = first; n <= last; n++) yield return prefix + n;
    }
}
