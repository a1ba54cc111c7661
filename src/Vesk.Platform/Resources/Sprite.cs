using System.Numerics;

namespace Vesk.Platform;

/// <summary>
/// A picture in memory: straight-alpha RGBA pixels, row 0 at the top. Backends upload it on first
/// draw and again when <see cref="Version"/> changes.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgba, float pixelsPerUnit = 1f)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; private set; }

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
        if (rgba.Length != Rgba.Length) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        Rgba = rgba;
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
