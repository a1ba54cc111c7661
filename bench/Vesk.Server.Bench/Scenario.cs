using System.Diagnostics;

/// <summary>Closed loops of players, each timing one request per turn; the figures of a run.</summary>
static class Scenario
{
    public sealed record Result(long Count, double PerSecond, double P50, double P99, double P999, double Seconds, long Errors);

    public static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> ErrorCodes = new();

    /// <summary>Untimed requests a worker makes beside its timed one.</summary>
    public static long SideCalls;

    /// <summary>Runs <paramref name="workers"/> closed loops until the time or the request
    /// limit; each call of a worker returns the latency of its timed request.</summary>
    public static async Task<Result> RunAsync(Func<int, Func<Task<double?>>> make, int workers, TimeSpan duration, long maxRequests)
    {
        long count = 0, errors = 0;
        var latencies = new List<double>[workers];
        var deadline = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var started = Stopwatch.GetTimestamp();
        await Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
        {
            var work = make(w);
            var mine = latencies[w] = new List<double>(100_000);
            while (Stopwatch.GetTimestamp() < deadline && Interlocked.Increment(ref count) <= maxRequests)
            {
                if (await work() is { } ms) mine.Add(ms);
                else Interlocked.Increment(ref errors);
            }
        })));
        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        double P(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        return new Result(all.Length, all.Length / elapsed, P(0.50), P(0.99), P(0.999), elapsed, errors);
    }
}
