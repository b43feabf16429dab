
namespace Boxwise.Desktop;

/// <summary>The game itself for the desktop host: the level files, or the built-in level when there are none.</summary>
public static class BoxwiseGame
{
    public static GameDefinition? Load(TextWriter errors) => Load(errors, LevelLibrary.DefaultDirectory);

    /// <summary>Null, with every fault written to <paramref name="errors"/>, when a level file is refused.</summary>
    public static GameDefinition? Load(TextWriter errors, string levelsDirectory)
    {
        if (!Directory.Exists(levelsDirectory))
            return Definition(new[] { BuiltInLevels.Arrows("1").ToScene() });
        try
        {
            var levels = LevelLibrary.Load(levelsDirectory);
            return Definition(levels.Scenes.ToList(), new LevelPars(levels.Levels.Select(l => l.Builder).ToList()));
        }
        catch (LevelLoadException e)
        {
            // The game never starts with some of its levels: say what is wrong, file and line.
            errors.WriteLine(e.Message);
            return null;
        }
    }

    /// <summary>The menu's addresses: content/links.json next to the executable, else the built-in ones.</summary>
    public static string LinksFile => Path.Combine(AppContext.BaseDirectory, "content", GameLinks.FileName);

    public static GameDefinition Definition(IReadOnlyList<Platform.SceneDefinition> levels, LevelPars? pars = null)
    {
        var links = GameLinks.Load(LinksFile, new Platform.ConsoleLog());
        return new GameDefinition
        {
            Build = GameBuild.Create(levels, links, pars: pars),
            LevelCount = levels.Count,
            RegisterAssets = GameBuild.RegisterAssets,
            CreateAds = () => new DesktopAdService(links),
        };
    }
}
