using System.Globalization;
using Boxwise.Platform;

namespace Boxwise.Game.Content.Levels;

/// <summary>
/// The level files "1.json" … "N.json" of a directory, counted by name, each read the first time its
/// scene is built or <see cref="ReadAll"/> asks; a file is read once, whichever thread wants it first.
/// </summary>
public sealed class LevelShelf
{
    private readonly IReadOnlyList<string> _paths;
    private readonly Lazy<(LoadedLevel? Level, IReadOnlyList<LevelError> Errors)>[] _reads;
    private volatile bool _hasFaults;

    internal LevelShelf(IReadOnlyList<string> paths)
    {
        _paths = paths;
        _reads = new Lazy<(LoadedLevel?, IReadOnlyList<LevelError>)>[paths.Count];
        for (int i = 0; i < paths.Count; i++)
        {
            int number = i + 1;
            _reads[i] = new Lazy<(LoadedLevel?, IReadOnlyList<LevelError>)>(() => Read(number), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        Scenes = Enumerable.Range(1, paths.Count).Select(n => new SceneDefinition(n.ToString(CultureInfo.InvariantCulture), w => Build(w, n))).ToList();
    }

    public int Count => _paths.Count;

    /// <summary>The level scenes "1" … "N", in build order. A file that is refused builds an empty scene; <see cref="HasFaults"/> then says so.</summary>
    public IReadOnlyList<SceneDefinition> Scenes { get; }

    /// <summary>Every level's board, each read when first asked for; a refused file gives an empty board (the game refuses it anyway).</summary>
    public IReadOnlyList<LevelBuilder> Builders => new LazyBuilders(this);

    private sealed class LazyBuilders(LevelShelf shelf) : IReadOnlyList<LevelBuilder>
    {
        public int Count => shelf.Count;

        public LevelBuilder this[int index] =>
            shelf._reads[index].Value.Level?.Builder ?? new LevelBuilder((index + 1).ToString(CultureInfo.InvariantCulture));

        public IEnumerator<LevelBuilder> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>A file read so far was refused.</summary>
    public bool HasFaults => _hasFaults;

    /// <summary>Level <paramref name="number"/> (from 1), read now if it was not yet; the refusal if its file is faulty.</summary>
    public LoadedLevel Level(int number)
    {
        var (level, errors) = _reads[number - 1].Value;
        return level ?? throw new LevelLoadException(errors);
    }

    /// <summary>Reads every file not yet read; every fault of every file, in level order (none: all load).</summary>
    public IReadOnlyList<LevelError> ReadAll() => _reads.SelectMany(r => r.Value.Errors).ToList();

    private (LoadedLevel?, IReadOnlyList<LevelError>) Read(int number)
    {
        try
        {
            return (LevelFile.Load(_paths[number - 1], number), Array.Empty<LevelError>());
        }
        catch (LevelLoadException e)
        {
            _hasFaults = true;
            return (null, e.Errors);
        }
    }

    private void Build(World world, int number)
    {
        var (level, _) = _reads[number - 1].Value;
        level?.Builder.ToScene().Build(world);
    }
}
