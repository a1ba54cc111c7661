using System.Diagnostics;

namespace Vesk.Bench;

/// <summary>One measured case: nanoseconds per operation over several timed runs.</summary>
public sealed record Measurement(string Name, double MedianNs, double MinNs, double MaxNs)
{
    public override string ToString() => $"{Name,-66} median {MedianNs,9:0.00} ns   (min {MinNs:0.00}, max {MaxNs:0.00})";
}

/// <summary>
/// A small timing harness: a case is an action that performs <c>operations</c> operations; it is
/// run a few times untimed to warm up (JIT tiers, caches), then timed several times, and the
/// median time per operation is reported.
/// </summary>
public static class Harness
{
    /// <summary>The game's built-in resources in the source tree, found above the bench's output folder.</summary>
    public static string ResourcesFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Vesk.App", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("src/Vesk.App/Resources not found above the bench");
    }

    public static Measurement Measure(string name, Func<long> run, int warmups = 5, int runs = 11)
    {
        for (var i = 0; i < warmups; i++) run();
        var perOp = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var watch = Stopwatch.StartNew();
            var operations = run();
            watch.Stop();
            perOp[i] = watch.Elapsed.TotalNanoseconds / operations;
        }
        Array.Sort(perOp);
        return new Measurement(name, perOp[runs / 2], perOp[0], perOp[^1]);
    }
}
