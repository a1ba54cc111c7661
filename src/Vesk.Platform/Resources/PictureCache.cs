using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Vesk.Platform;

/// <summary>
/// Rasterised SVG pictures kept on disk, so that a start reads pixels instead of starting Skia and
/// drawing vectors. An entry is named by a hash of the SVG's bytes and the raster scale, so a
/// changed picture is rasterised again; entries are written atomically and a damaged one is
/// rasterised again.
/// </summary>
public sealed class PictureCache
{
    private const uint Magic = 0x31435056; // "VPC1"
    private const int HeaderSize = 16;

    public PictureCache(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>The sprite of an SVG document, from the cache or rasterised (and then kept).</summary>
    public Sprite? Svg(string name, byte[] svg)
    {
        var file = EntryFile(svg);
        if (Read(name, file) is { } cached) return cached;
        var sprite = ImageDecoder.DecodeSvg(name, new MemoryStream(svg));
        if (sprite is not null) Write(file, sprite);
        return sprite;
    }

    /// <summary>Rasterises into the cache every SVG under <paramref name="root"/> that is not there yet (safe on any thread).</summary>
    public void Fill(string root)
    {
        foreach (var path in Directory.EnumerateFiles(root, "*.svg", SearchOption.AllDirectories))
        {
            try
            {
                var svg = File.ReadAllBytes(path);
                var file = EntryFile(svg);
                if (File.Exists(file)) continue;
                if (ImageDecoder.DecodeSvg(path, new MemoryStream(svg)) is { } sprite) Write(file, sprite);
            }
            catch (Exception e)
            {
                // The frame thread rasterises it when a scene needs it, and reports a bad picture there.
                Log.Warning($"[Resources]: picture cache cannot hold {path}: {e.Message}");
            }
        }
    }

    private string EntryFile(byte[] svg)
    {
        Span<byte> scale = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(scale, ImageDecoder.SvgScale);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(svg);
        hash.AppendData(scale);
        return Path.Combine(Folder, Convert.ToHexStringLower(hash.GetHashAndReset()) + ".rgba");
    }

    private static Sprite? Read(string name, string file)
    {
        try
        {
            if (!File.Exists(file)) return null;
            using var stream = File.OpenRead(file);
            Span<byte> header = stackalloc byte[HeaderSize];
            stream.ReadExactly(header);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic) throw new InvalidDataException("not a picture cache entry");
            var width = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
            var height = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
            var pixelsPerUnit = BinaryPrimitives.ReadSingleLittleEndian(header[12..]);
            if (width <= 0 || height <= 0 || (long)width * height * 4 != stream.Length - HeaderSize) throw new InvalidDataException("truncated");
            // the pixels are read when the picture is first drawn (and again should the window need them again)
            return new Sprite(name, width, height, into => ReadPixels(file, into), pixelsPerUnit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
        {
            Log.Warning($"[Resources]: picture cache entry {file} is unusable ({e.Message}); drawing {name} again");
            return null;
        }
    }

    private static void ReadPixels(string file, Span<byte> into)
    {
        try
        {
            using var stream = File.OpenRead(file);
            if (stream.Length != HeaderSize + into.Length) throw new InvalidDataException($"picture cache entry {file} changed size");
            stream.Seek(HeaderSize, SeekOrigin.Begin);
            stream.ReadExactly(into);
        }
        catch (IOException e)
        {
            throw new InvalidDataException($"picture cache entry {file} cannot be read: {e.Message}", e);
        }
    }

    private void Write(string file, Sprite sprite)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            Span<byte> header = stackalloc byte[HeaderSize];
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], sprite.Width);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], sprite.Height);
            BinaryPrimitives.WriteSingleLittleEndian(header[12..], sprite.PixelsPerUnit);
            // Two writers of one entry write the same bytes; a unique temporary name keeps each whole.
            var temporary = file + "." + Guid.NewGuid().ToString("N") + ".tmp";
            using (var stream = File.Create(temporary))
            {
                stream.Write(header);
                stream.Write(sprite.Rgba);
            }
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Resources]: picture cache cannot write {file}: {e.Message}");
        }
    }
}
