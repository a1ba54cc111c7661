using Vesk.Platform.Raylib;
using Vesk.Platform.UI;

namespace Vesk.App.Tests;

public class TextRasterizerTests
{
    private static readonly string Fonts = Path.Combine(BuiltGame.RepoRoot, "src", "Vesk.App", "Resources", "Fonts");

    [Theory]
    // text, its drawn width in font sizes (within a tenth): full-width digits and letters take an em each, as kanji do
    [InlineData("１９", 2.0)]
    [InlineData("ＡＲ", 2.0)]
    [InlineData("一二", 2.0)]
    [InlineData("あと１回", 4.0)]
    public void Full_width_digits_and_letters_are_as_wide_as_kanji(string value, double ems)
    {
        using var rasterizer = new TextRasterizer(Path.Combine(Fonts, "BIZUDPGothic-Regular.ttf"), Path.Combine(Fonts, "BIZUDPGothic-Bold.ttf"));
        var text = new Text { Value = value, FontSize = 40, Wrap = false, Bold = true };
        Assert.Equal(ems, rasterizer.MeasureWidth(text, value) / text.FontSize, 1);
        // The bitmap is as wide as what it measures: the drawing advances by the same cells.
        var drawn = rasterizer.Render(text, 1, 48, 1)!;
        Assert.InRange(drawn.Width, ems * 40 - 2, ems * 40 + 2);
        Assert.True(InkRight(drawn) > drawn.Width - 0.3 * text.FontSize, "the last character should reach into its own cell");
    }

    /// <summary>The right-most column with any ink.</summary>
    private static int InkRight(TextRasterizer.Result r)
    {
        for (var x = r.Width - 1; x >= 0; x--)
            for (var y = 0; y < r.Height; y++)
                if (r.Rgba[(y * r.Width + x) * 4 + 3] > 64) return x;
        return -1;
    }
}
