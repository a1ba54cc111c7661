using Vesk.Platform;

namespace VeskProjectCode;

/// <summary>
/// Where a transfer file goes and comes from: a path the player types, "~" for the home folder, a relative path or a
/// folder taken as the usual file name in it. Failures come back as the text the player reads.
/// </summary>
public static class TransferFilePlace
{
    public const string FileName = "vesk-transfer.vesk";

    /// <summary>The usual place: the file name in the documents folder (else the home folder).</summary>
    public static string Default => GameRuntime.Running.Services.PlayerFiles.FullPath(FileName);

    public const string BadPlace = "ファイルの場所の書き方が正しくありません。";

    /// <summary>The full path the player means by <paramref name="typed"/>; null when it is no path (a character no path may hold).</summary>
    public static string? Resolve(string typed)
    {
        var files = GameRuntime.Running.Services.PlayerFiles;
        try
        {
            var path = files.FullPath(typed);
            return files.IsFolder(path) ? files.FullPath(Path.Combine(path, FileName)) : path;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The file's bytes, or null and what went wrong.</summary>
    public static (byte[]? File, string? Failure) Read(string typed, int maxBytes)
    {
        if (Resolve(typed) is not { } path) return (null, BadPlace);
        try
        {
            return (GameRuntime.Running.Services.PlayerFiles.Read(path, maxBytes), null);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return (null, "引継ぎファイルが見つかりません。\n" + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[TransferFile]: " + path + " cannot be read: " + e.Message);
            return (null, "引継ぎファイルを読み込めませんでした。\n" + path);
        }
    }

    /// <summary>Writes the file and reads it back; null when it is on the disk as given, else what went wrong.</summary>
    public static string? Write(string path, byte[] file)
    {
        var files = GameRuntime.Running.Services.PlayerFiles;
        try
        {
            files.Write(path, file);
            if (files.Read(path, file.Length).AsSpan().SequenceEqual(file)) return null;
            Log.Error("[TransferFile]: " + path + " reads back other bytes than were written");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[TransferFile]: " + path + " cannot be written: " + e.Message);
        }
        return "引継ぎファイルを書き出せませんでした。\n保存先を確かめてから、もう一度お試しください。\n" + path;
    }
}
