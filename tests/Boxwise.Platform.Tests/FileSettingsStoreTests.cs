using System.Text;
using System.Text.RegularExpressions;
using Boxwise.Platform;

namespace Boxwise.Platform.Tests;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => System.IO.Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "boxwise-tests", Guid.NewGuid().ToString("N"));
    public string Settings => System.IO.Path.Combine(Path, FileSettingsStore.FileName);
    public string[] Files() => System.IO.Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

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
    [Fact]
    public void Values_survive_a_restart()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var first = new FileSettingsStore(dir.Path, log);
        Assert.False(first.HasKey("reachedLevel"));
        Assert.Equal(1, first.GetInt("sound", 1));
        first.SetInt("reachedLevel", 12);
        first.SetInt("currentLevel", 3);
        first.SetInt("sound", 0);
        first.SetInt("currentLevel", -4);
        first.SetInt("big", int.MinValue);

        var second = new FileSettingsStore(dir.Path, log);
        Assert.Equal(12, second.GetInt("reachedLevel"));
        Assert.Equal(-4, second.GetInt("currentLevel"));
        Assert.Equal(0, second.GetInt("sound", 1));
        Assert.Equal(int.MinValue, second.GetInt("big"));
        Assert.True(second.HasKey("sound"));
        Assert.Equal(new[] { FileSettingsStore.FileName }, dir.Files());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_file_is_plain_json_of_whole_numbers()
    {
        using var dir = new TempFolder();
        var store = new FileSettingsStore(dir.Path, new MemoryLog());
        store.SetInt("b", 2);
        store.SetInt("a", 1);
        store.SetInt("sound \"x\"", 0);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(dir.Settings));
        Assert.Equal(new[] { ("a", 1), ("b", 2), ("sound \"x\"", 0) },
            doc.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.GetInt32())));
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
        var again = new FileSettingsStore(dir.Path, new MemoryLog());
        Assert.Empty(again.Values);
        again.SetInt("sound", 0);
        Assert.Equal(0, new FileSettingsStore(dir.Path, new MemoryLog()).GetInt("sound", 1));
    }

    [Theory]
    [InlineData("not json {")]
    [InlineData("")]
    [InlineData("{\"sound\": 1")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"sound\": \"1\"}")]
    [InlineData("{\"sound\": 1.5}")]
    [InlineData("{\"sound\": 99999999999}")]
    [InlineData("{\"sound\": {\"on\": 1}}")]
    [InlineData("{\"sound\": 1} {\"sound\": 2}")]
    [InlineData("\0\0\0\0")]
    public void A_damaged_file_is_moved_aside_logged_once_and_the_store_starts_empty(string content)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.Settings, content, new UTF8Encoding(false));
        var log = new MemoryLog();

        var store = new FileSettingsStore(dir.Path, log);

        Assert.Empty(store.Values);
        var files = dir.Files();
        var aside = Assert.Single(files);
        Assert.Matches(new Regex(@"^settings\.json\.damaged-\d{8}-\d{6}$"), aside);
        Assert.Equal(content, File.ReadAllText(Path.Combine(dir.Path, aside)));
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("warning:", line);
        Assert.Contains(dir.Settings, line);
        Assert.Contains(Path.Combine(dir.Path, aside), line);

        // The game goes on and saves; the next start reads that quietly.
        store.SetInt("sound", 0);
        var next = new FileSettingsStore(dir.Path, log);
        Assert.Equal(0, next.GetInt("sound", 1));
        Assert.Single(log.Lines);
        Assert.Contains(aside, dir.Files());
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_name()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        File.WriteAllText(dir.Settings, "{");
        _ = new FileSettingsStore(dir.Path, log);
        File.WriteAllText(dir.Settings, "}");
        _ = new FileSettingsStore(dir.Path, log);
        var asides = dir.Files();
        Assert.Equal(2, asides.Length);
        Assert.Equal(new[] { "{", "}" }, asides.Select(f => File.ReadAllText(Path.Combine(dir.Path, f))).Order(StringComparer.Ordinal));
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void A_byte_order_mark_from_a_hand_editor_is_fine()
    {
        using var dir = new TempFolder();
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
        Assert.Equal(1, store.GetInt("sound"));
        Assert.Equal(new[] { FileSettingsStore.FileName }, dir.Files());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_folder_that_goes_away_keeps_the_values_in_memory_and_logs_once()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var inner = Path.Combine(dir.Path, "data");
        var store = new FileSettingsStore(inner, log);
        store.SetInt("sound", 1);
        Directory.Delete(inner, recursive: true);
        File.WriteAllText(inner, "a file where the folder was"); // even root cannot write under a file

        store.SetInt("sound", 0);
        store.SetInt("reachedLevel", 2);
        Assert.Equal(0, store.GetInt("sound", 1));
        Assert.Equal(2, store.GetInt("reachedLevel"));
        var line = Assert.Single(log.Errors);
        Assert.Contains(Path.Combine(inner, FileSettingsStore.FileName), line);
    }

    [Fact]
    public void A_missing_folder_is_made()
    {
        using var dir = new TempFolder();
        var deep = Path.Combine(dir.Path, "a", "b");
        new FileSettingsStore(deep, new MemoryLog()).SetInt("sound", 0);
        Assert.True(File.Exists(Path.Combine(deep, FileSettingsStore.FileName)));
    }

    [Theory]
    [InlineData("/data/own", "/xdg", "/home/u", true, "/data/own")]
    [InlineData(null, "/xdg", "/home/u", true, "/xdg/boxwise")]
    [InlineData("", "", "/home/u", true, "/home/u/.local/share/boxwise")]
    [InlineData(null, "relative/xdg", "/home/u", true, "/home/u/.local/share/boxwise")]
    [InlineData("/data/own", null, null, false, "/data/own")]
    public void The_default_folder_follows_the_environment(string? own, string? xdg, string? home, bool isXdg, string expected)
    {
        var env = new Dictionary<string, string?> { ["BOXWISE_DATA_DIR"] = own, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, FileSettingsStore.DefaultDirectory(k => env.GetValueOrDefault(k), isXdg));
    }

    [Fact]
    public void Elsewhere_the_default_folder_is_the_application_data_folder()
    {
        var dir = FileSettingsStore.DefaultDirectory(_ => null, xdg: false);
        Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Boxwise"), dir);
    }
}
