/*
 * Draws the bench board with raylib alone and returns its timings as one line. Run opens the
 * window, prepares the meshes, material and colours, then times Frame once per frame and closes
 * the window. Upload turns the platform mesh into raylib's form, either one block or the whole
 * board in one mesh. Places, colours and camera figures come from BenchScene, and z is mirrored in
 * the vertices, the positions and the camera alike, so all three must change together.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Boxwise.Desktop;
using Boxwise.SceneRunner;
using Raylib_cs;
using PColor = Boxwise.Platform.Color;

namespace Boxwise.FrameBench;

/// <summary>
/// The same triangles through raylib alone: every block merged into one mesh drawn once with
/// raylib's default material, the same with a shader that only passes the vertex colour on (the
/// cheapest raylib allows for a still board), one DrawMesh of the uploaded block per block, and
/// DrawCube per block (a plain cube of 12 triangles instead of 44; the usual yardstick for raylib).
/// </summary>
internal static unsafe class BareRun
{
    public enum Kind
    {
        Merged,
        MergedFlat,
        PerBlock,
        Cube,
    }

    public static string Run(Kind kind, int blocks, int frames, bool moving)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        // The window comes first because raylib's mesh, material and shader uploads need its
        // graphics context.
        Raylib.InitWindow(DesktopHost.StartWidth, DesktopHost.StartHeight, DesktopHost.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window");
        Raylib.SetTargetFPS(0);

        var shape = MeshFactory.Block(new[] { Vector3.Zero }, "UnitBlock");
        var camera = CameraFor(blocks);
        var colors = new Color[blocks];
        for (int i = 0; i < blocks; i++) colors[i] = ToRaylib(BenchScene.ColorOf(i));
        var material = Raylib.LoadMaterialDefault();
        var one = kind == Kind.PerBlock ? Upload(shape, 1, colors) : default;
        var merged = kind is Kind.Merged or Kind.MergedFlat ? Upload(shape, blocks, colors) : default;
        if (kind == Kind.MergedFlat) material.Shader = Raylib.LoadShaderFromMemory(FlatVertex, FlatFragment);
        var background = ToRaylib(DemoScene.Background);

        var stats = new FrameStats(frames);
        for (int f = 0; f < frames; f++)
        {
            // Allocation is read outside the two timestamps, so the reading is not timed, and the
            // closing read is evaluated before Add runs, so Add's own allocations stay out of this
            // frame's figure.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Frame(kind, blocks, moving, camera, background, colors, material, one, merged);
            long end = Stopwatch.GetTimestamp();
            stats.Add(start, end, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
        int draws = kind is Kind.Merged or Kind.MergedFlat ? 1 : blocks;
        Raylib.CloseWindow();
        string name = kind switch
        {
            Kind.Merged => "bare-merged",
            Kind.MergedFlat => "bare-merged-flat",
            Kind.PerBlock => "bare-drawmesh",
            _ => "bare-drawcube",
        };
        return stats.ToLine(moving ? name + "-moving" : name, blocks, draws);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Frame(Kind kind, int blocks, bool moving, Camera3D camera, Color background, Color[] colors, Material material, Mesh one, Mesh merged)
    {
        float t = (float)Raylib.GetTime();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        Raylib.BeginMode3D(camera);
        switch (kind)
        {
            case Kind.Merged:
            case Kind.MergedFlat:
                // Upload has already put each block's place and shade into the vertices, so the
                // identity matrix is enough.
                Raylib.DrawMesh(merged, material, Matrix4x4.Identity);
                break;
            case Kind.PerBlock:
                for (int i = 0; i < blocks; i++)
                {
                    var p = Position(i, moving, t);
                    // The single mesh has white vertices and the default shader multiplies them by
                    // this tint, so it must be set before each draw.
                    material.Maps[0].Color = colors[i];
                    // System.Numerics keeps the translation in the last row and raylib expects it
                    // in the last column, hence the transpose.
                    Raylib.DrawMesh(one, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(p)));
                }
                break;
            default:
                for (int i = 0; i < blocks; i++) Raylib.DrawCube(Position(i, moving, t), 1f, 1f, 1f, colors[i]);
                break;
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// raylib binds vertexPosition, vertexColor and mvp by these names; a renamed one would no
    /// longer receive its data.
    /// </summary>
    private const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private static Vector3 Position(int i, bool moving, float t)
    {
        var p = BenchScene.PositionOf(i);
        if (moving) p.Y += 0.1f * MathF.Sin(t * 3f + i * 0.37f);
        // raylib's view is right-handed: mirror z, as our renderer's matrix does for free.
        return p with { Z = -p.Z };
    }

    /// <summary>
    /// The camera sits 40 units behind the centre; under an orthographic projection that distance
    /// does not change the size. raylib takes the full view height, so OrthoSize is doubled: 400
    /// blocks give 8, hence 16.
    /// </summary>
    private static Camera3D CameraFor(int blocks)
    {
        var rot = Boxwise.Platform.Euler.ToQuaternion(BenchScene.CameraEuler);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var target = BenchScene.Centre(blocks);
        var position = target - forward * 40f;
        static Vector3 Mirror(Vector3 v) => v with { Z = -v.Z };
        return new Camera3D(Mirror(position), Mirror(target), Mirror(up), BenchScene.OrthoSize(blocks) * 2f, CameraProjection.Orthographic);
    }

    /// <summary>The block's triangles, copied once per block (placed on the grid) or once at the origin.</summary>
    private static Mesh Upload(Boxwise.Platform.Mesh shape, int copies, Color[] colors)
    {
        // Each index becomes a vertex of its own, so no index list is needed and raylib's 16-bit
        // indices set no limit: 44 triangles make 132 vertices a block, 132,000 for 1,000 blocks.
        int per = shape.Indices.Length;
        int count = per * copies;
        var mesh = new Mesh(count, count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var c = mesh.ColorsAs<Color>();
        for (int k = 0; k < copies; k++)
        {
            var offset = copies == 1 ? Vector3.Zero : BenchScene.PositionOf(k) with { Z = -BenchScene.PositionOf(k).Z };
            for (int j = 0; j < per; j++)
            {
                // Mirroring z turns each triangle over; swapping two corners turns it back.
                int corner = j % 3 == 1 ? j + 1 : j % 3 == 2 ? j - 1 : j;
                int src = shape.Indices[corner];
                var p = shape.Vertices[src];
                v[k * per + j] = new Vector3(p.X, p.Y, -p.Z) + offset;
                var nn = shape.Normals[src];
                n[k * per + j] = new Vector3(nn.X, nn.Y, -nn.Z);
                c[k * per + j] = copies == 1 ? Color.White : Shade(colors[k], nn);
            }
        }
        // Uploading writes the buffer ids into the struct, so it is returned only afterwards.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// The squares of a unit normal add up to 1, so they blend the face factors: straight up keeps
    /// the full colour, straight down 0.58 of it, and a normal halfway between up and x gives 0.5 ×
    /// 0.7 + 0.5 = 0.85.
    /// </summary>
    private static Color Shade(Color c, Vector3 n)
    {
        var w = n * n;
        float s = w.X * 0.7f + w.Y * (n.Y > 0 ? 1f : 0.58f) + w.Z * 0.86f;
        return new Color((byte)(c.R * s), (byte)(c.G * s), (byte)(c.B * s), c.A);
    }

    private static Color ToRaylib(PColor c)
    {
        var c32 = c.ToColor32();
        return new Color(c32.R, c32.G, c32.B, c32.A);
    }
}
