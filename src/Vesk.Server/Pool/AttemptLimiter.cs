using System.Collections.Concurrent;

namespace Vesk.Server.Pool;

/// <summary>Counts events per key in a fixed window; used to slow down password guessing and request floods.</summary>
public sealed class AttemptLimiter(int limit, TimeSpan window, TimeProvider clock)
{
    sealed class Bucket
    {
        public long WindowStart;
        public int Count;
    }

    readonly ConcurrentDictionary<string, Bucket> buckets = new();

    public bool IsBlocked(string key)
    {
        if (!buckets.TryGetValue(key, out var b)) return false;
        lock (b) return Current(b) && b.Count >= limit;
    }

    /// <summary>Records one event; false when the key has now gone over its limit.</summary>
    public bool Hit(string key)
    {
        var b = buckets.GetOrAdd(key, _ => new Bucket());
        lock (b)
        {
            if (!Current(b))
            {
                b.WindowStart = clock.GetUtcNow().ToUnixTimeMilliseconds();
                b.Count = 0;
            }
            b.Count++;
            return b.Count <= limit;
        }
    }

    public void Reset(string key) => buckets.TryRemove(key, out _);

    bool Current(Bucket b) => clock.GetUtcNow().ToUnixTimeMilliseconds() - b.WindowStart < window.TotalMilliseconds;

    /// <summary>Drops windows that have ended, so the table does not grow without bound.</summary>
    public void Sweep()
    {
        foreach (var (key, b) in buckets)
            lock (b)
                if (!Current(b)) buckets.TryRemove(key, out _);
    }
}

/// <summary>
/// Counts events per key in a fixed window kept in the database, so that every server instance on it counts
/// against the same limit.
/// </summary>
public sealed class SharedAttemptLimiter(Storage.SharedPoolStore store, string scope, int limit, TimeSpan window, TimeProvider clock)
{
    long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();
    long WindowMs => (long)window.TotalMilliseconds;

    public async Task<bool> IsBlockedAsync(string key) => await store.CountAsync(scope, key, Now, WindowMs) >= limit;

    /// <summary>Records one event; false when the key has now gone over its limit.</summary>
    public async Task<bool> HitAsync(string key) => await store.HitAsync(scope, key, Now, WindowMs) <= limit;

    public Task ResetAsync(string key) => store.ResetAsync(scope, key);

    public Task SweepAsync() => store.SweepAsync(scope, Now, WindowMs);
}
