/*
 * Measures the cut manager in three loads: many parallel cuts, a long queue behind one cut, and a
 * queue that empties itself. Each lambda builds its own cuts and returns its number of operations,
 * by which the time is divided. Only the parallel case is compared with the baseline, since both
 * count per cut and frame.
 */
using Strata.Cut;

namespace Vesk.Bench;

/// <summary>
/// Cost of <see cref="CutManager.doUpdate"/> per cut per frame with 1,000 cuts in the list, against
/// a baseline loop that only makes the same virtual update calls.
/// </summary>
public static class CutManagerBench
{
    private const int Cuts = 1000;
    private const int Frames = 5000;

    /// <summary>
    /// Never ends itself, so the number of cuts stays the same through all frames of a measurement.
    /// </summary>
    private sealed class CountingCut : CutInterface
    {
        public long Updates;

        public CountingCut(bool parallel) => flagParallel = parallel;

        public override void onUpdate() => Updates++;
    }

    private sealed class OneFrameCut : CutInterface
    {
        public override void onUpdate() => flagEnd = true;
    }

    public static void Run()
    {
        var baseline = Harness.Measure("baseline: virtual onUpdate + isFinish on 1,000 cuts (per cut)", () =>
        {
            var cuts = Enumerable.Range(0, Cuts).Select(_ => (ICut)new CountingCut(true)).ToList();
            for (var f = 0; f < Frames; f++)
                for (var i = 0; i < cuts.Count; i++)
                {
                    cuts[i].onUpdate();
                    // Makes use of the result and stops the bench if a cut reports its end, as the
                    // baseline counts on all of them running.
                    if (cuts[i].isFinish()) throw new InvalidOperationException();
                }
            return (long)Frames * Cuts;
        });

        var parallel = Harness.Measure("doUpdate: 999 parallel + 1 current (per cut per frame)", () =>
        {
            var manager = new CutManager();
            for (var i = 0; i < Cuts - 1; i++) manager.addCut(new CountingCut(true));
            manager.addCut(new CountingCut(false));
            for (var f = 0; f < Frames; f++) manager.doUpdate();
            return (long)Frames * Cuts;
        });

        // Returns frames, not frames times cuts: 50,000 operations. The first cut never ends, so
        // the 999 behind it stay queued.
        var queuedFrame = Harness.Measure("doUpdate: 1 current + 999 queued behind it (per frame)", () =>
        {
            var manager = new CutManager();
            for (var i = 0; i < Cuts; i++) manager.addCut(new CountingCut(false));
            for (var f = 0; f < Frames * 10; f++) manager.doUpdate();
            return Frames * 10L;
        });

        var churn = Harness.Measure("1,000 one-frame cuts queued: add + run + remove (per cut)", () =>
        {
            var manager = new CutManager();
            // The loop below ends only because each of these cuts sets its end flag in its first
            // update. One pass is just 1,000 operations, against five million in the parallel
            // case, and sets its own warm-up and run counts.
            for (var i = 0; i < Cuts; i++) manager.addCut(new OneFrameCut());
            while (manager.getCurrentCut() is not null) manager.doUpdate();
            return Cuts;
        }, warmups: 50, runs: 201);

        Console.WriteLine(baseline);
        foreach (var m in new[] { parallel, queuedFrame, churn }) Console.WriteLine(m);
        Console.WriteLine();
        // A median of 10 ns per cut would give 10 µs for the frame, or 0.060 % of 16,666,667 ns.
        Console.WriteLine($"999 parallel + 1 current: {parallel.MedianNs / baseline.MedianNs:0.00} × baseline per cut; " +
                          $"one frame of 1,000 cuts = {parallel.MedianNs * Cuts / 1000:0.0} µs = " +
                          $"{parallel.MedianNs * Cuts / 16_666_667 * 100:0.000} % of a 16.7 ms frame");
    }
}
