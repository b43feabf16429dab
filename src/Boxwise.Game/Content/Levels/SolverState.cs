/*
 * Packs a board into a byte array that can serve as a dictionary key, and unpacks it into arrays
 * that moves can change. Pose.Encode and Pose.Decode must agree on the layout: BlockBytes for each
 * block, then one byte for each button. Equality compares raw bytes, so a pose has to be
 * canonicalized before Encode, as SolverScene.TryRead does.
 */
namespace Boxwise.Game.Content.Levels;

/// <summary>
/// One board as the solver sees it, packed: per block its position, orientation and whether it is
/// still in play; per turnable button its quarter turns and lever side. Equal boards pack equal.
/// </summary>
public sealed class SolverState : IEquatable<SolverState>
{
    internal const int BlockBytes = 7;
    private readonly int _hash;

    /// <summary>
    /// Keeps the array itself and hashes it once, so the bytes must not change afterwards or
    /// dictionary lookups would miss.
    /// </summary>
    internal SolverState(byte[] data)
    {
        Data = data;
        var h = new HashCode();
        h.AddBytes(data);
        _hash = h.ToHashCode();
    }

    internal byte[] Data { get; }

    /// <summary>
    /// The stored hashes reject most unequal boards cheaply; the bytes still decide, since hashes
    /// can collide.
    /// </summary>
    public bool Equals(SolverState? other) => other is not null && other._hash == _hash && other.Data.AsSpan().SequenceEqual(Data);

    public override bool Equals(object? obj) => obj is SolverState s && Equals(s);

    public override int GetHashCode() => _hash;

    public override string ToString() => Convert.ToHexString(Data);
}

/// <summary>A decoded board the moves work on.</summary>
internal sealed class Pose
{
    public readonly Int3[] Position;
    public readonly int[] Turn;
    public readonly bool[] Removed;
    public readonly int[] Spin;
    public readonly bool[] LeverOn;

    public Pose(int blocks, int buttons)
    {
        Position = new Int3[blocks];
        Turn = new int[blocks];
        Removed = new bool[blocks];
        Spin = new int[buttons];
        LeverOn = new bool[buttons];
    }

    public Pose Clone()
    {
        var p = new Pose(Position.Length, Spin.Length);
        Position.CopyTo(p.Position, 0);
        Turn.CopyTo(p.Turn, 0);
        Removed.CopyTo(p.Removed, 0);
        Spin.CopyTo(p.Spin, 0);
        LeverOn.CopyTo(p.LeverOn, 0);
        return p;
    }

    /// <summary>
    /// The counts are not stored in the bytes, so they must be those the state was encoded with.
    /// </summary>
    public static Pose Decode(SolverState s, int blocks, int buttons)
    {
        var p = new Pose(blocks, buttons);
        var d = s.Data;
        for (int i = 0; i < blocks; i++)
        {
            int o = i * SolverState.BlockBytes;
            p.Position[i] = new Int3(Read(d, o), Read(d, o + 2), Read(d, o + 4));
            p.Turn[i] = d[o + 6] & 0x1f;
            p.Removed[i] = (d[o + 6] & 0x80) != 0;
        }
        int b0 = blocks * SolverState.BlockBytes;
        for (int k = 0; k < buttons; k++)
        {
            p.Spin[k] = d[b0 + k] & 3;
            p.LeverOn[k] = (d[b0 + k] & 4) != 0;
        }
        return p;
    }

    public SolverState Encode()
    {
        int blocks = Position.Length;
        var d = new byte[blocks * SolverState.BlockBytes + Spin.Length];
        for (int i = 0; i < blocks; i++)
        {
            int o = i * SolverState.BlockBytes;
            Write(d, o, Position[i].X);
            Write(d, o + 2, Position[i].Y);
            Write(d, o + 4, Position[i].Z);
            // Turn is not masked, so it must be 0 to 23: turn 5 on a removed block gives 0x85,
            // while -1 would set the removed bit too.
            d[o + 6] = (byte)(Turn[i] | (Removed[i] ? 0x80 : 0));
        }
        int b0 = blocks * SolverState.BlockBytes;
        // Spin wraps modulo 4, so -1 is stored as 3; with the lever on, that makes 7.
        for (int k = 0; k < Spin.Length; k++) d[b0 + k] = (byte)((Spin[k] & 3) | (LeverOn[k] ? 4 : 0));
        return new SolverState(d);
    }

    /// <summary>
    /// The cast to short restores the sign: bytes FE FF give 65534, then -2.
    /// </summary>
    private static int Read(byte[] d, int o) => (short)(d[o] | (d[o + 1] << 8));

    private static void Write(byte[] d, int o, int v)
    {
        // A block far off the board is out of every probe's reach; clamping keeps it there.
        short s = (short)Math.Clamp(v, short.MinValue, short.MaxValue);
        d[o] = (byte)s;
        d[o + 1] = (byte)(s >> 8);
    }
}
