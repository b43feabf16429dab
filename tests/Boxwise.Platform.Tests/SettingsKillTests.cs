using System.Diagnostics;
using Boxwise.Platform;
using Xunit.Abstractions;

namespace Boxwise.Platform.Tests;

/// <summary>
/// Kills a child process that writes settings without pause, at random moments, and reads the file
/// back after every kill. Several writers run side by side, each in its own folder, to keep it short.
/// </summary>
public class SettingsKillTests(ITestOutputHelper output)
{
    private const int Lanes = 6;
    private const int KillsPerLane = 50;
    private const int Slots = 8; // the writer puts count n under "k{n % 8}"

    private static string WriterDll => Path.Combine(AppContext.BaseDirectory, "writer", "Boxwise.SettingsWriter.dll");

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    [Fact]
    public async Task A_writer_killed_at_random_moments_always_leaves_a_whole_file()
    {
        Assert.True(File.Exists(WriterDll), $"the writer is not built at {WriterDll}");
        var lanes = Enumerable.Range(0, Lanes).Select(i => Task.Run(() => RunLane(seed: 1000 + i))).ToArray();
        var results = await Task.WhenAll(lanes);

        int kills = Lanes * KillsPerLane;
        int advanced = results.Sum(r => r.Advanced), torn = results.Sum(r => r.Torn), counted = results.Sum(r => r.Last);
        output.WriteLine($"{kills} kills: {advanced} after some writes, {torn} in the middle of one; {counted} writes in all");
        // The kills land in the write loop: most runs got further than the one before, and some
        // were caught with a temporary file half written.
        Assert.True(advanced >= kills / 3, $"only {advanced} of {kills} runs wrote anything before the kill");
        Assert.True(torn > 0, "no kill landed in the middle of a write");
    }

    private static (int Advanced, int Torn, int Last) RunLane(int seed)
    {
        var random = new Random(seed);
        using var dir = new TempFolder();
        int last = 0, advanced = 0, torn = 0;
        for (int kill = 0; kill < KillsPerLane; kill++)
        {
            using var writer = StartWriter(dir.Path);
            // The writer loads what the last one left before it says ready; that must be whole too.
            var ready = writer.StandardOutput.ReadLine();
            Assert.Equal($"ready {last}", ready);

            // A random moment in the write loop: the first write (slow, still compiling) or one of the next few dozen.
            var wait = TimeSpan.FromMilliseconds(random.NextDouble() * 50.0);
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < wait) Thread.SpinWait(50);
            writer.Kill();
            writer.WaitForExit();

            if (dir.Files().Any(f => f.StartsWith(FileSettingsStore.FileName + ".tmp-", StringComparison.Ordinal))) torn++;
            int now = CheckWhole(dir, kill, last);
            if (now > last) advanced++;
            last = now;
        }
        return (advanced, torn, last);
    }

    private static Process StartWriter(string folder)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(WriterDll);
        info.ArgumentList.Add(folder);
        var p = Process.Start(info) ?? throw new InvalidOperationException("the writer did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The file holds the last eight counts of one unbroken run, none older than before.</summary>
    private static int CheckWhole(TempFolder dir, int kill, int last)
    {
        var log = new MemoryLog();
        var store = new FileSettingsStore(dir.Path, log);
        Assert.True(log.Lines.Count == 0, $"kill {kill}: {string.Join(" | ", log.Lines)}");
        var values = store.Values;
        int max = values.Count == 0 ? 0 : values.Values.Max();
        Assert.True(max >= last, $"kill {kill}: went back from {last} to {max}");
        for (int n = max; n > 0 && n > max - Slots; n--)
            Assert.True(values.GetValueOrDefault("k" + n % Slots) == n, $"kill {kill}: k{n % Slots} should be {n} in {string.Join(", ", values)}");
        Assert.True(values.Count == Math.Min(max, Slots), $"kill {kill}: {values.Count} keys for count {max}");
        // Opening the store cleared the dead writer's half-written file, if it left one.
        Assert.Equal(max > 0 ? [FileSettingsStore.FileName] : Array.Empty<string>(), dir.Files());
        return max;
    }
}
