using SkiaSharp;
using Svg.Skia;

namespace Vesk.Platform;

/// <summary>Decodes PNG / JPEG bytes and rasterises SVG documents into sprites.</summary>
public static class ImageDecoder
{
    /// <summary>SVG is drawn at this many pixels per unit so it stays sharp when the window is large.</summary>
    public const float SvgScale = 2f;

    /// <summary>A PNG / JPEG picture from its header, decoded when it is first drawn; null when the bytes are no picture.</summary>
    public static Sprite? DecodeBitmap(string name, byte[] bytes)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(bytes));
        if (codec is null || codec.Info.Width <= 0 || codec.Info.Height <= 0) return null;
        var (width, height) = (codec.Info.Width, codec.Info.Height);
        return new Sprite(name, width, height, into => Decode(name, bytes, width, height, into));
    }

    /// <summary>Decodes straight into <paramref name="into"/>, without a bitmap in between.</summary>
    private static unsafe void Decode(string name, byte[] bytes, int width, int height, Span<byte> into)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(bytes)) ?? throw new InvalidDataException($"{name} cannot be decoded");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        SKCodecResult result;
        fixed (byte* p = into) result = codec.GetPixels(info, (nint)p);
        // a picture cut short still shows what it has, as a bitmap decode does
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            throw new InvalidDataException($"{name} cannot be decoded ({result})");
    }

    public static Sprite? DecodeSvg(string name, Stream svg)
    {
        using var doc = new SKSvg();
        var picture = doc.Load(svg);
        if (picture is null) return null;
        var bounds = picture.CullRect;
        // Rounding up keeps a partly covered edge pixel: 10.2 units × 2 = 20.4 gives 21 pixels.
        var width = (int)MathF.Ceiling(bounds.Width * SvgScale);
        var height = (int)MathF.Ceiling(bounds.Height * SvgScale);
        if (width <= 0 || height <= 0) return null;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(SvgScale);
            // Set after the scale, so the offset counts in SVG units: a left edge at 5 lands on
            // pixel 0.
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        }
        return FromBitmap(name, bitmap, SvgScale);
    }

    private static Sprite FromBitmap(string name, SKBitmap source, float pixelsPerUnit) =>
        new(name, source.Width, source.Height, Pixels(name, source), pixelsPerUnit);

    private static byte[] Pixels(string name, SKBitmap source)
    {
        var info = new SKImageInfo(source.Width, source.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        using var pixmap = source.PeekPixels();
        unsafe
        {
            fixed (byte* p = pixels)
            {
                if (pixmap is null || !pixmap.ReadPixels(info, (nint)p, info.RowBytes, 0, 0))
                    throw new InvalidDataException($"cannot convert the pixels of {name}");
            }
        }
        return pixels;
    }
}
