using System.Runtime.InteropServices;

namespace Vesk.Platform.Services;

/// <summary>
/// Whole-file replacement that survives a crash or power loss: the new contents go to a temporary
/// file beside the target, are flushed to the disk, and then renamed over the target, so a reader
/// sees either the old file or the new one, never a mix.
/// </summary>
internal static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> contents, UnixFileMode? unixMode = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (unixMode is { } mode && !OperatingSystem.IsWindows()) options.UnixCreateMode = mode;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                // A temp file left by an earlier crash keeps its old mode; put the wanted one back.
                if (unixMode is { } m && !OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, m);
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncFolder(folder);
    }

    /// <summary>Renames an unreadable file out of the way so it can be inspected; returns the new path.</summary>
    public static string KeepAside(string path, DateTime now)
    {
        var stem = Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path));
        var extension = Path.GetExtension(path);
        var aside = $"{stem}.corrupt-{now:yyyyMMdd-HHmmss}{extension}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{stem}.corrupt-{now:yyyyMMdd-HHmmss}-{n}{extension}";
        File.Move(path, aside);
        return aside;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Makes the rename itself durable: on POSIX file systems the folder entry must be flushed too.</summary>
    private static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        var fd = open(folder, 0);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
}
