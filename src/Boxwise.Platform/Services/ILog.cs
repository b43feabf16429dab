namespace Boxwise.Platform;

public interface ILog
{
    /// <summary>Diagnostics for developers (level numbers, ad-service chatter, traces); a player does not see them.</summary>
    void Debug(string line);

    void Info(string line);
    void Error(string line);
}

/// <summary>Keeps every line, debug lines included; can echo to another log.</summary>
public sealed class MemoryLog : ILog
{
    private readonly ILog? _echo;
    public MemoryLog(ILog? echo = null) => _echo = echo;
    public List<string> Lines { get; } = new();
    public List<string> Errors { get; } = new();

    public void Debug(string line)
    {
        Lines.Add(line);
        _echo?.Debug(line);
    }

    public void Info(string line)
    {
        Lines.Add(line);
        _echo?.Info(line);
    }

    public void Error(string line)
    {
        Lines.Add(line);
        Errors.Add(line);
        _echo?.Error(line);
    }
}

/// <summary>Info to standard output, errors to standard error; debug lines only when asked for.</summary>
public sealed class ConsoleLog : ILog
{
    private readonly bool _verbose;

    public ConsoleLog(bool verbose = false) => _verbose = verbose;

    public void Debug(string line)
    {
        if (_verbose) Console.WriteLine(line);
    }

    public void Info(string line) => Console.WriteLine(line);
    public void Error(string line) => Console.Error.WriteLine(line);
}
