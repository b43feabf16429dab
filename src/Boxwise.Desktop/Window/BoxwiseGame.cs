
namespace Boxwise.Desktop;

/// <summary>
/// The game itself for the desktop host: the levels of a content/levels folder beside the program
/// when there is one (a player's own, or the repository's copy under dotnet run), else those built in.
/// </summary>
public static class BoxwiseGame
{
    public static GameDefinition? Load(TextWriter errors) => Load(errors, LevelLibrary.DefaultDirectory, EmbeddedLevels.Shipped);

    /// <summary>Null, with every fault written to <paramref name="errors"/>, when the levels are refused or there are none.</summary>
    public static GameDefinition? Load(TextWriter errors, string levelsDirectory, EmbeddedLevels builtIn)
    {
        if (!Directory.Exists(levelsDirectory))
        {
            if (builtIn.Count == 0)
            {
                errors.WriteLine(NoLevels(levelsDirectory));
                return null;
            }
            try
            {
                // The player's build carries its levels inside: small, and read at once.
                var levels = builtIn.Load();
                var builders = levels.Levels.Select(l => l.Builder).ToList();
                return Definition(levels.Scenes.ToList(), new LevelPars(builders), new LevelHints(builders));
            }
            catch (LevelLoadException e)
            {
                errors.WriteLine(e.Message);
                return null;
            }
        }
        LevelShelf shelf;
        try
        {
            // Only the names are read before the window: they give the count and the set's faults.
            shelf = LevelLibrary.Open(levelsDirectory);
        }
        catch (LevelLoadException e)
        {
            // The game never starts with some of its levels: say what is wrong, file and line.
            errors.WriteLine(e.Message);
            return null;
        }
        Task? readAll = null;
        return Definition(shelf.Scenes, new LevelPars(shelf.Builders), new LevelHints(shelf.Builders),
            // The rest are read off the main thread once the first frame is up; a level wanted sooner is read when wanted.
            afterFirstFrame: () => readAll ??= Task.Run(shelf.ReadAll),
            // A faulty file still refuses the whole game, every fault of every file told together.
            refusal: () => shelf.HasFaults ? new LevelLoadException(shelf.ReadAll()).Message : null);
    }

    public static string NoLevels(string levelsDirectory) =>
        $"Boxwise cannot start: this build has no levels inside it and there is no folder {levelsDirectory}. "
        + "Put the level files (1.json, 2.json, ...) there, or use a build made with the levels (see the README).";

    /// <summary>The menu's addresses: content/links.json next to the executable, else the built-in ones.</summary>
    public static string LinksFile => Path.Combine(AppContext.BaseDirectory, "content", GameLinks.FileName);

    public static GameDefinition Definition(IReadOnlyList<Platform.SceneDefinition> levels, LevelPars? pars = null, LevelHints? hints = null,
        Action? afterFirstFrame = null, Func<string?>? refusal = null)
    {
        var links = GameLinks.Load(LinksFile, new Platform.ConsoleLog());
        return new GameDefinition
        {
            Build = GameBuild.Create(levels, links, pars: pars, hints: hints),
            LevelCount = levels.Count,
            RegisterAssets = GameBuild.RegisterAssets,
            CreateAds = () => new DesktopAdService(links),
            AfterFirstFrame = afterFirstFrame,
            Refusal = refusal,
        };
    }
}
