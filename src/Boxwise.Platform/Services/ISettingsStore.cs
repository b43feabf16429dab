namespace Boxwise.Platform;

/// <summary>The persistent key-value store of integers.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    /// <summary>The stored value, or <paramref name="defaultValue"/> for a missing key.</summary>
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    /// <summary>
    /// Sets every pair and saves them together: a crash leaves all of them saved or none, never a mix
    /// (progress keys that must agree go through here).
    /// </summary>
    void SetInts(params ReadOnlySpan<(string Key, int Value)> values);

    void DeleteAll();

    /// <summary>
    /// Null while saving works; otherwise a short message for the player saying that progress is not
    /// being saved and why. The values stay usable in memory either way, and the next change tries again.
    /// </summary>
    string? SaveProblem { get; }

    /// <summary>Raised, on the thread that changed a value, when <see cref="SaveProblem"/> changes.</summary>
    event Action? SaveProblemChanged;
}

public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> _values = new();
    private string? _saveProblem;

    public IReadOnlyDictionary<string, int> Values => _values;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;

    public void SetInts(params ReadOnlySpan<(string Key, int Value)> values)
    {
        foreach (var (key, value) in values) _values[key] = value;
    }

    public void DeleteAll() => _values.Clear();

    /// <summary>Settable so that a test can play a disk that stops taking saves.</summary>
    public string? SaveProblem
    {
        get => _saveProblem;
        set
        {
            if (_saveProblem == value) return;
            _saveProblem = value;
            SaveProblemChanged?.Invoke();
        }
    }

    public event Action? SaveProblemChanged;
}
