using System.Diagnostics;
using Boxwise.Platform;
using Xunit.Abstractions;

namespace Boxwise.Platform.Tests;

/// <summary>
/// Kills a child process that saves settings without pause after a random number of the saves it
/// reports, and reads the file back after every kill. Several writers run side by side, each in its
/// own folder, to keep it short.
/// </summary>
public class SettingsKillTests(ITestOutputHelper output)
{
    private const int Lanes = 6;
    private const int KillsPerLane = 50;
    private const int MostReportsBeforeKill = 12;
    private const int Slots = 8; // the writer puts count n under "k{n % 8}"

    [Fact]
    public async Task A_writer_killed_at_random_moments_always_leaves_a_whole_file()
    {
        Assert.True(File.Exists(SettingsWriter.Dll), $"the writer is not built at {SettingsWriter.Dll}");
        var lanes = Enumerable.Range(0, Lanes).Select(i => Task.Run(() => RunLane(seed: 1000 + i))).ToArray();
        var results = await Task.WhenAll(lanes);

        int kills = Lanes * KillsPerLane;
        int torn = results.Sum(r => r.Torn), counted = results.Sum(r => r.Last);
        output.WriteLine($"{kills} kills, {torn} in the middle of a save; {counted} saves in all");
        // Each kill comes while the writer goes on saving, so some catch a temporary file half written.
        Assert.True(torn > 0, "no kill landed in the middle of a save");
    }

    private static (int Torn, int Last) RunLane(int seed)
    {
        var random = new Random(seed);
        using var dir = new TempFolder();
        int last = 0, torn = 0;
        for (int kill = 0; kill < KillsPerLane; kill++)
        {
            using var writer = SettingsWriter.Start(dir.Path);
            // The writer loads what the last one left before it says ready; that must be whole too.
            Assert.Equal($"ready {last}", writer.StandardOutput.ReadLine());

            // Kill after a random number of reported saves, while the writer is busy with the next.
            int reports = random.Next(MostReportsBeforeKill + 1);
            for (int i = 1; i <= reports; i++) Assert.Equal($"wrote {last + i}", writer.StandardOutput.ReadLine());
            writer.Kill();
            writer.WaitForExit();

            if (dir.Files().Any(f => f.StartsWith(FileSettingsStore.FileName + ".tmp-", StringComparison.Ordinal))) torn++;
            int now = CheckWhole(dir, kill, last);
            Assert.True(now >= last + reports, $"kill {kill}: {reports} saves were reported after {last}, but the file holds {now}");
            last = now;
        }
        return (torn, last);
    }

    /// <summary>
    /// The file holds the last eight counts of one unbroken run and the three progress keys of the
    /// newest, none older than before; the backup is whole and at most one save behind.
    /// </summary>
    private static int CheckWhole(TempFolder dir, int kill, int last)
    {
        var log = new MemoryLog();
        var store = new FileSettingsStore(dir.Path, log);
        Assert.True(log.Lines.Count == 0, $"kill {kill}: {string.Join(" | ", log.Lines)}");
        var values = store.Values;
        int max = values.Where(p => p.Key.StartsWith('k')).Select(p => p.Value).DefaultIfEmpty(0).Max();
        Assert.True(max >= last, $"kill {kill}: went back from {last} to {max}");
        for (int n = max; n > 0 && n > max - Slots; n--)
            Assert.True(values.GetValueOrDefault("k" + n % Slots) == n, $"kill {kill}: k{n % Slots} should be {n} in {string.Join(", ", values)}");
        int progress = max == 0 ? 0 : 3;
        Assert.True(values.Count == Math.Min(max, Slots) + progress, $"kill {kill}: {values.Count} keys for count {max}");
        foreach (var key in new[] { "currentLevel", "reachedLevel", "howManyLevels" })
            Assert.True(max == 0 ? !values.ContainsKey(key) : values.GetValueOrDefault(key) == max, $"kill {kill}: {key} torn from count {max} in {string.Join(", ", values)}");

        // Opening the store cleared the dead writer's half-written file, if it left one.
        var files = dir.Files();
        Assert.Equal(max > 0 ? [FileSettingsStore.FileName] : Array.Empty<string>(), files.Where(f => f != FileSettingsStore.BackupName));
        if (files.Contains(FileSettingsStore.BackupName))
        {
            var backup = new Dictionary<string, int>();
            Assert.Null(FileSettingsStore.Parse(File.ReadAllBytes(Path.Combine(dir.Path, FileSettingsStore.BackupName)), backup));
            int saved = backup.Where(p => p.Key.StartsWith('k')).Max(p => p.Value);
            Assert.True(saved == max || saved == max - 1, $"kill {kill}: the backup holds {saved} for count {max}");
        }
        else
        {
            Assert.True(max <= 1, $"kill {kill}: no backup for count {max}");
        }
        return max;
    }
}

/// <summary>Runs tests/Boxwise.SettingsWriter, built beside the tests, as a child process.</summary>
internal static class SettingsWriter
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "writer", "Boxwise.SettingsWriter.dll");

    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    public static Process Start(params string[] args) => Start(null, args);

    /// <summary>Starts the writer with <paramref name="args"/>, after <paramref name="wrapper"/> if given (a command and its arguments).</summary>
    public static Process Start(string[]? wrapper, string[] args, IDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo(wrapper?[0] ?? DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (wrapper is not null)
        {
            foreach (var a in wrapper.Skip(1)) info.ArgumentList.Add(a);
            info.ArgumentList.Add(DotnetHost());
        }
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                if (value is null) info.Environment.Remove(key);
                else info.Environment[key] = value;
            }
        var p = Process.Start(info) ?? throw new InvalidOperationException("the writer did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }
}
