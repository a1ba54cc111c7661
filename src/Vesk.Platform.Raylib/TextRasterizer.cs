using SkiaSharp;
using Vesk.Platform.UI;

namespace Vesk.Platform.Raylib;

/// <summary>
/// Lays out and draws a text element into a bitmap at the window's pixel scale, so text is crisp
/// at any window size and every character the font holds can appear. Lines wrap at the
/// rectangle's width, between phrases where they can (<see cref="LineBreaker"/>).
/// </summary>
public sealed class TextRasterizer : IDisposable
{
    private readonly Task<(SKTypeface Regular, SKTypeface Bold)> faces;

    public TextRasterizer(string regularFontPath, string boldFontPath)
    {
        if (!File.Exists(regularFontPath)) throw new FileNotFoundException("font not found", regularFontPath);
        // Skia and the fonts load beside the first frames (the logo has no text); the first text waits for them.
        faces = Task.Run(() =>
        {
            var regular = SKTypeface.FromFile(regularFontPath);
            if (regular is null)
            {
                Log.Error($"[Window]: the font cannot be loaded: {regularFontPath}");
                regular = SKTypeface.Default;
            }
            var bold = SKTypeface.FromFile(boldFontPath) ?? regular;
            WarmUp(regular);
            WarmUp(bold);
            // The line breaker's dictionaries load on first use.
            LineBreaker.Wrap("ダウンロードを開始します。", s => s.Length, 4);
            return (regular, bold);
        });
    }

    /// <summary>Draws a line once off the frame thread, so the first text on screen finds Skia's text code compiled.</summary>
    private static void WarmUp(SKTypeface face)
    {
        using var font = new SKFont(face, 24) { Subpixel = true, Edging = SKFontEdging.Antialias };
        using var bitmap = new SKBitmap(new SKImageInfo(64, 32, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawText("画面をタップ", 0, 24, SKTextAlign.Left, font, paint);
    }

    private SKTypeface Face(bool bold) => bold ? faces.Result.Bold : faces.Result.Regular;

    public sealed record Result(int Width, int Height, byte[] Rgba, float OffsetX, float OffsetY);

    /// <summary>
    /// Draws <paramref name="text"/> for a rectangle of <paramref name="boxWidth"/> × <paramref name="boxHeight"/>
    /// pixels. The bitmap may be larger than the box when the text overflows; the offsets place its
    /// upper-left corner relative to the box's upper-left corner.
    /// </summary>
    public Result? Render(Text text, float boxWidth, float boxHeight, float pixelScale)
    {
        if (string.IsNullOrEmpty(text.Value) || boxWidth <= 0.5f && text.Wrap) return null;
        var size = text.FontSize * pixelScale;
        using var font = new SKFont(Face(text.Bold), size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var lines = Layout(text.Value, font, text.Wrap ? boxWidth : float.MaxValue);
        if (text.BestFit)
        {
            var min = MathF.Min(text.FontSize, MathF.Max(text.MinFontSize, Text.ReadableFontSize)) * pixelScale;
            while (size > min && !Fits(lines, font, text, boxWidth, boxHeight, pixelScale))
            {
                size = MathF.Max(min, size * 0.92f);
                font.Size = size;
                lines = Layout(text.Value, font, text.Wrap ? boxWidth : float.MaxValue);
            }
        }

        var lineHeight = size * text.LineSpacing;
        var metrics = font.Metrics;
        var contentHeight = lineHeight * (lines.Count - 1) + (metrics.Descent - metrics.Ascent);
        var contentWidth = lines.Count == 0 ? 0 : lines.Max(l => FullWidthText.Measure(font, l));
        var outline = text.OutlineColor is null ? 0 : MathF.Max(1, size / 12f);
        var width = (int)MathF.Ceiling(MathF.Max(boxWidth, contentWidth) + outline * 2);
        var height = (int)MathF.Ceiling(MathF.Max(boxHeight, contentHeight) + outline * 2);
        if (width <= 0 || height <= 0 || (long)width * height > 8192L * 8192L) return null;

        var column = (int)text.Alignment % 3;
        var row = (int)text.Alignment / 3;
        var offsetX = column switch { 0 => 0f, 1 => (boxWidth - width) / 2f, _ => boxWidth - width };
        var offsetY = row switch { 0 => 0f, 1 => (boxHeight - height) / 2f, _ => boxHeight - height };
        var top = row switch { 0 => outline, 1 => (height - contentHeight) / 2f, _ => height - contentHeight - outline };

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var fill = new SKPaint { IsAntialias = true, Color = ToSk(text.Color with { A = 1f }) };
            using var stroke = text.OutlineColor is { } oc
                ? new SKPaint
                {
                    IsAntialias = true,
                    Color = ToSk(oc),
                    Style = SKPaintStyle.Stroke,
                    StrokeWidth = outline * 2,
                    StrokeJoin = SKStrokeJoin.Round
                }
                : null;
            for (var i = 0; i < lines.Count; i++)
            {
                var lineWidth = FullWidthText.Measure(font, lines[i]);
                var x = column switch { 0 => outline, 1 => (width - lineWidth) / 2f, _ => width - lineWidth - outline };
                var baseline = top - metrics.Ascent + i * lineHeight;
                if (stroke is not null) FullWidthText.Draw(canvas, lines[i], x, baseline, font, stroke);
                FullWidthText.Draw(canvas, lines[i], x, baseline, font, fill);
            }
        }
        var pixels = new byte[width * height * 4];
        var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = pixels)
                bitmap.PeekPixels().ReadPixels(straight, (nint)p, straight.RowBytes, 0, 0);
        }
        return new Result(width, height, pixels, offsetX, offsetY);
    }

    /// <summary>Whether the regular face has a glyph for every character of <paramref name="value"/>.</summary>
    public bool CanDraw(string value)
    {
        using var font = new SKFont(Face(false), 16);
        return font.ContainsGlyphs(value);
    }

    /// <summary>Width of <paramref name="value"/> in canvas units at the element's font size.</summary>
    public float MeasureWidth(Text text, string value)
    {
        using var font = new SKFont(Face(text.Bold), text.FontSize);
        return FullWidthText.Measure(font, value);
    }

    private static bool Fits(List<string> lines, SKFont font, Text text, float boxWidth, float boxHeight, float scale)
    {
        var lineHeight = font.Size * text.LineSpacing;
        var height = lineHeight * (lines.Count - 1) + font.Size;
        var width = lines.Count == 0 ? 0 : lines.Max(l => FullWidthText.Measure(font, l));
        return height <= boxHeight + 0.5f && width <= boxWidth + 0.5f;
    }

    /// <summary>Splits text into lines no wider than <paramref name="maxWidth"/>.</summary>
    public static List<string> Layout(string value, SKFont font, float maxWidth) =>
        LineBreaker.Wrap(value, s => FullWidthText.Measure(font, s), maxWidth);

    private static SKColor ToSk(Color c) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255),
            (byte)(Math.Clamp(c.A, 0, 1) * 255));

    public void Dispose()
    {
        if (!faces.IsCompletedSuccessfully) return;
        var (regular, bold) = faces.Result;
        if (bold != regular) bold.Dispose();
        regular.Dispose();
    }
}
