using System.Data.Common;

namespace Vesk.Server.Storage;

/// <summary>
/// Runs the requests of one batch side by side in one transaction on one network connection and gathers the
/// statements they wait on into shared round trips: a round trip goes out when every request still running waits
/// for an answer. Only for requests that touch their own player's rows alone, one request per player at a time, so
/// that no two of them read or write the same rows. There are no savepoints: when the database refuses a statement,
/// or a request that wrote ends without committing, the batch is lost and its requests run again one by one.
/// </summary>
sealed class ConcurrentBatch(DbConnection connection, DbTransaction transaction, RoundTrips trips)
{
    abstract class Step(string sql, (string Name, object? Value)[] args)
    {
        public string Sql => sql;
        public (string Name, object? Value)[] Args => args;
        public virtual bool HasRows => false;
        public virtual Task ReadAsync(DbDataReader reader) => Task.CompletedTask;
        public virtual void Counted(int rows) { }
        public virtual void Complete() { }
        public virtual void Fail(Exception e) { }
    }

    sealed class Write(string sql, (string Name, object? Value)[] args) : Step(sql, args);

    sealed class Lock(string sql, (string Name, object? Value)[] args) : Step(sql, args)
    {
        public override bool HasRows => true;
    }

    // Answers complete on the sending flow, so that each waiting request runs on at once to its next statement.
    sealed class Read<T>(string sql, (string Name, object? Value)[] args, Func<DbDataReader, Task<T>> read) : Step(sql, args)
    {
        readonly TaskCompletionSource<T> answer = new();
        T? value;
        public Task<T> Answer => answer.Task;
        public override bool HasRows => true;
        public override async Task ReadAsync(DbDataReader reader) => value = await read(reader);
        public override void Complete() => answer.TrySetResult(value!);
        public override void Fail(Exception e) => answer.TrySetException(e);
    }

    sealed class Count(string sql, (string Name, object? Value)[] args) : Step(sql, args)
    {
        readonly TaskCompletionSource<int> answer = new();
        int rows;
        public Task<int> Answer => answer.Task;
        public override void Counted(int n) => rows = n;
        public override void Complete() => answer.TrySetResult(rows);
        public override void Fail(Exception e) => answer.TrySetException(e);
    }

    readonly object gate = new();
    List<Step> queued = [];
    int running;
    int waiting;
    TaskCompletionSource? wake;

    /// <summary>True once the database refused a statement: the transaction is lost for every request of the batch.</summary>
    public bool Broken { get; private set; }

    public void Join(int sessions)
    {
        lock (gate) running += sessions;
    }

    /// <summary>A session's work has ended, one way or another.</summary>
    public void Leave()
    {
        lock (gate)
        {
            running--;
            WakeIfReady();
        }
    }

    public Task<T> ReadAsync<T>(string sql, (string Name, object? Value)[] args, Func<DbDataReader, Task<T>> read)
    {
        var step = new Read<T>(sql, args, read);
        Wait(step);
        return step.Answer;
    }

    /// <summary>Several reads of one session, all in the next round trip.</summary>
    public Task ReadAllAsync(IReadOnlyList<DbRead> reads)
    {
        var steps = reads.Select(read => new Read<bool>(read.Sql, read.Args, async r =>
        {
            await read.ReadAsync(r);
            return true;
        })).ToList();
        lock (gate)
        {
            ThrowIfBroken();
            queued.AddRange(steps);
            // One session waiting, however many statements it waits on.
            waiting++;
            WakeIfReady();
        }
        return Task.WhenAll(steps.Select(s => s.Answer));
    }

    public Task<int> CountAsync(string sql, (string Name, object? Value)[] args)
    {
        var step = new Count(sql, args);
        Wait(step);
        return step.Answer;
    }

    public void Add(string sql, (string Name, object? Value)[] args, bool locks)
    {
        lock (gate)
        {
            ThrowIfBroken();
            queued.Add(locks ? new Lock(sql, args) : new Write(sql, args));
        }
    }

    void Wait(Step step)
    {
        lock (gate)
        {
            ThrowIfBroken();
            queued.Add(step);
            waiting++;
            WakeIfReady();
        }
    }

    void ThrowIfBroken()
    {
        if (Broken) throw new InvalidOperationException("the batch's transaction was lost to a refused statement");
    }

    void WakeIfReady()
    {
        if (wake is null || (running > 0 && (waiting < running || queued.Count == 0))) return;
        var w = wake;
        wake = null;
        w.TrySetResult();
    }

    /// <summary>Sends round trips until every session has ended; what is left (writes, locks) goes with the commit.</summary>
    public async Task RunAsync()
    {
        while (true)
        {
            List<Step>? steps = null;
            Task? woken = null;
            lock (gate)
            {
                if (running == 0) return;
                if (waiting == running && queued.Count > 0)
                {
                    steps = queued;
                    queued = [];
                    waiting = 0;
                }
                else
                {
                    wake = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                    woken = wake.Task;
                }
            }
            if (woken is not null) await woken;
            else await SendAsync(steps!);
        }
    }

    async Task SendAsync(List<Step> steps)
    {
        try
        {
            await using var batch = Build(steps);
            trips.Add();
            await using (var reader = await batch.ExecuteReaderAsync())
            {
                var first = true;
                foreach (var step in steps)
                {
                    if (!step.HasRows) continue;
                    if (!first) await reader.NextResultAsync();
                    first = false;
                    await step.ReadAsync(reader);
                }
            }
            for (var i = 0; i < steps.Count; i++) steps[i].Counted(batch.BatchCommands[i].RecordsAffected);
        }
        catch (Exception e)
        {
            lock (gate) Broken = true;
            foreach (var step in steps) step.Fail(e);
            return;
        }
        foreach (var step in steps) step.Complete();
    }

    /// <summary>Commits; the writes still queued go out in the same round trip as the commit.</summary>
    public async Task CommitAsync()
    {
        List<Step> steps;
        lock (gate)
        {
            steps = queued;
            queued = [];
        }
        trips.Add();
        if (!steps.Exists(s => s is Write))
        {
            await transaction.CommitAsync();
            return;
        }
        await using var batch = Build(steps);
        await Outbox.CommitWithAsync(batch);
    }

    DbBatch Build(List<Step> steps)
    {
        var batch = connection.CreateBatch();
        batch.Transaction = transaction;
        foreach (var step in steps) batch.BatchCommands.Add(Outbox.BatchCommand(batch, step.Sql, step.Args));
        return batch;
    }
}
