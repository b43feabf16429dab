/*
 * Hands the chosen or default level folder to LevelCheck.Run, whose result becomes the exit code.
 */
using Boxwise.LevelTools;

// Level designers' tools; not part of the shipped game.
const string usage = "usage: Boxwise.LevelTools check-levels [DIR]   replay every level's stored solution headless and report; exit code 1 when any level fails";

if (args.Length is < 1 or > 2 || args[0] != "check-levels")
{
    Console.Error.WriteLine(usage);
    // Requested help exits 0; other bad arguments exit 2.
    return args.Length == 1 && args[0] is "--help" or "-h" ? 0 : 2;
}
return LevelCheck.Run(Console.Out, args.Length == 2 ? args[1] : LevelLibrary.DefaultDirectory);
