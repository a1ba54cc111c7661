using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Vesk.Server.Storage;

/// <summary>
/// What was done at start about a damaged or missing database file: where a damaged one was put (null when the file
/// was missing), and which snapshot replaced it.
/// </summary>
public sealed record StoreRecovery(string? DamagedCopy, DateTime? RestoredFromUtc, string Reason);

/// <summary>
/// Online copies of the SQLite file, taken through SQLite's backup API while the server runs, a few generations kept
/// in a folder beside it. At start a damaged file (empty, unreadable, failing its integrity check) is put aside and
/// the newest good copy takes its place; so does a missing file when copies exist. A file that merely cannot be read
/// now (a full disk, no permission) is not damage: it is refused and nothing is moved.
/// </summary>
public sealed class SqliteSnapshots(string databasePath, ILogger logger, int generations = 3)
{
    const string Prefix = "vesk-";
    const string StampFormat = "yyyyMMdd-HHmmss-fff";

    // SQLite's primary result codes that say the file's contents are wrong; every other failure is the system's.
    internal const int SqliteCorrupt = 11, SqliteNotADatabase = 26;

    public string Folder { get; } = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(databasePath))!, "snapshots");

    /// <summary>
    /// Checks the database file before it is opened; repairs it from a snapshot when it is damaged or missing.
    /// Throws <see cref="StoreUnavailableException"/> when the file or a snapshot cannot be read for another reason.
    /// </summary>
    public StoreRecovery? CheckAtStart()
    {
        if (Directory.Exists(databasePath)) throw new StoreUnavailableException(databasePath, "the path is a folder, not a file", false);
        if (!File.Exists(databasePath)) return RestoreMissing();
        var problem = Problem(databasePath, new FileInfo(databasePath).Length == 0 && Newest() is not null);
        if (problem is null) return null;
        var stamp = DateTime.UtcNow.ToString(StampFormat, CultureInfo.InvariantCulture);
        var aside = databasePath + ".damaged-" + stamp;
        // Every snapshot is judged before anything moves, so that a failure to read one leaves the files as they were.
        var good = NewestGood();
        File.Move(databasePath, aside);
        foreach (var side in new[] { "-wal", "-shm" })
            if (File.Exists(databasePath + side)) File.Move(databasePath + side, aside + side);
        logger.LogError("[Storage] the database {Path} is damaged ({Problem}); it was kept as {Aside}", databasePath, problem, aside);
        if (good is { } snapshot)
        {
            File.Copy(snapshot.File, databasePath);
            logger.LogWarning("[Storage] the database was restored from the snapshot of {Taken:u}", snapshot.TakenUtc);
            return new StoreRecovery(aside, snapshot.TakenUtc, problem);
        }
        logger.LogError("[Storage] no good snapshot: the database starts empty");
        return new StoreRecovery(aside, null, problem);
    }

    /// <summary>A database file that is gone while snapshots of it remain is put back from the newest good one.</summary>
    StoreRecovery? RestoreMissing()
    {
        if (Newest() is null) return null;
        foreach (var side in new[] { "-wal", "-shm" })
            if (File.Exists(databasePath + side)) File.Move(databasePath + side,
                databasePath + side + ".orphan-" + DateTime.UtcNow.ToString(StampFormat, CultureInfo.InvariantCulture));
        if (NewestGood() is not { } snapshot)
        {
            logger.LogError("[Storage] the database {Path} is missing and no snapshot of it is good: the database starts empty", databasePath);
            return new StoreRecovery(null, null, "the file is missing");
        }
        File.Copy(snapshot.File, databasePath);
        logger.LogWarning("[Storage] the database {Path} was missing; it was restored from the snapshot of {Taken:u}",
            databasePath, snapshot.TakenUtc);
        return new StoreRecovery(null, snapshot.TakenUtc, "the file is missing");
    }

    (string File, DateTime TakenUtc)? NewestGood()
    {
        foreach (var (file, taken) in Snapshots())
        {
            if (Problem(file, false) is not { } bad) return (file, taken);
            logger.LogWarning("[Storage] snapshot {File} is damaged too ({Problem})", file, bad);
        }
        return null;
    }

    /// <summary>Copies the live database into a new snapshot and drops the oldest beyond the kept generations.</summary>
    public void Take(string connectionString)
    {
        Directory.CreateDirectory(Folder);
        var taken = DateTime.UtcNow;
        var target = Path.Combine(Folder, Prefix + taken.ToString(StampFormat, CultureInfo.InvariantCulture) + ".db");
        var partial = target + ".part";
        try
        {
            using var source = new SqliteConnection(connectionString);
            source.Open();
            // A database without players (a fresh one after a loss) must not rotate out the copies that hold them.
            if (Players(source) == 0 && Snapshots().Any(s => HoldsPlayers(s.File)))
            {
                logger.LogInformation("[Storage] no snapshot taken: the database holds no players and an older snapshot does");
                return;
            }
            using var copy = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = partial, Pooling = false }.ToString());
            copy.Open();
            source.BackupDatabase(copy);
            // A copy in the log's mode would grow side files whenever it is read; a restored one is put back in it at open.
            using var mode = copy.CreateCommand();
            mode.CommandText = "PRAGMA journal_mode=DELETE;";
            mode.ExecuteNonQuery();
        }
        catch
        {
            try { File.Delete(partial); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        File.Move(partial, target, true);
        foreach (var (old, _) in Snapshots().Skip(generations))
            foreach (var file in new[] { old, old + "-wal", old + "-shm" }) File.Delete(file);
    }

    static long Players(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'players'";
        if ((long)cmd.ExecuteScalar()! == 0) return 0;
        cmd.CommandText = "SELECT COUNT(*) FROM players";
        return (long)cmd.ExecuteScalar()!;
    }

    static SqliteConnection OpenReadOnly(string file)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }
            .ToString());
        c.Open();
        return c;
    }

    static bool HoldsPlayers(string file)
    {
        try
        {
            using var c = OpenReadOnly(file);
            return Players(c) > 0;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    /// <summary>The snapshots, newest first, with the time each was taken.</summary>
    public IEnumerable<(string File, DateTime TakenUtc)> Snapshots()
    {
        if (!Directory.Exists(Folder)) return [];
        return Directory.GetFiles(Folder, Prefix + "*.db")
            .Select(f => (File: f, Taken: DateTime.TryParseExact(Path.GetFileNameWithoutExtension(f)[Prefix.Length..], StampFormat,
                CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var t) ? t : (DateTime?)null))
            .Where(s => s.Taken is not null)
            .Select(s => (s.File, s.Taken!.Value))
            .OrderByDescending(s => s.Item2);
    }

    string? Newest() => Snapshots().Select(s => s.File).FirstOrDefault();

    /// <summary>
    /// Why the file cannot serve as the database, or null when it can. A failure that says nothing of the contents
    /// (the disk, permissions) throws <see cref="StoreUnavailableException"/> instead.
    /// </summary>
    static string? Problem(string file, bool emptyIsDamage)
    {
        if (new FileInfo(file).Length == 0) return emptyIsDamage ? "the file is empty" : null;
        try
        {
            using var c = OpenReadOnly(file);
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA quick_check;";
            var result = cmd.ExecuteScalar() as string;
            return result == "ok" ? null : "integrity check: " + result;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            return e.Message;
        }
        catch (SqliteException e)
        {
            throw StoreUnavailableException.From(file, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw StoreUnavailableException.From(file, e);
        }
    }
}
