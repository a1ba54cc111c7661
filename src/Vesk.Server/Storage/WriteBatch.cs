using System.Data;
using System.Data.Common;
using Microsoft.Extensions.Logging;

namespace Vesk.Server.Storage;

/// <summary>One request's write waiting for a batch; its outcome is kept until the batch's commit decides whether it stands.</summary>
interface IPendingWrite
{
    bool Cancelled { get; }

    /// <summary>Touches its own player's rows alone, with no other write of that player running: may run side by side with others.</summary>
    bool OwnRowsOnly { get; }

    Task RunAsync(DbSession session);

    /// <summary>Forgets the outcome of a run whose transaction was lost.</summary>
    void Discard();

    void Answer();
    void Fail(Exception e);
}

sealed class PendingWrite<T>(Func<DbSession, Task<T>> work, CancellationToken ct, bool ownRowsOnly = false) : IPendingWrite
{
    readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    T? result;
    Exception? error;
    bool ran;

    public Task<T> Task => done.Task;
    public bool Cancelled => ct.IsCancellationRequested;
    public bool OwnRowsOnly => ownRowsOnly;

    public async Task RunAsync(DbSession session)
    {
        ran = true;
        error = null;
        try
        {
            result = await work(session);
        }
        catch (Exception e)
        {
            error = e;
        }
    }

    public void Discard()
    {
        ran = false;
        error = null;
        result = default;
    }

    public void Answer()
    {
        if (!ran) done.TrySetCanceled(ct);
        else if (error is not null) done.TrySetException(error);
        else done.TrySetResult(result!);
    }

    public void Fail(Exception e) => done.TrySetException(e);
}

/// <summary>
/// Runs a batch of waiting writes in one transaction on one connection, each in a savepoint of its own, and answers
/// them after the one commit. When the batch as a whole fails (a broken connection, a deadlock with another server
/// instance), each of its writes runs again alone, so that one write cannot take the others down.
/// </summary>
static class WriteBatch
{
    public const int MaxSize = 256;

    /// <summary>Asks for the writes of a batch to run again one by one; not a failure of the database.</summary>
    sealed class RunAlone(string why) : Exception(why);

    /// <summary>
    /// Runs the batch and answers each of its writes; returns how many of them ran and committed side by side.
    /// <paramref name="network"/> counts the round trips of a database over the network; null for one in this process.
    /// </summary>
    public static async Task<int> RunAsync(List<IPendingWrite> batch, Func<Task<(DbConnection Connection, SqliteStatements? Statements)>> connect,
        Action<bool> connectionDone, RoundTrips? network, ILogger logger)
    {
        var sideBySide = 0;
        if (network is not null && batch.Count(w => w.OwnRowsOnly) > 1)
        {
            var together = batch.Where(w => w.OwnRowsOnly).ToList();
            if (await RunOrSplitAsync(together, () => RunTogetherOnceAsync(together, connect, connectionDone, network), connect,
                connectionDone, network, logger))
                sideBySide = together.Count;
            batch = batch.Where(w => !w.OwnRowsOnly).ToList();
            if (batch.Count == 0) return sideBySide;
        }
        await RunOrSplitAsync(batch, () => RunOnceAsync(batch, connect, connectionDone, network), connect, connectionDone, network, logger);
        return sideBySide;
    }

    /// <summary>Runs the batch at once, or when that fails each of its writes alone; true when it ran at once.</summary>
    static async Task<bool> RunOrSplitAsync(List<IPendingWrite> batch, Func<Task> runOnce,
        Func<Task<(DbConnection Connection, SqliteStatements? Statements)>> connect, Action<bool> connectionDone, RoundTrips? network, ILogger logger)
    {
        try
        {
            await runOnce();
            foreach (var item in batch) item.Answer();
            return true;
        }
        catch (RunAlone) when (batch.Count > 1)
        {
        }
        catch (Exception e) when (batch.Count > 1)
        {
            logger.LogWarning("[Storage] a batch of {Count} writes failed ({Error}); running them one by one", batch.Count, e.Message);
        }
        catch (Exception e)
        {
            logger.LogError("[Storage] a write failed: {Error}", e.Message);
            batch[0].Fail(e);
            return false;
        }
        foreach (var item in batch)
        {
            item.Discard();
            try
            {
                await RunOnceAsync([item], connect, connectionDone, network);
                item.Answer();
            }
            catch (Exception e)
            {
                logger.LogError("[Storage] a write failed: {Error}", e.Message);
                item.Fail(e);
            }
        }
        return false;
    }

    static async Task RunTogetherOnceAsync(List<IPendingWrite> batch, Func<Task<(DbConnection Connection, SqliteStatements? Statements)>> connect,
        Action<bool> connectionDone, RoundTrips network)
    {
        var (connection, _) = await connect();
        var healthy = false;
        try
        {
            await using var tx = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted);
            var together = new ConcurrentBatch(connection, tx, network);
            var items = batch.Where(w => !w.Cancelled).ToList();
            var sessions = items.Select(_ => DbSession.Together(connection, tx, together)).ToList();
            together.Join(items.Count);
            var runs = items.Select((item, i) => RunAndLeaveAsync(item, sessions[i], together)).ToList();
            await together.RunAsync();
            await Task.WhenAll(runs);
            if (together.Broken) throw new InvalidOperationException("the database refused a statement of the batch");
            if (sessions.Exists(s => s.WroteWithoutCommit)) throw new RunAlone("a write ended without commit");
            await together.CommitAsync();
            healthy = true;
        }
        finally
        {
            connectionDone(healthy);
        }
    }

    static async Task RunAndLeaveAsync(IPendingWrite item, DbSession session, ConcurrentBatch together)
    {
        try
        {
            await item.RunAsync(session);
        }
        finally
        {
            together.Leave();
        }
    }

    /// <summary>
    /// A request alone in its transaction over a network needs no savepoint: the transaction is its undo, and its own
    /// commit (or the rollback when it ends without one) ends the transaction, with one statement and subtransaction less.
    /// </summary>
    static async Task RunAloneAsync(IPendingWrite item, DbConnection connection, RoundTrips network)
    {
        await using var tx = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted);
        await using var session = new DbSession(connection, tx, null, _ => ValueTask.CompletedTask, new Outbox(network));
        await item.RunAsync(session);
    }

    static async Task RunOnceAsync(List<IPendingWrite> batch, Func<Task<(DbConnection Connection, SqliteStatements? Statements)>> connect,
        Action<bool> connectionDone, RoundTrips? network)
    {
        var (connection, statements) = await connect();
        var healthy = false;
        try
        {
            var running = batch.Where(w => !w.Cancelled).ToList();
            if (network is not null && running.Count == 1)
            {
                await RunAloneAsync(running[0], connection, network);
                healthy = true;
                return;
            }
            await using var tx = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted);
            var outbox = network is not null ? new Outbox(network) : null;
            foreach (var item in batch)
            {
                if (item.Cancelled) continue;
                var session = await DbSession.InSavepointAsync(connection, tx, statements, "request", outbox);
                try
                {
                    await item.RunAsync(session);
                }
                finally
                {
                    await session.DisposeAsync();
                }
                // A failure that may belong to an earlier request: only running each alone tells.
                if (session.BrokeBatch) throw new InvalidOperationException("a statement sent with an earlier request's writes failed");
            }
            if (outbox is not null) await outbox.CommitAsync(connection, tx);
            else await tx.CommitAsync();
            healthy = true;
        }
        finally
        {
            connectionDone(healthy);
        }
    }
}
