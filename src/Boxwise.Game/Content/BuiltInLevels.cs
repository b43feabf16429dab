using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Content;

/// <summary>A small arrow level that needs no files: three blocks that must leave in the right order.</summary>
public static class BuiltInLevels
{
    public static LevelBuilder Arrows(string name = "1")
    {
        var level = new LevelBuilder(name);
        // Back leaves first; then Long is free; then Front, which Long held in.
        level.Block(new Vector3(0, 0, 0), new Vector3(-1, 0, 0), Vector3.Zero, new Vector3(1, 0, 0))
            .Arrow(new Vector3(-1, 0, 0), Face.PosY, Face.PosZ)
            .Arrow(Vector3.Zero, Face.PosY, Face.PosZ)
            .Arrow(new Vector3(1, 0, 0), Face.PosY, Face.PosZ)
            .Named("Long");
        level.Block(new Vector3(0, 0, 1)).Arrow(Vector3.Zero, Face.PosY, Face.PosX).Arrow(Vector3.Zero, Face.PosZ, Face.PosX).Named("Back");
        level.Block(new Vector3(0, 0, -1)).Arrow(Vector3.Zero, Face.PosY, Face.PosZ).Arrow(Vector3.Zero, Face.NegX, Face.PosZ).Named("Front");
        level.Wall(new Vector3(0, -1, 0), new Vector3(-1, 0, 0), Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 0, -1))
            .Named("Floor");
        return level;
    }

    /// <summary>The built-in level on its own, with the game's assets: enough to play without level files.</summary>
    public static BuildList StandaloneBuild(LevelBuilder level) => new(new[] { level.ToScene() });
}
