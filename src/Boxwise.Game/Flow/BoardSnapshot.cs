using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>
/// The settled board of the level on screen: every block's pose and the local pose of everything under
/// it (turned buttons, line symbols, lever handles), which blocks have left, the levers' sides, which
/// line extenders show, and whether the line blocks are gone. Put onto a freshly loaded copy of the
/// same level it gives that board back exactly.
/// </summary>
public sealed class BoardSnapshot
{
    private readonly record struct Pose(Vector3 Position, Quaternion Rotation, Vector3 Scale);

    private sealed record BlockState(string Name, bool IsLeaving, Pose Root, Pose[] Parts, bool[] LeversOn, bool[] ExtendersShown);

    private readonly BlockState[] _blocks;
    private readonly bool _areLinesRemoved;

    private BoardSnapshot(BlockState[] blocks, bool areLinesRemoved)
    {
        _blocks = blocks;
        _areLinesRemoved = areLinesRemoved;
    }

    public int BlockCount => _blocks.Length;

    /// <summary>
    /// The level's blocks in the order a load builds them; read it as the level comes in, since a turn
    /// puts its block at the end of the scene's order.
    /// </summary>
    public static List<CubeManager> Blocks(World world) =>
        world.FindObjectsOfType<CubeManager>().Where(b => b.SceneObject.Scene == world.ActiveScene).ToList();

    /// <param name="blocks">The level's blocks in their build order.</param>
    public static BoardSnapshot Capture(World world, IReadOnlyList<CubeManager> blocks)
    {
        var states = blocks.Select(b =>
        {
            var t = b.Transform;
            var parts = new List<Pose>();
            foreach (var child in t.Children) AddParts(child, parts);
            return new BlockState(b.SceneObject.Name, b.IsLeaving, new Pose(t.Position, t.Rotation, t.LocalScale), parts.ToArray(),
                b.GetComponentsInChildren<GameButton>().Select(g => g.IsLeverOn()).ToArray(),
                b.GetComponentsInChildren<Extender>().Select(e => e.GetComponent<Renderer>() is { Enabled: true }).ToArray());
        }).ToArray();
        bool linesRemoved = world.FindObjectOfType<LineSolution>()?.AreLinesRemoved ?? false;
        return new BoardSnapshot(states, linesRemoved);
    }

    private static void AddParts(Transform t, List<Pose> parts)
    {
        parts.Add(new Pose(t.LocalPosition, t.LocalRotation, t.LocalScale));
        foreach (var child in t.Children) AddParts(child, parts);
    }

    /// <summary>
    /// Puts this board onto the level on screen, which must be the same level with its blocks in
    /// their start places; false (and nothing changed) when its blocks do not match.
    /// </summary>
    public bool ApplyTo(World world, IReadOnlyList<CubeManager> blocks)
    {
        if (blocks.Count != _blocks.Length) return false;
        for (int i = 0; i < blocks.Count; i++)
            if (blocks[i].SceneObject.Name != _blocks[i].Name || CountParts(blocks[i].Transform) != _blocks[i].Parts.Length)
                return false;

        for (int i = 0; i < blocks.Count; i++)
        {
            var block = blocks[i];
            var state = _blocks[i];
            var t = block.Transform;
            if (t.Parent is not null) t.SetParent(null, worldPositionStays: true);
            t.SetPositionAndRotation(state.Root.Position, state.Root.Rotation);
            t.LocalScale = state.Root.Scale;
            int next = 0;
            foreach (var child in t.Children) SetParts(child, state.Parts, ref next);

            var buttons = block.GetComponentsInChildren<GameButton>();
            for (int k = 0; k < buttons.Count && k < state.LeversOn.Length; k++) buttons[k].SetLeverOn(state.LeversOn[k]);
            var extenders = block.GetComponentsInChildren<Extender>();
            for (int k = 0; k < extenders.Count && k < state.ExtendersShown.Length; k++)
                if (extenders[k].GetComponent<Renderer>() is { } r) r.Enabled = state.ExtendersShown[k];

            if (state.IsLeaving) TakeOff(block);
        }
        if (world.FindObjectOfType<LineSolution>() is { } lines) lines.AreLinesRemoved = _areLinesRemoved;
        return true;
    }

    /// <summary>Sets the kept scale of every line symbol again, over a fresh level's own start tweens.</summary>
    public void ApplySymbolScales(IReadOnlyList<CubeManager> blocks)
    {
        if (blocks.Count != _blocks.Length) return;
        for (int i = 0; i < blocks.Count; i++)
        {
            int next = 0;
            foreach (var child in blocks[i].Transform.Children) SetSymbolScales(child, _blocks[i].Parts, ref next);
        }
    }

    private static void SetSymbolScales(Transform t, Pose[] parts, ref int next)
    {
        if (next >= parts.Length) return;
        var p = parts[next++];
        if (t.SceneObject.GetComponent<LineSymbol>() is not null) t.LocalScale = p.Scale;
        foreach (var child in t.Children) SetSymbolScales(child, parts, ref next);
    }

    // A block that had left is out of play and out of sight at once, without its leaving animation.
    private static void TakeOff(CubeManager block)
    {
        block.IsLeaving = true;
        foreach (var c in block.GetComponentsInChildren<BoxCollider>()) c.Enabled = false;
        foreach (var r in block.GetComponentsInChildren<Renderer>()) r.Enabled = false;
    }

    private static int CountParts(Transform t)
    {
        int n = 0;
        foreach (var child in t.Children) n += 1 + CountParts(child);
        return n;
    }

    private static void SetParts(Transform t, Pose[] parts, ref int next)
    {
        var p = parts[next++];
        t.LocalPosition = p.Position;
        t.LocalRotation = p.Rotation;
        t.LocalScale = p.Scale;
        foreach (var child in t.Children) SetParts(child, parts, ref next);
    }
}
