/*
 * Draws sprites back to front, each as one textured quad sent through rlgl's immediate mode. Draw
 * refills and sorts the shared order list, puts the given view-projection into rlgl's matrix
 * state, emits the quads, flushes them and restores the earlier matrices. Corner transforms each
 * vertex to world space on the CPU, which is why the model-view matrix can be identity. The
 * textures belong to the SpriteTextures held here and are freed with it.
 */
using System.Numerics;
using Boxwise.Platform;
using Raylib_cs;
using Material = Boxwise.Platform.Material;

namespace Boxwise.Desktop.Rendering;

/// <summary>
/// Sprite renderers: a quad of the sprite's size in its object's x-y plane, tinted by its colour (and
/// its material's main colour, if it has one), blended farthest first through raylib's batch.
/// </summary>
internal sealed class SpritePass : IDisposable
{
    private readonly SpriteTextures _textures = new();
    private readonly List<(float Depth, SpriteRenderer Sprite)> _order = new();

    public SpriteTextures Textures => _textures;

    /// <summary>Returns the number of draw calls made.</summary>
    public int Draw(List<SpriteRenderer> sprites, Matrix4x4 viewProjection, Vector3 cameraPosition, Vector3 cameraForward)
    {
        _order.Clear();
        foreach (var s in sprites)
            _order.Add((Vector3.Dot(s.Transform.Position - cameraPosition, cameraForward), s));
        // Insertion sort, largest depth first. The strict comparison keeps equal depths in list
        // order: depths 2, 5, 5 become 5, 5, 2 with the two fives still in their first order.
        for (int i = 1; i < _order.Count; i++)
        {
            var item = _order[i];
            int j = i - 1;
            while (j >= 0 && _order[j].Depth < item.Depth)
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = item;
        }

        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        // rlgl multiplies column vectors, so it takes the transpose of our row-vector matrix.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        int calls = 0;
        foreach (var (_, s) in _order)
        {
            var c = s.Color;
            var m = s.SharedMaterial;
            if (m is not null)
            {
                var mc = m.GetColor(Material.MainColor);
                c = new Platform.Color(c.R * mc.R, c.G * mc.G, c.B * mc.B, c.A * mc.A);
            }
            // Alpha up to half an 8-bit step (about 0.002) is skipped before a texture is fetched,
            // and is not counted.
            if (c.A <= 0.5f / 255f) continue;
            var texture = _textures.Get(s.Sprite?.Name);
            var world = s.Transform.LocalToWorld;
            float hx = s.Size.X * 0.5f, hy = s.Size.Y * 0.5f;
            var c32 = c.ToColor32();
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c32.R, c32.G, c32.B, c32.A);
            // v is 1 at the bottom and 0 at the top, because local y points up while the picture's
            // rows start at the top.
            Corner(world, -hx, -hy, 0f, 1f);
            Corner(world, hx, -hy, 1f, 1f);
            Corner(world, hx, hy, 1f, 0f);
            Corner(world, -hx, hy, 0f, 0f);
            Rlgl.End();
            Rlgl.SetTexture(0);
            calls++;
        }
        // The quads are only queued until this flush, which must come before the matrices are
        // restored or they would be drawn with the old ones.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        return calls;
    }

    private static void Corner(in Matrix4x4 world, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => _textures.Dispose();
}
