namespace Vesk.Common.AssetManagement;

/// <summary>
/// Pack and version names become folder and file names of the cache, so they must be plain
/// names: no separators, no "." or "..", nothing rooted, no characters a file name cannot hold.
/// </summary>
public static class CacheNames
{
    private static readonly char[] Forbidden = ['/', '\\', ':', '\0'];

    public static bool IsPlain(string? name) =>
        !string.IsNullOrEmpty(name)
        && name is not ("." or "..")
        && name.IndexOfAny(Forbidden) < 0
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && !Path.IsPathRooted(name);
}
