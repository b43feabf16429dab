using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Boxwise.Platform;

/// <summary>
/// Integer settings kept in one JSON file. Every change rewrites the whole file through a temporary
/// file in the same folder (write, flush to disk, rename over), so a crash at any moment leaves
/// either the old file or the new one, never a torn one. A damaged file is set aside and the store
/// starts empty.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";
    public const string DataDirVariable = "BOXWISE_DATA_DIR";

    // settings.json.tmp-<pid>-<n>: the pid tells whether the writer of a leftover is still running.
    private const string TempPrefix = FileName + ".tmp-";
    private const string DamagedPrefix = FileName + ".damaged-";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly ILog _log;
    private long _tempCounter;
    private bool _writeFailing;

    public FileSettingsStore(string directory, ILog log)
    {
        Directory = Path.GetFullPath(directory);
        FilePath = Path.Combine(Directory, FileName);
        _log = log;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            RemoveLeftoverTemps();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"settings folder {Directory} is not usable: {e.Message}");
        }
        Load();
    }

    public string Directory { get; }
    public string FilePath { get; }

    public IReadOnlyDictionary<string, int> Values
    {
        get
        {
            lock (_gate) return new Dictionary<string, int>(_values, StringComparer.Ordinal);
        }
    }

    /// <summary>
    /// $BOXWISE_DATA_DIR, else $XDG_DATA_HOME/boxwise, else ~/.local/share/boxwise; on Windows and
    /// macOS the user's application-data folder.
    /// </summary>
    public static string DefaultDirectory() => DefaultDirectory(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    internal static string DefaultDirectory(Func<string, string?> env, bool xdg)
    {
        var own = env(DataDirVariable);
        if (!string.IsNullOrEmpty(own)) return own;
        if (!xdg) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Boxwise");
        var dataHome = env("XDG_DATA_HOME");
        // The XDG rules say a relative value is to be ignored.
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome)) return Path.Combine(dataHome, "boxwise");
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "boxwise");
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            Save();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            Save();
        }
    }

    // ---- loading --------------------------------------------------------------------------

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"settings file {FilePath} could not be read ({e.Message}); starting with empty settings");
            return;
        }

        var problem = Parse(bytes, _values);
        if (problem is null) return;
        _values.Clear();
        SetAside(problem);
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes; the reason it is damaged, or null.</summary>
    internal static string? Parse(byte[] bytes, Dictionary<string, int> into)
    {
        // A hand editor may have saved a byte-order mark.
        int skip = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        try
        {
            using var doc = JsonDocument.Parse(bytes.AsMemory(skip));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return $"the top level is {Kind(doc.RootElement)}, not an object";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                    return $"\"{p.Name}\" is {Kind(p.Value)}, not a whole number";
                into[p.Name] = v;
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.String => "a string",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    private void SetAside(string problem)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = Path.Combine(Directory, DamagedPrefix + stamp);
        for (int n = 1; File.Exists(aside) || System.IO.Directory.Exists(aside); n++)
            aside = Path.Combine(Directory, $"{DamagedPrefix}{stamp}-{n}");
        try
        {
            File.Move(FilePath, aside);
            _log.Info($"warning: settings file {FilePath} is damaged ({problem}); moved it to {aside} and started with empty settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Info($"warning: settings file {FilePath} is damaged ({problem}) and could not be moved aside ({e.Message}); started with empty settings");
        }
    }

    // ---- saving ---------------------------------------------------------------------------

    private void Save()
    {
        string temp = Path.Combine(Directory, $"{TempPrefix}{Environment.ProcessId}-{++_tempCounter}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var key in _values.Keys.Order(StringComparer.Ordinal)) writer.WriteNumber(key, _values[key]);
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            if (_writeFailing) _log.Info($"settings file {FilePath} is written again");
            _writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            // The game goes on with the values in memory; say so once, not on every change.
            if (!_writeFailing) _log.Error($"settings file {FilePath} could not be written: {e.Message}");
            _writeFailing = true;
        }
    }

    private void RemoveLeftoverTemps()
    {
        foreach (var path in System.IO.Directory.EnumerateFiles(Directory, TempPrefix + "*"))
        {
            var rest = Path.GetFileName(path).AsSpan(TempPrefix.Length);
            int dash = rest.IndexOf('-');
            if (dash > 0 && int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && IsRunning(pid))
                continue; // another running copy may be about to rename it
            TryDelete(path);
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless; the next start tries again.
        }
    }
}
