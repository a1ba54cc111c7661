namespace Vesk.App.Tests;

/// <summary>The whole game by keyboard alone in the real executable: a script of key lines from a fresh profile.</summary>
public class KeysWindowTests
{
    [SkippableFact]
    public void A_new_player_plays_from_the_title_through_a_match_a_draw_the_mailbox_settings_a_buy_and_the_album_by_keys_only()
    {
        Skip.IfNot(BuiltGame.HasDisplay, "no DISPLAY: window tests need an X server (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("vesk-keys-window-");
        try
        {
            // Her first call is paper and she keeps her word, so rock loses the bout and the continue question comes.
            var settings = HonestHeroine.Settings(dir.FullName);
            var script = Path.Combine(BuiltGame.RepoRoot, "tests", "Vesk.App.Tests", "keys-only.script");
            var (code, output) = BuiltGame.Run(TimeSpan.FromMinutes(5), dir.FullName, buildContent: true, settings,
                "--profile", Path.Combine(dir.FullName, "profile"), "--script", script, "--seed", "5");
            Assert.True(code == 0, output[Math.Max(0, output.Length - 4000)..]);
            foreach (var shot in new[] { "keys-01-consent", "keys-02-name", "keys-03-tutorial-end", "keys-04-home-focus", "keys-05-result",
                         "keys-06-gacha-focus", "keys-07-draw", "keys-08-mail-focus", "keys-09-settings-focus", "keys-10-other", "keys-11-shop-focus",
                         "keys-12-bought", "keys-13-album-focus", "keys-14-player", "keys-15-home" })
                Assert.True(File.Exists(Path.Combine(dir.FullName, shot + ".png")), $"{shot} was not reached");
            Assert.Contains("\"name\":\"キーの人\"", output);
            Assert.Contains("[API:/rps/play/", output);
            Assert.Contains("[API:/gacha/rot/", output);
            Assert.Contains("[API:/shop/buy/", output);
            // Focus went only to what was in front: the stop after pressing a panel's button lies in the panel, and nothing
            // ever framed the home picture hidden under the bars.
            var focused = output.Split('\n').Where(l => l.Contains("[Keys]: focus ", StringComparison.Ordinal))
                .Select(l => l[(l.IndexOf("[Keys]: focus ", StringComparison.Ordinal) + 14)..].Trim()).ToList();
            Assert.DoesNotContain(focused, p => p.EndsWith("/HomeBGImage", StringComparison.Ordinal));
            foreach (var (opener, panel) in new[] { ("/MailBoxButton", "/MailBoxPanel/"), ("/SettingButton", "/SettingScreen/") })
                Assert.True(Enumerable.Range(0, focused.Count - 1)
                    .Any(i => focused[i].EndsWith(opener, StringComparison.Ordinal) && focused[i + 1].Contains(panel, StringComparison.Ordinal)),
                    $"no Tab stop in {panel} right after {opener}:\n" + string.Join("\n", focused));
            Assert.DoesNotContain("ERROR", output);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
