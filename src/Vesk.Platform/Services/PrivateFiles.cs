namespace Vesk.Platform.Services;

/// <summary>
/// The application's private files folder. Every path is taken relative to <see cref="Root"/>
/// (a full path inside it is accepted as well); a path that leads outside the folder is refused
/// with an <see cref="UnauthorizedAccessException"/>.
/// </summary>
public interface IPrivateFiles
{
    /// <summary>The folder's full path.</summary>
    string Root { get; }

    /// <summary>Joins the parts under <see cref="Root"/> into a full path.</summary>
    string FullPath(params ReadOnlySpan<string> parts);

    bool Exists(string path);
    bool DirectoryExists(string path);
    byte[] ReadAllBytes(string path);

    /// <summary>Replaces the file whole, so that a crash leaves either the old or
    /// the new contents; <paramref name="unixMode"/> sets its permissions.</summary>
    void WriteAllBytesAtomically(string path, ReadOnlySpan<byte> contents, UnixFileMode? unixMode = null);

    void CreateDirectory(string path);

    /// <summary>Deletes a folder and everything in it, if it exists; links are removed, never followed.</summary>
    void DeleteDirectory(string path);

    /// <summary>Opens a file for reading; the stream can seek. Others may read the file while it is open.</summary>
    Stream OpenRead(string path);
}

/// <summary>The private files folder on the local file system.</summary>
public sealed class PrivateFiles : IPrivateFiles
{
    private const int ReadBufferSize = 1 << 14;

    private readonly string prefix;

    public PrivateFiles(string root)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        prefix = Root + Path.DirectorySeparatorChar;
    }

    public string Root { get; }

    public string FullPath(params ReadOnlySpan<string> parts)
    {
        var full = Path.GetFullPath(Path.Combine([Root, .. parts]));
        if (full == Root || full.StartsWith(prefix, StringComparison.Ordinal)) return full;
        Log.Error($"[Files]: {Path.Combine(parts)} leads outside {Root}; refused");
        throw new UnauthorizedAccessException($"{Path.Combine(parts)} is outside the private files folder");
    }

    public bool Exists(string path) => File.Exists(FullPath(path));

    public bool DirectoryExists(string path) => Directory.Exists(FullPath(path));

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(FullPath(path));

    public void WriteAllBytesAtomically(string path, ReadOnlySpan<byte> contents, UnixFileMode? unixMode = null) =>
        AtomicFile.Write(FullPath(path), contents, unixMode);

    public void CreateDirectory(string path) => Directory.CreateDirectory(FullPath(path));

    public void DeleteDirectory(string path) => DeleteTree(new DirectoryInfo(FullPath(path)));

    public Stream OpenRead(string path) =>
        new FileStream(FullPath(path), FileMode.Open, FileAccess.Read, FileShare.Read, ReadBufferSize);

    private static void DeleteTree(DirectoryInfo folder)
    {
        if (!folder.Exists) return;
        if (folder.LinkTarget is not null)
        {
            folder.Delete();
            return;
        }
        foreach (var file in folder.GetFiles())
        {
            // Changing the attributes of a link would change its target's.
            if (file.LinkTarget is null) file.Attributes = FileAttributes.Normal;
            file.Delete();
        }
        foreach (var sub in folder.GetDirectories()) DeleteTree(sub);
        folder.Delete();
    }
}
