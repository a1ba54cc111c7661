using System.IO.Compression;

namespace Vesk.Platform.Packs;

public enum AssetKind { Sprite, Sound, Text, Bytes, Model }

/// <summary>
/// A content pack: a ZIP archive opened over a seekable stream that stays open until the pack is
/// disposed. Entries are read on demand, looked up by asset name (the file name up to its first
/// dot, case-insensitive, in any folder of the archive) and kind.
/// </summary>
public sealed class PackArchive : IDisposable
{
    private static readonly Dictionary<AssetKind, string[]> Extensions = new()
    {
        [AssetKind.Sprite] = [".png", ".jpg"],
        [AssetKind.Sound] = [".wav", ".ogg"],
        [AssetKind.Text] = [".txt", ".csv", ".tsv", ".json", ".yaml"],
        [AssetKind.Bytes] = [".bytes", ".bin"],
        [AssetKind.Model] = [".glb"],
    };

    /// <summary>The largest asset a pack may hold; an entry that claims more is refused before anything is allocated for it.</summary>
    public const long MaxAssetBytes = 256L * 1024 * 1024;

    private readonly ZipArchive zip;
    private readonly Dictionary<string, List<ZipArchiveEntry>> byName = new(StringComparer.OrdinalIgnoreCase);

    private PackArchive(string name, ZipArchive zip)
    {
        Name = name;
        this.zip = zip;
        foreach (var entry in zip.Entries)
        {
            if (entry.FullName.EndsWith('/')) continue;
            var key = AssetNameOf(entry.Name);
            if (!byName.TryGetValue(key, out var list)) byName[key] = list = new();
            list.Add(entry);
        }
    }

    public string Name { get; }

    /// <summary>An entry's asset name: its file name up to the first dot, so "walk.anim.json" is "walk".</summary>
    public static string AssetNameOf(string fileName)
    {
        var dot = fileName.IndexOf('.');
        return dot < 0 ? fileName : fileName[..dot];
    }

    public IEnumerable<string> AssetNames => byName.Keys;

    /// <summary>Opens a pack; throws <see cref="InvalidDataException"/> when the stream is not a ZIP archive.</summary>
    public static PackArchive Open(string name, Stream seekable)
    {
        if (!seekable.CanSeek) throw new ArgumentException("a pack needs a seekable stream", nameof(seekable));
        return new PackArchive(name, new ZipArchive(seekable, ZipArchiveMode.Read, leaveOpen: false));
    }

    public bool Contains(string asset, AssetKind kind) => Find(asset, kind) is not null;

    /// <summary>
    /// The bytes of an asset, or null when the pack has no such asset of that kind. Throws
    /// <see cref="InvalidDataException"/> when the entry claims more than <see cref="MaxAssetBytes"/>.
    /// </summary>
    public byte[]? Read(string asset, AssetKind kind, out string extension)
    {
        extension = "";
        var entry = Find(asset, kind);
        if (entry is null) return null;
        if (entry.Length > MaxAssetBytes)
            throw new InvalidDataException($"pack {Name}: {entry.FullName} claims {entry.Length} bytes, more than an asset may hold");
        extension = Path.GetExtension(entry.Name).ToLowerInvariant();
        using var stream = entry.Open();
        var bytes = new byte[entry.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private ZipArchiveEntry? Find(string asset, AssetKind kind)
    {
        if (!byName.TryGetValue(asset, out var list)) return null;
        var wanted = Extensions[kind];
        return list.FirstOrDefault(e => wanted.Contains(Path.GetExtension(e.Name), StringComparer.OrdinalIgnoreCase));
    }

    public void Dispose() => zip.Dispose();
}
