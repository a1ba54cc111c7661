using System.Diagnostics;
using System.Globalization;

namespace Vesk.Bench;

/// <summary>
/// What a 3D harness reports beside its timings line: the frame against its floor (frame time up
/// to and including the swap), the frame thread's CPU time for update and draw submission as a
/// share of a 60 Hz frame, and, for the AR frame, how many frames a marker move takes to reach the
/// screen: the swaps from the picture's capture up to and including the one that shows its pose.
/// </summary>
public sealed class FrameThreadReport
{
    private const double BudgetMs = 1000.0 / 60;
    private readonly List<long> swaps = new();
    private readonly List<int> latencies = new();
    private double frameMs, cpuMs;
    private int counted;

    /// <summary>One frame after its swap: its wall time, the frame thread's CPU for
    /// update and draw, and the capture time of the pose it shows (0: none).</summary>
    public void Add(bool measured, double frameMilliseconds, double cpuMilliseconds, long poseCapturedAt)
    {
        var swapped = Stopwatch.GetTimestamp();
        swaps.Add(swapped);
        if (!measured) return;
        counted++;
        frameMs += frameMilliseconds;
        cpuMs += cpuMilliseconds;
        if (poseCapturedAt <= 0) return;
        var after = swaps.BinarySearch(poseCapturedAt);
        after = after < 0 ? ~after : after + 1;
        latencies.Add(swaps.Count - after);
    }

    /// <summary>The summary line; the floor's own frame-thread CPU is given beside the frame's, since on a
    /// software GL driver most of both is the driver's vertex work, which the floor pays as well.</summary>
    public string Summary(string name, FloorReading floor)
    {
        var n = Math.Max(1, counted);
        var frame = frameMs / n;
        var cpu = cpuMs / n;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{name}: frame={frame:F3}ms floor={floor.FrameMs:F3}ms ratio={frame / floor.FrameMs:F2}x (goal <= 1.3x) " +
            $"frame-thread-cpu={cpu:F3}ms ({cpu / BudgetMs * 100:F1}% of 16.7ms, goal <= 15%; floor {floor.CpuMs:F3}ms)");
        if (latencies.Count == 0) return line;
        latencies.Sort();
        return line + string.Create(CultureInfo.InvariantCulture,
            $" marker-to-screen={latencies[latencies.Count / 2]} frames median, {latencies[^1]} max (goal <= 2)");
    }
}
