using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Boxwise.Platform;

/// <summary>
/// Integer settings kept in one JSON file. Every save rewrites the whole file through a temporary
/// file in the same folder (write, flush to disk, rename over), so a crash at any moment leaves
/// either the old file or the new one, never a torn one; the same bytes then go to a backup beside
/// it. A damaged file is set aside and the backup read instead, or the store starts empty.
/// Several copies of the game may share the folder: a save takes a lock, reads the file again and
/// writes only the keys this copy changed since it last read.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";
    public const string BackupName = FileName + ".bak";
    public const string LockName = FileName + ".lock";
    public const string DataDirVariable = "BOXWISE_DATA_DIR";

    /// <summary>A few keys take a hundred bytes; anything near this is not ours.</summary>
    internal const int MaxFileBytes = 1 << 20;

    // settings.json.tmp-<pid>-<n>: the pid tells whether the writer of a leftover is still running.
    private const string TempPrefix = FileName + ".tmp-";
    private const string DamagedPrefix = FileName + ".damaged-";
    private static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(2);

    private Dictionary<string, int> _values = new(StringComparer.Ordinal);
    // The file as read again under the lock; swapped with _values once merged.
    private Dictionary<string, int> _reread = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _bytes = new(256);
    private readonly Utf8JsonWriter _json;
    private readonly object _gate = new();
    private readonly ILog _log;
    private bool _cleared;
    private long _tempCounter;
    private bool _lockWaitLogged;
    private string? _saveProblem;
    private string? _reportedProblem;

    public FileSettingsStore(string directory, ILog log)
    {
        Directory = Path.GetFullPath(directory);
        FilePath = Path.Combine(Directory, FileName);
        BackupPath = Path.Combine(Directory, BackupName);
        LockPath = Path.Combine(Directory, LockName);
        _log = log;
        _json = new Utf8JsonWriter(_bytes, new JsonWriterOptions { Indented = true });
        Action? changed;
        lock (_gate)
        {
            // Under the lock, so that no copy's temporary file is still being written.
            using (var fileLock = Prepare()) Load();
            changed = TakeProblemChange();
        }
        changed?.Invoke();
    }

    public string Directory { get; }
    public string FilePath { get; }
    public string BackupPath { get; }
    public string LockPath { get; }

    public IReadOnlyDictionary<string, int> Values
    {
        get
        {
            lock (_gate) return new Dictionary<string, int>(_values, StringComparer.Ordinal);
        }
    }

    public string? SaveProblem
    {
        get
        {
            lock (_gate) return _saveProblem;
        }
    }

    public event Action? SaveProblemChanged;

    /// <summary>
    /// $BOXWISE_DATA_DIR, else the platform's local application-data folder: on Linux
    /// $XDG_DATA_HOME/boxwise, else ~/.local/share/boxwise.
    /// </summary>
    public static string DefaultDirectory() =>
        DefaultDirectory(Environment.GetEnvironmentVariable,
            // Without DoNotVerify a folder not made yet comes back as "".
            folder => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify),
            OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    internal static string DefaultDirectory(Func<string, string?> env, Func<Environment.SpecialFolder, string> folder, bool xdg)
    {
        var own = env(DataDirVariable);
        if (!string.IsNullOrEmpty(own)) return own;
        // Lower case on XDG systems, where saves have always been under this name.
        if (xdg) return Path.Combine(folder(Environment.SpecialFolder.LocalApplicationData), "boxwise");
        var local = Path.Combine(folder(Environment.SpecialFolder.LocalApplicationData), "Boxwise");
        // Earlier versions saved to the roaming folder, which on Windows is another one: keep a player's progress there.
        var earlier = Path.Combine(folder(Environment.SpecialFolder.ApplicationData), "Boxwise");
        return !File.Exists(Path.Combine(local, FileName)) && File.Exists(Path.Combine(earlier, FileName)) ? earlier : local;
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value) => SetInts((key, value));

    public void SetInts(params ReadOnlySpan<(string Key, int Value)> values)
    {
        Action? changed;
        lock (_gate)
        {
            foreach (var (key, _) in values) ArgumentNullException.ThrowIfNull(key);
            if (values.IsEmpty) return;
            // Saved even when equal to the value in memory: another copy may have changed the file since.
            foreach (var (key, value) in values)
            {
                _values[key] = value;
                _changed.Add(key);
            }
            Save();
            changed = TakeProblemChange();
        }
        changed?.Invoke();
    }

    public void DeleteAll()
    {
        Action? changed;
        lock (_gate)
        {
            _values.Clear();
            _changed.Clear();
            _cleared = true;
            Save();
            changed = TakeProblemChange();
        }
        changed?.Invoke();
    }

    // ---- loading --------------------------------------------------------------------------

    private FileStream? Prepare()
    {
        FileStream? fileLock = null;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            fileLock = TakeFileLock();
            RemoveLeftoverTemps();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"settings folder {Directory} is not usable: {e.Message}");
        }
        return fileLock;
    }

    private void Load()
    {
        var problem = Read(FilePath, _values, out bool exists);
        if (problem is null) return;
        _values.Clear();
        if (!exists) return;

        bool restored = Read(BackupPath, _values, out _) is null;
        if (!restored) _values.Clear();
        SetAside(problem, restored ? $"restored the last good copy from {BackupPath}" : "started with empty settings");
        // Put the good copy back in place at once, so that the next start needs no backup.
        if (restored) Write();
    }

    /// <summary>
    /// Fills <paramref name="into"/> from the file at <paramref name="path"/>; null if it is a good
    /// settings file, else why not. Only a regular file of bounded size is ever opened, so a pipe or
    /// a device in its place cannot hang or flood the game.
    /// </summary>
    private static string? Read(string path, Dictionary<string, int> into, out bool exists)
    {
        exists = true;
        try
        {
            var entry = new FileInfo(path);
            if (!entry.Exists && !System.IO.Directory.Exists(path))
            {
                exists = false;
                return "there is no file";
            }
            string target = entry.LinkTarget is null ? path : File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
            if (System.IO.Directory.Exists(target)) return "it is a folder";
            var file = target == path ? entry : new FileInfo(target);
            if (!file.Exists) return "it is a link to nothing";
            // A pipe or a device has no length; so has an empty file, which holds no settings either.
            long length = file.Length;
            if (length == 0) return "it is empty or not a regular file";
            if (length > MaxFileBytes) return $"it holds {length} bytes, far more than settings take";

            var bytes = new byte[length + 1];
            int count = 0;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0))
            {
                for (int n; count < bytes.Length && (n = stream.Read(bytes, count, bytes.Length - count)) > 0;) count += n;
            }
            if (count > length) return "it grew while being read";
            return Parse(bytes.AsMemory(0, count), into);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it could not be read: {e.Message}";
        }
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes; the reason it is damaged, or null.</summary>
    internal static string? Parse(ReadOnlyMemory<byte> bytes, Dictionary<string, int> into)
    {
        // A hand editor may have saved a byte-order mark.
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return $"the top level is {Kind(doc.RootElement)}, not an object";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Reading the name checks its UTF-8 and escapes.
                string name = p.Name;
                if (p.Value.ValueKind != JsonValueKind.Number || !TryGetWhole(p.Value, out int v))
                    return $"\"{Excerpt(name)}\" is {Kind(p.Value)}, not a whole number";
                into[name] = v;
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        catch (InvalidOperationException e)
        {
            // A name that is not valid UTF-8, or a lone surrogate escape in it.
            return e.Message;
        }
    }

    /// <summary>A whole number; one beyond the range of an int reads as the nearest int.</summary>
    private static bool TryGetWhole(JsonElement number, out int value)
    {
        if (number.TryGetInt32(out value)) return true;
        if (!number.TryGetDouble(out double d) || !double.IsFinite(d) || d != Math.Floor(d)) return false;
        value = d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
        return true;
    }

    private static string Excerpt(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => $"the number {Excerpt(e.GetRawText())}",
        JsonValueKind.String => "a string",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    private void SetAside(string problem, string outcome)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = Path.Combine(Directory, DamagedPrefix + stamp);
        for (int n = 1; File.Exists(aside) || System.IO.Directory.Exists(aside); n++)
            aside = Path.Combine(Directory, $"{DamagedPrefix}{stamp}-{n}");
        try
        {
            // A folder, or a link to one, moves as a folder.
            if (System.IO.Directory.Exists(FilePath)) System.IO.Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside);
            _log.Info($"warning: settings file {FilePath} is damaged ({problem}); moved it to {aside} and {outcome}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Info($"warning: settings file {FilePath} is damaged ({problem}) and could not be moved aside ({e.Message}); {outcome}");
        }
    }

    // ---- saving ---------------------------------------------------------------------------

    private void Save()
    {
        using var fileLock = TakeFileLock();
        if (!_cleared)
        {
            // Another copy of the game may have saved since this one read: keep its keys, apply ours.
            _reread.Clear();
            var problem = Read(FilePath, _reread, out bool exists);
            if (problem is null)
            {
                foreach (var key in _changed) _reread[key] = _values[key];
                (_values, _reread) = (_reread, _values);
            }
            else if (exists)
            {
                SetAside(problem, "saved the settings in use");
            }
        }
        if (Write())
        {
            _changed.Clear();
            _cleared = false;
        }
    }

    /// <summary>Writes the values to the file and then to the backup; false if the file could not be written.</summary>
    private bool Write()
    {
        _bytes.ResetWrittenCount();
        _json.Reset(_bytes);
        _json.WriteStartObject();
        foreach (var key in _values.Keys.Order(StringComparer.Ordinal)) _json.WriteNumber(key, _values[key]);
        _json.WriteEndObject();
        _json.Flush();

        try
        {
            Replace(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game goes on with the values in memory; say so once, not on every change.
            if (_saveProblem is null) _log.Error($"settings file {FilePath} could not be written: {e.Message}");
            _saveProblem = PlayerMessage(e);
            return false;
        }
        if (_saveProblem is not null) _log.Info($"settings file {FilePath} is written again");
        _saveProblem = null;
        try
        {
            Replace(BackupPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file itself is saved; the backup keeps the copy before, which is still whole.
        }
        return true;
    }

    private void Replace(string path)
    {
        string temp = Path.Combine(Directory, $"{TempPrefix}{Environment.ProcessId}-{++_tempCounter}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(_bytes.WrittenSpan);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private string PlayerMessage(Exception e)
    {
        string reason = e switch
        {
            _ when IsDiskFull(e) => "the disk is full",
            UnauthorizedAccessException => $"the folder {Directory} cannot be written to",
            DirectoryNotFoundException => FileInPlaceOfFolder() is string file ? $"{file} is a file, not a folder" : $"the folder {Directory} is missing",
            _ => e.Message,
        };
        return $"Progress can't be saved: {reason}. You can keep playing, but new progress may be lost when the game closes.";
    }

    private static bool IsDiskFull(Exception e) => e is IOException io && (OperatingSystem.IsWindows()
        ? (io.HResult & 0xFFFF) is 0x27 or 0x70 // ERROR_HANDLE_DISK_FULL, ERROR_DISK_FULL
        : io.HResult == 28); // ENOSPC

    private string? FileInPlaceOfFolder()
    {
        for (var dir = Directory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir)) return dir;
            if (System.IO.Directory.Exists(dir)) return null;
        }
        return null;
    }

    private Action? TakeProblemChange()
    {
        if (_saveProblem == _reportedProblem) return null;
        _reportedProblem = _saveProblem;
        return SaveProblemChanged;
    }

    /// <summary>
    /// The lock all copies of the game take around reading and writing the file, released when
    /// disposed; null if the folder takes no lock file, and after a short wait for another copy.
    /// </summary>
    private FileStream? TakeFileLock()
    {
        long start = Stopwatch.GetTimestamp();
        while (true)
        {
            try
            {
                // FileShare.None is an exclusive lock on the open file, dropped when a process dies.
                return new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            }
            catch (IOException e) when (e.GetType() == typeof(IOException) && File.Exists(LockPath))
            {
                if (Stopwatch.GetElapsedTime(start) < LockPatience)
                {
                    Thread.Sleep(1);
                    continue;
                }
                // A copy stuck with the lock must not stop this one saving.
                if (!_lockWaitLogged) _log.Info($"settings lock {LockPath} is held elsewhere; going on without it");
                _lockWaitLogged = true;
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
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
