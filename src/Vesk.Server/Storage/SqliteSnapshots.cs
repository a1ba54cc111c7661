using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Vesk.Server.Storage;

/// <summary>What was done at start about a damaged database file: where it was put, and which snapshot replaced it.</summary>
public sealed record StoreRecovery(string DamagedCopy, DateTime? RestoredFromUtc, string Reason);

/// <summary>
/// Online copies of the SQLite file, taken through SQLite's backup API while the server runs, a few generations kept
/// in a folder beside it. At start a damaged file (empty, unreadable, failing its integrity check) is put aside and
/// the newest good copy takes its place.
/// </summary>
public sealed class SqliteSnapshots(string databasePath, ILogger logger, int generations = 3)
{
    const string Prefix = "vesk-";
    const string StampFormat = "yyyyMMdd-HHmmss-fff";

    public string Folder { get; } = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(databasePath))!, "snapshots");

    /// <summary>Checks the database file before it is opened; repairs it from a snapshot when it is damaged.</summary>
    public StoreRecovery? CheckAtStart()
    {
        if (!File.Exists(databasePath)) return null;
        var problem = Problem(databasePath, new FileInfo(databasePath).Length == 0 && Newest() is not null);
        if (problem is null) return null;
        var stamp = DateTime.UtcNow.ToString(StampFormat, CultureInfo.InvariantCulture);
        var aside = databasePath + ".damaged-" + stamp;
        File.Move(databasePath, aside);
        foreach (var side in new[] { "-wal", "-shm" })
            if (File.Exists(databasePath + side)) File.Move(databasePath + side, aside + side);
        logger.LogError("[Storage] the database {Path} is damaged ({Problem}); it was kept as {Aside}", databasePath, problem, aside);
        foreach (var (file, taken) in Snapshots())
        {
            if (Problem(file, false) is { } bad)
            {
                logger.LogWarning("[Storage] snapshot {File} is damaged too ({Problem})", file, bad);
                continue;
            }
            File.Copy(file, databasePath);
            logger.LogWarning("[Storage] the database was restored from the snapshot of {Taken:u}", taken);
            return new StoreRecovery(aside, taken, problem);
        }
        logger.LogError("[Storage] no good snapshot: the database starts empty");
        return new StoreRecovery(aside, null, problem);
    }

    /// <summary>Copies the live database into a new snapshot and drops the oldest beyond the kept generations.</summary>
    public void Take(string connectionString)
    {
        Directory.CreateDirectory(Folder);
        var taken = DateTime.UtcNow;
        var target = Path.Combine(Folder, Prefix + taken.ToString(StampFormat, CultureInfo.InvariantCulture) + ".db");
        var partial = target + ".part";
        using (var source = new SqliteConnection(connectionString))
        using (var copy = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = partial, Pooling = false }.ToString()))
        {
            source.Open();
            copy.Open();
            source.BackupDatabase(copy);
        }
        File.Move(partial, target, true);
        foreach (var (old, _) in Snapshots().Skip(generations)) File.Delete(old);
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

    /// <summary>Why the file cannot serve as the database, or null when it can.</summary>
    static string? Problem(string file, bool emptyIsDamage)
    {
        if (new FileInfo(file).Length == 0) return emptyIsDamage ? "the file is empty" : null;
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA quick_check;";
            var result = cmd.ExecuteScalar() as string;
            return result == "ok" ? null : "integrity check: " + result;
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
    }
}
