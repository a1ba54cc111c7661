using System.Data;
using System.Data.Common;

namespace Vesk.Server.Storage;

/// <summary>
/// One transaction on one connection, or one request's savepoint inside a transaction shared by a batch of
/// requests; disposing without commit rolls back (to the savepoint). Where the database keeps its connections
/// open (SQLite), statements run through the connection's own prepared ones.
/// </summary>
public sealed class DbSession : IAsyncDisposable
{
    enum Sent { Savepoint, Lock, Write }

    // A savepoint or a lock only guards the statements after it; a write must reach the database even when none follows.
    readonly record struct Statement(string Sql, (string Name, object? Value)[] Args, Sent Kind);

    readonly DbConnection connection;
    readonly DbTransaction transaction;
    readonly SqliteStatements? statements;
    readonly Func<bool, ValueTask> release;
    readonly string? savepoint;
    // Over a network each round trip counts: the savepoint, row locks and writes whose count nobody reads wait
    // here and go out together with the session's next statement, or with its commit.
    readonly List<Statement>? ahead;
    bool savepointSet;
    bool done;

    internal DbSession(DbConnection connection, DbTransaction transaction, SqliteStatements? statements, Func<bool, ValueTask> release,
        bool overNetwork = false)
    {
        this.connection = connection;
        this.transaction = transaction;
        this.statements = statements;
        this.release = release;
        if (overNetwork) ahead = [];
    }

    DbSession(DbConnection connection, DbTransaction shared, SqliteStatements? statements, string savepoint, bool overNetwork)
        : this(connection, shared, statements, _ => ValueTask.CompletedTask, overNetwork)
    {
        this.savepoint = savepoint;
    }

    /// <summary>A session for one request inside <paramref name="shared"/>: commit keeps its work, rollback returns to its savepoint.</summary>
    internal static async Task<DbSession> InSavepointAsync(DbConnection connection, DbTransaction shared, SqliteStatements? statements,
        string savepoint, bool overNetwork)
    {
        var session = new DbSession(connection, shared, statements, savepoint, overNetwork);
        if (overNetwork)
        {
            // Never released: a batch is small, and its commit drops its savepoints.
            session.ahead!.Add(new Statement("SAVEPOINT " + savepoint, [], Sent.Savepoint));
        }
        else
        {
            if (statements is not null) statements.Execute("SAVEPOINT " + savepoint, []);
            else await shared.SaveAsync(savepoint);
            session.savepointSet = true;
        }
        return session;
    }

    DbCommand Command(string sql, (string Name, object? Value)[] args)
    {
        var cmd = connection.CreateCommand();
        cmd.Transaction = transaction;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    bool HasAhead => ahead is { Count: > 0 };

    /// <summary>One batch of what waits ahead followed by <paramref name="last"/> (none: only what waits).</summary>
    DbBatch Batch(string? last, (string Name, object? Value)[] args, out int rowSetsAhead)
    {
        var batch = connection.CreateBatch();
        batch.Transaction = transaction;
        rowSetsAhead = 0;
        foreach (var statement in ahead!)
        {
            batch.BatchCommands.Add(BatchCommand(batch, statement.Sql, statement.Args));
            if (statement.Kind == Sent.Lock) rowSetsAhead++;
        }
        if (last is not null) batch.BatchCommands.Add(BatchCommand(batch, last, args));
        ahead.Clear();
        if (savepoint is not null) savepointSet = true;
        return batch;
    }

    static DbBatchCommand BatchCommand(DbBatch batch, string sql, (string Name, object? Value)[] args)
    {
        var cmd = batch.CreateBatchCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>Runs <paramref name="read"/> on the rows of <paramref name="sql"/>, sending what waits ahead with it.</summary>
    async Task<T> ReadAsync<T>(string sql, (string, object?)[] args, Func<DbDataReader, Task<T>> read)
    {
        if (!HasAhead)
        {
            await using var cmd = Command(sql, args);
            await using var r = await cmd.ExecuteReaderAsync();
            return await read(r);
        }
        await using var batch = Batch(sql, args, out var skip);
        await using var reader = await batch.ExecuteReaderAsync();
        for (var i = 0; i < skip; i++) await reader.NextResultAsync();
        return await read(reader);
    }

    public async Task<int> ExecuteAsync(string sql, params (string, object?)[] args)
    {
        if (statements is not null) return statements.Execute(sql, args);
        if (HasAhead)
        {
            await using var batch = Batch(sql, args, out _);
            await batch.ExecuteNonQueryAsync();
            return batch.BatchCommands[^1].RecordsAffected;
        }
        await using var cmd = Command(sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// A write whose row count nobody reads. Over a network it goes out with the session's next statement or its
    /// commit, so a failure surfaces there, still inside this session.
    /// </summary>
    public Task WriteAsync(string sql, params (string, object?)[] args)
    {
        if (ahead is null) return ExecuteAsync(sql, args);
        ahead.Add(new Statement(sql, args, Sent.Write));
        return Task.CompletedTask;
    }

    /// <summary>
    /// Locks rows with a <c>SELECT ... FOR UPDATE</c> whose rows nobody reads; over a network it goes out with the
    /// session's next statement (and is dropped when none follows, as there is then nothing to guard).
    /// </summary>
    public Task LockRowsAsync(string sql, params (string, object?)[] args)
    {
        if (ahead is null) return ScalarAsync<object>(sql, args);
        ahead.Add(new Statement(sql, args, Sent.Lock));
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

    static List<T> Rows<T>(DbDataReader r, Func<DbDataReader, T> map)
    {
        var list = new List<T>();
        while (r.Read()) list.Add(map(r));
        return list;
    }

    public async Task CommitAsync()
    {
        if (ahead is not null && ahead.Exists(s => s.Kind == Sent.Write))
        {
            await using var batch = Batch(null, [], out _);
            await batch.ExecuteNonQueryAsync();
        }
        ahead?.Clear();
        if (savepoint is null) await transaction.CommitAsync();
        else if (savepointSet && ahead is null) await ReleaseSavepointAsync(savepoint);
        done = true;
    }

    async Task ReleaseSavepointAsync(string name)
    {
        if (statements is not null) statements.Execute("RELEASE " + name, []);
        else await transaction.ReleaseAsync(name);
    }

    async Task RollbackToSavepointAsync(string name)
    {
        if (statements is not null) statements.Execute("ROLLBACK TO " + name, []);
        else await transaction.RollbackAsync(name);
    }

    public async ValueTask DisposeAsync()
    {
        ahead?.Clear();
        if (savepoint is not null)
        {
            // The batch owns the transaction; a failure here breaks the whole batch, which then rolls back.
            if (!done && savepointSet)
            {
                await RollbackToSavepointAsync(savepoint);
                if (ahead is null) await ReleaseSavepointAsync(savepoint);
            }
            return;
        }
        var healthy = true;
        try
        {
            if (!done) await transaction.RollbackAsync();
        }
        catch (Exception) when (connection.State != ConnectionState.Open)
        {
            // The connection broke; the server already discarded the transaction.
            healthy = false;
        }
        finally
        {
            await transaction.DisposeAsync();
            await release(healthy && connection.State == ConnectionState.Open);
        }
    }
}
