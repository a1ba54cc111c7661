namespace Vesk.App.Tests;

/// <summary>The shops in the real executable, started again on a copy of the first start's profile.</summary>
public class ShopWindowTests
{
    private readonly FirstRun firstRun = FirstRun.Shared;

    [SkippableFact]
    public void A_returning_player_walks_the_shop_index_buys_gacha_points_and_opens_the_album_shop()
    {
        Skip.IfNot(BuiltGame.HasDisplay, "no DISPLAY: window tests need an X server (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("vesk-shop-window-");
        try
        {
            var script = Path.Combine(BuiltGame.RepoRoot, "tests", "Vesk.App.Tests", "shop.script");
            var (code, output) = BuiltGame.Run(TimeSpan.FromMinutes(4), dir.FullName, buildContent: true, "--profile",
                firstRun.CopyProfile(dir.FullName), "--script", script);
            Assert.True(code == 0, output[Math.Max(0, output.Length - 4000)..]);
            foreach (var shot in new[] { "shop-01-index", "shop-02-gp", "shop-03-confirm", "shop-04-result", "shop-05-gp-after", "shop-06-album" })
                Assert.True(File.Exists(Path.Combine(dir.FullName, shot + ".png")), $"{shot} was not reached");
            // The new player's 300 free coin paid 30 for 300 GP, and the album shop listed the first episode's goods.
            Assert.Contains("[API:/shop/buy/ POST:", output);
            Assert.Contains("\"ftc\":\"270\"", output);
            Assert.Contains("[API:/shop/itemlist/ POST:{\"os_type\":\"1\",\"app_version\":\"1.0.8\",\"shopid\":\"101\"}]Respons:{\"error\":\"0\"",
                output);
            Assert.DoesNotContain("ERROR", output);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
