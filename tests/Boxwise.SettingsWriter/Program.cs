using Boxwise.Platform;

// A child process for the settings tests, which kill it, run several side by side, or run it where
// the disk is full. Every line it prints is read by a test.
switch (args)
{
    case ["own", var dir, var key, var count]:
        return WriteOwnKey(dir, key, int.Parse(count));
    case ["full", var dir]:
        return FillTheDisk(dir);
    case ["where"]:
        Console.WriteLine(FileSettingsStore.DefaultDirectory());
        return 0;
    case [var dir]:
        return WriteForever(dir);
    default:
        Console.Error.WriteLine("usage: Boxwise.SettingsWriter <directory> | own <directory> <key> <count> | full <directory> | where");
        return 2;
}

// Write n saves k{n % slots} and the three progress keys, all set to n, in one save, so any whole
// file holds the last slots counts of one unbroken run and three equal progress keys; "wrote n"
// follows each completed save.
static int WriteForever(string dir)
{
    const int slots = 8;
    var store = new FileSettingsStore(dir, new ConsoleLog());
    int n = 0;
    for (int i = 0; i < slots; i++) n = Math.Max(n, store.GetInt("k" + i));
    Console.WriteLine($"ready {n}");
    while (true)
    {
        n++;
        store.SetInts(("k" + n % slots, n), ("currentLevel", n), ("reachedLevel", n), ("howManyLevels", n));
        Console.WriteLine($"wrote {n}");
    }
}

// Sets its own key to 1, 2, ... count after a line on stdin, so several copies save at once.
static int WriteOwnKey(string dir, string key, int count)
{
    var store = new FileSettingsStore(dir, new ConsoleLog());
    Console.WriteLine("ready");
    Console.In.ReadLine();
    for (int i = 1; i <= count; i++) store.SetInt(key, i);
    Console.WriteLine("done");
    return 0;
}

// Saves, fills the disk, saves twice more, frees the disk and saves again, printing what the store
// says at each step and every log line it wrote.
static int FillTheDisk(string dir)
{
    var log = new MemoryLog();
    var store = new FileSettingsStore(dir, log);
    int changes = 0;
    store.SaveProblemChanged += () => changes++;
    void Say(string step) => Console.WriteLine($"{step}: {store.SaveProblem ?? "saved"}");

    store.SetInts(("currentLevel", 1), ("reachedLevel", 1), ("howManyLevels", 40));
    Say("first");
    string filler = Path.Combine(dir, "filler");
    try
    {
        using var fill = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        while (true) fill.Write(block);
    }
    catch (IOException)
    {
        // The disk is full.
    }
    store.SetInts(("currentLevel", 2), ("reachedLevel", 2));
    Say("full");
    store.SetInt("currentLevel", 3);
    Say("still full");
    Console.WriteLine($"in memory: {store.GetInt("currentLevel")} {store.GetInt("reachedLevel")}");
    Console.WriteLine($"on disk: {string.Join(", ", new FileSettingsStore(dir, new MemoryLog()).Values.OrderBy(p => p.Key))}");
    File.Delete(filler);
    store.SetInt("sound", 0);
    Say("freed");
    Console.WriteLine($"on disk: {string.Join(", ", new FileSettingsStore(dir, new MemoryLog()).Values.OrderBy(p => p.Key))}");
    Console.WriteLine($"changes: {changes}");
    foreach (var line in log.Lines) Console.WriteLine($"log: {line}");
    return 0;
}
