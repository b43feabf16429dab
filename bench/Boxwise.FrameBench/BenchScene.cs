/*
 * Works out the bench board from plain numbers: place and colour follow from a block's index, view
 * centre and size from the block count, so renderers given the same count can draw the same board.
 * Definition wraps Build as a one-scene game; Build places the camera and blocks, lifts the frame
 * limit and, if asked, adds the component that moves the blocks.
 */
using System.Numerics;
using Boxwise.Desktop;
using Boxwise.Platform;
using Boxwise.SceneRunner;

namespace Boxwise.FrameBench;

/// <summary>The measured board: unit blocks on a 10 × 10 grid, layer over layer, seen at the game's kind of pose.</summary>
internal static class BenchScene
{
    public static readonly Vector3 CameraEuler = new(32f, -36f, 0f);

    /// <summary>
    /// Counts along x, then z, then up a layer per 100: index 123 is x 3, z 2, layer 1, which gives
    /// (-1.575, 1.05, -2.625).
    /// </summary>
    public static Vector3 PositionOf(int i)
    {
        int x = i % 10, z = i / 10 % 10, y = i / 100;
        return new Vector3(x - 4.5f, y, z - 4.5f) * 1.05f;
    }

    /// <summary>
    /// Whole-number division gives the top layer's index, so 100 blocks stay at 0; 400 give 3 ×
    /// 1.05 / 2 = 1.575, halfway up.
    /// </summary>
    public static Vector3 Centre(int blocks) => new(0f, (blocks - 1) / 100 * 1.05f / 2f, 0f);

    public static float OrthoSize(int blocks) => 6.5f + (blocks - 1) / 100 * 0.5f;

    public static Color ColorOf(int i) => DemoScene.Palette[i % DemoScene.Palette.Length];

    public static GameDefinition Definition(int blocks, bool moving) => new()
    {
        Build = new BuildList(new[] { new SceneDefinition("Bench", w => Build(w, blocks, moving)) }),
        Playlists = Array.Empty<string>(),
        SoundEvents = Array.Empty<string>(),
    };

    private static void Build(World world, int blocks, bool moving)
    {
        var camera = BoardKit.Camera(world, Centre(blocks), CameraEuler, OrthoSize(blocks), DemoScene.Background, 40f);
        camera.SceneObject.AddComponent<Unlimited>();
        var mesh = MeshFactory.Block(new[] { Vector3.Zero }, "UnitBlock");
        var roots = new Transform[blocks];
        for (int i = 0; i < blocks; i++)
            roots[i] = BoardKit.Block(world, "Block " + i, PositionOf(i), Vector3.One, BoardKit.Colored("block", ColorOf(i)), mesh).Transform;
        if (moving) camera.SceneObject.AddComponent<Bobbing>().Blocks = roots;
    }

    /// <summary>Frames as fast as the machine gives them.</summary>
    private sealed class Unlimited : Component
    {
        protected override void Awake() => World.Time.TargetFrameRate = 0;
    }

    /// <summary>Every block moves every frame, so every block is baked again.</summary>
    private sealed class Bobbing : Component
    {
        public Transform[] Blocks = Array.Empty<Transform>();

        protected override void Update()
        {
            // The height is worked out afresh from the time and the block's fixed place, so the
            // bobbing does not drift over frames; BareRun.Position uses the same wave.
            float t = (float)World.Time.TimeSinceStart;
            for (int i = 0; i < Blocks.Length; i++)
                Blocks[i].LocalPosition = PositionOf(i) + new Vector3(0f, 0.1f * MathF.Sin(t * 3f + i * 0.37f), 0f);
        }
    }
}
