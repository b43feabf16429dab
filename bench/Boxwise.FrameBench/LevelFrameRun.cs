using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Boxwise.Desktop;
using Boxwise.Desktop.Rendering;
using Boxwise.Platform;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;
using RColor = Raylib_cs.Color;

namespace Boxwise.FrameBench;

/// <summary>
/// A shipped level at rest drawn by the game (the desktop host: world step, our renderer, UI, every
/// frame drawn) and, in a process of its own, by bare raylib: the very triangles our renderer baked
/// for that picture, handed over in a file, drawn with DrawMesh and raylib's default material in the
/// same order and GL states. Each run also saves its picture of the board, for a pixel comparison.
/// </summary>
internal static unsafe class LevelFrameRun
{
    private const int Width = DesktopHost.StartWidth, Height = DesktopHost.StartHeight;

    public static string Ours(int level, int frames, string bakedFile, string picture)
    {
        var scenes = LevelLibrary.Load(HeadlessRuns.LevelsDirectory).Scenes.ToList();
        var definition = new GameDefinition
        {
            Build = new BuildList(new[] { scenes[level - 1] }),
            RegisterAssets = GameBuild.RegisterAssets,
            SoundEvents = Array.Empty<string>(),
        };
        // No multisampling, as the game chooses on a software rasterizer; the bare run matches it.
        var options = new LaunchOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "boxwise-bench"), Antialiasing = Antialiasing.Off };
        using var host = new DesktopHost(definition, options, new MemoryLog()) { DrawsEveryFrame = true };
        var problem = host.Open();
        if (problem is not null) throw new InvalidOperationException(problem);

        // The level's entrance first: until the renderer has seen 60 frames without a change.
        int still = 0;
        for (int i = 0; i < 6000 && still < 60; i++)
        {
            host.World.Time.TargetFrameRate = 0;
            host.RunFrame();
            still = host.SceneRenderer.Changed ? 0 : still + 1;
        }
        var stats = new FrameStats(frames);
        for (int i = 0; i < frames; i++)
        {
            host.World.Time.TargetFrameRate = 0;
            Frame(host, stats);
        }
        int draws = host.SceneRenderer.DrawCalls;

        // The board alone (no UI) for the comparison, and what the bare run needs to draw it.
        var renderer = host.SceneRenderer;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(renderer.Background));
        renderer.Render();
        Rlgl.DrawRenderBatchActive();
        Save(picture);
        Raylib.EndDrawing();
        var camera = host.World.MainCamera ?? throw new InvalidOperationException("the level has no camera");
        WriteBaked(bakedFile, renderer, ViewMath.ViewProjection(camera, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        return stats.ToLine($"level{level}-ours", level, draws);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Frame(DesktopHost host, FrameStats stats)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.RunFrame();
        long end = Stopwatch.GetTimestamp();
        stats.Add(start, end, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    private sealed record Batch(int Pass, int Winding, Mesh Mesh);

    // The board shader's own arithmetic under raylib's names: position times matrix, the colour passed on.
    private const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = vec4(vertexPosition, 1.0) * mvp; }
        """;

    private const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// <paramref name="flat"/>: a colour-only shader doing what ours does, so the picture can match to
    /// the bit; otherwise raylib's default material (column vectors, a texture lookup), which may
    /// round a pixel differently.
    /// </summary>
    public static string Bare(int level, int frames, string bakedFile, string picture, bool flat)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, DesktopHost.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window");
        Raylib.SetTargetFPS(0);

        var (viewProjection, background, batches) = ReadBaked(bakedFile);
        var material = Raylib.LoadMaterialDefault();
        if (flat) material.Shader = Raylib.LoadShaderFromMemory(FlatVertex, FlatFragment);
        var stats = new FrameStats(frames);
        for (int f = 0; f < frames; f++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            BareFrame(viewProjection, background, batches, material, flat, picture: null);
            long end = Stopwatch.GetTimestamp();
            stats.Add(start, end, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
        BareFrame(viewProjection, background, batches, material, flat, picture);
        Raylib.CloseWindow();
        return stats.ToLine(flat ? $"level{level}-bare-flat" : $"level{level}-bare", level, batches.Count);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void BareFrame(Matrix4x4 viewProjection, RColor background, List<Batch> batches, Raylib_cs.Material material, bool flat, string? picture)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        Rlgl.DrawRenderBatchActive();
        // raylib's default shader multiplies column vectors: it gets the transpose of our row-vector matrix.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(flat ? viewProjection : Matrix4x4.Transpose(viewProjection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.EnableDepthTest();
        foreach (var b in batches)
        {
            switch (b.Winding)
            {
                case (int)Winding.AlongNormal:
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.SetCullFace(0);
                    break;
                case (int)Winding.AgainstNormal:
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.SetCullFace(1);
                    break;
                default:
                    Rlgl.DisableBackfaceCulling();
                    break;
            }
            switch (b.Pass)
            {
                case (int)RenderPass.Opaque:
                    Rlgl.DisableColorBlend();
                    Rlgl.EnableDepthMask();
                    Raylib.DrawMesh(b.Mesh, material, Matrix4x4.Identity);
                    break;
                case (int)RenderPass.DepthOnly:
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.EnableDepthMask();
                    Raylib.DrawMesh(b.Mesh, material, Matrix4x4.Identity);
                    Rlgl.ColorMask(true, true, true, true);
                    break;
                default:
                    Rlgl.EnableColorBlend();
                    Rlgl.DisableDepthMask();
                    Raylib.DrawMesh(b.Mesh, material, Matrix4x4.Identity);
                    break;
            }
        }
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        if (picture is not null) Save(picture);
        Raylib.EndDrawing();
    }

    private static void Save(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    // ---- the baked triangles, from our renderer to the bare run ------------------------------

    private static readonly FieldInfo BucketsField = typeof(SceneRenderer).GetField("_buckets", BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly FieldInfo CpuField = typeof(RenderBucket).GetField("_cpu", BindingFlags.NonPublic | BindingFlags.Instance)!;

    // Per batch: pass, winding, vertex count, then position and colour of each vertex, in drawing order
    // (a translucent bucket is one batch per renderer, farthest first, as the renderer drew them).
    private static void WriteBaked(string path, SceneRenderer renderer, Matrix4x4 viewProjection)
    {
        using var w = new BinaryWriter(File.Create(path));
        for (int i = 0; i < 16; i++) w.Write(viewProjection[i / 4, i % 4]);
        var bg = renderer.Background.ToColor32();
        w.Write(new[] { bg.R, bg.G, bg.B, bg.A });
        var buckets = (List<RenderBucket>)BucketsField.GetValue(renderer)!;
        var ranges = new List<(RenderBucket Bucket, int Offset, int Count)>();
        foreach (var b in buckets)
        {
            if (b.VertexCount == 0) continue;
            if (b.Pass == RenderPass.Translucent)
                foreach (var s in b.Slots) ranges.Add((b, s.Offset, s.Count));
            else ranges.Add((b, 0, b.VertexCount));
        }
        w.Write(ranges.Count);
        foreach (var (b, offset, count) in ranges)
        {
            var cpu = (GpuVertex[])CpuField.GetValue(b)!;
            w.Write((int)b.Pass);
            w.Write((int)b.Winding);
            w.Write(count);
            for (int i = offset; i < offset + count; i++)
            {
                w.Write(cpu[i].Position.X);
                w.Write(cpu[i].Position.Y);
                w.Write(cpu[i].Position.Z);
                w.Write(cpu[i].Color);
            }
        }
    }

    private static (Matrix4x4, RColor, List<Batch>) ReadBaked(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        var m = new Matrix4x4();
        for (int i = 0; i < 16; i++) m[i / 4, i % 4] = r.ReadSingle();
        var bg = r.ReadBytes(4);
        int n = r.ReadInt32();
        var batches = new List<Batch>();
        for (int k = 0; k < n; k++)
        {
            int pass = r.ReadInt32(), winding = r.ReadInt32(), count = r.ReadInt32();
            var mesh = new Mesh(count, count / 3);
            mesh.AllocVertices();
            mesh.AllocColors();
            var v = mesh.VerticesAs<Vector3>();
            var c = mesh.ColorsAs<uint>();
            for (int i = 0; i < count; i++)
            {
                v[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                c[i] = r.ReadUInt32();
            }
            Raylib.UploadMesh(ref mesh, false);
            batches.Add(new Batch(pass, winding, mesh));
        }
        return (m, new RColor(bg[0], bg[1], bg[2], bg[3]), batches);
    }

    private static RColor ToRaylib(Boxwise.Platform.Color c)
    {
        var c32 = c.ToColor32();
        return new RColor(c32.R, c32.G, c32.B, c32.A);
    }

    /// <summary>Pixels that differ between two pictures of the same size, and the largest difference in any channel.</summary>
    public static (int Differing, int Largest, int Total) Compare(string a, string b)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            if (ia.Width != ib.Width || ia.Height != ib.Height || ia.Width == 0) return (-1, -1, ia.Width * ia.Height);
            var ca = Raylib.LoadImageColors(ia);
            var cb = Raylib.LoadImageColors(ib);
            int differing = 0, largest = 0, total = ia.Width * ia.Height;
            for (int i = 0; i < total; i++)
            {
                var p = ca[i];
                var q = cb[i];
                int d = Math.Max(Math.Max(Math.Abs(p.R - q.R), Math.Abs(p.G - q.G)), Math.Max(Math.Abs(p.B - q.B), Math.Abs(p.A - q.A)));
                if (d > 0) differing++;
                largest = Math.Max(largest, d);
            }
            Raylib.UnloadImageColors(ca);
            Raylib.UnloadImageColors(cb);
            return (differing, largest, total);
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }
}
