using System.CommandLine;
using Boxwise.Desktop;
using Boxwise.SceneRunner;

// The desktop window with the test and demo scenes instead of the game; the window tests start it.
var scene = new Option<string>("--scene") { Description = "The scene to start in.", HelpName = "NAME", Required = true };
string? name = null;
var root = BoxwiseCommand.Create(options =>
{
    var definition = TestScenes.Find(name);
    if (definition is null)
    {
        Console.Error.WriteLine($"There is no test scene \"{name}\".");
        return 1;
    }
    return DesktopHost.Run(definition, options with { Scene = name });
});
root.Options.Add(scene);
var parse = root.Parse(args);
name = parse.GetValue(scene);
return parse.Invoke();
