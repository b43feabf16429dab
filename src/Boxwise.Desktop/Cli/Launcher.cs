using Boxwise.Desktop.Demo;

namespace Boxwise.Desktop;

/// <summary>Parses the command line and runs the game, or one of the desktop's own test scenes.</summary>
public static class Launcher
{
    /// <summary><paramref name="game"/> is asked for only when the game itself is to run; null means it could not be made.</summary>
    public static int Run(string[] args, Func<GameDefinition?> game) =>
        BoxwiseCommand.Create(options =>
        {
            var definition = TestScenes.Find(options.Scene) ?? game();
            return definition is null ? 1 : DesktopHost.Run(definition, options);
        }).Parse(args).Invoke();
}
