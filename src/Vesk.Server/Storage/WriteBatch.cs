using System.Data;
using System.Data.Common;
using Microsoft.Extensions.Logging;

namespace Vesk.Server.Storage;

/// <summary>One request's write waiting for a batch; its outcome is kept until the batch's commit decides whether it stands.</summary>
interface IPendingWrite
{
    bool Cancelled { get; }
    Task RunAsync(DbSession session);
    void Answer();
    void Fail(Exception e);
}

sealed class PendingWrite<T>(Func<DbSession, Task<T>> work, CancellationToken ct) : IPendingWrite
{
    readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    T? result;
    Exception? error;
    bool ran;

    public Task<T> Task => done.Task;
    public bool Cancelled => ct.IsCancellationRequested;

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

    public static async Task RunAsync(List<IPendingWrite> batch, Func<Task<(DbConnection Connection, SqliteStatements? Statements)>> connect,
        Action<bool> connectionDone, bool remote, ILogger logger)
    {
        try
        {
            await RunOnceAsync(batch, connect, connectionDone, remote);
            foreach (var item in batch) item.Answer();
            return;
        }
        catch (Exception e) when (batch.Count > 1)
        {
            logger.LogWarning("[Storage] a batch of {Count} writes failed ({Error}); running them one by one", batch.Count, e.Message);
        }
        catch (Exception e)
        {
            logger.LogError("[Storage] a write failed: {Error}", e.Message);
            batch[0].Fail(e);
            return;
        }
        foreach (var item in batch)
        {
            try
            {
                await RunOnceAsync([item], connect, connectionDone, remote);
                item.Answer();
            }
            catch (Exception e)
            {
                logger.LogError("[Storage] a write failed: {Error}", e.Message);
                item.Fail(e);
            }
        }
    }

    static async Task RunOnceAsync(List<IPendingWrite> batch, Func<Task<(DbConnection Connection, SqliteStatements? Statements)>> connect,
        Action<bool> connectionDone, bool remote)
    {
        var (connection, statements) = await connect();
        var healthy = false;
        try
        {
            await using var tx = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted);
            foreach (var item in batch)
            {
                if (item.Cancelled) continue;
                var session = await DbSession.InSavepointAsync(connection, tx, statements, "request", remote);
                try
                {
                    await item.RunAsync(session);
                }
                finally
                {
                    await session.DisposeAsync();
                }
            }
            await tx.CommitAsync();
            healthy = true;
        }
        finally
        {
            connectionDone(healthy);
        }
    }
}
