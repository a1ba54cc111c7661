using System.Data;
using System.Data.Common;

namespace Vesk.Server.Storage;

/// <summary>
/// One transaction on one connection, or one request's savepoint inside a transaction shared by a batch of
/// requests; disposing without commit rolls back (to the savepoint). Where the database keeps its connections
/// open (SQLite), statements run through the connection's own prepared ones. A reading session over a network has
/// no transaction at all: under read committed each statement reads its own snapshot anyway, and a transaction would
/// add the round trip of its end.
/// </summary>
public sealed class DbSession : IAsyncDisposable
{
    readonly DbConnection connection;
    readonly DbTransaction? transaction;
    readonly SqliteStatements? statements;
    readonly Func<bool, ValueTask> release;
    readonly string? savepoint;
    // Over a network each round trip counts: the savepoint, row locks and writes whose count nobody reads wait
    // here and go out together with the next statement, or with the commit.
    readonly Outbox? outbox;
    // Set for a request that runs side by side with others in one transaction (see ConcurrentBatch).
    ConcurrentBatch? together;
    bool wrote;
    bool savepointSet;
    bool done;

    internal DbSession(DbConnection connection, DbTransaction? transaction, SqliteStatements? statements, Func<bool, ValueTask> release,
        Outbox? outbox = null)
    {
        this.connection = connection;
        this.transaction = transaction;
        this.statements = statements;
        this.release = release;
        this.outbox = outbox;
    }

    DbSession(DbConnection connection, DbTransaction shared, SqliteStatements? statements, string savepoint, Outbox? outbox)
        : this(connection, shared, statements, _ => ValueTask.CompletedTask, outbox)
    {
        this.savepoint = savepoint;
    }

    /// <summary>
    /// A session for one request inside <paramref name="shared"/>: commit keeps its work, rollback returns to its
    /// savepoint. With an outbox, the writes of the requests before it still wait there and go out with its first
    /// statement; what it leaves there on commit goes out with the next request's, or with the batch's commit.
    /// </summary>
    internal static async Task<DbSession> InSavepointAsync(DbConnection connection, DbTransaction shared, SqliteStatements? statements,
        string savepoint, Outbox? outbox)
    {
        var session = new DbSession(connection, shared, statements, savepoint, outbox);
        if (outbox is not null)
        {
            outbox.StartSession();
            // Never released: a batch is small, and its commit drops its savepoints.
            outbox.Add("SAVEPOINT " + savepoint, [], Outbox.Kind.Savepoint);
        }
        else
        {
            if (statements is not null) statements.Execute("SAVEPOINT " + savepoint, []);
            else await shared.SaveAsync(savepoint);
            session.savepointSet = true;
        }
        return session;
    }

    /// <summary>
    /// True when a statement of an earlier request, sent with this session's, failed: the shared transaction is then
    /// lost for the whole batch, not for this request alone.
    /// </summary>
    internal bool BrokeBatch { get; private set; }

    /// <summary>A session for one request of a batch whose requests run side by side.</summary>
    internal static DbSession Together(DbConnection connection, DbTransaction shared, ConcurrentBatch together) =>
        new(connection, shared, null, _ => ValueTask.CompletedTask) { together = together };

    /// <summary>True when the session wrote and ended without committing: side by side, only running it again alone can undo that.</summary>
    internal bool WroteWithoutCommit => wrote && !done;

    DbCommand Command(string sql, (string Name, object? Value)[] args)
    {
        var cmd = connection.CreateCommand();
        cmd.Transaction = transaction;
        cmd.CommandText = sql;
        Outbox.Bind(cmd.Parameters, cmd.CreateParameter, args);
        return cmd;
    }

    bool HasWaiting => outbox is { IsEmpty: false };

    // Whether a statement of this session went out: a rollback before that costs no round trip (the driver sends
    // its BEGIN with the first statement).
    bool sent;

    void CountTrip()
    {
        sent = true;
        outbox?.Trips.Add();
    }

    /// <summary>Sends what waits in the outbox followed by <paramref name="last"/> (none: only what waits) as one batch.</summary>
    DbBatch Batch(string? last, (string Name, object? Value)[] args, out int rowSetsAhead)
    {
        BrokeBatch = outbox!.HasEarlierSessions;
        var batch = outbox.TakeBatch(connection, transaction, out rowSetsAhead);
        if (last is not null) batch.BatchCommands.Add(Outbox.BatchCommand(batch, last, args));
        if (savepoint is not null) savepointSet = true;
        return batch;
    }

    /// <summary>Runs <paramref name="read"/> on the rows of <paramref name="sql"/>, sending what waits ahead with it.</summary>
    async Task<T> ReadAsync<T>(string sql, (string, object?)[] args, Func<DbDataReader, Task<T>> read)
    {
        if (together is not null) return await together.ReadAsync(sql, args, read);
        if (!HasWaiting)
        {
            await using var cmd = Command(sql, args);
            CountTrip();
            await using var r = await cmd.ExecuteReaderAsync();
            return await read(r);
        }
        await using var batch = Batch(sql, args, out var skip);
        CountTrip();
        await using var reader = await batch.ExecuteReaderAsync();
        for (var i = 0; i < skip; i++) await reader.NextResultAsync();
        BrokeBatch = false;
        return await read(reader);
    }

    /// <summary>
    /// Runs a script of several statements in order, each prepared only once the ones before it have run (a schema
    /// change may create what the next statement names); nothing is kept prepared.
    /// </summary>
    public async Task RunScriptAsync(string sql)
    {
        ThrowIfReadOnly();
        wrote = true;
        await using var cmd = Command(sql, []);
        CountTrip();
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Runs a statement that returns no rows (side by side, the result sets of a round trip are matched to their
    /// statements by that); returns the number of rows it touched.
    /// </summary>
    public async Task<int> ExecuteAsync(string sql, params (string, object?)[] args)
    {
        ThrowIfReadOnly();
        wrote = true;
        if (together is not null) return await together.CountAsync(sql, args);
        if (statements is not null) return statements.Execute(sql, args);
        if (HasWaiting)
        {
            await using var batch = Batch(sql, args, out _);
            CountTrip();
            await batch.ExecuteNonQueryAsync();
            BrokeBatch = false;
            return batch.BatchCommands[^1].RecordsAffected;
        }
        await using var cmd = Command(sql, args);
        CountTrip();
        return await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// A write that returns no rows and whose row count nobody reads. Over a network it goes out with the session's
    /// next statement or its commit, so a failure surfaces there, still inside this session.
    /// </summary>
    public Task WriteAsync(string sql, params (string, object?)[] args)
    {
        ThrowIfReadOnly();
        if (together is not null)
        {
            wrote = true;
            together.Add(sql, args, locks: false);
            return Task.CompletedTask;
        }
        if (outbox is null) return ExecuteAsync(sql, args);
        outbox.Add(sql, args, Outbox.Kind.Write);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Locks rows with a <c>SELECT ... FOR UPDATE</c> whose rows nobody reads; over a network it goes out with the
    /// session's next statement (and is dropped when none follows, as there is then nothing to guard).
    /// </summary>
    public Task LockRowsAsync(string sql, params (string, object?)[] args)
    {
        ThrowIfReadOnly();
        if (together is not null)
        {
            together.Add(sql, args, locks: true);
            return Task.CompletedTask;
        }
        if (outbox is null) return ScalarAsync<object>(sql, args);
        outbox.Add(sql, args, Outbox.Kind.Lock);
        return Task.CompletedTask;
    }

    public async Task<T?> ScalarAsync<T>(string sql, params (string, object?)[] args)
    {
        var v = statements is not null
            ? statements.Read(sql, args, 0, static (r, _) => r.Read() && r.FieldCount > 0 ? r.GetValue(0) : null)
            : await ReadAsync<object?>(sql, args, async r => await r.ReadAsync() && r.FieldCount > 0 ? r.GetValue(0) : null);
        if (v is null or DBNull) return default;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(v, target, System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task<T?> SingleAsync<T>(string sql, Func<DbDataReader, T> map, params (string, object?)[] args) where T : class =>
        statements is not null
            ? statements.Read(sql, args, map, static (r, map) => r.Read() ? map(r) : null)
            : await ReadAsync<T?>(sql, args, async r => await r.ReadAsync() ? map(r) : null);

    public async Task<List<T>> ListAsync<T>(string sql, Func<DbDataReader, T> map, params (string, object?)[] args) =>
        statements is not null
            ? statements.Read(sql, args, map, static (r, map) => Rows(r, map))
            : await ReadAsync(sql, args, async r =>
            {
                var list = new List<T>();
                while (await r.ReadAsync()) list.Add(map(r));
                return list;
            });

    void ThrowIfReadOnly()
    {
        if (transaction is null) throw new InvalidOperationException("a reading session does not write; begin a writing one");
    }

    /// <summary>
    /// Runs several reads (a write among them that returns its rows, see <see cref="DbRead.Writes"/>); over a network they
    /// go out in one round trip (with what waits ahead of them), so that a request that needs several things before it
    /// writes pays for one.
    /// </summary>
    public async Task ReadAllAsync(params DbRead[] reads)
    {
        var writes = Array.Exists(reads, r => r.Writes);
        if (writes) ThrowIfReadOnly();
        await SendReadsAsync(reads);
        // Side by side, only a statement that changed rows makes the batch run again alone when the session then fails.
        if (writes && Array.Exists(reads, r => r.Writes && r.Found)) wrote = true;
    }

    async Task SendReadsAsync(DbRead[] reads)
    {
        if (statements is not null)
        {
            foreach (var read in reads) read.Read(statements);
            return;
        }
        if (together is not null)
        {
            await together.ReadAllAsync(reads);
            return;
        }
        var skip = 0;
        await using var batch = HasWaiting ? Batch(null, [], out skip) : NewBatch();
        foreach (var read in reads) batch.BatchCommands.Add(Outbox.BatchCommand(batch, read.Sql, read.Args));
        CountTrip();
        await using var reader = await batch.ExecuteReaderAsync();
        for (var i = 0; i < skip; i++) await reader.NextResultAsync();
        BrokeBatch = false;
        for (var i = 0; i < reads.Length; i++)
        {
            if (i > 0) await reader.NextResultAsync();
            await reads[i].ReadAsync(reader);
        }
    }

    DbBatch NewBatch()
    {
        var batch = connection.CreateBatch();
        batch.Transaction = transaction;
        return batch;
    }

    static List<T> Rows<T>(DbDataReader r, Func<DbDataReader, T> map)
    {
        var list = new List<T>();
        while (r.Read()) list.Add(map(r));
        return list;
    }

    public async Task CommitAsync()
    {
        if (together is not null)
        {
            // The batch commits once every request of it has ended.
            done = true;
            return;
        }
        if (outbox is null)
        {
            if (savepoint is null) await transaction!.CommitAsync();
            else if (savepointSet) await ReleaseSavepointAsync(savepoint);
        }
        else if (savepoint is null)
        {
            await outbox.CommitAsync(connection, transaction);
        }
        else
        {
            // The request's writes stay in the outbox for the next request's first statement or the batch's commit.
            outbox.KeepSession();
        }
        done = true;
    }

    async Task ReleaseSavepointAsync(string name)
    {
        if (statements is not null) statements.Execute("RELEASE " + name, []);
        else
        {
            CountTrip();
            await transaction!.ReleaseAsync(name);
        }
    }

    async Task RollbackToSavepointAsync(string name)
    {
        if (statements is not null) statements.Execute("ROLLBACK TO " + name, []);
        else
        {
            CountTrip();
            await transaction!.RollbackAsync(name);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (together is not null) return;
        if (savepoint is not null)
        {
            if (done) return;
            outbox?.DropSession();
            // The batch owns the transaction; a failure here breaks the whole batch, which then rolls back.
            if (savepointSet)
            {
                await RollbackToSavepointAsync(savepoint);
                if (outbox is null) await ReleaseSavepointAsync(savepoint);
            }
            return;
        }
        outbox?.DropSession();
        var healthy = true;
        try
        {
            if (!done && transaction is not null)
            {
                if (sent) CountTrip();
                await transaction.RollbackAsync();
            }
        }
        catch (Exception) when (connection.State != ConnectionState.Open)
        {
            // The connection broke; the server already discarded the transaction.
            healthy = false;
        }
        finally
        {
            if (transaction is not null) await transaction.DisposeAsync();
            await release(healthy && connection.State == ConnectionState.Open);
        }
    }
}
