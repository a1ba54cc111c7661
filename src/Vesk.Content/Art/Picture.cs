using SkiaSharp;

namespace Vesk.Content.Art;

/// <summary>Creates a raster surface, lets a drawing fill it, and encodes the result as PNG.</summary>
internal static class Picture
{
    public static byte[] Png(int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"[Content] cannot create a {width}x{height} surface");
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Places the heroine so that her figure from <paramref name="top"/> to
    /// <paramref name="bottom"/> (her units) fills <paramref name="box"/> in height.</summary>
    public static void FitHeroine(SKCanvas canvas, SKRect box, float top, float bottom, float centreX = 0)
    {
        var scale = box.Height / (bottom - top);
        canvas.Translate(box.MidX - centreX * scale, box.Top - top * scale);
        canvas.Scale(scale);
    }
}
