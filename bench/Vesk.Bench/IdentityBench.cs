using System.Diagnostics;
using Vesk.Platform.Services;

namespace Vesk.Bench;

/// <summary>
/// Cost of storing the identity at registration: the protected store's owner-only file and the
/// checksummed copy, each written atomically (temporary file, flush to disk, rename, folder flush).
/// </summary>
public static class IdentityBench
{
    private const int Writes = 200;

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("vesk-bench-identity-").FullName;
        try
        {
            var store = new IdentityStore(new FileSecretStore(folder), new PrivateFiles(folder));
            var times = new List<double>(Writes);
            for (var i = 0; i < Writes; i++)
            {
                var identity = new PlayerIdentity(Guid.NewGuid().ToString("D"), Guid.NewGuid().ToString("D"), "ベンチ" + i);
                var started = Stopwatch.GetTimestamp();
                if (store.Store(identity) is { } failure) throw failure;
                times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
            times.Sort();
            Console.WriteLine($"identity store (both places) x{Writes}: median {times[Writes / 2]:F2} ms, p95 {times[Writes * 95 / 100]:F2} ms, " +
                $"max {times[^1]:F2} ms");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
