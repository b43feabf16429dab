namespace Boxwise.Desktop;

/// <summary>Parses the command line and runs the game.</summary>
public static class Launcher
{
    /// <summary><paramref name="game"/> is asked for only when the game itself is to run; null means it could not be made.</summary>
    public static int Run(string[] args, Func<GameDefinition?> game) =>
        BoxwiseCommand.Create(options => game() is { } definition ? Start(definition, options) : 1).Parse(args).Invoke();

    // How many levels there are is known only once the level files are read, so this check comes after the parse.
    private static int Start(GameDefinition game, LaunchOptions options)
    {
        if (options.Level is int level && game.LevelCount is int count && level > count)
        {
            Console.Error.WriteLine($"--level {level}: the game has {count} levels; give a level from 1 to {count}.");
            return 1;
        }
        return DesktopHost.Run(game, options);
    }
}
