namespace Boxwise.Platform;

public interface ILog
{
    void Info(string line);
    void Error(string line);
}

/// <summary>Keeps every line; can echo to another log.</summary>
public sealed class MemoryLog : ILog
{
    private readonly ILog? _echo;
    public MemoryLog(ILog? echo = null) => _echo = echo;
    public List<string> Lines { get; } = new();
    public List<string> Errors { get; } = new();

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

public sealed class ConsoleLog : ILog
{
    public void Info(string line) => Console.WriteLine(line);
    public void Error(string line) => Console.Error.WriteLine(line);
}
