using System.Numerics;

namespace Vesk.Platform;

/// <summary>
/// A picture in memory: straight-alpha RGBA pixels, row 0 at the top. Backends upload it on first
/// draw and again when <see cref="Version"/> changes. A picture read from a file may be made with a
/// decoder instead of pixels: it is decoded when its pixels are first asked for, and may give them
/// up again (<see cref="ReleasePixels"/>) once a backend holds them as a texture, so a screen's
/// pictures are neither all decoded at once nor kept both decoded and as textures. A backend may also
/// have such a picture decoded straight into memory of its own (<see cref="CopyPixelsTo"/>), so its
/// pixels never come onto the managed heap at all.
/// </summary>
public sealed class Sprite
{
    /// <summary>Writes the picture's pixels into <paramref name="into"/> (width × height × 4 bytes);
    /// throws <see cref="InvalidDataException"/> when it cannot.</summary>
    public delegate void PixelDecoder(Span<byte> into);

    private readonly PixelDecoder? decode;
    private byte[]? pixels;

    public Sprite(string name, int width, int height, byte[] rgba, float pixelsPerUnit = 1f)
        : this(name, width, height, pixelsPerUnit)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        pixels = rgba;
    }

    /// <summary>A picture of known size decoded on demand by <paramref name="decode"/>.</summary>
    public Sprite(string name, int width, int height, PixelDecoder decode, float pixelsPerUnit = 1f)
        : this(name, width, height, pixelsPerUnit)
    {
        this.decode = decode;
    }

    private Sprite(string name, int width, int height, float pixelsPerUnit)
    {
        Name = name;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    public byte[] Rgba => pixels ??= Decode();

    /// <summary>True for a picture that can decode its pixels again, so a backend may drop them once it holds them.</summary>
    public bool ReleasableAfterUpload => decode is not null;

    /// <summary>True while the pixels are on the managed heap (always, for a picture made from pixels).</summary>
    public bool HoldsPixels => pixels is not null;

    /// <summary>The pixels written into <paramref name="into"/>: copied when held, else decoded straight there (and not kept).</summary>
    public void CopyPixelsTo(Span<byte> into)
    {
        if (into.Length != Width * Height * 4) throw new ArgumentException($"{Name} has {Width} × {Height} pixels", nameof(into));
        if (pixels is not null) pixels.CopyTo(into);
        else decode!(into);
    }

    /// <summary>Drops the pixels of a picture that can decode them again; others keep theirs.</summary>
    public void ReleasePixels()
    {
        if (decode is not null) pixels = null;
    }

    private byte[] Decode()
    {
        var decoded = new byte[Width * Height * 4];
        decode!(decoded);
        return decoded;
    }

    /// <summary>Pixels per canvas unit (2 for pictures drawn at double resolution).</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Left, bottom, right, top borders in pixels that a sliced image keeps unscaled.</summary>
    public Vector4 Border { get; set; }

    /// <summary>True for the stand-in drawn where a picture could not be loaded.</summary>
    public bool IsPlaceholder { get; init; }

    public int Version { get; private set; }

    /// <summary>Tells backends the pixels were changed in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Shows <paramref name="rgba"/> (same size) instead of the current pixels: a new camera picture without a copy.</summary>
    public void ReplacePixels(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        pixels = rgba;
        Version++;
    }

    /// <summary>Opaque magenta and black checks: a missing picture is visible, never silently blank.</summary>
    public static Sprite Placeholder(string name)
    {
        const int size = 32;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var magenta = ((x / 8) + (y / 8)) % 2 == 0;
                var i = (y * size + x) * 4;
                px[i] = magenta ? (byte)255 : (byte)0;
                px[i + 1] = 0;
                px[i + 2] = magenta ? (byte)255 : (byte)0;
                px[i + 3] = 255;
            }
        return new Sprite(name, size, size, px) { IsPlaceholder = true };
    }

    /// <summary>A one-colour sprite.</summary>
    public static Sprite Solid(string name, Color color, int width = 4, int height = 4)
    {
        var px = new byte[width * height * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = (byte)(color.R * 255);
            px[i + 1] = (byte)(color.G * 255);
            px[i + 2] = (byte)(color.B * 255);
            px[i + 3] = (byte)(color.A * 255);
        }
        return new Sprite(name, width, height, px);
    }
}
