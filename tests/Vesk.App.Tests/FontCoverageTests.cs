/*
 * Checks TextRasterizer and FontCoverage together on the shipped font files, with CanDraw as the
 * test for what a font can show.
 */
using Vesk.Platform.Raylib;
using Vesk.Platform.UI;

namespace Vesk.App.Tests;

public class FontCoverageTests
{
    [Fact]
    public void The_shipped_font_draws_japanese_and_latin_but_not_emoji()
    {
        var fonts = Path.Combine(BuiltGame.RepoRoot, "src", "Vesk.App", "Resources", "Fonts");
        using var text = new TextRasterizer(Path.Combine(fonts, "BIZUDPGothic-Regular.ttf"), Path.Combine(fonts, "BIZUDPGothic-Bold.ttf"));
        var coverage = new FontCoverage(text.CanDraw);
        Assert.Empty(coverage.Missing("アメロ好き Vesk 123 ー〜！"));
        // The repeated 🙂 is listed once, and the thumb with its skin tone, two code points, stays
        // one entry.
        Assert.Equal(["🙂", "👍🏽"], coverage.Missing("アメ🙂ロ👍🏽🙂"));
    }
}
