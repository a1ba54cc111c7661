namespace Vesk.Server.Pool;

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
