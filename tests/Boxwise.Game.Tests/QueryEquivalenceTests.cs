/*
 * Compares three queries of the game with slow, literal versions kept here: Search with OldSearch,
 * IsBehind with OldIsBehind, and ButtonUnder with OldButtonUnder. Both tests build their boards,
 * let CompareAll put the same questions to each side and fail at the first difference. The counts
 * gather in one Tally per test, and AssertMeaningful then makes sure that the boards produced
 * hits, blocked and open moves, and covered and free buttons. The Old methods are the reference,
 * so their order of skips and their strict or loose comparisons must stay as they are.
 */
using System.Numerics;
using Boxwise.Platform;
using Xunit.Abstractions;

namespace Boxwise.Game.Tests;

/// <summary>
/// The move search, the tap's pick and the covered-face check, each held against the plain form it
/// replaced (rays of every length, three casts, an endless ray) on every shipped level and on random boards.
/// </summary>
public class QueryEquivalenceTests
{
    private static readonly Vector3[] Directions = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
    private static readonly float[] ForcedDistances = { CubeManager.NoForcedDistance, 0f, 1f, 2.5f, 4f };

    private readonly ITestOutputHelper _output;

    public QueryEquivalenceTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// One instance runs through all boards of a test. A search with distance 0 counts as Blocked,
    /// one with FlyOffDistance as Open; others show only in Searches.
    /// </summary>
    private sealed class Tally
    {
        public int Searches, SearchesWithHits, Blocked, Open, Picks, PicksOnButtons, PicksOnHelpers, Faces, Covered;
        public override string ToString() =>
            $"searches {Searches} (with hits {SearchesWithHits}, blocked {Blocked}, open {Open}); picks {Picks} (buttons {PicksOnButtons}, by helper {PicksOnHelpers}); faces {Faces} (covered {Covered})";
    }

    [Fact]
    public void On_every_shipped_level_the_queries_answer_as_before()
    {
        var levels = LevelLibrary.Load(LevelLibrary.DefaultDirectory).Levels;
        var tally = new Tally();
        foreach (var level in levels)
        {
            using var board = new Board(level.Builder);
            board.Host.Step(60);
            CompareAll(board, tally, $"level {level.Number}");
        }
        _output.WriteLine($"{levels.Count} shipped levels: {tally}");
        AssertMeaningful(tally);
    }

    [Fact]
    public void On_random_boards_with_families_turns_and_leaving_blocks_the_queries_answer_as_before()
    {
        var tally = new Tally();
        for (int seed = 1; seed <= 25; seed++)
        {
            // One seeded generator draws the board and then the leaving blocks, so a seed named in
            // a failure can be replayed. An extra draw in RandomBoard shifts the later choices.
            var random = new Random(seed);
            using var board = new Board(RandomBoard(random), seed: seed);
            board.Host.Step(2);
            // Some blocks are on their way out: they no longer stop anything.
            foreach (var block in board.World.FindObjectsOfType<CubeManager>())
                if (block.GetComponent<WallManager>() is null && random.Next(6) == 0) block.IsLeaving = true;
            CompareAll(board, tally, $"seed {seed}");
        }
        _output.WriteLine($"25 random boards: {tally}");
        AssertMeaningful(tally);
    }

    private static void AssertMeaningful(Tally t)
    {
        // Every kind of answer came up, so a fault in any branch would have shown.
        Assert.True(t.SearchesWithHits > 0 && t.Blocked > 0 && t.Open > 0, t.ToString());
        Assert.True(t.PicksOnButtons > 0 && t.Covered > 0 && t.Covered < t.Faces, t.ToString());
    }

    private static void CompareAll(Board board, Tally tally, string where)
    {
        var world = board.World;
        var blocks = world.FindObjectsOfType<CubeManager>();
        // One list serves all the searches, so Search has to clear it first: names left from the
        // last call would break the comparison.
        var hits = new List<SceneObject>();
        foreach (var block in blocks)
            foreach (var dir in Directions)
                foreach (var forced in ForcedDistances)
                {
                    var (oldDistance, oldHits) = OldSearch(block, dir, forced);
                    float distance = block.Search(dir, forced, hits);
                    string what = $"{where}, {block.Name} towards {dir}, forced {forced}";
                    Assert.True(oldDistance == distance, $"{what}: distance {distance}, was {oldDistance}");
                    // Order counts here: blocks must be listed in the order the rays first met
                    // them, not just be the same set.
                    Assert.Equal(oldHits.Select(h => h.Root.Name), hits.Select(h => h.Name));
                    // Search leaves on each block it hits the origin of the ray that found it, so
                    // this must be read before the next search overwrites it.
                    foreach (var (root, origin) in oldHits)
                        Assert.True(root.GetComponent<CubeManager>()!.GetHitPosition() == origin, $"{what}: hit position of {root.Name}");
                    tally.Searches++;
                    if (hits.Count > 0) tally.SearchesWithHits++;
                    // Zero means that the next cell is taken: the ray from a cell's centre meets
                    // it at 0.5 and OldSearch takes off 0.5.
                    if (distance == 0f) tally.Blocked++;
                    if (distance == CubeManager.FlyOffDistance) tally.Open++;
                }

        var buttons = world.FindObjectsOfType<GameButton>();
        foreach (var button in buttons)
        {
            bool behind = button.IsBehind();
            Assert.True(OldIsBehind(button) == behind, $"{where}: {button.Name} covered {behind}");
            tally.Faces++;
            if (behind) tally.Covered++;
        }

        // Taps on every button's face, a little off it, and on a grid over the screen.
        var swipe = board.Swipe;
        var camera = world.MainCamera!;
        var points = new List<Vector2>();
        foreach (var button in buttons)
        {
            var face = board.Host.ScreenPointOf(button.Transform.Position - button.Transform.Forward * 0.01f);
            points.Add(face);
            points.Add(face + new Vector2(9f, -7f));
        }
        var size = world.Screen;
        // The points are the centres of a 24 by 14 grid; the first is 1/48 of the width in, so
        // none lies on the screen's edge.
        for (int x = 0; x < 24; x++)
            for (int y = 0; y < 14; y++)
                points.Add(new Vector2((x + 0.5f) * size.Width / 24f, (y + 0.5f) * size.Height / 14f));
        foreach (var point in points)
        {
            var (oldButton, oldAny, byHelper) = OldButtonUnder(world, camera, point);
            var chosen = swipe.ButtonUnder(point, out bool any);
            Assert.True(oldAny == any, $"{where}: tap at {point} met something: {any}");
            Assert.True(ReferenceEquals(oldButton, chosen), $"{where}: tap at {point} chose {chosen?.Name}, was {oldButton?.Name}");
            tally.Picks++;
            if (chosen is not null) tally.PicksOnButtons++;
            if (byHelper) tally.PicksOnHelpers++;
        }
    }

    // Rays of length 1, 2, ... from every cell, the skip rules applied to each hit as it comes.
    private static (float Distance, List<(SceneObject Root, Vector3 Origin)> Hits) OldSearch(CubeManager block, Vector3 direction, float forcedDistance)
    {
        // A forced 2.5 gives (int)2.5 + 2 = 4, so rays of length 1 to 3; a negative value gives
        // lengths 1 to 19.
        int passes = forcedDistance < 0f ? 20 : (int)GridMath.RoundToNearestHalf(forcedDistance) + 2;
        float distance = GridMath.Far;
        // A root once added is not taken out again. That is why the ray lengths grow: a block a
        // unit nearer is found before a farther one can be listed.
        var hits = new List<(SceneObject Root, Vector3 Origin)>();
        var physics = block.World.Physics;
        for (int r = 1; r < passes; r++)
            foreach (var cell in block.Cells)
            {
                var origin = cell.Transform.Position;
                if (!physics.Raycast(origin, direction, out var hit, r, Layers.MeshMask | Layers.WallMask)) continue;
                var other = CubeManager.BlockOfCell(hit.SceneObject);
                if (other is not null && other.IsFamily && block.IsFamily && other.FamilyNumber == block.FamilyNumber) continue;
                // Strictly farther hits are dropped but equal ones pass, so two blocks met at the
                // same rounded distance are both listed.
                if (GridMath.RoundToNearestHalf(hit.Distance) > GridMath.RoundToNearestHalf(distance)) continue;
                // A cell of the block itself ends this ray, and what lies beyond it is left to the
                // ray of the foremost cell.
                if (hit.Transform.Parent == cell.Transform.Parent) continue;
                if (other is not null && other.IsLeaving) continue;
                distance = hit.Distance;
                var root = CubeManager.RootOfCell(hit.SceneObject);
                // Longer rays meet the same block again; the test keeps one entry, with the origin
                // of the first ray.
                if (root is not null && !hits.Any(h => h.Root == root)) hits.Add((root, origin));
            }
        // Half a cell lies between the ray's origin and the block's own face: a hit at 2.5 leaves
        // 2 units free.
        return (GridMath.RoundToNearestHalf(distance) - 0.5f, hits);
    }

    private static bool OldIsBehind(GameButton button)
    {
        var t = button.Transform;
        // The ray starts at the button and goes outward. A hit cell sits two levels below its
        // block's root, which is also the button's parent, so cells of the button's own block do
        // not cover it.
        foreach (var hit in button.World.Physics.RaycastAll(t.Position, -t.Forward, float.PositiveInfinity, Layers.MeshMask | Layers.WallMask))
            if (hit.Distance < 1f && hit.Transform.Parent?.Parent != t.Parent) return true;
        return false;
    }

    // Three endless casts: every layer for the nearest block, buttons and meshes, then the helpers.
    private static (GameButton? Button, bool AnyHit, bool ByHelper) OldButtonUnder(World world, Camera camera, Vector2 screen)
    {
        var ray = camera.ScreenPointToRay(screen);
        var physics = world.Physics;
        var camForward = camera.Transform.Forward;
        // Helpers are in this mask, so a tap that meets nothing but a helper still counts as a
        // hit.
        var all = physics.RaycastAll(ray.Origin, ray.Direction, float.PositiveInfinity, Layers.ButtonMask | Layers.MeshMask | Layers.WallMask | Layers.ClickHelperMask);
        bool anyHit = all.Count > 0;
        float nearest = GridMath.Far, best = 2000f;
        foreach (var hit in all)
        {
            var b = hit.SceneObject.GetComponent<GameButton>();
            if (b is not null && b.Kind != ButtonKind.None) continue;
            int layer = hit.SceneObject.Layer;
            if ((PhysicsWorld.InMask(layer, Layers.MeshMask) || PhysicsWorld.InMask(layer, Layers.WallMask)) && hit.Distance < best) best = nearest = hit.Distance;
        }

        best = 2000f;
        GameButton? chosen = null;
        foreach (var hit in physics.RaycastAll(ray.Origin, ray.Direction, float.PositiveInfinity, Layers.ButtonMask | Layers.MeshMask))
        {
            var b = hit.SceneObject.GetComponent<GameButton>();
            if (b is null || b.Kind == ButtonKind.None || OldIsBehind(b)) continue;
            // Minus Forward is the outward normal, so more than 90 degrees means that the face
            // looks at the camera. The button must also lie no farther than the nearest block.
            if (SwipeManager.Angle(-hit.Transform.Forward, camForward) > 90f && hit.Distance < best && hit.Distance <= nearest)
            {
                best = hit.Distance;
                chosen = b;
            }
        }
        if (chosen is not null) return (chosen, anyHit, false);

        // From here best is measured across the helper, from the hit point to its centre, not
        // along the ray.
        best = 2000f;
        foreach (var hit in physics.RaycastAll(ray.Origin, ray.Direction, float.PositiveInfinity, Layers.ClickHelperMask))
        {
            if (hit.Distance > nearest) continue;
            var b = hit.Transform.Parent?.SceneObject.GetComponent<GameButton>();
            if (b is null) continue;
            float d = Vector3.Distance(hit.Point, hit.Transform.Position);
            // Stricter than the collider: at 92 degrees a button can be hit directly but not by
            // its helper. On equal distances the later hit wins.
            if (SwipeManager.Angle(-b.Transform.Forward, camForward) > 95f && !OldIsBehind(b) && b.Kind != ButtonKind.None && d <= best)
            {
                best = d;
                chosen = b;
            }
        }
        return (chosen, anyHit, chosen is not null);
    }

    /// <summary>Blocks of one to three cells packed into a small box, some turned, some in families, over a wall.</summary>
    private static LevelBuilder RandomBoard(Random random)
    {
        var level = new LevelBuilder("1");
        var taken = new HashSet<Vector3>();
        var floor = new List<Vector3>();
        for (int x = 0; x < 6; x++)
            for (int z = 0; z < 6; z++)
                if (random.Next(3) > 0) floor.Add(new Vector3(x, 0, z));
        level.Wall(new Vector3(0, -1, 0), floor.ToArray());
        Vector3[] steps = { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        var faces = Enum.GetValues<Face>();
        var kinds = new[] { ButtonKind.Arrow, ButtonKind.Arrow, ButtonKind.Arrow, ButtonKind.None };
        for (int n = 0; n < 30; n++)
        {
            var at = new Vector3(random.Next(6), random.Next(5), random.Next(6));
            if (taken.Contains(at)) continue;
            var cells = new List<Vector3> { Vector3.Zero };
            var step = steps[random.Next(3)];
            // Steps go in positive directions, so upper bounds suffice. From (4, 0, 0) along +x
            // with length 2, the cell at x = 5 is added and x = 6 ends the loop, which gives two
            // cells.
            for (int k = 1, length = random.Next(3); k <= length && !taken.Contains(at + k * step) && (at + k * step).X < 6 && (at + k * step).Y < 5 && (at + k * step).Z < 6; k++)
                cells.Add(k * step);
            foreach (var c in cells) taken.Add(at + c);
            var block = level.Block(at, cells.ToArray());
            if (random.Next(4) == 0) block.InFamily(1 + random.Next(2));
            for (int b = 0, count = 1 + random.Next(3); b < count; b++)
            {
                var face = faces[random.Next(faces.Length)];
                var direction = faces[random.Next(faces.Length)];
                // An arrow must lie in its face, so directions along the face's own axis are
                // skipped. The attempt is spent, and a block can end up with no button.
                if (direction.ToVector() == face.ToVector() || direction.ToVector() == -face.ToVector()) continue;
                var cell = cells[random.Next(cells.Count)];
                // One button to a cell face, and none on a face that touches another cell of the
                // same block.
                if (block.Buttons.Any(x => x.Cell == cell && x.Face == face) || cells.Contains(cell + face.ToVector())) continue;
                block.Button(cell, face, kinds[random.Next(kinds.Length)], direction);
            }
        }
        // About half the boards get a view of their own, 20 to 59 degrees about x and 0 to 359
        // about y.
        if (random.Next(2) == 0) level.Camera(new Vector3(20 + random.Next(40), random.Next(360), 0));
        return level;
    }
}
