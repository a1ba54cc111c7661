/*
 * Runs the real executable for a fixed number of frames and judges it by its screenshots, exit
 * code and saved window file. One test measures brightness and colour in parts of the start-up
 * pictures; the other writes a window.json before the start and compares the window size, then
 * reads back what the game saved. Load and Picture turn a PNG into the numbers the first test
 * asserts on. Pictures are compared by loose thresholds, not pixel by pixel.
 */
using Vesk.Platform;

namespace Vesk.App.Tests;

/// <summary>The real executable in a real window (skipped without a display).</summary>
public class WindowTests
{
    [SkippableFact]
    public void Logo_then_title_are_drawn_in_the_window()
    {
        Skip.IfNot(BuiltGame.HasDisplay, "no DISPLAY: window tests need an X server (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("vesk-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            // Each --screenshot value is a frame number and a path joined by a colon. The run of
            // 420 frames must outlast the last picture at 410. The profile directory is new, so no
            // saved window size gets in the way of the default one checked below.
            var (code, output) = BuiltGame.Run(TimeSpan.FromSeconds(90),
                "--frames", "420", "--profile", Path.Combine(dir.FullName, "profile"),
                "--screenshot", "1:" + Shot("cover"), "--screenshot", "120:" + Shot("logo"), "--screenshot", "410:" + Shot("title"));
            // Checked before the pictures are loaded, so a crash is reported with the game's
            // output and not as a missing screenshot.
            Assert.True(code == 0, output);

            var cover = Load(Shot("cover"));
            var logo = Load(Shot("logo"));
            var title = Load(Shot("title"));

            // Frame 1: the white cover hides everything.
            Assert.True(cover.MeanBrightness(0.1f, 0.1f, 0.9f, 0.9f) > 250, "the first frame should be the white cover");
            // The default 540 × 960 window is a hair taller than the canvas: no dark row at its top or bottom edge.
            Assert.Equal((540, 960), cover.Size);
            foreach (var row in new[] { 0, cover.Size.Height - 1 })
                Assert.True(cover.RowBrightness(row) > 250,
                    $"window row {row} should be the white cover, its brightness was {cover.RowBrightness(row):F0}");
            // Frame 120: the cover is gone and the logo shows in the middle (not one flat colour).
            Assert.True(logo.Spread(0.2f, 0.35f, 0.8f, 0.65f) > 20, "the logo should be visible in the middle of the window");
            // Frame 410: the title picture, faded in: a dark night sky at the top, the title in the middle.
            var (r, g, b) = title.MeanColour(0.1f, 0.02f, 0.9f, 0.08f);
            // A sum under 330 means the three channels average less than 110 of 255.
            Assert.True(b > r && r + g + b < 330, $"the title's sky should be dark blue-violet, was ({r:F0}, {g:F0}, {b:F0})");
            Assert.True(title.Spread(0.1f, 0.3f, 0.9f, 0.45f) > 30, "the title should show its logo text");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [SkippableFact]
    public void The_window_opens_where_it_was_left_and_remembers_it_again()
    {
        Skip.IfNot(BuiltGame.HasDisplay, "no DISPLAY: window tests need an X server (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("vesk-window-");
        try
        {
            var profile = Path.Combine(dir.FullName, "profile");
            Directory.CreateDirectory(profile);
            var saved = Path.Combine(profile, "window.json");
            // The size differs from the default 540 × 960, so a window that ignored this file
            // would fail the size check below.
            File.WriteAllText(saved, """{ "Width": 600, "Height": 1000, "X": 30, "Y": 20, "FullScreen": false }""");
            var shot = Path.Combine(dir.FullName, "shot.png");
            var (code, output) = BuiltGame.Run(TimeSpan.FromSeconds(60), "--frames", "20", "--profile", profile, "--screenshot", "10:" + shot);
            Assert.True(code == 0, output);
            // The picture's size stands for the window's size in both halves of this test.
            var picture = ImageDecoder.DecodeBitmap(shot, File.ReadAllBytes(shot))!;
            Assert.Equal((600, 1000), (picture.Width, picture.Height));
            var after = Vesk.Platform.Services.WindowPlacement.Load(saved)!;
            Assert.Equal((600, 1000, false), (after.Width, after.Height, after.FullScreen));
            // X only has to be present; it is not compared with the 30 written above.
            Assert.NotNull(after.X);

            // Smaller than a canvas 360 pixels wide is refused.
            File.WriteAllText(saved, """{ "Width": 200, "Height": 300, "FullScreen": false }""");
            (code, output) = BuiltGame.Run(TimeSpan.FromSeconds(60), "--frames", "20", "--profile", profile, "--screenshot", "10:" + shot);
            Assert.True(code == 0, output);
            picture = ImageDecoder.DecodeBitmap(shot, File.ReadAllBytes(shot))!;
            // A canvas 360 wide in the 540:960 shape is 640 high; 639 leaves one pixel for
            // rounding.
            Assert.True(picture.Width >= 360 && picture.Height >= 639, $"the window was {picture.Width}x{picture.Height}");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    private static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"screenshot missing: {path}");
        return new Picture(ImageDecoder.DecodeBitmap(path, File.ReadAllBytes(path))!);
    }

    /// <summary>
    /// Measures areas of a screenshot. Areas are given as fractions of the width and height, with y
    /// counted from the top, so the same call fits any window size.
    /// </summary>
    private sealed class Picture(Sprite sprite)
    {
        public (int Width, int Height) Size => (sprite.Width, sprite.Height);

        /// <summary>
        /// Averages one whole row, so y must lie between 0 and Height - 1. Each pixel takes four
        /// bytes, of which the first three count and alpha is left out.
        /// </summary>
        public double RowBrightness(int y) =>
            Enumerable.Range(0, sprite.Width)
                .Average(x => (sprite.Rgba[(y * sprite.Width + x) * 4] + sprite.Rgba[(y * sprite.Width + x) * 4 + 1] +
                sprite.Rgba[(y * sprite.Width + x) * 4 + 2]) / 3.0);

        /// <summary>
        /// Yields every second pixel of every second row, about a quarter of the area, which is
        /// enough for averages. The right and lower bounds are exclusive; on a picture 540 wide, x0
        /// = 0.1 starts at column 54. An area that rounds to nothing yields no pixels, and the
        /// averages built on it then throw.
        /// </summary>
        private IEnumerable<(int R, int G, int B)> Pixels(float x0, float y0, float x1, float y1)
        {
            for (var y = (int)(y0 * sprite.Height); y < (int)(y1 * sprite.Height); y += 2)
                for (var x = (int)(x0 * sprite.Width); x < (int)(x1 * sprite.Width); x += 2)
                {
                    // Rows lie one after another: in a picture 540 wide, x = 3, y = 2 starts at
                    // byte (2 * 540 + 3) * 4 = 4332.
                    var i = (y * sprite.Width + x) * 4;
                    yield return (sprite.Rgba[i], sprite.Rgba[i + 1], sprite.Rgba[i + 2]);
                }
        }

        public double MeanBrightness(float x0, float y0, float x1, float y1) =>
            Pixels(x0, y0, x1, y1).Average(p => (p.R + p.G + p.B) / 3.0);

        public (double R, double G, double B) MeanColour(float x0, float y0, float x1, float y1)
        {
            // Kept as a list because it is averaged three times; the iterator would otherwise walk
            // the picture again for each channel.
            var px = Pixels(x0, y0, x1, y1).ToList();
            return (px.Average(p => p.R), px.Average(p => p.G), px.Average(p => p.B));
        }

        /// <summary>Standard deviation of brightness: near 0 for a flat area.</summary>
        public double Spread(float x0, float y0, float x1, float y1)
        {
            var values = Pixels(x0, y0, x1, y1).Select(p => (p.R + p.G + p.B) / 3.0).ToList();
            var mean = values.Average();
            // If half the pixels are 0 and half 100, the mean is 50 and the result is 50.
            return Math.Sqrt(values.Average(v => (v - mean) * (v - mean)));
        }
    }
}
