/*
 * Checks that the marker page prints its black square at 15 cm and fits it to a phone's width.
 * SavePage fetches the page, its style sheet and the picture from a test backend and writes them
 * to a temporary folder with the links turned to files, so the browser needs no server.
 * HeadlessPrint then turns the page into pixels, BlackSquare finds the marker in them, and the
 * tests measure it. The folder must live until the pictures have been taken.
 */
using SkiaSharp;
using Vesk.Server.Web;
using Vesk.Tests.Support;

namespace Vesk.Server.Tests;

/// <summary>The marker page as a player prints it from a browser, and as a phone shows it.</summary>
public sealed class MarkerPrintTests
{
    private const int Dpi = 300;
    /// <summary>
    /// Pixels to millimetres by way of inches: 300 pixels are 25.4 mm, and an A4 width of 2480
    /// pixels gives 210.0.
    /// </summary>
    private static double Mm(int pixels) => pixels * 25.4 / Dpi;

    /// <summary>The paper chosen in the print dialog, at the default scale of 100 %.</summary>
    [SkippableTheory]
    [InlineData("A4", 210.0, 297.0)]
    [InlineData("letter", 215.9, 279.4)]
    public async Task Printed_at_full_size_the_black_square_is_15_cm_square_on_one_page_inside_a_white_margin(string paper,
        double paperWidth, double paperHeight)
    {
        // Unavailable holds the reason why printing cannot run here, or null when it can.
        Skip.If(HeadlessPrint.Unavailable is not null, HeadlessPrint.Unavailable);
        using var folder = new TempFolder();
        var page = await SavePage(folder.Path, $"<style>@page {{ size: {paper}; }}</style>");

        var pages = HeadlessPrint.Print(page, folder.Path, Dpi);

        var sheet = Assert.Single(pages);
        Assert.Equal(paperWidth, Mm(sheet.Width), 1.0);
        Assert.Equal(paperHeight, Mm(sheet.Height), 1.0);
        // A side of 150 mm is about 1772 pixels at this resolution; a run of 600, some 51 mm, is
        // well below that and far longer than a stroke of text.
        var square = sheet.BlackSquare(minimumRun: 600) ?? throw new Xunit.Sdk.XunitException("no black square on the printed page");
        Assert.True(Math.Abs(Mm(square.Width) - 150) <= 1 && Math.Abs(Mm(square.Height) - 150) <= 1,
            $"the black square prints {Mm(square.Width):F1} × {Mm(square.Height):F1} mm");
        // nothing dark in a 10 mm band around the square
        var band = (int)(10 / 25.4 * Dpi);
        // The band is 118 pixels wide and the gap 5. The gap leaves out the soft edge of the
        // square itself, whose grey pixels would otherwise count as dark.
        var gap = (int)(0.5 / 25.4 * Dpi);
        var dark = 0;
        for (var y = square.Top - band; y < square.Top + square.Height + band; y++)
            for (var x = square.Left - band; x < square.Left + square.Width + band; x++)
            {
                var inside = x >= square.Left - gap && x < square.Left + square.Width + gap && y >= square.Top - gap
                    && y < square.Top + square.Height + gap;
                if (!inside && sheet[x, y] < 200) dark++;
            }
        Assert.True(dark == 0, $"{dark} dark pixels in the white margin around the square");
    }

    [SkippableFact]
    public async Task On_a_phone_screen_the_marker_scales_down_to_the_width_and_stays_square()
    {
        Skip.If(HeadlessPrint.Unavailable is not null, HeadlessPrint.Unavailable);
        using var folder = new TempFolder();
        var page = await SavePage(folder.Path, "");

        // 390 pixels is the width of a phone; the height of 2000 gives the marker room further
        // down the page.
        using var shot = SKBitmap.Decode(HeadlessPrint.Screenshot(page, folder.Path, 390, 2000));
        var grey = new byte[shot.Width * shot.Height];
        for (var y = 0; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++)
            {
                // black, not merely dark: the links' blue underlines are no part of the marker
                var c = shot.GetPixel(x, y);
                // The brightest channel decides: pure blue (0, 0, 255) becomes 255 and counts as
                // white, and a pixel is dark only if all three channels are.
                grey[y * shot.Width + x] = Math.Max(c.Red, Math.Max(c.Green, c.Blue));
            }

        var square = new GreyPicture(shot.Width, shot.Height, grey).BlackSquare(minimumRun: 150)
            ?? throw new Xunit.Sdk.XunitException("no black square on the screen");
        // Both edges must lie inside the screen, so a marker cut off at the side fails even if the
        // visible part is square.
        Assert.True(square.Left > 0 && square.Left + square.Width < 390, $"the square spans x {square.Left}–{square.Left + square.Width} of 390");
        Assert.True(Math.Abs(square.Width - square.Height) <= 2, $"the square shows {square.Width} × {square.Height} px");
    }

    /// <summary>The page, its style sheet and the marker picture as files, the page's links pointing at them; returns the page's URL.</summary>
    private static async Task<string> SavePage(string folder, string extraHead)
    {
        await using var backend = await TestBackend.StartAsync();
        // Creates both folders in one call and steps back up to "web", which stands for the root
        // of the pages.
        var web = Directory.CreateDirectory(Path.Combine(folder, "web", "ar-marker")).Parent!.FullName;
        // The closing slash makes the links below join on as paths inside the folder.
        var root = new Uri(web + "/").AbsoluteUri;
        // Only links that begin with the prefix right after a quotation mark are turned to files.
        // The extra head text goes in last, after the page's own styles.
        var html = (await backend.Http.GetStringAsync(WebPages.Prefix + "ar-marker/"))
            .Replace($"\"{WebPages.Prefix}", $"\"{root}")
            .Replace("</head>", extraHead + "</head>");
        await File.WriteAllTextAsync(Path.Combine(web, "ar-marker", "index.html"), html);
        await File.WriteAllBytesAsync(Path.Combine(web, "style.css"), await backend.Http.GetByteArrayAsync(WebPages.Prefix + "style.css"));
        await File.WriteAllBytesAsync(Path.Combine(web, "ar-marker", MarkerImage.FileName),
            await backend.Http.GetByteArrayAsync(WebPages.Prefix + "ar-marker/" + MarkerImage.FileName));
        return new Uri(Path.Combine(web, "ar-marker", "index.html")).AbsoluteUri;
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("vesk-marker-print-").FullName;

        public void Dispose()
        {
            // A file still in use must not fail a test that has already passed.
            try { Directory.Delete(Path, true); } catch (IOException) { }
        }
    }
}
