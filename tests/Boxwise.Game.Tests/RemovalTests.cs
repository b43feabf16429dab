/*
 * Checks what a block does as it leaves the board, by stepping a headless game a counted number of
 * frames and reading renderers and colliders between steps. Frame counts stand for times at 60
 * frames a second, so the steps in a test add up and their order matters: moving or adding a step
 * shifts the later checks. A board is built from a level description, then a removal is begun by a
 * tap or by DestroyLine. Objects not made by the level are hung on a block before play starts.
 */
using System.Numerics;
using Boxwise.Platform;
using static Boxwise.Game.Tests.V;

namespace Boxwise.Game.Tests;

public class RemovalTests
{
    [Theory]
    [InlineData(false, GameAssets.WhiteTransparent)]
    [InlineData(true, GameAssets.WhiteFamilyTransparent)]
    public void Fly_off_dissolve_fades_decorations_then_swaps_and_fades_the_body(bool family, string finalMaterial)
    {
        var level = new LevelBuilder("t");
        var spec = level.Block(Vector3.Zero).Arrow(Vector3.Zero, Face.PosY, Face.PosX).Named("A");
        // Both cases put a second block on the board; only when family is true do the two share
        // number 4. The block's final material therefore depends on its own family, not on there
        // being another block.
        if (family) spec.InFamily(4);
        level.Block(Z(4)).InFamily(family ? 4 : 5).Named("Mate");
        using var board = new Board(level);
        var a = board.Block("A");
        var glyph = board.Button("A", Face.PosY).ButtonMeshes[0].GetComponent<Renderer>()!;
        board.Tap(board.Button("A", Face.PosY));
        // Read before the first explicit Step: the colliders must be off as soon as the tap is
        // handled, not when the fade begins.
        Assert.All(a.BoxColliders, c => Assert.False(c.Enabled));

        // 0.25 s = 15 frames: the glyph goes transparent and fades over 0.1 s.
        board.Host.Step(15);
        Assert.Same(a.TransparentShader, glyph.Material!.Shader);
        // At frame 15 the shader has been swapped but alpha is still 1, which pins the start of
        // the fade; six frames later, at frame 21, it must be exactly 0.
        Assert.Equal(1f, glyph.Material!.Color.A);
        board.Host.Step(6);
        Assert.Equal(0f, glyph.Material!.Color.A);
        // 0.35 s = 21 frames: the body has its final material, faded from 0.45 s to 0.7 s.
        var final = board.World.Assets.Load<Material>(finalMaterial)!;
        // Compared by the start of the name, so a copy that carries the asset's name with
        // something after it also passes.
        Assert.StartsWith(final.Name, a.Renderer!.SharedMaterial!.Name);
        // 21 + 6 = 27 frames, or 0.45 s, where the body is still opaque; 15 more make 42 frames,
        // or 0.7 s, where it is gone.
        board.Host.Step(6);
        Assert.Equal(1f, a.Renderer!.Material!.Color.A);
        board.Host.Step(15);
        Assert.Equal(0f, a.Renderer!.Material!.Color.A);
        Assert.Equal(1f, final.Color.A); // the shared asset itself is untouched
        Assert.True(board.Block("A").SceneObject.ActiveSelf); // never destroyed
    }

    [Fact]
    public void Line_solved_removal_follows_its_timeline()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero).Named("Lines");
        level.Block(X(4)).Named("Stays");
        SceneObject? piece = null, shown = null, hidden = null;
        // The callback adds the decorations to the finished world and hands them out through the
        // captured variables, which are null until the board has been built.
        using var board = new Board(level, afterBuild: w =>
        {
            var root = w.Find("Lines")!;
            piece = Decoration(w, root, "Piece").Tag<LineMesh>();
            shown = Decoration(w, root, "Shown").Tag<Extender>();
            hidden = Decoration(w, root, "Hidden").Tag<Extender>();
            // Switched off before the removal starts, so this one shows that a disabled renderer
            // gets the fade material but is not faded.
            hidden.GetComponent<Renderer>()!.Enabled = false;
        });
        var block = board.Block("Lines");
        var fade = board.World.Assets.Load<Material>(GameAssets.ButtonFade)!;
        var centreBefore = board.Arc.AveragePosition;

        block.DestroyLine();
        Assert.True(block.IsLeaving);
        Assert.All(block.BoxColliders, c => Assert.False(c.Enabled));
        // DestroyLine turns the colliders off at once but leaves the materials alone until the end
        // of the frame, so this check must come before the first Step.
        Assert.NotSame(fade, piece!.GetComponent<Renderer>()!.SharedMaterial);

        board.Host.Step(); // the end of that frame has passed
        Assert.StartsWith(fade.Name, piece.GetComponent<Renderer>()!.SharedMaterial!.Name);
        Assert.StartsWith(fade.Name, hidden!.GetComponent<Renderer>()!.SharedMaterial!.Name);

        // Reads the material anew on each call, so a material swapped between steps cannot leave
        // the test looking at an old one.
        Color PieceColour() => piece.GetComponent<Renderer>()!.Material!.Color;
        board.Host.Step(30);
        Assert.Equal(new Color32(255, 226, 226, 255), PieceColour().ToColor32());
        // 30 + 29 = 59 frames after the wait, one short of a second: nothing may have faded and
        // the arc may not have moved yet.
        board.Host.Step(29);
        Assert.Equal(1f, PieceColour().A);
        Assert.Equal(1f, shown!.GetComponent<Renderer>()!.Material!.Color.A);
        Assert.Equal(centreBefore, board.Arc.AveragePosition);
        board.Host.Step(1); // 1 s after the end-of-frame wait
        Assert.Equal(0f, shown.GetComponent<Renderer>()!.Material!.Color.A);
        Assert.Equal(1f, hidden.GetComponent<Renderer>()!.Material!.Color.A); // disabled: no fade
        Assert.Equal(X(4), board.Arc.AveragePosition);                      // re-centred after the wait
        Assert.StartsWith(block.TransparentMaterial!.Name, block.Renderer!.SharedMaterial!.Name);
        Assert.Equal(Color.White, block.Renderer!.Material!.GetColor(Material.EmissionColor));
        board.Host.Step(2);
        Assert.Equal(1f, PieceColour().A);
        // 60 + 2 + 1 = 63 frames is 1.05 s. The frame before still had alpha 1, so there is no
        // gradual fade here.
        board.Host.Step(1); // 1.05 s: the piece is white and gone in one step
        Assert.Equal(Color.White.WithAlpha(0f), PieceColour());
        // 63 + 20 = 83 frames leaves the body still partly visible; the next, frame 84 or 1.4 s,
        // must bring it to exactly 0.
        board.Host.Step(20);
        Assert.True(block.Renderer!.Material!.Color.A > 0f);
        board.Host.Step(1);
        Assert.Equal(0f, block.Renderer!.Material!.Color.A);
    }

    [Fact]
    public void A_leaving_block_keeps_no_live_tap_target_not_even_its_click_helpers()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero).Arrow(Vector3.Zero, Face.PosY, Face.PosX).Arrow(Vector3.Zero, Face.NegZ, Face.PosX).Named("A");
        level.Block(Z(4)).Named("B");
        using var board = new Board(level);
        var a = board.Block("A");
        // Searches the children as well and keeps colliders on the helper layer. The count of two,
        // one for each arrow, guards the later checks from passing on an empty list.
        var helpers = a.GetComponentsInChildren<BoxCollider>().Where(c => c.SceneObject.Layer == Layers.ClickHelpers).ToList();
        Assert.Equal(2, helpers.Count);
        board.Tap(board.Button("A", Face.PosY));
        Assert.All(a.GetComponentsInChildren<BoxCollider>(), c => Assert.False(c.Enabled));

        // A second board from the same level puts the other way of leaving, DestroyLine, through
        // the same check.
        using var lines = new Board(level);
        var l = lines.Block("A");
        l.DestroyLine();
        Assert.All(l.GetComponentsInChildren<BoxCollider>(), c => Assert.False(c.Enabled));
    }

    [Fact]
    public void Remove_deletes_its_object_002_s_after_start()
    {
        var level = new LevelBuilder("t").Remove(P(5, 5, 5));
        level.Block(Vector3.Zero).Named("A");
        using var board = new Board(level);
        var o = board.World.Find("Remove")!;
        // One frame is about 0.017 s, short of 0.02 s; the second brings it to about 0.033 s and
        // past the limit.
        board.Host.Step(1);
        Assert.False(o.IsDestroyed);
        board.Host.Step(1);
        Assert.True(o.IsDestroyed);
    }

    /// <summary>
    /// Makes a child of the block with a mesh and a dark material of its own, so the tests can tell
    /// when that material is replaced. The caller adds the component that decides how it is
    /// treated.
    /// </summary>
    private static SceneObject Decoration(World w, SceneObject root, string name)
    {
        var o = new SceneObject(w, name);
        o.Transform.SetParent(root.Transform, false);
        var r = o.AddComponent<Renderer>();
        r.Mesh = MeshFactory.LinePiece();
        r.SharedMaterial = new Material(name) { Color = Color.FromBytes(40, 40, 40) };
        return o;
    }
}

internal static class TagExtensions
{
    /// <summary>
    /// Returns the same object, so a component can be added in the expression that creates it.
    /// </summary>
    public static SceneObject Tag<T>(this SceneObject o) where T : Component, new()
    {
        o.AddComponent<T>();
        return o;
    }
}

public class RemovedFamilyMemberTests
{
    [Fact]
    public void A_member_removed_by_the_lines_takes_no_part_in_its_familys_later_moves()
    {
        // Free is free to fly up; Held, its family mate, is under a wall. Once Held has gone with the
        // lines, Free alone decides and leaves.
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero).InFamily(3).Arrow(Vector3.Zero, Face.NegX, Face.PosY).Named("Free");
        level.Block(Z(3)).InFamily(3).Named("Held");
        level.Wall(P(0, 2, 3)).Named("Roof");
        using var board = new Board(level);
        var held = board.Block("Held");
        held.DestroyLine();
        // Two seconds outlast the whole removal, so the position and zero alpha taken next are
        // final values to compare against.
        board.Host.StepSeconds(2);
        var heldAt = held.Transform.Position;
        Assert.Equal(0f, held.Renderer!.Material!.Color.A);

        board.Tap(board.Button("Free", Face.NegX));
        Assert.True(board.Block("Free").IsLeaving, "the removed member held its family back");
        // Checked on every frame, not just at the end, so a slide that goes out and comes back, or
        // a brief reappearance, is caught too.
        for (int i = 0; i < 30; i++)
        {
            board.Host.Step();
            Assert.Equal(heldAt, held.Transform.Position);
            Assert.Equal(0f, held.Renderer!.Material!.Color.A);
        }
    }
}
