/*
 * Draws and measures text with the shared regular and bold typefaces. Draw handles one line,
 * DrawWrapped feeds it the lines from Wrap, and DrawVertical places characters one at a time. Both
 * multi-line methods return the y at which further text can continue.
 */
using SkiaSharp;

namespace Vesk.Content.Art;

/// <summary>Japanese text on pictures: single lines, wrapped blocks and vertical columns.</summary>
internal static class Text
{
    /// <summary>
    /// Makes a new SKFont on each call, which the caller must dispose.
    /// </summary>
    public static SKFont Font(float size, bool bold = false) => new(bold ? Fonts.Bold : Fonts.Regular, size);

    /// <summary>
    /// y is the baseline, not the top, and x is the left, middle or right of the line depending on
    /// align.
    /// </summary>
    public static void Draw(SKCanvas canvas, string text, float x, float y, float size, SKColor color,
        bool bold = false, SKTextAlign align = SKTextAlign.Left, SKColor? outline = null, float outlineWidth = 0)
    {
        using var font = Font(size, bold);
        if (outline is { } o && outlineWidth > 0)
        {
            using var stroke = new SKPaint
            {
                Color = o,
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = outlineWidth,
                StrokeJoin = SKStrokeJoin.Round
            };
            // The stroke goes under the fill, so only its outer half shows: an outlineWidth of 10
            // gives a rim of 5 pixels.
            canvas.DrawText(text, x, y, align, font, stroke);
        }
        using var fill = new SKPaint { Color = color, IsAntialias = true };
        canvas.DrawText(text, x, y, align, font, fill);
    }

    /// <summary>
    /// Gives the advance width without any outline; pass the same size and weight as to Draw, or
    /// boxes sized from it will not fit.
    /// </summary>
    public static float Measure(string text, float size, bool bold = false)
    {
        using var font = Font(size, bold);
        return font.MeasureText(text);
    }

    /// <summary>Breaks text into lines no wider than <paramref name="width"/>; Japanese breaks between any two characters.</summary>
    public static List<string> Wrap(string text, float size, float width, bool bold = false)
    {
        using var font = Font(size, bold);
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var c in paragraph)
            {
                var candidate = line + c;
                // Closing marks never start a line, so they stay on the current one even if it
                // then exceeds width. With glyphs 16 wide and a width of 50, three fit, a fourth
                // wraps, but a full stop stays. The length test keeps a single glyph wider than
                // width from leaving an empty line before it.
                if (line.Length > 0 && font.MeasureText(candidate) > width && !"、。」）！？♪ー".Contains(c))
                {
                    lines.Add(line);
                    line = c.ToString();
                }
                else line = candidate;
            }
            // Also runs for an empty paragraph, so a blank line in the text keeps its height and
            // empty text gives one empty line.
            lines.Add(line);
        }
        return lines;
    }

    public static float DrawWrapped(SKCanvas canvas, string text, float x, float y, float width, float size, SKColor color,
        bool bold = false, float lineHeight = 1.45f, SKTextAlign align = SKTextAlign.Left)
    {
        foreach (var line in Wrap(text, size, width, bold))
        {
            Draw(canvas, line, x, y, size, color, bold, align);
            y += size * lineHeight;
        }
        // The baseline for a following line: three lines of size 20 advance y by 87.
        return y;
    }

    /// <summary>Top-to-bottom column starting at (x, y) with the glyphs centred on x; long marks and brackets are turned.</summary>
    public static float DrawVertical(SKCanvas canvas, string text, float x, float y, float size, SKColor color, bool bold = false)
    {
        using var font = Font(size, bold);
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        foreach (var c in text)
        {
            var s = c.ToString();
            // Here y is the top of the character's cell. These marks are turned a quarter
            // clockwise about the cell's middle, and the 0.35 offset centres them across the
            // column. Commas and full stops move to the upper right, and small kana shift slightly
            // right and up.
            if ("ー－「」『』（）〜…".Contains(c))
            {
                canvas.Save();
                canvas.Translate(x, y + size * 0.5f);
                canvas.RotateDegrees(90);
                canvas.DrawText(s, 0, size * 0.35f, SKTextAlign.Center, font, paint);
                canvas.Restore();
            }
            else if ("、。".Contains(c))
                canvas.DrawText(s, x + size * 0.6f, y + size * 0.45f, SKTextAlign.Center, font, paint);
            else if ("ぁぃぅぇぉっゃゅょァィゥェォッャュョ".Contains(c))
                canvas.DrawText(s, x + size * 0.12f, y + size * 0.78f, SKTextAlign.Center, font, paint);
            else
                canvas.DrawText(s, x, y + size * 0.88f, SKTextAlign.Center, font, paint);
            // Each cell is 1.08 times the size, so five characters of size 20 take 108 pixels.
            y += size * 1.08f;
        }
        return y;
    }
}
