using Microsoft.Extensions.Logging.Abstractions;
using Vesk.Server.Storage;

namespace Vesk.Server.Tests;

/// <summary>The SQLite log is copied back and started over even when writes never pause.</summary>
public sealed class SqliteLogTests
{
    [Fact]
    public async Task The_log_starts_over_under_writes_that_never_pause()
    {
        var folder = Directory.CreateTempSubdirectory("vesk-log-").FullName;
        var file = Path.Combine(folder, "vesk.db");
        var log = new FileInfo(file + "-wal");
        try
        {
            await using var db = new SqliteGameDatabase(file, NullLogger.Instance, TimeSpan.Zero);
            await using (var s = await db.BeginAsync(true, default))
            {
                await s.ExecuteAsync("CREATE TABLE filler (id INTEGER PRIMARY KEY, body BLOB NOT NULL)");
                await s.CommitAsync();
            }
            // Eight writers, each write 64 KB (some 17 log frames), none waiting for another.
            using var stop = new CancellationTokenSource();
            var body = new byte[64 * 1024];
            var writers = Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
            {
                for (var n = 0; !stop.IsCancellationRequested; n++)
                    await db.InTransactionAsync(true, async s =>
                    {
                        await s.ExecuteAsync("INSERT OR REPLACE INTO filler (id, body) VALUES (@id, @body)",
                            ("@id", w * 16 + n % 16), ("@body", body));
                        await s.CommitAsync();
                        return true;
                    }, default);
            })).ToArray();

            // Past the size at which a restarted log is cut back, then one checkpoint as the timer makes them.
            const long cutBackTo = 32L << 20;
            while (Size(log) < cutBackTo + (8L << 20) && !writers.Any(t => t.IsCompleted)) await Task.Delay(5);
            db.Checkpoint();
            var restarted = false;
            for (var i = 0; i < 2000 && !restarted && !writers.Any(t => t.IsCompleted); i++)
            {
                await Task.Delay(5);
                restarted = Size(log) <= cutBackTo;
            }
            stop.Cancel();
            await Task.WhenAll(writers);
            Assert.True(restarted, $"the log grew to {Size(log) >> 20} MB and never started over");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    static long Size(FileInfo f)
    {
        f.Refresh();
        return f.Exists ? f.Length : 0;
    }
}

/// <summary>Statements kept prepared on a SQLite connection bind each run's own values and nothing left from the run before.</summary>
public sealed class SqliteStatementTests
{
    [Fact]
    public async Task Each_run_binds_its_own_values_by_name_and_a_missing_one_is_refused()
    {
        var folder = Directory.CreateTempSubdirectory("vesk-stmt-").FullName;
        try
        {
            await using var db = new SqliteGameDatabase(Path.Combine(folder, "vesk.db"), NullLogger.Instance, TimeSpan.Zero);
            await using var s = await db.BeginAsync(true, default);
            await s.ExecuteAsync("CREATE TABLE t (id INTEGER PRIMARY KEY, name TEXT, n BIGINT)");
            const string insert = "INSERT INTO t (id, name, n) VALUES (@id, @name, @n) RETURNING id";
            Assert.Equal(1, await s.ScalarAsync<long>(insert, ("@id", 1), ("@name", "一"), ("@n", 10L)));
            // The same text with the values named in another order, an empty text and a NULL.
            Assert.Equal(2, await s.ScalarAsync<long>(insert, ("@n", 20L), ("@id", 2), ("@name", "")));
            Assert.Equal(3, await s.ScalarAsync<long>(insert, ("@id", 3), ("@name", null), ("@n", 30L)));
            // A value left out must not silently take the one of the run before.
            await Assert.ThrowsAsync<InvalidOperationException>(() => s.ScalarAsync<long>(insert, ("@id", 4), ("@n", 40L)));
            Assert.Equal(2, await s.ExecuteAsync("UPDATE t SET n = n + 1 WHERE id <= @id", ("@id", 2)));

            var rows = await s.ListAsync("SELECT id, name, n FROM t ORDER BY id",
                r => (r.GetInt64(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2)));
            Assert.Equal([(1L, "一", 11L), (2L, "", 21L), (3L, (string?)null, 30L)], rows);
            await Assert.ThrowsAsync<InvalidCastException>(() => s.SingleAsync("SELECT name FROM t WHERE id = 3", r => r.GetString(0)));
            await s.CommitAsync();
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
