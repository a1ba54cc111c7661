using System.IO.Compression;

namespace Vesk.Content.Packs;

/// <summary>
/// Writes a pack as a ZIP archive with reproducible bytes: entries in the order given,
/// one fixed timestamp, pictures stored (they are compressed already), everything else deflated.
/// </summary>
internal static class PackArchive
{
    private static readonly DateTimeOffset FixedTime = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Write(IReadOnlyList<PackEntry> entries)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var entry in entries)
            {
                if (!names.Add(entry.EntryName))
                    throw new InvalidOperationException($"[Content] duplicate pack entry {entry.EntryName}");
                var level = entry.Kind == AssetKind.Sprite ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
                var zipEntry = zip.CreateEntry(entry.EntryName, level);
                zipEntry.LastWriteTime = FixedTime;
                using var stream = zipEntry.Open();
                stream.Write(entry.Data);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>Flips every bit of every byte in place; applying it twice restores the bytes.</summary>
    public static void Invert(Span<byte> bytes)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(bytes);
        for (var i = 0; i < words.Length; i++) words[i] = ~words[i];
        for (var i = words.Length * sizeof(ulong); i < bytes.Length; i++) bytes[i] = (byte)~bytes[i];
    }
}
