using Boxwise.Platform;

namespace Boxwise.Game.Content;

/// <summary>Every sound event the game plays, and its music playlist. The texts are what the audio designer knows them by.</summary>
public static class SoundEvents
{
    public const string MusicPlaylist = "ControlerMusic";

    public const string BlockCantMove = "sfx-block-cantmove";
    public const string BlockMove = "sfx-blocktap-move";
    public const string BlockHit = "sfx-block-stoppedmidmovement-hit";
    public const string BlockMoveBack = "sfx-block-stoppedmidmovement-reset";
    public const string LeverSwitch = "sfx-block-lever-switchtap";
    public const string WallLeverSwitch = "sfx-block-lever-switchtap-black";
    public const string LeverCantMove = "sfx-block-lever-cantmove";
    public const string BlockTurn = "sfx-block-rotate";
    public const string TapOnNothing = "sfx-blocktap-null";
    public const string ChangeDirection = "sfx-block-changedirection";
    public const string SymbolTurn = "sfx-block-symbolswitch";
    public const string SymbolsCompleted = "sfx-block-symbolscompleted";
    public const string LevelFinished = "sfx-levelfinish";
    public const string SoundSwitch = "block-tap";

    /// <summary>A one-cell block flying off: <see cref="FlyOff"/> 1 to <see cref="FlyOffVariants"/>.</summary>
    public const string FlyOff = "sfx-block-move_";
    public const int FlyOffVariants = 16;

    /// <summary>A bigger block flying off.</summary>
    public const string BigFlyOff = "sfx-bigblock-move-tail";
    public const int BigFlyOffVariants = 2;

    /// <summary>The ring after a lever moves its block.</summary>
    public const string LeverTail = "sfx-block-lever-tail";
    public const int LeverTailVariants = 3;

    public static readonly IReadOnlyList<string> Plain = new[]
    {
        BlockCantMove, BlockMove, BlockHit, BlockMoveBack, LeverSwitch, WallLeverSwitch, LeverCantMove,
        BlockTurn, TapOnNothing, ChangeDirection, SymbolTurn, SymbolsCompleted, LevelFinished, SoundSwitch,
    };

    /// <summary>Events played with a number appended, and the numbers they come with.</summary>
    public static readonly IReadOnlyList<(string Prefix, int First, int Last)> Numbered = new[]
    {
        (FlyOff, 1, FlyOffVariants),
        (BigFlyOff, 1, BigFlyOffVariants),
        (LeverTail, 1, LeverTailVariants),
    };

    /// <summary>Every event name, numbered variants spelled out.</summary>
    public static IEnumerable<string> All()
    {
        foreach (var name in Plain) yield return name;
        foreach (var (prefix, first, last) in Numbered)
            for (int n = first; n <= last; n++) yield return prefix + n;
    }

    /// <summary>One of a numbered event's variants, drawn from the game's random numbers.</summary>
    public static string Variant(string prefix, int count, GameRandom random) => prefix + random.Range(1, count + 1);
}
