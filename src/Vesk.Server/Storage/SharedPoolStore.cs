/*
 * Keeps signing keys, app clients and rate-limit counters in database tables, with no copy held in
 * memory. Reads open a session of their own and dispose it; writes go through InTransactionAsync,
 * where the lambda has to call CommitAsync itself before it returns. HitAsync, CountAsync and
 * SweepAsync share one rule: a window has ended once its start is at or before now - windowMs.
 * Callers should therefore pass the same windowMs for a scope to all three.
 */
using Vesk.Server.Hosting;

namespace Vesk.Server.Storage;

public sealed record StoredSigningKey(string Kid, long CreatedUnix, string Pkcs8);

/// <summary>The pool's state that all server instances on one database share: signing keys, app clients, rate limits.</summary>
public sealed class SharedPoolStore(GameDatabase db)
{
    public async Task<List<StoredSigningKey>> KeysAsync()
    {
        // The kid breaks ties between keys created at the same time, so the order is the same for
        // every reader.
        await using var s = await db.BeginAsync(false, default);
        return await s.ListAsync("SELECT kid, created_unix, pkcs8 FROM pool_signing_keys ORDER BY created_unix, kid",
            r => new StoredSigningKey(r.GetString(0), r.GetInt64(1), r.GetString(2)));
    }

    /// <summary>
    /// A kid that is already stored keeps its old row and the caller is not told; KeysAsync shows
    /// which key stands.
    /// </summary>
    public Task AddKeyAsync(StoredSigningKey key) => db.InTransactionAsync(true, async s =>
    {
        await s.ExecuteAsync("INSERT INTO pool_signing_keys (kid, created_unix, pkcs8) VALUES (@k, @c, @p) ON CONFLICT (kid) DO NOTHING",
            ("@k", key.Kid), ("@c", key.CreatedUnix), ("@p", key.Pkcs8));
        await s.CommitAsync();
        return true;
    }, default);

    /// <summary>
    /// An empty list opens no transaction. Otherwise the deletions commit together, and an unknown
    /// kid deletes nothing.
    /// </summary>
    public Task RemoveKeysAsync(IReadOnlyCollection<string> kids) => kids.Count == 0 ? Task.CompletedTask : db.InTransactionAsync(true, async s =>
    {
        foreach (var kid in kids) await s.ExecuteAsync("DELETE FROM pool_signing_keys WHERE kid = @k", ("@k", kid));
        await s.CommitAsync();
        return true;
    }, default);

    /// <summary>The stored app clients, oldest first.</summary>
    public async Task<List<AppClientSettings>> ClientsAsync()
    {
        await using var s = await db.BeginAsync(false, default);
        return await s.ListAsync("SELECT client_id, client_secret FROM pool_app_clients ORDER BY created_at, client_id",
            r => new AppClientSettings { ClientId = r.GetString(0), ClientSecret = r.GetString(1) });
    }

    /// <summary>
    /// An existing client_id keeps its stored secret, so this cannot be used to change one.
    /// </summary>
    public Task AddClientAsync(AppClientSettings client, long now) => db.InTransactionAsync(true, async s =>
    {
        await s.ExecuteAsync(
            "INSERT INTO pool_app_clients (client_id, client_secret, created_at) VALUES (@i, @s, @t) ON CONFLICT (client_id) DO NOTHING",
            ("@i", client.ClientId), ("@s", client.ClientSecret), ("@t", now));
        await s.CommitAsync();
        return true;
    }, default);

    /// <summary>Counts one event in the key's window (a new window when the last one has ended); returns the count.</summary>
    public Task<int> HitAsync(string scope, string key, long now, long windowMs) => db.InTransactionAsync(true, async s =>
    {
        // A single upsert counts and restarts in one step, so concurrent hits are not lost between
        // a read and a write. With now 100000 and windowMs 60000 the cutoff is 40000: a window
        // begun at 40000 restarts with 1 hit, one begun at 40001 adds a hit and keeps its start.
        var hits = await s.ScalarAsync<int>(
            "INSERT INTO pool_limits (scope, limit_key, window_start, hits) VALUES (@s, @k, @now, 1) " +
            "ON CONFLICT (scope, limit_key) DO UPDATE SET " +
            "hits = CASE WHEN pool_limits.window_start <= @cutoff THEN 1 ELSE pool_limits.hits + 1 END, " +
            "window_start = CASE WHEN pool_limits.window_start <= @cutoff THEN @now ELSE pool_limits.window_start END " +
            "RETURNING hits",
            ("@s", scope), ("@k", key), ("@now", now), ("@cutoff", now - windowMs));
        await s.CommitAsync();
        return hits;
    }, default);

    /// <summary>The events counted in the key's current window.</summary>
    public async Task<int> CountAsync(string scope, string key, long now, long windowMs)
    {
        await using var s = await db.BeginAsync(false, default);
        // The strict comparison complements the <= in HitAsync; a missing row or an ended window
        // yields null, hence 0.
        return await s.ScalarAsync<int?>("SELECT hits FROM pool_limits WHERE scope = @s AND limit_key = @k AND window_start > @cutoff",
            ("@s", scope), ("@k", key), ("@cutoff", now - windowMs)) ?? 0;
    }

    public Task ResetAsync(string scope, string key) => db.InTransactionAsync(true, async s =>
    {
        await s.ExecuteAsync("DELETE FROM pool_limits WHERE scope = @s AND limit_key = @k", ("@s", scope), ("@k", key));
        await s.CommitAsync();
        return true;
    }, default);

    /// <summary>Drops the windows of <paramref name="scope"/> that have ended.</summary>
    public Task SweepAsync(string scope, long now, long windowMs) => db.InTransactionAsync(true, async s =>
    {
        // Uses HitAsync's cutoff, so the rows removed are those whose next hit would restart at 1
        // anyway.
        await s.ExecuteAsync("DELETE FROM pool_limits WHERE scope = @s AND window_start <= @cutoff", ("@s", scope), ("@cutoff", now - windowMs));
        await s.CommitAsync();
        return true;
    }, default);
}
