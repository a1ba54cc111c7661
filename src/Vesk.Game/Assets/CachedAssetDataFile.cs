/*
 * Converts the cache record between its object form and JSON bytes, and stores it through the
 * caller's file service. ToJson and FromJson each spell out the key names, so a key changed in one
 * must change in the other. Reading is stricter than writing: ToJson writes names unchecked, while
 * FromJson refuses the whole record at the first bad entry. Write builds all the bytes before it
 * touches the file.
 */
using System.Text.Json;
using Vesk.Platform.Services;

namespace Vesk.Common.AssetManagement;

/// <summary>
/// The cache record file: one JSON object without white space,
/// {"lastUpdateVersion":"…","dataList":[{"bundleName":"…","groupName":"…","version":"…"},…]}.
/// </summary>
public static class CachedAssetDataFile
{
    public static byte[] ToJson(CachedAssetData data)
    {
        using var buffer = new MemoryStream();
        // The inner block ends before the buffer is read because disposing the writer flushes its
        // pending JSON into the stream.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("lastUpdateVersion", data.lastUpdateVersion);
            w.WriteStartArray("dataList");
            foreach (var row in data.dataList)
            {
                w.WriteStartObject();
                w.WriteString("bundleName", row.bundleName);
                w.WriteString("groupName", row.groupName);
                w.WriteString("version", row.version);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads a record; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static CachedAssetData FromJson(ReadOnlySpan<byte> json)
    {
        JsonDocument doc;
        try
        {
            // The document keeps reading from this array until it is disposed, so the span is
            // copied first.
            doc = JsonDocument.Parse(json.ToArray());
        }
        catch (JsonException e)
        {
            throw new FormatException("not JSON: " + e.Message);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            var data = new CachedAssetData { lastUpdateVersion = StringOf(root, "lastUpdateVersion") };
            // An empty list passes and gives a record without rows.
            if (!root.TryGetProperty("dataList", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException("'dataList' is missing or not a list");
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) throw new FormatException("a 'dataList' entry is not an object");
                var row = new CachedAssetDataRow
                {
                    bundleName = StringOf(item, "bundleName"),
                    groupName = StringOf(item, "groupName"),
                    version = StringOf(item, "version"),
                };
                // A version such as ".." or "a/b" stops the read here; the group name may be any
                // string.
                if (!CacheNames.IsPlain(row.bundleName) || !CacheNames.IsPlain(row.version))
                    throw new FormatException($"entry '{row.bundleName}' / '{row.version}' is not a plain pack and version name");
                data.dataList.Add(row);
            }
            return data;
        }
    }

    /// <summary>
    /// Needs a JSON object, since TryGetProperty throws InvalidOperationException on other kinds;
    /// hence the callers' ValueKind checks. JSON null is refused, but "" passes.
    /// </summary>
    private static string StringOf(JsonElement obj, string key) =>
        obj.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new FormatException($"'{key}' is missing or not a string");

    /// <summary>Replaces the file whole: written beside it, then renamed over it, so a crash leaves the old or the new record.</summary>
    public static void Write(IPrivateFiles files, string path, CachedAssetData data) => files.WriteAllBytesAtomically(path, ToJson(data));
}
