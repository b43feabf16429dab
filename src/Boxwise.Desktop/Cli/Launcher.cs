namespace Boxwise.Desktop;

/// <summary>Parses the command line and runs the game.</summary>
public static class Launcher
{
    /// <summary><paramref name="game"/> is asked for only when the game itself is to run; null means it could not be made.</summary>
    public static int Run(string[] args, Func<GameDefinition?> game) =>
        BoxwiseCommand.Create(options => game() is { } definition ? DesktopHost.Run(definition, options) : 1).Parse(args).Invoke();
}
