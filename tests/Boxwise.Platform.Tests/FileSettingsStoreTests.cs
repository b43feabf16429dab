/*
 * Checks that the settings store keeps a player's progress through restarts, damaged files, lost
 * folders, full disks and competing copies of the game. Most tests write through one store, or put
 * bytes on disk directly, then open another store on the same folder and compare its values, its
 * log lines and the files left behind. TempFolder gives each test its own directory, and Saved
 * fills one with the values in Progress. Cases that need a second process, a changed environment
 * or a tiny disk run through SettingsWriter and report back over standard output.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Boxwise.Platform;

namespace Boxwise.Platform.Tests;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The initializer of Path runs before this body, so the folder name is already chosen when the
    /// directory is created.
    /// </summary>
    public TempFolder() => System.IO.Directory.CreateDirectory(Path);

    /// <summary>
    /// The GUID keeps tests that run at the same time out of each other's folders.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "boxwise-tests", Guid.NewGuid().ToString("N"));
    public string Settings => System.IO.Path.Combine(Path, FileSettingsStore.FileName);
    public string Backup => System.IO.Path.Combine(Path, FileSettingsStore.BackupName);

    /// <summary>Every entry's name, the lock file left out.</summary>
    public string[] Files() => System.IO.Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName)
        .Where(n => n != FileSettingsStore.LockName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>
    /// Builds on Files, so the result is in ordinal order and holds bare names; callers join them
    /// to Path before opening them.
    /// </summary>
    public string[] Damaged() => Files().Where(f => f.StartsWith(FileSettingsStore.FileName + ".damaged-", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Only IOException is swallowed, which includes a folder that has already gone; other failures
    /// still surface in the test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            System.IO.Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A child writer may still hold a file for a moment; the temp folder is the system's to clean.
        }
    }
}

public class FileSettingsStoreTests
{
    /// <summary>
    /// Compared directly with Files(), so the two names must stand here in ordinal order.
    /// </summary>
    private static readonly string[] FileAndBackup = [FileSettingsStore.FileName, FileSettingsStore.BackupName];

    /// <summary>
    /// Must match what Saved writes. The zero for sound is deliberate test data: a store that
    /// confuses a stored 0 with a missing key would be caught here.
    /// </summary>
    private static readonly Dictionary<string, int> Progress = new()
    {
        ["currentLevel"] = 3, ["reachedLevel"] = 5, ["howManyLevels"] = 40, ["sound"] = 0,
    };

    /// <summary>A folder whose file and backup hold <see cref="Progress"/>, as the game leaves them.</summary>
    private static TempFolder Saved()
    {
        // Saves twice, so the backup has to follow the latest save: one that lagged a save behind
        // would lack sound, and the restore tests would fail against Progress.
        var dir = new TempFolder();
        var store = new FileSettingsStore(dir.Path, new MemoryLog());
        store.SetInts(("currentLevel", 3), ("reachedLevel", 5), ("howManyLevels", 40));
        store.SetInt("sound", 0);
        return dir;
    }

    /// <summary>
    /// Sorts both sides by key first, because the sequence comparison is ordered and a dictionary's
    /// own order carries no meaning here.
    /// </summary>
    private static void AssertValues(IReadOnlyDictionary<string, int> expected, IReadOnlyDictionary<string, int> actual) =>
        Assert.Equal(expected.OrderBy(p => p.Key, StringComparer.Ordinal), actual.OrderBy(p => p.Key, StringComparer.Ordinal));

    [Fact]
    public void Values_survive_a_restart()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var first = new FileSettingsStore(dir.Path, log);
        Assert.False(first.HasKey("reachedLevel"));
        // A missing key gives the caller's default and is not stored by the asking. Further down,
        // the same default of 1 must lose to a stored 0.
        Assert.Equal(1, first.GetInt("sound", 1));
        first.SetInt("reachedLevel", 12);
        first.SetInt("currentLevel", 3);
        first.SetInt("sound", 0);
        first.SetInt("currentLevel", -4);
        first.SetInt("big", int.MinValue);
        // The key "a" appears twice in one call; the later pair wins, so the restart reads 3.
        first.SetInts(("a", 1), ("b", 2), ("a", 3));

        var second = new FileSettingsStore(dir.Path, log);
        Assert.Equal(12, second.GetInt("reachedLevel"));
        Assert.Equal(-4, second.GetInt("currentLevel"));
        Assert.Equal(0, second.GetInt("sound", 1));
        Assert.Equal(int.MinValue, second.GetInt("big"));
        Assert.Equal((3, 2), (second.GetInt("a"), second.GetInt("b")));
        Assert.True(second.HasKey("sound"));
        Assert.Equal(FileAndBackup, dir.Files());
        // A first start without any file is normal and must not be logged as damage.
        Assert.Empty(log.Lines);
        Assert.Null(second.SaveProblem);
    }

    [Fact]
    public void The_file_is_plain_json_of_whole_numbers_and_the_backup_its_copy()
    {
        using var dir = new TempFolder();
        var store = new FileSettingsStore(dir.Path, new MemoryLog());
        store.SetInt("b", 2);
        store.SetInt("a", 1);
        // The quotes in this key force the writer to escape it; parsing the file below gives the
        // plain name back.
        store.SetInt("sound \"x\"", 0);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dir.Settings));
        // Keys were set as b, a, sound but are expected in sorted order, so the file's layout does
        // not depend on the order of saving.
        Assert.Equal(new[] { ("a", 1), ("b", 2), ("sound \"x\"", 0) },
            doc.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.GetInt32())));
        Assert.Equal(File.ReadAllBytes(dir.Settings), File.ReadAllBytes(dir.Backup));
    }

    [Fact]
    public void Delete_all_empties_the_store_and_the_file()
    {
        using var dir = new TempFolder();
        var store = new FileSettingsStore(dir.Path, new MemoryLog());
        store.SetInt("reachedLevel", 5);
        store.SetInt("sound", 1);
        store.DeleteAll();
        Assert.False(store.HasKey("reachedLevel"));
        Assert.Equal(7, store.GetInt("sound", 7));
        // A new store shows that the deletion reached the disk. A restored backup would bring the
        // old values back here, so the backup must not outlive DeleteAll.
        var again = new FileSettingsStore(dir.Path, new MemoryLog());
        Assert.Empty(again.Values);
        again.SetInt("sound", 0);
        Assert.Equal(0, new FileSettingsStore(dir.Path, new MemoryLog()).GetInt("sound", 1));
    }

    // A file from before there were backups: nothing to restore from.
    [Theory]
    [InlineData("not json {")]
    [InlineData("")]
    [InlineData("{\"sound\": 1")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"sound\": \"1\"}")]
    [InlineData("{\"sound\": 1.5}")]
    [InlineData("{\"sound\": {\"on\": 1}}")]
    [InlineData("{\"sound\": 1} {\"sound\": 2}")]
    [InlineData("\0\0\0\0")]
    [InlineData("{\"\\ud800\": 1}")]
    [InlineData("{\"sound\\udc00x\": 1}")]
    public void A_damaged_file_without_a_backup_is_moved_aside_logged_once_and_the_store_starts_empty(string content)
    {
        using var dir = new TempFolder();
        // Written without a byte order mark, so the file holds just the case's text and the moved
        // file can be compared with it.
        File.WriteAllText(dir.Settings, content, new UTF8Encoding(false));
        var log = new MemoryLog();

        var store = new FileSettingsStore(dir.Path, log);

        Assert.Empty(store.Values);
        // One entry in the folder means the bad file was moved, not copied, and that starting
        // empty wrote neither a new settings file nor a backup.
        var aside = Assert.Single(dir.Files());
        Assert.Matches(new Regex(@"^settings\.json\.damaged-\d{8}-\d{6}$"), aside);
        Assert.Equal(content, File.ReadAllText(Path.Combine(dir.Path, aside)));
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("warning:", line);
        Assert.Contains(dir.Settings, line);
        Assert.Contains(Path.Combine(dir.Path, aside), line);
        Assert.EndsWith("started with empty settings", line);

        // The game goes on and saves; the next start reads that quietly.
        store.SetInt("sound", 0);
        // Shares the first store's log, so the single line still there afterwards proves that this
        // start added no warning.
        var next = new FileSettingsStore(dir.Path, log);
        Assert.Equal(0, next.GetInt("sound", 1));
        Assert.Single(log.Lines);
        Assert.Contains(aside, dir.Files());
    }

    [Fact]
    public void A_key_that_is_not_utf8_is_damage_too()
    {
        using var dir = new TempFolder();
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a continuation byte. The file is
        // built from bytes because text encoding could not produce this.
        File.WriteAllBytes(dir.Settings, [.. "{\"re"u8, 0xC3, 0x28, .. "ched\": 3}"u8]);
        var log = new MemoryLog();
        Assert.Empty(new FileSettingsStore(dir.Path, log).Values);
        Assert.StartsWith("warning:", Assert.Single(log.Lines));
        Assert.Single(dir.Damaged());
    }

    /// <summary>
    /// Each string selects a case in Damage by exact match, so a new kind needs both an entry here
    /// and a case there; otherwise Damage throws.
    /// </summary>
    public static TheoryData<string> DamagedKinds => new()
    {
        "a key that is not UTF-8", "a lone surrogate escape", "half a file", "an empty file", "a pipe",
        "a link to /dev/zero", "a folder", "a 100 MB file", "a link to nothing",
    };

    private static void Damage(string kind, string path)
    {
        // The path must be free first: creating a link, a pipe, a folder or a file with CreateNew
        // fails where something already exists.
        File.Delete(path);
        switch (kind)
        {
            // A readable reachedLevel of 1 comes before the bad key. A store that kept what it had
            // parsed so far would show 1 instead of the 5 in the backup.
            case "a key that is not UTF-8": File.WriteAllBytes(path, [.. "{\"reachedLevel\": 1, \""u8, 0xff, 0xfe, .. "\": 3}"u8]); break;
            case "a lone surrogate escape": File.WriteAllText(path, "{\"\\ud800\": 1, \"reachedLevel\": 1}"); break;
            case "half a file": File.WriteAllText(path, "{\n  \"currentLevel\": 3,\n  \"howMa"); break;
            case "an empty file": File.WriteAllBytes(path, []); break;
            case "a pipe": Run("mkfifo", path); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // The file inside makes the folder non-empty, so removing it as an empty directory
            // would not be enough to get it out of the way.
            case "a folder": Directory.CreateDirectory(path); File.WriteAllText(Path.Combine(path, "inside"), "{}"); break;
            case "a 100 MB file":
                // Sets the length to 100 × 1,048,576 = 104,857,600 bytes without writing them,
                // which keeps the case quick to set up.
                using (var big = new FileStream(path, FileMode.CreateNew)) big.SetLength(100L << 20);
                break;
            case "a link to nothing": File.CreateSymbolicLink(path, path + "-gone"); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Waits for the command and fails the test on a non-zero exit code, so later checks do not run
    /// against damage that was never made.
    /// </summary>
    private static void Run(string command, params string[] args)
    {
        using var p = Process.Start(command, args);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Opens the store off the test thread, so that a store stuck on a pipe fails the test instead of hanging it.</summary>
    private static async Task<FileSettingsStore> OpenGuarded(string dir, ILog log)
    {
        var open = Task.Run(() => new FileSettingsStore(dir, log));
        try
        {
            // The timeout ends only the waiting; the task itself goes on, which is why the handler
            // below still has to release a blocked reader.
            return await open.WaitAsync(TimeSpan.FromSeconds(60));
        }
        catch (TimeoutException)
        {
            // Let a reader stuck on the pipe go, or the test process cannot end.
            _ = Task.Run(() => File.WriteAllText(Path.Combine(dir, FileSettingsStore.FileName), "{}"));
            throw new Xunit.Sdk.XunitException("opening the store blocked");
        }
    }

    [Theory]
    [MemberData(nameof(DamagedKinds))]
    public async Task Damage_of_any_kind_is_moved_aside_and_the_last_good_copy_restored(string kind)
    {
        using var dir = Saved();
        Damage(kind, dir.Settings);
        var log = new MemoryLog();

        var store = await OpenGuarded(dir.Path, log);

        AssertValues(Progress, store.Values);
        var line = Assert.Single(log.Lines);
        Assert.StartsWith($"warning: settings file {dir.Settings} is damaged (", line);
        Assert.EndsWith($"restored the last good copy from {dir.Backup}", line);
        var aside = Path.Combine(dir.Path, Assert.Single(dir.Damaged()));
        Assert.Contains(aside, line);
        // What was moved may be a folder, a pipe or a link, so this asks for any kind of entry
        // rather than a readable file. A recorded link target is enough even when it leads
        // nowhere.
        Assert.True(Path.Exists(aside) || new FileInfo(aside).LinkTarget is not null);
        Assert.Equal(FileAndBackup, dir.Files().Except(dir.Damaged()));

        // The good copy is back in place as a plain file: the next start needs no backup.
        Assert.Null(new FileInfo(dir.Settings).LinkTarget);
        // With the backup gone, the next store can get these values only from the restored main
        // file.
        File.Delete(dir.Backup);
        var next = new FileSettingsStore(dir.Path, log);
        AssertValues(Progress, next.Values);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Damage_to_both_the_file_and_its_backup_starts_empty()
    {
        using var dir = Saved();
        // Neither brace is valid JSON on its own, so both the file and the fallback fail to parse
        // and no good copy is left.
        File.WriteAllText(dir.Settings, "{");
        File.WriteAllText(dir.Backup, "}");
        var log = new MemoryLog();
        Assert.Empty(new FileSettingsStore(dir.Path, log).Values);
        Assert.EndsWith("started with empty settings", Assert.Single(log.Lines));
    }

    /// <summary>What a settings file means, read independently of the store: null if it is damaged.</summary>
    private static Dictionary<string, int>? Meaning(byte[] bytes)
    {
        // Serves as the yardstick for the bit-flip test, so its rules must stay in step with the
        // store's: whole numbers only, out-of-range values clamped, and the last of duplicate keys
        // winning.
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var values = new Dictionary<string, int>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number) return null;
                // Plain integers take this branch. Others go through decimal: 1e3 becomes 1000,
                // 1000000000000 is clamped to 2147483647, and 1.5 differs from its truncated value
                // and counts as damage.
                if (p.Value.TryGetInt32(out int v)) values[p.Name] = v;
                else if (p.Value.TryGetDecimal(out var d) && d == decimal.Truncate(d)) values[p.Name] = (int)Math.Clamp(d, int.MinValue, int.MaxValue);
                else return null;
            }
            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Malformed JSON throws JsonException, while reading a name that does not decode to
            // valid text throws InvalidOperationException; both mean a damaged file.
            return null;
        }
    }

    [Fact]
    public void Bit_flips_in_a_saved_file_never_crash_and_never_cost_the_progress()
    {
        using var dir = Saved();
        var good = File.ReadAllBytes(dir.Settings);
        // The fixed seed repeats the same flips on each run, so a failure can be reproduced; the
        // messages also carry the file's bytes in hex.
        var random = new Random(20261224);
        int damaged = 0, valid = 0;
        // The runs share one folder and only the main file is overwritten. Opening a valid but
        // altered file must therefore leave the backup alone, or a later damaged run would restore
        // the altered values.
        for (int run = 0; run < 600; run++)
        {
            var bytes = (byte[])good.Clone();
            // The upper bound is exclusive, so this gives one to three flips. Two flips may hit
            // the same bit and cancel out, which simply counts as a valid file.
            int flips = random.Next(1, 4);
            for (int i = 0; i < flips; i++)
            {
                // Picks one bit of the whole file: bit 13 is in byte 13 / 8 = 1, with the mask 1
                // << 5 = 32.
                int bit = random.Next(bytes.Length * 8);
                bytes[bit / 8] ^= (byte)(1 << bit % 8);
            }
            File.WriteAllBytes(dir.Settings, bytes);
            var expected = Meaning(bytes);
            var log = new MemoryLog();
            var hex = Convert.ToHexString(bytes);

            var store = new FileSettingsStore(dir.Path, log);

            if (expected is null)
            {
                damaged++;
                // Equal counts and no pair missing from the store together mean the same contents,
                // without relying on order.
                Assert.True(Progress.Count == store.Values.Count && !Progress.Except(store.Values).Any(), $"restored {string.Join(", ", store.Values)} from {hex}");
                Assert.True(log.Lines.Count == 1 && log.Lines[0].StartsWith("warning:", StringComparison.Ordinal), $"{string.Join(" | ", log.Lines)} for {hex}");
                var aside = Path.Combine(dir.Path, Assert.Single(dir.Damaged()));
                Assert.Equal(bytes, File.ReadAllBytes(aside));
                // Cleared so that the next damaged run finds only its own moved file, as
                // Assert.Single requires.
                File.Delete(aside);
                Assert.Equal(good, File.ReadAllBytes(dir.Settings));
            }
            else
            {
                // A flip that leaves a valid file (a digit for a digit, a letter in a key) reads as written.
                valid++;
                Assert.True(expected.Count == store.Values.Count && !expected.Except(store.Values).Any(), $"read {string.Join(", ", store.Values)} from {hex}");
                Assert.Empty(log.Lines);
                Assert.Empty(dir.Damaged());
            }
        }
        // Guards the test itself: if nearly all flips landed on one side, the other branch would
        // pass without having been exercised.
        Assert.True(damaged > 100 && valid > 10, $"{damaged} damaged and {valid} valid files: the flips miss the cases");
    }

    [Fact]
    public void Whole_numbers_beyond_an_int_read_as_the_nearest_int()
    {
        using var dir = new TempFolder();
        // The first two lie outside the int range and are clamped to its ends. The last two are
        // written with an exponent and a fraction but are whole, so they read as 1000 and 40
        // without a warning.
        File.WriteAllText(dir.Settings, "{\"reachedLevel\": 1000000000000, \"currentLevel\": -99999999999999999999999, \"sound\": 1e3, \"howManyLevels\": 40.0}");
        var log = new MemoryLog();
        var store = new FileSettingsStore(dir.Path, log);
        Assert.Equal(int.MaxValue, store.GetInt("reachedLevel"));
        Assert.Equal(int.MinValue, store.GetInt("currentLevel"));
        Assert.Equal(1000, store.GetInt("sound"));
        Assert.Equal(40, store.GetInt("howManyLevels"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_name()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        File.WriteAllText(dir.Settings, "{");
        _ = new FileSettingsStore(dir.Path, log);
        // The first start left no settings file behind, so this creates a new one. If the clock
        // moves on between the two starts the names differ anyway, and the test still holds.
        File.WriteAllText(dir.Settings, "}");
        _ = new FileSettingsStore(dir.Path, log);
        var asides = dir.Files();
        Assert.Equal(2, asides.Length);
        // Contents are sorted because the order of the file names need not match the order of the
        // damage; "{" comes before "}" ordinally.
        Assert.Equal(new[] { "{", "}" }, asides.Select(f => File.ReadAllText(Path.Combine(dir.Path, f))).Order(StringComparer.Ordinal));
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void A_byte_order_mark_from_a_hand_editor_is_fine()
    {
        using var dir = new TempFolder();
        // Passing true makes WriteAllText put the three-byte UTF-8 mark in front of the text.
        File.WriteAllText(dir.Settings, "{ \"reachedLevel\": 4 }\n", new UTF8Encoding(true));
        var log = new MemoryLog();
        Assert.Equal(4, new FileSettingsStore(dir.Path, log).GetInt("reachedLevel"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Leftovers_of_a_killed_writer_are_cleaned_and_never_read()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        new FileSettingsStore(dir.Path, log).SetInt("sound", 1);
        // Half a file from a writer that no longer runs (no process has the largest pid).
        File.WriteAllText(Path.Combine(dir.Path, $"{FileSettingsStore.FileName}.tmp-{int.MaxValue}-3"), "{\"sound\": 0, \"re");

        var store = new FileSettingsStore(dir.Path, log);
        // The saved file says 1 and the leftover says 0, so this shows which of them was read.
        Assert.Equal(1, store.GetInt("sound"));
        Assert.Equal(FileAndBackup, dir.Files());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_folder_that_goes_away_keeps_the_values_in_memory_and_says_so_once()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        // This folder does not exist yet; the store has to create it by the time of the first
        // save, since the test deletes it afterwards.
        var inner = Path.Combine(dir.Path, "data");
        var store = new FileSettingsStore(inner, log);
        var problems = new List<string?>();
        // The handler reads the property during the event, so SaveProblem must already hold its
        // new value when the event is raised.
        store.SaveProblemChanged += () => problems.Add(store.SaveProblem);
        store.SetInt("sound", 1);
        Directory.Delete(inner, recursive: true);
        File.WriteAllText(inner, "a file where the folder was"); // even root cannot write under a file

        store.SetInt("sound", 0);
        // The second save to fail in a row: it must change the values in memory but add neither an
        // error line nor another event.
        store.SetInts(("reachedLevel", 2), ("currentLevel", 2));
        Assert.Equal(0, store.GetInt("sound", 1));
        Assert.Equal(2, store.GetInt("reachedLevel"));
        var line = Assert.Single(log.Errors);
        Assert.Contains(Path.Combine(inner, FileSettingsStore.FileName), line);
        var problem = Assert.Single(problems);
        Assert.Equal(problem, store.SaveProblem);
        Assert.StartsWith("Progress can't be saved:", problem);
        Assert.Contains($"{inner} is a file, not a folder", problem);

        // Once the folder is back, the next change saves everything changed meanwhile.
        File.Delete(inner);
        Directory.CreateDirectory(inner);
        store.SetInt("currentLevel", 3);
        Assert.Null(store.SaveProblem);
        // The event fires on changes only: once when saving starts to fail and once, with null,
        // when it works again.
        Assert.Equal(new string?[] { problem, null }, problems);
        // Opened fresh, so the values come from disk: sound and reachedLevel were changed during
        // the outage, currentLevel after it.
        AssertValues(new Dictionary<string, int> { ["sound"] = 0, ["reachedLevel"] = 2, ["currentLevel"] = 3 }, new FileSettingsStore(inner, log).Values);
        Assert.Equal($"settings file {Path.Combine(inner, FileSettingsStore.FileName)} is written again", log.Lines[^1]);
    }

    [FullDiskFact]
    public void A_full_disk_is_reported_once_and_the_game_goes_on_in_memory()
    {
        using var dir = new TempFolder();
        // After sh -c, the first argument becomes $0, here the folder to mount on, and the rest
        // become "$@", the command that then replaces the shell.
        string script = "mount -t tmpfs -o size=64k boxwise-test \"$0\" && exec \"$@\"";
        using var writer = SettingsWriter.Start(["unshare", "-rm", "sh", "-c", script, dir.Path], ["full", dir.Path]);
        // The mount is visible only inside the child's namespace, so the results have to come back
        // as text. Reading to the end before waiting keeps the child from blocking on a full pipe.
        var lines = writer.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        writer.WaitForExit();
        Assert.True(writer.ExitCode == 0, string.Join("\n", lines));

        string full = "Progress can't be saved: the disk is full. You can keep playing, but new progress may be lost when the game closes.";
        // Both failed saves show the same message, yet the child counts two changes: one into the
        // full state and one out of it.
        Assert.Equal(new[]
        {
            "first: saved",
            $"full: {full}",
            $"still full: {full}",
            "in memory: 3 2",
            "on disk: [currentLevel, 1], [howManyLevels, 40], [reachedLevel, 1]",
            "freed: saved",
            "on disk: [currentLevel, 3], [howManyLevels, 40], [reachedLevel, 2], [sound, 0]",
            "changes: 2",
        }, lines.Where(l => !l.StartsWith("log: ", StringComparison.Ordinal)));
        var settings = Path.Combine(dir.Path, FileSettingsStore.FileName);
        // The failure line is cut at its first quote, so the comparison does not depend on the
        // text quoted there.
        Assert.Equal(new[] { $"log: settings file {settings} could not be written: No space left on device : '", $"log: settings file {settings} is written again" },
            lines.Where(l => l.StartsWith("log: ", StringComparison.Ordinal)).Select(l => l.Contains("could not be written") ? l[..l.IndexOf('\'')] + "'" : l));
    }

    [Fact]
    public void Two_copies_on_one_folder_keep_each_others_saves()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        new FileSettingsStore(dir.Path, log).SetInts(("currentLevel", 1), ("reachedLevel", 1), ("howManyLevels", 40));
        // Both stores open on the same state, so each holds values that become outdated once the
        // other saves.
        var first = new FileSettingsStore(dir.Path, log);
        var second = new FileSettingsStore(dir.Path, log);

        first.SetInts(("currentLevel", 2), ("reachedLevel", 2)); // the first copy wins level 1
        second.SetInt("sound", 0);                               // the second only turns the sound off
        Assert.Equal(2, second.GetInt("reachedLevel"));          // and has read the first one's save
        second.SetInt("currentLevel", 1);
        first.SetInt("sound", 1);

        // Each key has the value of its latest writer: currentLevel from the second copy, sound
        // from the first. Writing a whole outdated snapshot would have put reachedLevel back to 1.
        AssertValues(new Dictionary<string, int> { ["currentLevel"] = 1, ["reachedLevel"] = 2, ["howManyLevels"] = 40, ["sound"] = 1 },
            new FileSettingsStore(dir.Path, log).Values);

        // Forgetting everything in one copy forgets what the other saved before, not what it saves after.
        first.DeleteAll();
        second.SetInt("sound", 0);
        // The second copy still had the old values in memory when it saved; only sound may return,
        // not the keys that were deleted.
        AssertValues(new Dictionary<string, int> { ["sound"] = 0 }, new FileSettingsStore(dir.Path, log).Values);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Copies_of_the_game_in_other_processes_saving_at_once_lose_nothing()
    {
        using var dir = new TempFolder();
        const int saves = 150;
        var keys = new[] { "a", "b", "c", "d" };
        // ToArray starts the processes once, here. A lazy query would start new ones each time it
        // was enumerated.
        var writers = keys.Select(k => SettingsWriter.Start("own", dir.Path, k, saves.ToString())).ToArray();
        try
        {
            // All writers must report ready before any is told to go, so that their saves overlap
            // instead of running one after another.
            foreach (var w in writers) Assert.Equal("ready", w.StandardOutput.ReadLine());
            foreach (var w in writers) w.StandardInput.WriteLine("go");
            foreach (var w in writers) Assert.Equal("done", w.StandardOutput.ReadLine());
        }
        finally
        {
            foreach (var w in writers)
            {
                // Reached on success as well as failure, so no writer outlives the test and keeps
                // files open in the folder.
                if (!w.HasExited) w.Kill();
                w.WaitForExit();
                w.Dispose();
            }
        }
        var values = new FileSettingsStore(dir.Path, new MemoryLog()).Values;
        // Each writer counts its own key up to 150, so a lower number or a missing key means one
        // process overwrote another's save.
        Assert.Equal(keys.Select(k => (k, saves)), values.OrderBy(p => p.Key).Select(p => (p.Key, p.Value)));
    }

    /// <summary>
    /// Stands in for the system's folder lookup. Asking for any other folder throws, so the test
    /// does not depend on the machine's real paths.
    /// </summary>
    private static readonly Dictionary<Environment.SpecialFolder, string> Folders = new()
    {
        [Environment.SpecialFolder.LocalApplicationData] = "/local",
        [Environment.SpecialFolder.ApplicationData] = "/roaming",
    };

    [Theory]
    [InlineData("/data/own", true, "/data/own")]
    [InlineData(null, true, "/local/boxwise")]
    [InlineData("", true, "/local/boxwise")]
    [InlineData("/data/own", false, "/data/own")]
    [InlineData(null, false, "/local/Boxwise")]
    public void The_default_folder_is_the_own_variable_else_the_platforms_data_folder(string? own, bool xdg, string expected)
    {
        var env = new Dictionary<string, string?> { ["BOXWISE_DATA_DIR"] = own };
        // An empty variable counts as unset. The xdg flag decides the folder's spelling, boxwise
        // or Boxwise, but has no effect when the variable names a folder.
        Assert.Equal(expected, FileSettingsStore.DefaultDirectory(k => env.GetValueOrDefault(k), f => Folders[f], xdg));
    }

    [Fact]
    public void Elsewhere_progress_saved_by_earlier_versions_in_the_roaming_folder_stays_in_use()
    {
        using var dir = new TempFolder();
        var folders = new Dictionary<Environment.SpecialFolder, string>
        {
            [Environment.SpecialFolder.LocalApplicationData] = Path.Combine(dir.Path, "local"),
            [Environment.SpecialFolder.ApplicationData] = Path.Combine(dir.Path, "roaming"),
        };
        // A function rather than a value, because the answer depends on what is on disk and is
        // asked for again after each save.
        string Default() => FileSettingsStore.DefaultDirectory(_ => null, f => folders[f], xdg: false);
        string local = Path.Combine(dir.Path, "local", "Boxwise"), earlier = Path.Combine(dir.Path, "roaming", "Boxwise");

        Assert.Equal(local, Default());
        new FileSettingsStore(earlier, new MemoryLog()).SetInt("reachedLevel", 7);
        Assert.Equal(earlier, Default());
        // With progress in both places the local folder wins; the roaming one is chosen only while
        // local holds none.
        new FileSettingsStore(local, new MemoryLog()).SetInt("reachedLevel", 2);
        Assert.Equal(local, Default());
    }

    // The folder every Linux player's progress is in: $XDG_DATA_HOME/boxwise if that is an absolute
    // path, else ~/.local/share/boxwise. The platform's own lookup must keep finding it.
    [Theory]
    [InlineData(null, "/tmp/boxwise-home/.local/share/boxwise")]
    [InlineData("", "/tmp/boxwise-home/.local/share/boxwise")]
    [InlineData("/tmp/boxwise-xdg", "/tmp/boxwise-xdg/boxwise")]
    [InlineData("/tmp/boxwise-xdg/", "/tmp/boxwise-xdg/boxwise")]
    [InlineData("relative/xdg", "/tmp/boxwise-home/.local/share/boxwise")]
    public void On_linux_the_default_folder_is_where_progress_has_always_been(string? xdgDataHome, string expected)
    {
        // On other systems the test returns early and counts as passed, not skipped.
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["HOME"] = "/tmp/boxwise-home", ["XDG_DATA_HOME"] = xdgDataHome, ["BOXWISE_DATA_DIR"] = null };
        // Runs in a child process so that the platform's own lookup sees these variables without
        // changing the environment of tests running alongside.
        using var where = SettingsWriter.Start(null, ["where"], env);
        var line = where.StandardOutput.ReadToEnd().Trim();
        where.WaitForExit();
        // A trailing slash is not doubled, and a relative XDG_DATA_HOME is ignored in favour of
        // the folder under HOME.
        Assert.Equal(expected, line);
    }
}

/// <summary>A test that needs a small disk of its own, made with a private mount namespace; skipped where that is not allowed.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    /// <summary>
    /// Lazy and static, so the trial mount runs at most once per test process, on first use, and
    /// its answer is shared.
    /// </summary>
    private static readonly Lazy<bool> CanMount = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return false;
        using var dir = new TempFolder();
        try
        {
            // Tries the same kind of mount the test needs, since having the command does not mean
            // being allowed to use it. The mount lives in the child's namespace and goes away with
            // it.
            using var p = Process.Start(new ProcessStartInfo("unshare", ["-rm", "sh", "-c", "mount -t tmpfs -o size=64k boxwise-test \"$0\"", dir.Path])
            {
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            // Drained before waiting so the child cannot block on a full pipe; the text is dropped
            // because only the exit code matters.
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the command cannot be started, for example because it
            // is not installed; the test is then skipped, not failed.
            return false;
        }
    });

    public FullDiskFactAttribute()
    {
        // A non-null Skip makes xUnit report the test as skipped with this reason; left unset, the
        // test runs as an ordinary fact.
        if (!CanMount.Value) Skip = "no private mount namespace here (unshare -rm) to make a full disk in";
    }
}
