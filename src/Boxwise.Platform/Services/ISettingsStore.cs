namespace Boxwise.Platform;

/// <summary>The persistent key-value store of integers.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    /// <summary>The stored value, or <paramref name="defaultValue"/> for a missing key.</summary>
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);
    void DeleteAll();
}

public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> _values = new();

    public IReadOnlyDictionary<string, int> Values => _values;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public void DeleteAll() => _values.Clear();
}
