namespace Vesk.Content;

/// <summary>Guards the folders the build replaces: only an empty folder or one of our own builds may be replaced.</summary>
internal static class OutputFolder
{
    public static void EnsureReplaceable(string path)
    {
        if (!Directory.Exists(path)) return;
        if (!Directory.EnumerateFileSystemEntries(path).Any()) return;
        if (File.Exists(Path.Combine(path, ContentBuilder.MarkerFileName))) return;
        throw new IOException($"[Content] {path} is not empty and holds no earlier build ({ContentBuilder.MarkerFileName} missing); choose an empty or new folder");
    }
}
