using System.Buffers.Binary;

namespace Vesk.Platform.Audio;

/// <summary>
/// A sound in memory: its encoded file (WAV or OGG) and its length. The length is known without a
/// sound device, so code paced by "the voice has finished" behaves the same everywhere.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, string format, byte[] data, double length)
    {
        Name = name;
        Format = format;
        Data = data;
        Length = length;
    }

    public string Name { get; }

    /// <summary>The file type, ".wav" or ".ogg".</summary>
    public string Format { get; }

    public byte[] Data { get; }

    /// <summary>Length in seconds.</summary>
    public double Length { get; }

    /// <summary>Reads a clip; null when the bytes are not a WAV or OGG file this runtime understands.</summary>
    public static AudioClip? FromFile(string name, string extension, byte[] data)
    {
        var ext = extension.ToLowerInvariant();
        double? length = ext switch
        {
            ".wav" => WavLength(data),
            ".ogg" => OggLength(data),
            _ => null,
        };
        return length is { } l ? new AudioClip(name, ext, data, l) : null;
    }

    private static double? WavLength(byte[] d)
    {
        if (d.Length < 12 || d[0] != 'R' || d[1] != 'I' || d[2] != 'F' || d[3] != 'F' || d[8] != 'W' || d[9] != 'A') return null;
        int byteRate = 0;
        var pos = 12;
        while (pos + 8 <= d.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(d, pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(pos + 4));
            if (size < 0) return null;
            if (id == "fmt " && pos + 16 <= d.Length) byteRate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(pos + 16));
            if (id == "data") return byteRate > 0 ? Math.Min(size, d.Length - pos - 8) / (double)byteRate : null;
            pos += 8 + size + (size & 1);
        }
        return null;
    }

    /// <summary>Length of an Ogg Vorbis file: the last page's granule position over the sample rate.</summary>
    private static double? OggLength(byte[] d)
    {
        if (d.Length < 64 || d[0] != 'O' || d[1] != 'g' || d[2] != 'g' || d[3] != 'S') return null;
        // The identification header follows the first page header: "\x01vorbis", version, channels, rate.
        var header = 27 + d[26];
        if (header + 16 > d.Length || d[header] != 1) return null;
        var rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(header + 12));
        if (rate <= 0) return null;
        for (var i = d.Length - 27; i >= 0; i--)
        {
            if (d[i] != 'O' || d[i + 1] != 'g' || d[i + 2] != 'g' || d[i + 3] != 'S') continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(d.AsSpan(i + 6));
            return granule >= 0 ? granule / (double)rate : null;
        }
        return null;
    }
}
