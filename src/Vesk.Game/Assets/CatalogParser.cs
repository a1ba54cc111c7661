using System.Globalization;

namespace Vesk.Common.AssetManagement;

/// <summary>
/// Reads "catalog.bytes": the version on line 1, then one pack per line as
/// "bundleName,groupName,version,fileSize" with an optional SHA-256 of the pack file after the
/// size. Lines break at LF, CR LF or CR.
/// </summary>
public static class CatalogParser
{
    /// <summary>
    /// Fills <paramref name="catalog"/> from <paramref name="text"/>. Every bad line is logged and
    /// reported through <paramref name="onBadLine"/> and then skipped; parsing goes on to the end.
    /// A pack line whose pack or version name would not be a plain cache folder name, whose size is
    /// not a positive number or whose digest is not 64 hex digits is refused.
    /// </summary>
    public static void Parse(string text, Catalog catalog, Action onBadLine)
    {
        catalog.rowList.Clear();
        using var reader = new StringReader(text);
        var lineNumber = 0;
        for (var line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            lineNumber++;
            var fields = line.Split(',');
            if (lineNumber == 1)
            {
                if (fields.Length == 1) catalog.version = line;
                else Refuse(lineNumber, $"the version line has {fields.Length} fields", onBadLine);
                continue;
            }
            if (fields.Length is not (4 or 5))
            {
                Refuse(lineNumber, $"a pack line needs 4 or 5 fields, this one has {fields.Length}", onBadLine);
                continue;
            }
            if (!CacheNames.IsPlain(fields[0]) || !CacheNames.IsPlain(fields[2]))
            {
                Refuse(lineNumber, $"pack '{fields[0]}' version '{fields[2]}' is not a plain name and would leave the cache folder", onBadLine);
                continue;
            }
            if (!long.TryParse(fields[3], NumberStyles.None, CultureInfo.InvariantCulture, out var size) || size <= 0)
            {
                Refuse(lineNumber, $"pack '{fields[0]}' has the size '{fields[3]}', not a positive number", onBadLine);
                continue;
            }
            var digest = fields.Length == 5 ? fields[4].ToLowerInvariant() : "";
            if (fields.Length == 5 && (digest.Length != 64 || !digest.All(Uri.IsHexDigit)))
            {
                Refuse(lineNumber, $"pack '{fields[0]}' has the digest '{fields[4]}', not 64 hex digits", onBadLine);
                continue;
            }
            catalog.rowList.Add(new CatalogRow
            {
                bundleName = fields[0],
                groupName = fields[1],
                version = fields[2],
                fileSize = size,
                sha256 = digest,
            });
        }
    }

    private static void Refuse(int lineNumber, string why, Action onBadLine)
    {
        Vesk.Platform.Log.Error($"[AssetDownloadManager]: catalogue line {lineNumber} refused: {why}");
        onBadLine();
    }
}
