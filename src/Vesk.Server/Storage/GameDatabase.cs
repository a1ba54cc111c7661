using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;
using Vesk.Server.Hosting;

namespace Vesk.Server.Storage;

/// <summary>
/// The player store: SQLite in a file by default, PostgreSQL when a connection string names one.
/// Both run the same schema from Storage/Migrations.
/// </summary>
public abstract class GameDatabase : IAsyncDisposable
{
    long batches, batchedWrites, sideBySideWrites, batchTicks;

    /// <summary>Commits of batched writes, the writes they carried and those of them that ran side by side, for the load tool's report.</summary>
    public long Batches => Interlocked.Read(ref batches);
    public long BatchedWrites => Interlocked.Read(ref batchedWrites);
    public long SideBySideWrites => Interlocked.Read(ref sideBySideWrites);
    /// <summary>Time spent running batches where one thread runs them all (SQLite's writer); zero elsewhere.</summary>
    public TimeSpan BatchTime => TimeSpan.FromTicks(Interlocked.Read(ref batchTicks));

    protected void CountBatch(int writes, int sideBySide = 0, TimeSpan spent = default)
    {
        Interlocked.Increment(ref batches);
        Interlocked.Add(ref batchedWrites, writes);
        Interlocked.Add(ref sideBySideWrites, sideBySide);
        Interlocked.Add(ref batchTicks, spent.Ticks);
    }

    public abstract string Kind { get; }

    /// <summary>Round trips sent to a database over the network so far; null where statements run in this process.</summary>
    public virtual RoundTrips? RoundTrips => null;

    /// <summary>What was repaired at start because the store was damaged; null when nothing was.</summary>
    public virtual StoreRecovery? Recovery => null;

    /// <summary>Takes a snapshot of the store where the server keeps its own (SQLite); elsewhere the database's own backups serve.</summary>
    public virtual void Snapshot() { }

    /// <summary>Suffix that locks the selected rows until the transaction ends (empty where writers are serialised anyway).</summary>
    public abstract string ForUpdate { get; }

    /// <summary>Statement that keeps other server instances out of the schema while
    /// this one migrates it (none where writers are serialised anyway).</summary>
    protected virtual string? MigrationLock => null;

    /// <summary>Starts one transaction. Writing transactions are serialised against other writers.</summary>
    public abstract Task<DbSession> BeginAsync(bool write, CancellationToken ct);

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction; the work commits, anything else rolls back.
    /// <paramref name="ownRowsOnly"/>: the work touches only its own player's rows, and no other write of that
    /// player runs meanwhile, so that it may share a transaction side by side with the writes of other players.
    /// </summary>
    public virtual async Task<T> InTransactionAsync<T>(bool write, Func<DbSession, Task<T>> work, CancellationToken ct, bool ownRowsOnly = false)
    {
        await using var s = await BeginAsync(write, ct);
        return await work(s);
    }

    public abstract ValueTask DisposeAsync();

    public static GameDatabase Create(string? postgresConnectionString, string sqlitePath, ILogger logger, StorageSettings? storage = null)
    {
        storage ??= new StorageSettings();
        return string.IsNullOrWhiteSpace(postgresConnectionString)
            ? new SqliteGameDatabase(sqlitePath, logger, TimeSpan.FromMinutes(storage.SnapshotMinutes))
            : new PostgresGameDatabase(postgresConnectionString, logger, storage.WriteLanes, storage.LaneBatch);
    }

    /// <summary>Creates or brings the schema up to date. Each migration runs in its own transaction.</summary>
    public async Task MigrateAsync(string migrationsFolder, ILogger logger, CancellationToken ct)
    {
        await using (var s = await BeginAsync(true, ct))
        {
            if (MigrationLock is { } firstLock) await s.ScalarAsync<object>(firstLock);
            await s.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
            await s.CommitAsync();
        }
        var files = Directory.GetFiles(migrationsFolder, "*.sql").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        // Two files of one version would leave the second unapplied for good.
        if (files.GroupBy(f => int.Parse(Path.GetFileName(f).Split('_')[0])).FirstOrDefault(g => g.Count() > 1) is { } twice)
            throw new InvalidOperationException($"migrations {string.Join(", ", twice.Select(Path.GetFileName))} share version {twice.Key}");
        foreach (var file in files)
        {
            var version = int.Parse(Path.GetFileName(file).Split('_')[0]);
            await using var s = await BeginAsync(true, ct);
            if (MigrationLock is { } migrationLock) await s.ScalarAsync<object>(migrationLock);
            var current = await s.ScalarAsync<long?>("SELECT MAX(version) FROM schema_version") ?? 0;
            if (version <= current) continue;
            // The whole file is one command: the database's own parser splits it, so a trigger body, a quoted ';'
            // or a comment stay as written.
            await s.RunScriptAsync(File.ReadAllText(file));
            await s.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@v)", ("@v", version));
            await s.CommitAsync();
            logger.LogInformation("[Storage] schema migrated to version {Version} on {Kind}", version, Kind);
        }
    }
}

sealed class SqliteGameDatabase : GameDatabase
{
    sealed class Open(SqliteConnection connection)
    {
        public SqliteConnection Connection { get; } = connection;
        public SqliteStatements Statements { get; } = new(connection);

        public void Close()
        {
            Statements.Dispose();
            Connection.Dispose();
        }
    }

    // Only a write that begins on a log all copied back starts it over, and a busy writer never does; past this many
    // frames (16 MB of 4 KB pages) the batch writer copies the rest itself once, so the log stays bounded. Sessions
    // begun directly (migrations, sign-ups) are rare enough for the timer's copies to finish between them.
    internal const int WalRestartFrames = 4096;
    const long WalSizeLimit = 32L << 20;
    // The writer's own copy waits for the disk to take what it copies: it is asked for once the timer's copies have
    // come within this many frames of the log's end (or tried a few times), and only just after, so that it stays short.
    const int WriterCopyFrames = 512;
    static readonly long WriterCopyWindow = System.Diagnostics.Stopwatch.Frequency / 10;
    long walRestartAsked;

    readonly string connectionString;
    // One writer at a time in this process, on one connection kept open: cheaper and fairer than SQLite's busy retries.
    readonly SemaphoreSlim writer = new(1, 1);
    Open? writeConnection;
    readonly System.Collections.Concurrent.ConcurrentBag<Open> readers = new();
    readonly Timer checkpoints;
    readonly ILogger logger;
    // Writing requests run on this thread in batches: whatever is waiting when a batch starts shares one
    // transaction (each request in a savepoint of its own) and one commit, and is answered after that commit.
    readonly System.Collections.Concurrent.BlockingCollection<IPendingWrite> writes = new();
    readonly Thread writerThread;

    readonly SqliteSnapshots snapshots;
    readonly Timer? snapshotTimer;
    readonly StoreRecovery? recovery;

    public override StoreRecovery? Recovery => recovery;

    public SqliteGameDatabase(string path, ILogger logger, TimeSpan snapshotEvery)
    {
        snapshots = new SqliteSnapshots(path, logger);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        var sidesBefore = SideFiles(path).Where(File.Exists).ToArray();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            recovery = snapshots.CheckAtStart();
            using var c = new SqliteConnection(connectionString);
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode=WAL;";
            var mode = cmd.ExecuteScalar() as string;
            logger.LogInformation("[Storage] SQLite {Path} journal mode {Mode}", path, mode);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // The side files SQLite made before the disk refused it go (an empty log, the index of a log, which holds
            // no data), so that the folder is left as it was found.
            foreach (var side in SideFiles(path).Except(sidesBefore))
                if (File.Exists(side) && (side.EndsWith("-shm", StringComparison.Ordinal) || new FileInfo(side).Length == 0)) File.Delete(side);
            if (e is StoreUnavailableException) throw;
            throw StoreUnavailableException.From(path, e);
        }
        this.logger = logger;
        writerThread = new Thread(WriterLoop) { IsBackground = true, Name = "SQLite writer" };
        writerThread.Start();
        // Writers never checkpoint themselves (that would stall a request); a timer copies the log back in the background.
        checkpoints = new Timer(_ => Checkpoint(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        if (snapshotEvery > TimeSpan.Zero) snapshotTimer = new Timer(_ => Snapshot(), null, snapshotEvery, snapshotEvery);
    }

    static string[] SideFiles(string path) => [path + "-wal", path + "-shm"];

    /// <summary>Copies the database into a new snapshot now (also taken on a timer while the server runs).</summary>
    public override void Snapshot()
    {
        try
        {
            snapshots.Take(connectionString);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            logger.LogError("[Storage] snapshot failed: {Error}", e.Message);
        }
    }

    /// <summary>
    /// Copies the log back into the database file as far as readers allow, without holding up the writer; when the log
    /// is long and the copies have caught up with it, asks the writer to copy the last frames and start it over.
    /// </summary>
    internal void Checkpoint()
    {
        try
        {
            using var c = new SqliteConnection(connectionString);
            c.Open();
            using (var timeout = c.CreateCommand())
            {
                timeout.CommandText = "PRAGMA busy_timeout=1000;";
                timeout.ExecuteNonQuery();
            }
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            // Each pass copies what the log held when it began; the next one shows how much came meanwhile. Writes
            // faster than the disk takes the copies never let the passes catch up: the writer is asked all the same.
            long copiedBefore = -1;
            for (var pass = 0; pass < 4; pass++)
            {
                long frames, copied;
                using (var r = cmd.ExecuteReader())
                {
                    if (!r.Read()) return;
                    (frames, copied) = (r.GetInt64(1), r.GetInt64(2));
                }
                if (frames < WalRestartFrames) return;
                if (copiedBefore >= 0 && frames - copiedBefore <= WriterCopyFrames) break;
                copiedBefore = copied;
            }
            Volatile.Write(ref walRestartAsked, System.Diagnostics.Stopwatch.GetTimestamp());
        }
        catch (SqliteException e)
        {
            logger.LogWarning("[Storage] checkpoint failed: {Error}", e.Message);
        }
    }

    /// <summary>
    /// Copies what the last checkpoint left (the frames written meanwhile) on the writer's own connection between two
    /// batches, so that the next write finds the log all copied and starts it over from its beginning.
    /// </summary>
    void RestartWal(Open w)
    {
        var asked = Interlocked.Exchange(ref walRestartAsked, 0);
        if (asked == 0 || System.Diagnostics.Stopwatch.GetTimestamp() - asked > WriterCopyWindow) return;
        try
        {
            w.Statements.Execute("PRAGMA wal_checkpoint(PASSIVE)", []);
        }
        catch (SqliteException e)
        {
            logger.LogWarning("[Storage] checkpoint failed: {Error}", e.Message);
        }
    }

    public override string Kind => "sqlite";
    public override string ForUpdate => "";

    Open Connect(bool writer = false)
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        using var pragma = c.CreateCommand();
        // Through the map every page read first searches the log, where each commit adds the same few pages again; the
        // writer keeps its pages in its own cache instead, which stays valid as nobody else writes.
        var mmap = writer ? 0 : 268435456;
        pragma.CommandText = "PRAGMA busy_timeout=5000; PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0; PRAGMA temp_store=MEMORY; " +
            $"PRAGMA mmap_size={mmap}; PRAGMA cache_size=-32768; PRAGMA journal_size_limit={WalSizeLimit};";
        pragma.ExecuteNonQuery();
        return new Open(c);
    }

    DbSession BeginWrite(bool releaseGate)
    {
        try
        {
            var w = writeConnection ??= Connect(writer: true);
            var tx = w.Connection.BeginTransaction(deferred: false);
            return new DbSession(w.Connection, tx, w.Statements, healthy =>
            {
                if (!healthy)
                {
                    writeConnection?.Close();
                    writeConnection = null;
                }
                if (releaseGate) writer.Release();
                return ValueTask.CompletedTask;
            });
        }
        catch
        {
            writeConnection?.Close();
            writeConnection = null;
            if (releaseGate) writer.Release();
            throw;
        }
    }

    public override Task<T> InTransactionAsync<T>(bool write, Func<DbSession, Task<T>> work, CancellationToken ct, bool ownRowsOnly = false)
    {
        if (!write || writes.IsAddingCompleted) return base.InTransactionAsync(write, work, ct);
        var pending = new PendingWrite<T>(work, ct);
        try
        {
            writes.Add(pending);
        }
        catch (InvalidOperationException)
        {
            return base.InTransactionAsync(write, work, ct);
        }
        return pending.Task;
    }

    void WriterLoop()
    {
        var batch = new List<IPendingWrite>(WriteBatch.MaxSize);
        foreach (var first in writes.GetConsumingEnumerable())
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            batch.Add(first);
            while (batch.Count < WriteBatch.MaxSize && writes.TryTake(out var next)) batch.Add(next);
            writer.Wait();
            try
            {
                // SQLite calls complete synchronously, so the whole batch runs to its end on this thread.
                WriteBatch.RunAsync(batch, ConnectWriter, WriterDone, null, logger).GetAwaiter().GetResult();
                if (Volatile.Read(ref walRestartAsked) != 0 && writeConnection is { } w) RestartWal(w);
            }
            finally
            {
                writer.Release();
            }
            CountBatch(batch.Count, spent: System.Diagnostics.Stopwatch.GetElapsedTime(started));
            batch.Clear();
        }
    }

    Task<(DbConnection, SqliteStatements?)> ConnectWriter()
    {
        var w = writeConnection ??= Connect(writer: true);
        return Task.FromResult<(DbConnection, SqliteStatements?)>((w.Connection, w.Statements));
    }

    void WriterDone(bool healthy)
    {
        if (healthy) return;
        writeConnection?.Close();
        writeConnection = null;
    }

    public override async Task<DbSession> BeginAsync(bool write, CancellationToken ct)
    {
        if (write)
        {
            await writer.WaitAsync(ct);
            return BeginWrite(releaseGate: true);
        }
        var r = readers.TryTake(out var pooled) ? pooled : Connect();
        try
        {
            var tx = r.Connection.BeginTransaction(deferred: true);
            return new DbSession(r.Connection, tx, r.Statements, healthy =>
            {
                if (healthy && readers.Count < 32) readers.Add(r);
                else r.Close();
                return ValueTask.CompletedTask;
            });
        }
        catch
        {
            r.Close();
            throw;
        }
    }

    public override async ValueTask DisposeAsync()
    {
        writes.CompleteAdding();
        writerThread.Join();
        if (snapshotTimer is not null) await snapshotTimer.DisposeAsync();
        await checkpoints.DisposeAsync();
        Snapshot();
        Checkpoint();
        await writer.WaitAsync();
        writeConnection?.Close();
        writeConnection = null;
        writer.Release();
        while (readers.TryTake(out var r)) r.Close();
    }
}

sealed class PostgresGameDatabase : GameDatabase
{
    readonly NpgsqlDataSource source;
    readonly ILogger logger;
    // Writing requests wait here for one of a few lanes; each lane commits whatever is waiting in one
    // transaction, so a commit's flush to disk is shared by all of them.
    readonly System.Threading.Channels.Channel<IPendingWrite> writes =
        System.Threading.Channels.Channel.CreateUnbounded<IPendingWrite>(new() { SingleWriter = false, SingleReader = false });
    readonly Task[] lanes;
    // Statements of a batch run one after another on its lane's connection, each a round trip: small batches
    // keep the lanes busy side by side while still sharing each commit's flush.
    readonly int laneBatch;

    public PostgresGameDatabase(string connectionString, ILogger logger, int writeLanes, int laneBatch)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        // Statements are prepared on the server after their second use.
        if (b.MaxAutoPrepare == 0) b.MaxAutoPrepare = 64;
        // Sessions leave nothing on a connection (no SET, temporary table, LISTEN or session lock): the pool can hand
        // it on without its seven-statement reset.
        b.NoResetOnClose = true;
        source = NpgsqlDataSource.Create(b.ToString());
        this.logger = logger;
        logger.LogInformation("[Storage] PostgreSQL host {Host} database {Database}", b.Host, b.Database);
        this.laneBatch = Math.Clamp(laneBatch, 1, WriteBatch.MaxSize);
        lanes = Enumerable.Range(0, Math.Max(1, writeLanes)).Select(_ => Task.Run(LaneAsync)).ToArray();
    }

    readonly RoundTrips trips = new();

    public override string Kind => "postgresql";
    public override RoundTrips RoundTrips => trips;
    public override string ForUpdate => " FOR UPDATE";
    protected override string MigrationLock => "SELECT pg_advisory_xact_lock(5633001)";

    public override Task<T> InTransactionAsync<T>(bool write, Func<DbSession, Task<T>> work, CancellationToken ct, bool ownRowsOnly = false)
    {
        if (!write) return base.InTransactionAsync(write, work, ct);
        var pending = new PendingWrite<T>(work, ct, ownRowsOnly);
        return writes.Writer.TryWrite(pending) ? pending.Task : base.InTransactionAsync(write, work, ct);
    }

    async Task LaneAsync()
    {
        var batch = new List<IPendingWrite>(laneBatch);
        while (await writes.Reader.WaitToReadAsync())
        {
            while (batch.Count < laneBatch && writes.Reader.TryRead(out var item)) batch.Add(item);
            if (batch.Count == 0) continue;
            // A pooled connection per batch: idle lanes hold none.
            NpgsqlConnection? connection = null;
            var sideBySide = 0;
            try
            {
                sideBySide = await WriteBatch.RunAsync(batch, async () =>
                {
                    connection ??= await source.OpenConnectionAsync();
                    return (connection, null);
                }, healthy =>
                {
                    if (healthy && connection?.State == ConnectionState.Open) return;
                    connection?.Dispose();
                    connection = null;
                }, trips, logger);
            }
            finally
            {
                connection?.Dispose();
            }
            CountBatch(batch.Count, sideBySide);
            batch.Clear();
        }
    }

    public override async Task<DbSession> BeginAsync(bool write, CancellationToken ct)
    {
        var c = await source.OpenConnectionAsync(ct);
        try
        {
            var tx = write ? await c.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct) : null;
            return new DbSession(c, tx, null, _ => c.DisposeAsync(), new Outbox(trips));
        }
        catch
        {
            await c.DisposeAsync();
            throw;
        }
    }

    public override async ValueTask DisposeAsync()
    {
        writes.Writer.TryComplete();
        await Task.WhenAll(lanes);
        await source.DisposeAsync();
    }
}
