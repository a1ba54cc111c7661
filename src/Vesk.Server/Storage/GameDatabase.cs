using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Vesk.Server.Storage;

/// <summary>
/// The player store: SQLite in a file by default, PostgreSQL when a connection string names one.
/// Both run the same schema from Storage/Migrations.
/// </summary>
public abstract class GameDatabase : IAsyncDisposable
{
    public abstract string Kind { get; }

    /// <summary>Suffix that locks the selected rows until the transaction ends (empty where writers are serialised anyway).</summary>
    public abstract string ForUpdate { get; }

    /// <summary>Starts one transaction. Writing transactions are serialised against other writers.</summary>
    public abstract Task<DbSession> BeginAsync(bool write, CancellationToken ct);

    public abstract ValueTask DisposeAsync();

    public static GameDatabase Create(string? postgresConnectionString, string sqlitePath, ILogger logger) =>
        string.IsNullOrWhiteSpace(postgresConnectionString)
            ? new SqliteGameDatabase(sqlitePath, logger)
            : new PostgresGameDatabase(postgresConnectionString, logger);

    /// <summary>Creates or brings the schema up to date. Each migration runs in its own transaction.</summary>
    public async Task MigrateAsync(string migrationsFolder, ILogger logger, CancellationToken ct)
    {
        await using (var s = await BeginAsync(true, ct))
        {
            await s.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
            await s.CommitAsync();
        }
        var files = Directory.GetFiles(migrationsFolder, "*.sql").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        foreach (var file in files)
        {
            var version = int.Parse(Path.GetFileName(file).Split('_')[0]);
            await using var s = await BeginAsync(true, ct);
            var current = await s.ScalarAsync<long?>("SELECT MAX(version) FROM schema_version") ?? 0;
            if (version <= current) continue;
            foreach (var statement in StripComments(File.ReadAllText(file)).Split(';').Select(t => t.Trim()).Where(t => t.Length > 0))
                await s.ExecuteAsync(statement);
            await s.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@v)", ("@v", version));
            await s.CommitAsync();
            logger.LogInformation("[Storage] schema migrated to version {Version} on {Kind}", version, Kind);
        }
    }

    static string StripComments(string sql) =>
        string.Join('\n', sql.Split('\n').Where(l => !l.TrimStart().StartsWith("--", StringComparison.Ordinal))).Trim();
}

/// <summary>One transaction on one connection; disposing without commit rolls back.</summary>
public sealed class DbSession : IAsyncDisposable
{
    readonly DbConnection connection;
    readonly DbTransaction transaction;
    readonly IDisposable? gate;
    bool done;

    internal DbSession(DbConnection connection, DbTransaction transaction, IDisposable? gate)
    {
        this.connection = connection;
        this.transaction = transaction;
        this.gate = gate;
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

    public async Task<int> ExecuteAsync(string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    public async Task<T?> ScalarAsync<T>(string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(sql, args);
        var v = await cmd.ExecuteScalarAsync();
        if (v is null or DBNull) return default;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(v, target, System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task<T?> SingleAsync<T>(string sql, Func<DbDataReader, T> map, params (string, object?)[] args) where T : class
    {
        await using var cmd = Command(sql, args);
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? map(r) : null;
    }

    public async Task<List<T>> ListAsync<T>(string sql, Func<DbDataReader, T> map, params (string, object?)[] args)
    {
        await using var cmd = Command(sql, args);
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<T>();
        while (await r.ReadAsync()) list.Add(map(r));
        return list;
    }

    public async Task CommitAsync()
    {
        await transaction.CommitAsync();
        done = true;
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (!done) await transaction.RollbackAsync();
        }
        catch (Exception) when (connection.State != ConnectionState.Open)
        {
            // The connection broke; the server already discarded the transaction.
        }
        finally
        {
            await transaction.DisposeAsync();
            await connection.DisposeAsync();
            gate?.Dispose();
        }
    }
}

sealed class SqliteGameDatabase : GameDatabase
{
    readonly string connectionString;
    // One writer at a time in this process: cheaper and fairer than SQLite's busy retries.
    readonly SemaphoreSlim writer = new(1, 1);

    public SqliteGameDatabase(string path, ILogger logger)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var c = new SqliteConnection(connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL;";
        var mode = cmd.ExecuteScalar() as string;
        logger.LogInformation("[Storage] SQLite {Path} journal mode {Mode}", path, mode);
    }

    public override string Kind => "sqlite";
    public override string ForUpdate => "";

    public override async Task<DbSession> BeginAsync(bool write, CancellationToken ct)
    {
        IDisposable? gate = null;
        if (write)
        {
            await writer.WaitAsync(ct);
            gate = new Release(writer);
        }
        try
        {
            var c = new SqliteConnection(connectionString);
            await c.OpenAsync(ct);
            using (var pragma = c.CreateCommand())
            {
                pragma.CommandText = "PRAGMA busy_timeout=5000; PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON;";
                await pragma.ExecuteNonQueryAsync(ct);
            }
            var tx = c.BeginTransaction(deferred: !write);
            return new DbSession(c, tx, gate);
        }
        catch
        {
            gate?.Dispose();
            throw;
        }
    }

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }

    sealed class Release(SemaphoreSlim s) : IDisposable
    {
        public void Dispose() => s.Release();
    }
}

sealed class PostgresGameDatabase : GameDatabase
{
    readonly NpgsqlDataSource source;

    public PostgresGameDatabase(string connectionString, ILogger logger)
    {
        source = NpgsqlDataSource.Create(connectionString);
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        logger.LogInformation("[Storage] PostgreSQL host {Host} database {Database}", b.Host, b.Database);
    }

    public override string Kind => "postgresql";
    public override string ForUpdate => " FOR UPDATE";

    public override async Task<DbSession> BeginAsync(bool write, CancellationToken ct)
    {
        var c = await source.OpenConnectionAsync(ct);
        try
        {
            var tx = await c.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);
            return new DbSession(c, tx, null);
        }
        catch
        {
            await c.DisposeAsync();
            throw;
        }
    }

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}
