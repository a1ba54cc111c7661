using SkiaSharp;

namespace Vesk.Platform.Raylib;

/// <summary>
/// Measures and draws a line of text so that full-width digits and letters ("１９", "ＡＲ") take a
/// whole em as they do in Japanese text: the proportional font gives them the narrow width of
/// their ASCII forms, so each is drawn centred in a cell one font size wide.
/// </summary>
internal static class FullWidthText
{
    public static bool IsFullWidthAlphanumeric(char c) => c is >= '\uFF10' and <= '\uFF19' or >= '\uFF21' and <= '\uFF3A'
        or >= '\uFF41' and <= '\uFF5A';

    public static float Measure(SKFont font, string line)
    {
        var width = font.MeasureText(line);
        foreach (var c in line)
            if (IsFullWidthAlphanumeric(c)) width += font.Size - font.MeasureText(c.ToString());
        return width;
    }

    public static void Draw(SKCanvas canvas, string line, float x, float baseline, SKFont font, SKPaint paint)
    {
        var runStart = 0;
        for (var i = 0; i <= line.Length; i++)
        {
            if (i < line.Length && !IsFullWidthAlphanumeric(line[i])) continue;
            if (i > runStart)
            {
                var run = line[runStart..i];
                canvas.DrawText(run, x, baseline, SKTextAlign.Left, font, paint);
                x += font.MeasureText(run);
            }
            if (i == line.Length) break;
            var glyph = line[i].ToString();
            canvas.DrawText(glyph, x + (font.Size - font.MeasureText(glyph)) / 2, baseline, SKTextAlign.Left, font, paint);
            x += font.Size;
            runStart = i + 1;
        }
    }
}
