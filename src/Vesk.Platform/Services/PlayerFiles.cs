namespace Vesk.Platform.Services;

/// <summary>
/// Files the player names by path, anywhere the player may write (a transfer file carried to another computer).
/// Failures are <see cref="IOException"/> (a missing file is a <see cref="FileNotFoundException"/> or
/// <see cref="DirectoryNotFoundException"/>) or <see cref="UnauthorizedAccessException"/>.
/// </summary>
public interface IPlayerFiles
{
    /// <summary>The folder a path the player leaves relative is taken from: the documents folder, else the home folder.</summary>
    string DefaultFolder { get; }

    /// <summary>The full path of what the player typed: "~" is the home folder, a relative path starts in <see cref="DefaultFolder"/>.</summary>
    string FullPath(string typed);

    bool Exists(string path);

    bool IsFolder(string path);

    /// <summary>Replaces the file whole (a crash leaves the old contents or the new), making its folder when missing.</summary>
    void Write(string path, ReadOnlySpan<byte> contents);

    /// <summary>The file's bytes; an <see cref="IOException"/> when it holds more than <paramref name="maxBytes"/>.</summary>
    byte[] Read(string path, int maxBytes);
}

/// <summary>Player-named files on the local file system.</summary>
public sealed class PlayerFiles(string defaultFolder) : IPlayerFiles
{
    /// <summary>The documents folder where one exists, else the home folder.</summary>
    public static string DocumentsOrHome()
    {
        var documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        return documents.Length > 0 ? documents : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    public string DefaultFolder { get; } = Path.GetFullPath(defaultFolder);

    public string FullPath(string typed)
    {
        var path = typed.Trim();
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal)
            || path.StartsWith("~" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            path = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), path.Length > 2 ? path[2..] : "");
        return Path.GetFullPath(path, DefaultFolder);
    }

    public bool Exists(string path) => File.Exists(FullPath(path));

    public bool IsFolder(string path) => Directory.Exists(FullPath(path));

    public void Write(string path, ReadOnlySpan<byte> contents) => AtomicFile.Write(FullPath(path), contents);

    public byte[] Read(string path, int maxBytes)
    {
        using var stream = new FileStream(FullPath(path), FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > maxBytes) throw new IOException($"{path} holds {stream.Length} bytes, more than the {maxBytes} expected");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}

/// <summary>Player-named files in memory (tests).</summary>
public sealed class MemoryPlayerFiles : IPlayerFiles
{
    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    public string DefaultFolder { get; init; } = "/home/player/Documents";

    public string Home { get; init; } = "/home/player";

    public string FullPath(string typed)
    {
        var path = typed.Trim();
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal)) path = Home + path[1..];
        return Path.GetFullPath(path, DefaultFolder);
    }

    public bool Exists(string path) => Files.ContainsKey(FullPath(path));

    public bool IsFolder(string path) => Files.Keys.Any(f => f.StartsWith(FullPath(path).TrimEnd('/') + "/", StringComparison.Ordinal));

    public void Write(string path, ReadOnlySpan<byte> contents) => Files[FullPath(path)] = contents.ToArray();

    public byte[] Read(string path, int maxBytes)
    {
        if (!Files.TryGetValue(FullPath(path), out var bytes)) throw new FileNotFoundException("no such file", path);
        if (bytes.Length > maxBytes) throw new IOException($"{path} is too large");
        return bytes.ToArray();
    }
}
