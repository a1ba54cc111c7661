using Vesk.Platform.Vision;
using Xunit;

namespace Vesk.Platform.Vision.Tests;

/// <summary>The camera worker with a made-up source: each read gives the next number as its picture's first byte.</summary>
public sealed class CameraWorkerTests
{
    private sealed class Source
    {
        private int next;
        public int Started => Volatile.Read(ref next);
        public readonly HashSet<byte[]> Buffers = new(ReferenceEqualityComparer.Instance);
        public int Finished;
        public Func<int, bool> Fails = _ => false;
        public Func<int, bool> Empty = _ => false;
        public SemaphoreSlim? Gate;

        public CameraResult? Read(byte[]? into)
        {
            Gate?.Wait();
            var n = Interlocked.Increment(ref next) - 1;
            if (Fails(n)) throw new InvalidOperationException($"picture {n} is corrupt");
            if (Empty(n)) return null;
            var buffer = into ?? new byte[4];
            lock (Buffers) Buffers.Add(buffer);
            buffer[0] = (byte)n;
            return new CameraResult(buffer, 1, 1, null, n + 1, default);
        }
    }

    [Fact]
    public void In_step_every_picture_is_taken_once_in_order_and_a_missing_one_is_a_frame_without_a_picture()
    {
        var source = new Source { Empty = n => n == 2 };
        using var worker = new CameraWorker(source.Read, () => source.Finished++, inStep: true);
        var seen = new List<int?>();
        for (var i = 0; i < 6; i++)
        {
            var taken = worker.Take();
            seen.Add(taken?.Rgba[0]);
            if (taken is not null) worker.Recycle(taken.Rgba);
        }
        Assert.Equal([0, 1, null, 3, 4, 5], seen);
        // buffers go round: the worker reads into the ones given back instead of making new ones
        Assert.True(source.Buffers.Count <= 2, $"{source.Buffers.Count} buffers made");
    }

    [Fact]
    public void Free_running_only_the_newest_picture_is_handed_over_and_the_buffers_stay_few()
    {
        var source = new Source();
        using var worker = new CameraWorker(source.Read, () => source.Finished++, inStep: false);
        // Eight reads started: the seventh has been handed over, so the newest is at least the sixth.
        Assert.True(SpinWait.SpinUntil(() => source.Started >= 8, TimeSpan.FromSeconds(20)), "the worker never read eight pictures");
        var first = worker.Take();
        Assert.NotNull(first);
        Assert.True(first.CapturedAt >= 7, $"picture {first.CapturedAt - 1} taken after eight were read: older ones were kept");
        var shown = first;
        for (var i = 0; i < 5; i++)
        {
            Thread.Sleep(10);
            if (worker.Take() is not { } taken) continue;
            Assert.True(taken.CapturedAt > shown.CapturedAt, "a picture was handed over twice or out of order");
            // as the camera does: the picture shown until now goes back to the worker
            worker.Recycle(shown.Rgba);
            shown = taken;
        }
        // dropped pictures' buffers are reused: the shown one, the newest and the one being read
        Assert.True(source.Buffers.Count <= 4, $"{source.Buffers.Count} buffers made");
    }

    [Fact]
    public void A_failure_on_the_worker_is_thrown_once_on_the_taking_thread_and_the_source_is_released()
    {
        var source = new Source { Fails = n => n == 1 };
        using var worker = new CameraWorker(source.Read, () => source.Finished++, inStep: true);
        Assert.Equal(0, worker.Take()!.Rgba[0]);
        var error = Assert.Throws<InvalidOperationException>(() => worker.Take());
        Assert.Equal("picture 1 is corrupt", error.Message);
        Assert.Null(worker.Take());
        Assert.Equal(1, source.Finished);
    }

    [Fact]
    public void Stopping_ends_the_worker_and_releases_the_source_even_while_it_waits_or_reads()
    {
        foreach (var inStep in new[] { true, false })
        {
            var source = new Source { Gate = new SemaphoreSlim(0) };
            var worker = new CameraWorker(source.Read, () => source.Finished++, inStep);
            // the read in progress returns only after the stop was asked for
            _ = Task.Delay(50).ContinueWith(_ => source.Gate.Release(100));
            worker.Dispose();
            Assert.Equal(1, source.Finished);
        }
    }
}
