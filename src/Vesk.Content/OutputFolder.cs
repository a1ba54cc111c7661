namespace Vesk.Content;

/// <summary>Guards the folders the build replaces: only an empty folder or one of our own builds may be replaced.</summary>
internal static class OutputFolder
{
    private const string StagingMarker = ".vesk-content-staging";

    /// <summary>Creates an empty staging folder; a leftover one is removed only if an earlier build made it.</summary>
    public static void ClearStaging(string path)
    {
        if (Directory.Exists(path))
        {
            if (Directory.EnumerateFileSystemEntries(path).Any() && !File.Exists(Path.Combine(path, StagingMarker)))
                throw new IOException($"[Content] {path} exists and was not made by a content build; move it away first");
            Directory.Delete(path, recursive: true);
        }
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, StagingMarker), "");
    }

    /// <summary>Removes the staging mark once the build is complete.</summary>
    public static void FinishStaging(string path) => File.Delete(Path.Combine(path, StagingMarker));

    public static void EnsureReplaceable(string path)
    {
        if (!Directory.Exists(path)) return;
        if (!Directory.EnumerateFileSystemEntries(path).Any()) return;
        if (File.Exists(Path.Combine(path, ContentBuilder.MarkerFileName))) return;
        throw new IOException(
            $"[Content] {path} is not empty and holds no earlier build ({ContentBuilder.MarkerFileName} missing); choose an empty or new folder");
    }
}
