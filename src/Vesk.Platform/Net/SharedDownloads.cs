using System.Runtime.InteropServices;

namespace Vesk.Platform.Net;

/// <summary>
/// Downloads from a server whose files lie on this machine (the hosted backend's packs): once a
/// download is complete and its bytes equal the served file's, it becomes a hard link to that file,
/// so the data folder does not hold the content twice. The download itself is left as it is.
/// </summary>
public sealed class SharedDownloads(string baseUrl, string folder)
{
    private readonly string baseUrl = baseUrl.TrimEnd('/') + "/";
    private readonly string folder = Path.GetFullPath(folder);

    /// <summary>The served file behind <paramref name="url"/>, or null (another server, or a path that leaves the folder).</summary>
    public string? LocalFileFor(string url)
    {
        if (!url.StartsWith(baseUrl, StringComparison.Ordinal)) return null;
        var relative = Uri.UnescapeDataString(url[baseUrl.Length..].Split('?', '#')[0]);
        if (relative.Length == 0 || relative.Split('/').Any(s => s is "" or "." or "..")) return null;
        var path = Path.GetFullPath(Path.Combine(folder, relative));
        return path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(path) ? path : null;
    }

    /// <summary>Replaces <paramref name="downloaded"/> by a hard link to the served file when their bytes agree; true when it did.</summary>
    public bool TryShare(string url, string downloaded)
    {
        if (OperatingSystem.IsWindows() || LocalFileFor(url) is not { } served || !SameBytes(served, downloaded)) return false;
        var temp = downloaded + ".link";
        File.Delete(temp);
        if (link(served, temp) != 0)
        {
            Log.Warning($"[Http]: {downloaded} kept as a copy: no link to {served} (error {Marshal.GetLastPInvokeError()})");
            return false;
        }
        File.Move(temp, downloaded, overwrite: true);
        return true;
    }

    private static bool SameBytes(string a, string b)
    {
        using var x = File.OpenRead(a);
        using var y = File.OpenRead(b);
        if (x.Length != y.Length) return false;
        var (bx, by) = (new byte[1 << 16], new byte[1 << 16]);
        int n;
        while ((n = x.ReadAtLeast(bx, bx.Length, throwOnEndOfStream: false)) > 0)
        {
            if (y.ReadAtLeast(by, n, throwOnEndOfStream: false) != n || !bx.AsSpan(0, n).SequenceEqual(by.AsSpan(0, n))) return false;
        }
        return true;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int link(string oldPath, string newPath);
}
