/*
 * Collects one duration and one allocation figure per frame in arrays sized up front, then reduces
 * them to a single RESULT line. Add places frames in call order, so a frame's number is its index
 * in both arrays. The median, p99, mean and allocation figures start at frame Settle, while the
 * worst early frame is sought from frame 1 up to Early, so the two ranges overlap.
 */
using System.Diagnostics;
using System.Globalization;

namespace Boxwise.FrameBench;

/// <summary>Per-frame times and managed allocations of one run, and the figures the report shows.</summary>
internal sealed class FrameStats
{
    public const int Settle = 120;
    public const int Early = 600;

    private readonly double[] _ms;
    private readonly long[] _bytes;
    private int _count;

    public FrameStats(int frames)
    {
        _ms = new double[frames];
        _bytes = new long[frames];
    }

    public void Add(long startTicks, long endTicks, long allocated)
    {
        // Frames beyond the size given to the constructor are dropped silently.
        if (_count >= _ms.Length) return;
        _ms[_count] = (endTicks - startTicks) * 1000.0 / Stopwatch.Frequency;
        _bytes[_count] = allocated;
        _count++;
    }

    public string ToLine(string scenario, int blocks, int drawCalls)
    {
        // Both clamps matter in a short run: 100 frames give start 100 and length 0. The slice is
        // copied because sorting in place would lose the frame order the loops below rely on.
        var steady = _ms.AsSpan(Math.Min(Settle, _count), Math.Max(0, _count - Settle)).ToArray();
        Array.Sort(steady);
        double median = Percentile(steady, 0.5), p99 = Percentile(steady, 0.99), mean = steady.Length == 0 ? 0 : steady.Average();
        double worstEarly = 0;
        int worstAt = 0;
        // Frame 0 loads the scene (and makes the window's first buffers); it is reported apart.
        for (int i = 1; i < Math.Min(Early, _count); i++)
            if (_ms[i] > worstEarly)
            {
                worstEarly = _ms[i];
                worstAt = i;
            }
        long bytes = 0, maxBytes = 0;
        int maxAt = 0;
        for (int i = Math.Min(Settle, _count); i < _count; i++)
        {
            bytes += _bytes[i];
            if (_bytes[i] > maxBytes)
            {
                maxBytes = _bytes[i];
                maxAt = i;
            }
        }
        double perFrame = _count > Settle ? (double)bytes / (_count - Settle) : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"RESULT {scenario} {blocks} median={median:F3} p99={p99:F3} fps={1000 / mean:F0} alloc={perFrame:F1} allocMax={maxBytes} allocMaxAt={maxAt} worstEarly={worstEarly:F3} worstAt={worstAt} first={_ms[0]:F1} draws={drawCalls}");
    }

    /// <summary>
    /// Nearest rank, without interpolation: for 5 values q = 0.5 gives ceil(2.5) - 1 = index 2, and
    /// for 50 values q = 0.99 gives index 49, the largest.
    /// </summary>
    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}
