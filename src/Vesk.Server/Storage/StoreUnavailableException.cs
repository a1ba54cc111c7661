using Microsoft.Data.Sqlite;

namespace Vesk.Server.Storage;

/// <summary>
/// The database file cannot be used now, though nothing says it is damaged: the disk is full, the file or its folder
/// cannot be written or read, or the path is a folder. The backend refuses to start and leaves every file as it is.
/// </summary>
public sealed class StoreUnavailableException(string path, string reason, bool diskFull, Exception? inner = null)
    : IOException($"the database {path} cannot be opened: {reason}", inner)
{
    public string DatabasePath { get; } = path;
    public bool DiskFull { get; } = diskFull;

    /// <summary>The refusal for a failure of the system rather than of the file's contents.</summary>
    public static StoreUnavailableException From(string file, Exception e)
    {
        const int NoSpace = 28, NoQuota = 122, SqliteIoError = 10, SqliteFull = 13;
        var full = e is SqliteException { SqliteErrorCode: SqliteFull } || e is IOException { HResult: NoSpace or NoQuota }
            || e.Message.Contains("disk is full", StringComparison.OrdinalIgnoreCase)
                || e.Message.Contains("No space", StringComparison.OrdinalIgnoreCase)
            || (e is SqliteException { SqliteErrorCode: SqliteIoError } && FreeBytes(file) is 0);
        return new StoreUnavailableException(file, e.Message, full, e);
    }

    /// <summary>Bytes free on the file's disk, or null when that cannot be told.</summary>
    static long? FreeBytes(string file)
    {
        try
        {
            return new DriveInfo(Path.GetDirectoryName(Path.GetFullPath(file))!).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
