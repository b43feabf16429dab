using Boxwise.Desktop.Demo;

namespace Boxwise.Desktop;

/// <summary>Parses the command line and runs the game, or one of the desktop's own test scenes.</summary>
public static class Launcher
{
    public static int Run(string[] args, GameDefinition game) =>
        BoxwiseCommand.Create(options => DesktopHost.Run(TestScenes.Find(options.Scene) ?? game, options)).Parse(args).Invoke();
}
