using System.Globalization;
using Boxwise.Platform;

namespace Boxwise.Game.Content;

/// <summary>
/// The game's build: the start scene at position 0 and the level scenes "1" to "N" at positions 1 to
/// N. The start scene is the one scene that is not a level (the splash is an overlay in it), so the
/// level manager's count, scenes in the build minus one, is exactly the number of levels.
/// </summary>
public static class GameBuild
{
    public const string SpriteFolder = "Sprites/";

    /// <summary>The pictures the menu, the splash and the sponsor screen ask for, by the names the renderer draws.</summary>
    public static readonly string[] Sprites =
    {
        "logo", "menu", "previous", "next", "video", "sound-on", "sound-off", "fullscreen", "info", "star",
        "more", "quit", "circle", "rounded", "square", "levels", "hint", "ring",
    };

    public static string SpritePath(string name) => SpriteFolder + name;

    /// <param name="pars">The solver's pars for the level select; without it every par reads "–".</param>
    /// <param name="hints">The solver's hints for the levels; without them the hint gives none.</param>
    public static BuildList Create(IReadOnlyList<SceneDefinition> levelScenes, GameLinks? links = null, bool deletePrefs = false, LevelPars? pars = null,
        LevelHints? hints = null)
    {
        if (levelScenes.Count == 0) throw new ArgumentException("the build needs at least one level scene", nameof(levelScenes));
        for (int i = 0; i < levelScenes.Count; i++)
        {
            // Level N is found by the name "N" and sits at position N; the wraps rely on both.
            var expected = (i + 1).ToString(CultureInfo.InvariantCulture);
            if (levelScenes[i].Name != expected)
                throw new ArgumentException($"level scene {i + 1} is named \"{levelScenes[i].Name}\"; level scenes are named \"1\" to \"{levelScenes.Count}\" in order", nameof(levelScenes));
        }
        return new BuildList(levelScenes.Prepend(StartScene.Game(links, deletePrefs, pars, hints)));
    }

    public static void RegisterAssets(AssetStore assets)
    {
        GameAssets.Register(assets);
        foreach (var name in Sprites) assets.Add(SpritePath(name), new Sprite(name) { Shape = IconFactory.For(name) });
    }
}
