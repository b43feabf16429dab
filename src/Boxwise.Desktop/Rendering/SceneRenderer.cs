/*
 * Keeps a slot for each renderer found in the world and draws the slots from shared vertex
 * buckets, in two steps per frame. Prepare collects the scene, lets Sync compare each renderer
 * with its slot and move or mark it in a bucket, has Sweep drop slots not seen this frame, and
 * then flushes the buckets, which call back into Bake. Render walks the sorted buckets with the
 * camera values and sprite list that Prepare stored, so Prepare must run first. Both need a live
 * GL context.
 */
using System.Numerics;
using Boxwise.Platform;
using Raylib_cs;
using Color = Boxwise.Platform.Color;
using Material = Boxwise.Platform.Material;

namespace Boxwise.Desktop.Rendering;

/// <summary>
/// Draws every renderer and sprite of the loaded scenes through the platform camera. Triangles are
/// baked into world space, grouped by render queue, pass and culling, and kept on the GPU; a frame in
/// which nothing moved only checks versions and issues one draw per group. Drawing reads the world
/// and never changes it.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// Half of one 8-bit step: FaceShading packs any alpha below this to byte 0, so such a mesh can
    /// be left out of the buckets.
    /// </summary>
    private const float InvisibleAlpha = 0.5f / 255f;
    /// <summary>
    /// The face numbers rlgl expects in SetCullFace.
    /// </summary>
    private const int CullFront = 0, CullBack = 1;

    private readonly MeshCache _meshes = new();
    private readonly HashSet<int> _liveMeshes = new();
    private readonly Dictionary<Renderer, RenderSlot> _slots = new();
    private readonly List<RenderBucket> _buckets = new();
    private readonly SceneContents _contents = new();
    private readonly BoardShader _shader;
    private readonly SpritePass _sprites;
    private readonly Action<RenderSlot, GpuVertex[], int> _bake;
    private int _frame;
    /// <summary>
    /// Gathers changes during one Prepare; Sync and Sweep only ever set it to true, so Prepare must
    /// assign it before calling them.
    /// </summary>
    private bool _changed;
    private int _spriteSignature;
    private Matrix4x4 _viewProjection;
    private Vector3 _cameraPosition, _cameraForward;

    public SceneRenderer()
    {
        _shader = new BoardShader();
        _sprites = new SpritePass();
        // Held in a field because converting the method group at each Flush call would allocate a
        // delegate every frame.
        _bake = Bake;
    }

    public Color Background { get; private set; } = new(0.2f, 0.3f, 0.45f, 1f);
    public bool HasCamera { get; private set; }
    public int DrawCalls { get; private set; }
    public int BucketCount => _buckets.Count;
    public int SlotCount => _slots.Count;

    /// <summary>Whether the last <see cref="Prepare"/> found anything that draws differently from the one before.</summary>
    public bool Changed { get; private set; }

    /// <summary>Finds what to draw and brings the GPU copies up to date; call before drawing starts.</summary>
    public void Prepare(World world, int width, int height)
    {
        _frame++;
        _contents.Collect(world);
        var camera = _contents.Camera;
        // The previous values are kept for the comparison below. Without a camera the stored ones
        // stay as they were, and only HasCamera tells Render to skip the frame.
        var background = Background;
        var viewProjection = _viewProjection;
        bool hadCamera = HasCamera;
        HasCamera = camera is not null;
        if (camera is not null)
        {
            Background = camera.BackgroundColor;
            _viewProjection = ViewMath.ViewProjection(camera, width, height);
            _cameraPosition = camera.Transform.Position;
            _cameraForward = camera.Transform.Forward;
        }
        _changed = hadCamera != HasCamera || background != Background || viewProjection != _viewProjection;

        var found = _contents.Renderers;
        for (int i = 0; i < found.Count; i++) Sync(found[i]);
        // Sync has just given each found renderer a slot, so a surplus means stale slots. With 3
        // slots, one renderer gone and one new, 3 are found against 4 slots and the sweep runs,
        // although the number of renderers did not change.
        if (found.Count != _slots.Count) Sweep();
        // Must follow Sync and Sweep, since both may change a bucket's layout. Vertices are in
        // world space, so a camera move alone bakes nothing.
        foreach (var b in _buckets) b.Flush(_bake);

        int sprites = SpriteSignature();
        Changed = _changed || sprites != _spriteSignature;
        _spriteSignature = sprites;
    }

    /// <summary>
    /// Condenses what the sprites look like into one number, in drawing-list order, so that Prepare
    /// can spot a change without keeping a copy of the list. HashCode is seeded per process, so the
    /// result only means something when compared within the same run.
    /// </summary>
    private int SpriteSignature()
    {
        var hash = new HashCode();
        var sprites = _contents.Sprites;
        hash.Add(sprites.Count);
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            hash.Add(s);
            hash.Add(s.Transform.Version);
            hash.Add(s.Color);
            hash.Add(s.Size);
            hash.Add(s.Sprite);
            hash.Add(s.SharedMaterial);
            hash.Add(s.SharedMaterial?.Version ?? 0);
        }
        return hash.ToHashCode();
    }

    /// <summary>Draws the prepared scene; call between BeginDrawing and the UI.</summary>
    public void Render()
    {
        DrawCalls = 0;
        if (!HasCamera) return;
        // Sends out whatever raylib has batched so far, before the state changes below could
        // affect it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        bool spritesDone = _contents.Sprites.Count == 0;
        _shader.Begin(_viewProjection);
        foreach (var b in _buckets)
        {
            // Sprites go in once, before the first bucket of queue 3000 or above: queues 2000 and
            // 2500 draw under them, 3000 over them. DrawSprites ends the board shader, so it has
            // to begin again for the remaining buckets.
            if (!spritesDone && b.Queue >= 3000)
            {
                DrawSprites();
                spritesDone = true;
                _shader.Begin(_viewProjection);
            }
            // A bucket stays in the list after its last slot leaves, so empty ones are normal
            // here.
            if (b.VertexCount == 0) continue;
            SetCulling(b.Winding);
            switch (b.Pass)
            {
                case RenderPass.Opaque:
                    Rlgl.DisableColorBlend();
                    Rlgl.EnableDepthMask();
                    b.Gpu.Draw(0, b.VertexCount);
                    DrawCalls++;
                    break;
                case RenderPass.DepthOnly:
                    // Writes depth but no colour, so later triangles behind these fail the depth
                    // test. The mask is reopened straight after the draw, or the next bucket would
                    // be invisible too.
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.EnableDepthMask();
                    b.Gpu.Draw(0, b.VertexCount);
                    Rlgl.ColorMask(true, true, true, true);
                    DrawCalls++;
                    break;
                case RenderPass.Translucent:
                    Rlgl.EnableColorBlend();
                    // Blended triangles still test against depth but do not write it, so they
                    // cannot hide others drawn after them.
                    Rlgl.DisableDepthMask();
                    // Reorders the slot list only. Each slot keeps its Offset into the buffer, so
                    // nothing needs uploading again.
                    b.SortBackToFront(_cameraPosition, _cameraForward);
                    foreach (var s in b.Slots)
                    {
                        b.Gpu.Draw(s.Offset, s.Count);
                        DrawCalls++;
                    }
                    break;
            }
        }
        BoardShader.End();
        // Reached when no bucket had a queue of 3000 or more.
        if (!spritesDone) DrawSprites();
        RestoreState();
    }

    /// <summary>
    /// Sets the state for sprites: both sides visible, blended, no depth writes. It restores
    /// nothing, because each later bucket sets its own culling and depth mask, and Render ends with
    /// RestoreState.
    /// </summary>
    private void DrawSprites()
    {
        BoardShader.End();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DrawCalls += _sprites.Draw(_contents.Sprites, _viewProjection, _cameraPosition, _cameraForward);
    }

    private static void SetCulling(Winding winding)
    {
        // A triangle that turns along its normal shows clockwise on screen through this projection.
        switch (winding)
        {
            case Winding.AlongNormal:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullFront);
                break;
            case Winding.AgainstNormal:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullBack);
                break;
            default:
                // Mixed triangles have no consistent outer side, so both sides are drawn.
                Rlgl.DisableBackfaceCulling();
                break;
        }
    }

    /// <summary>
    /// Returns to the state raylib's own 2D drawing starts from. The depth mask matters beyond this
    /// frame: OpenGL's depth clear obeys it, so leaving it off would keep old depth values.
    /// </summary>
    private static void RestoreState()
    {
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
    }

    // ---- keeping the baked copies in step with the world ------------------------------------

    private void Sync(Renderer r)
    {
        // Brings one renderer's slot up to date and returns early when mesh, material and both
        // versions match. A new slot starts with versions of -1, so it gets past that check even
        // with no mesh or material.
        if (!_slots.TryGetValue(r, out var slot))
        {
            slot = new RenderSlot(r);
            _slots[r] = slot;
            _changed = true;
        }
        slot.SeenFrame = _frame;

        var mesh = r.Mesh;
        var material = r.SharedMaterial;
        int materialVersion = material?.Version ?? 0;
        int transformVersion = r.Transform.Version;
        if (mesh == slot.Mesh && material == slot.Material && materialVersion == slot.MaterialVersion
            && transformVersion == slot.TransformVersion)
            return;

        _changed = true;
        if (mesh != slot.Mesh)
        {
            slot.Mesh = mesh;
            slot.Geometry = mesh is null ? null : _meshes.Get(mesh);
        }
        slot.Material = material;
        slot.MaterialVersion = materialVersion;
        slot.TransformVersion = transformVersion;

        // Chosen again on any change, because a new alpha, queue, shader or mirrored scale can
        // each call for another bucket. Null means nothing to draw; the slot remains, but in no
        // bucket.
        var target = BucketFor(slot);
        if (target != slot.Bucket)
        {
            slot.Bucket?.Remove(slot);
            target?.Add(slot);
        }
        else if (target is not null)
        {
            // A mesh with a different vertex count does not fit the slot's old range, so the whole
            // bucket is laid out again; with an equal count the range is re-baked in place.
            if (slot.Count != slot.Geometry!.VertexCount) target.LayoutDirty = true;
            else target.MarkDirty(slot);
        }
    }

    private RenderBucket? BucketFor(RenderSlot slot)
    {
        var g = slot.Geometry;
        if (g is null || g.VertexCount == 0) return null;
        var m = slot.Material;
        // The lowest vertex alpha decides for the whole mesh: material alpha 1 with one vertex at
        // 0.5 gives 0.5, hence the translucent pass.
        float alpha = (m?.GetColor(Material.MainColor).A ?? 1f) * g.MinVertexAlpha;
        if (alpha < InvisibleAlpha) return null;
        string shader = m?.Shader?.Name ?? "";
        // The shader name is tested before alpha, so a depth shader stays depth-only even when its
        // colour is translucent.
        var pass = shader.Contains("Depth", StringComparison.OrdinalIgnoreCase) ? RenderPass.DepthOnly
            : alpha < 0.999f ? RenderPass.Translucent
            : RenderPass.Opaque;
        var winding = g.Winding;
        // A mirroring transform reverses how triangles turn while the normals still point
        // outwards, so the culled side must swap.
        if (winding != Winding.Mixed && Mirrors(slot.Renderer.Transform.LocalToWorld))
            winding = winding == Winding.AlongNormal ? Winding.AgainstNormal : Winding.AlongNormal;
        return Bucket(m?.RenderQueue ?? 2000, pass, winding);
    }

    /// <summary>
    /// True when the determinant of the upper 3x3 part is negative. Scale (-1, 1, 1) gives -1 and
    /// mirrors; (-1, -1, 1) gives 1 and is only a rotation.
    /// </summary>
    private static bool Mirrors(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31) < 0f;

    /// <summary>
    /// Finds or inserts the bucket, keeping the list in ascending key order, which is Render's
    /// drawing order. Queue 2000, opaque, AlongNormal gives 2000 * 16 + 0 + 1 = 32001; the
    /// translucent pass of that queue starts at 32008, and queue 2001 at 32016.
    /// </summary>
    private RenderBucket Bucket(int queue, RenderPass pass, Winding winding)
    {
        int key = RenderBucket.Order(queue, pass, winding);
        int at = 0;
        for (; at < _buckets.Count; at++)
        {
            int k = _buckets[at].SortKey;
            if (k == key) return _buckets[at];
            if (k > key) break;
        }
        var bucket = new RenderBucket(queue, pass, winding, new VertexBuffer(_shader.PositionLocation, _shader.ColorLocation));
        _buckets.Insert(at, bucket);
        return bucket;
    }

    /// <summary>Drops renderers that were destroyed, switched off or left with their scene.</summary>
    private void Sweep()
    {
        // Dictionary allows Remove during enumeration, but adding an entry here would throw.
        foreach (var (renderer, slot) in _slots)
        {
            if (slot.SeenFrame == _frame) continue;
            _changed = true;
            slot.Bucket?.Remove(slot);
            _slots.Remove(renderer);
        }
        _liveMeshes.Clear();
        // Rebuilt from the surviving slots. A mesh swapped out on a live renderer therefore stays
        // cached until the next sweep.
        foreach (var slot in _slots.Values)
            if (slot.Mesh is not null) _liveMeshes.Add(slot.Mesh.Id);
        _meshes.Retain(_liveMeshes);
    }

    private void Bake(RenderSlot slot, GpuVertex[] into, int offset)
    {
        var g = slot.Geometry!;
        var world = slot.Renderer.Transform.LocalToWorld;
        Matrix4x4.Invert(world, out var inverse);
        // The inverse transpose keeps normals perpendicular to their faces under uneven scale,
        // where the world matrix itself would tilt them.
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var shading = new FaceShading(slot.Material);
        var positions = g.Positions;
        var normals = g.Normals;
        var colors = g.Colors;
        var white = Color.White;
        for (int i = 0; i < positions.Length; i++)
        {
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            float len = n.Length();
            // Covers zero normals and flattened transforms. Without an inverse, Invert yields NaN,
            // the comparison is false, and the normal falls back to up, so no NaN reaches the
            // colour.
            n = len > 1e-12f ? n / len : Vector3.UnitY;
            ref var v = ref into[offset + i];
            v.Position = Vector3.Transform(positions[i], world);
            v.Color = shading.Shade(n, colors is null ? white : colors[i]);
        }
        // SortBackToFront measures depth from this point, so it has to move with each bake.
        slot.WorldCenter = Vector3.Transform(g.Center, world);
    }

    /// <summary>
    /// Call while the GL context still exists, and do not use the renderer afterwards: the slots
    /// still point at the disposed buckets.
    /// </summary>
    public void Dispose()
    {
        foreach (var b in _buckets) b.Dispose();
        _buckets.Clear();
        _sprites.Dispose();
        _shader.Dispose();
    }
}
