/*
 * Runs one built level in a headless host and gives tests short ways to find blocks and buttons,
 * tap them, step frames and read sounds. The constructor builds and starts the scene, so the level
 * must be complete before it; taps and steps then advance the same host, whose frame counter ties
 * recorded values to sounds. V holds vector shorthands and a comparison with tolerance.
 */
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Tests;

/// <summary>A level scene played on its own in the headless host, with the game's assets.</summary>
public sealed class Board : IDisposable
{
    public Board(LevelBuilder level, ISettingsStore? settings = null, int seed = 1, Action<World>? afterBuild = null)
    {
        var scene = level.ToScene();
        // The hook runs within the scene's build, once the level's objects exist, so a test can
        // disturb them before they start.
        var def = afterBuild is null ? scene : new SceneDefinition(scene.Name, w => { scene.Build(w); afterBuild(w); });
        Host = new HeadlessHost(new BuildList(new[] { def }), GameAssets.Register, settings, seed);
        Host.Start(0);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SwipeManager Swipe => SwipeManager.Get()!;
    public ArcBall Arc => ArcBall.Get()!;
    public List<string> Sounds => Host.Audio.Names.ToList();

    public CubeManager Block(string name) =>
        (World.Find(name) ?? throw new ArgumentException($"no object {name}")).GetComponent<CubeManager>()!;

    /// <summary>
    /// The space before the face name makes it match as a whole word, as in "Button ARROW +y". The
    /// index chooses among several buttons on one face, and ElementAt throws if there are too few.
    /// </summary>
    public GameButton Button(string block, Face face, int index = 0) =>
        Block(block).GetComponentsInChildren<GameButton>()
            .Where(b => b.Name.EndsWith(" " + face.Name(), StringComparison.Ordinal)).ElementAt(index);

    /// <summary>Taps where the button's face centre is drawn; returns the frame of the release.</summary>
    public int Tap(GameButton button) => TapAt(button.Transform.Position - button.Transform.Forward * 0.01f);

    public int TapAt(Vector3 world)
    {
        Host.TapWorld(world);
        return Host.Frame;
    }

    /// <summary>Steps one frame at a time, recording a value after each, for so many frames.</summary>
    public List<T> Record<T>(int frames, Func<T> read)
    {
        var values = new List<T>();
        for (int i = 0; i < frames; i++)
        {
            // The step comes before the read, so the first value is one frame after the call, not
            // the state at the call.
            Host.Step();
            values.Add(read());
        }
        return values;
    }

    public List<(string Name, int Frame)> SoundsSince(int frame) =>
        Host.Audio.Events.Where(e => e.Frame >= frame).Select(e => (e.Name, e.Frame)).ToList();

    public void Dispose() => Host.Dispose();
}

public static class V
{
    public static Vector3 X(float x) => new(x, 0, 0);
    public static Vector3 Z(float z) => new(0, 0, z);
    public static Vector3 P(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Compares plain numbers: angles of 359.99 and 0 count as far apart.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");
}
