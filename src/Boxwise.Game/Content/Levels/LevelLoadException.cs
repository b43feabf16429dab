namespace Boxwise.Game.Content.Levels;

/// <summary>One fault in a level file: where it is and what is wrong. Line and column count from 1; 0 means the whole file.</summary>
public sealed record LevelError(string Path, int Line, int Column, string Message)
{
    public override string ToString() => Line > 0 ? $"{Path}:{Line}:{Column}: {Message}" : $"{Path}: {Message}";
}

/// <summary>A level file, or the set of them, was refused. Nothing of it is used.</summary>
public sealed class LevelLoadException : Exception
{
    public LevelLoadException(LevelError error) : this(new[] { error }) { }

    public LevelLoadException(IReadOnlyList<LevelError> errors)
        : base(string.Join(Environment.NewLine, errors.Select(e => e.ToString())))
    {
        if (errors.Count == 0) throw new ArgumentException("a refusal needs a reason", nameof(errors));
        Errors = errors;
    }

    public IReadOnlyList<LevelError> Errors { get; }
    public LevelError First => Errors[0];
}
