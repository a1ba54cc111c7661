/*
 * Draws one vector icon at any pixel size and serves it as a multi-size ICO and as a single PNG.
 * Png does the drawing with Skia, and IcoOf wraps several of its results in one icon container.
 * Both public properties read Lazy fields, so the drawing happens on first use and later callers
 * get the same array, which they must not modify.
 */
using SkiaSharp;

namespace Vesk.Server.Web;

/// <summary>The pages' icon: a white heart on the header's pink, as a favicon (ICO holding PNGs) and a home-screen PNG.</summary>
public static class SiteIcon
{
    public const int TouchIconSize = 180;
    static readonly int[] FaviconSizes = [16, 32, 48];
    static readonly SKColor Pink = SKColor.Parse("e86a9a");

    static readonly Lazy<byte[]> Ico = new(() => IcoOf(FaviconSizes.Select(s => (s, Png(s))).ToList()));
    static readonly Lazy<byte[]> Touch = new(() => Png(TouchIconSize));

    public static byte[] Favicon => Ico.Value;
    public static byte[] TouchIcon => Touch.Value;

    /// <summary>The icon drawn at <paramref name="size"/> pixels square.</summary>
    public static byte[] Png(int size)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // The shapes below use a 64-unit square whatever the output size: at 16 pixels the
            // scale is 0.25, so the corner radius of 14 becomes 3.5 pixels.
            canvas.Scale(size / 64f);
            using var fill = new SKPaint { IsAntialias = true, Color = Pink };
            canvas.DrawRoundRect(new SKRect(0, 0, 64, 64), 14, 14, fill);
            using var outline = new SKPathBuilder();
            outline.MoveTo(32, 52);
            outline.CubicTo(10, 38, 8, 24, 16, 17);
            outline.CubicTo(23, 11, 30, 15, 32, 21);
            outline.CubicTo(34, 15, 41, 11, 48, 17);
            outline.CubicTo(56, 24, 54, 38, 32, 52);
            outline.Close();
            using var heart = outline.Detach();
            fill.Color = SKColors.White;
            canvas.DrawPath(heart, fill);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>An ICO file whose images are PNGs, as every current browser reads them.</summary>
    static byte[] IcoOf(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ico = new MemoryStream();
        using var w = new BinaryWriter(ico);
        w.Write((ushort)0);
        w.Write((ushort)1); // icon
        w.Write((ushort)images.Count);
        // Image data starts after the 6-byte header and one 16-byte entry per image: with three
        // images the first PNG lies at 54.
        var offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            // One byte cannot hold 256, so the format writes that size as 0.
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        // The data must follow in the order of the entries, because their offsets were summed in
        // that order.
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return ico.ToArray();
    }
}
