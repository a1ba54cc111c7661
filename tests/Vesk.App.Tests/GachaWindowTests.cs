using System.Numerics;
using Vesk.Platform;
using Vesk.Platform.Raylib;

namespace Vesk.App.Tests;

/// <summary>The day's free draw in the real executable, started again on a copy of the first start's profile.</summary>
public class GachaWindowTests
{
    private readonly FirstRun firstRun = FirstRun.Shared;

    [SkippableFact]
    public void A_returning_player_uses_the_free_draw_through_the_strip_and_the_reveal_to_the_list()
    {
        Skip.IfNot(BuiltGame.HasDisplay, "no DISPLAY: window tests need an X server (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("vesk-gacha-window-");
        try
        {
            var script = Path.Combine(BuiltGame.RepoRoot, "tests", "Vesk.App.Tests", "gacha-free-draw.script");
            var (code, output) = BuiltGame.Run(TimeSpan.FromMinutes(4), dir.FullName, buildContent: true,
                new Dictionary<string, string> { ["VESK__Embedded__ServerSettings__Vesk__Game__RandomSeed"] = "14" },
                "--profile", firstRun.CopyProfile(dir.FullName), "--script", script, "--seed", "14");
            Assert.True(code == 0, output[Math.Max(0, output.Length - 4000)..]);
            foreach (var shot in new[] { "gacha-01-page", "gacha-02-strip", "gacha-03-stopped", "gacha-04-reveal", "gacha-05-list", "gacha-06-back" })
                Assert.True(File.Exists(Path.Combine(dir.FullName, shot + ".png")), $"{shot} was not reached");
            Assert.Contains("[API:/gacha/rot/ POST:", output);
            Assert.Contains("\"rotcount\":1,\"free\":1,", output);
            Assert.Contains("GachaGet:[Goods", output);
            Assert.DoesNotContain("ERROR", output);

            // The one goods of the list is one large picture in the middle of its window, not a small
            // icon in a corner of empty paper: the window's middle shows the picture's detail.
            var list = Path.Combine(dir.FullName, "gacha-05-list.png");
            var spread = Spread(ImageDecoder.DecodeBitmap(list, File.ReadAllBytes(list))!, new Vector2(170, 520), new Vector2(470, 680));
            Assert.True(spread > 25, $"the middle of the result window is nearly flat (spread {spread:F1}): no large picture there");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>Standard deviation of brightness over a rectangle of canvas units (y up), in the shot's pixels.</summary>
    private static double Spread(Sprite shot, Vector2 canvasMin, Vector2 canvasMax)
    {
        var view = CanvasView.Fit(shot.Width, shot.Height);
        var (a, b) = (view.ToScreen(canvasMin), view.ToScreen(canvasMax));
        var values = new List<double>();
        for (var y = (int)MathF.Min(a.Y, b.Y); y < (int)MathF.Max(a.Y, b.Y); y += 2)
            for (var x = (int)a.X; x < (int)b.X; x += 2)
            {
                var i = (y * shot.Width + x) * 4;
                values.Add((shot.Rgba[i] + shot.Rgba[i + 1] + shot.Rgba[i + 2]) / 3.0);
            }
        var mean = values.Average();
        return Math.Sqrt(values.Average(v => (v - mean) * (v - mean)));
    }
}
