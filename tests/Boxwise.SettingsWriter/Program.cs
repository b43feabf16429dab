using Boxwise.Platform;

// Writes settings forever so that a test can kill it at a random moment. Write n goes to key
// "k{n % slots}", so any whole file holds the last slots values of one unbroken run of counts.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Boxwise.SettingsWriter <directory>");
    return 2;
}

const int slots = 8;
var log = new ConsoleLog();
var store = new FileSettingsStore(args[0], log);

int n = 0;
for (int i = 0; i < slots; i++) n = Math.Max(n, store.GetInt("k" + i));

Console.WriteLine($"ready {n}");
Console.Out.Flush();
while (true)
{
    n++;
    store.SetInt("k" + (n % slots), n);
}
