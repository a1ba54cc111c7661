using System.Data.Common;

namespace Vesk.Server.Storage;

/// <summary>
/// Statements waiting to go out over a network connection together with the next one, so that each costs no round
/// trip of its own: a request's savepoint, its row lock, and its writes whose row count nobody reads. One outbox
/// serves a plain transaction, or all the requests of a batch in turn: what a request leaves here when it commits
/// goes out with the next request's first statement, or with the batch's commit.
/// </summary>
sealed class Outbox(RoundTrips trips)
{
    public enum Kind { Savepoint, Lock, Write }

    readonly record struct Statement(string Sql, (string Name, object? Value)[] Args, Kind Kind);

    readonly List<Statement> waiting = [];
    // Statements before this index belong to requests that already committed.
    int sessionFrom;

    public bool IsEmpty => waiting.Count == 0;

    /// <summary>Where this outbox's connection counts its round trips.</summary>
    public RoundTrips Trips => trips;

    /// <summary>Whether statements of an earlier request wait here.</summary>
    public bool HasEarlierSessions => sessionFrom > 0;

    public void Add(string sql, (string Name, object? Value)[] args, Kind kind) => waiting.Add(new Statement(sql, args, kind));

    public void StartSession() => sessionFrom = waiting.Count;

    /// <summary>Keeps the committing session's writes for later; its savepoint and locks go with them only when it wrote.</summary>
    public void KeepSession()
    {
        if (!waiting.Skip(sessionFrom).Any(s => s.Kind == Kind.Write)) DropSession();
        sessionFrom = waiting.Count;
    }

    /// <summary>Forgets what the current session left unsent (it rolls back); earlier requests' statements stay.</summary>
    public void DropSession()
    {
        waiting.RemoveRange(sessionFrom, waiting.Count - sessionFrom);
    }

    /// <summary>Everything waiting as one batch, in order; <paramref name="rowSets"/> counts the result sets of its locks.</summary>
    public DbBatch TakeBatch(DbConnection connection, DbTransaction? transaction, out int rowSets)
    {
        var batch = connection.CreateBatch();
        batch.Transaction = transaction;
        rowSets = 0;
        foreach (var statement in waiting)
        {
            batch.BatchCommands.Add(BatchCommand(batch, statement.Sql, statement.Args));
            if (statement.Kind == Kind.Lock) rowSets++;
        }
        waiting.Clear();
        sessionFrom = 0;
        return batch;
    }

    /// <summary>Commits the transaction; waiting writes go out in the same round trip as the commit.</summary>
    public async Task CommitAsync(DbConnection connection, DbTransaction? transaction)
    {
        if (!waiting.Exists(s => s.Kind == Kind.Write))
        {
            waiting.Clear();
            sessionFrom = 0;
            // A reading session has no transaction to end.
            if (transaction is null) return;
            trips.Add();
            await transaction.CommitAsync();
            return;
        }
        await using var batch = TakeBatch(connection, transaction, out _);
        trips.Add();
        await CommitWithAsync(batch);
    }

    /// <summary>Sends <paramref name="batch"/> with the transaction's commit as its last statement: one round trip.</summary>
    public static async Task CommitWithAsync(DbBatch batch)
    {
        // The driver follows the server's transaction state, so the transaction object is finished after this.
        batch.BatchCommands.Add(BatchCommand(batch, "COMMIT", []));
        await batch.ExecuteNonQueryAsync();
    }

    public static DbBatchCommand BatchCommand(DbBatch batch, string sql, (string Name, object? Value)[] args)
    {
        var cmd = batch.CreateBatchCommand();
        cmd.CommandText = sql;
        Bind(cmd.Parameters, cmd.CreateParameter, args);
        return cmd;
    }

    /// <summary>Adds <paramref name="args"/> as parameters (null as the database's NULL).</summary>
    public static void Bind(DbParameterCollection parameters, Func<DbParameter> create, (string Name, object? Value)[] args)
    {
        foreach (var (name, value) in args)
        {
            var p = create();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            parameters.Add(p);
        }
    }
}
