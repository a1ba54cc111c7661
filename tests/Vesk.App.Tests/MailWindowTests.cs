/*
 * Plays mail-window.script in the built game from a profile path that does not exist yet, then
 * judges the run by its exit code, its screenshots and the API calls in its output. The temporary
 * folder is also the working folder, where the screenshots are looked for.
 */
namespace Vesk.App.Tests;

/// <summary>A new player's mailbox and other page in the real executable, played by a script.</summary>
public class MailWindowTests
{
    [SkippableFact]
    public void A_new_player_receives_the_presents_and_opens_the_other_pages_panels()
    {
        Skip.IfNot(BuiltGame.HasDisplay, "no DISPLAY: window tests need an X server (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("vesk-mail-window-");
        try
        {
            var script = Path.Combine(BuiltGame.RepoRoot, "tests", "Vesk.App.Tests", "mail-window.script");
            var (code, output) = BuiltGame.Run(TimeSpan.FromMinutes(4), dir.FullName, buildContent: true,
                "--profile", Path.Combine(dir.FullName, "profile"), "--script", script);
            // Shows only the last 4000 characters on failure; Math.Max keeps the start at 0 for
            // shorter output.
            Assert.True(code == 0, output[Math.Max(0, output.Length - 4000)..]);
            foreach (var shot in new[] { "m1-mailbox", "m2-received-all", "m3-empty-mailbox", "m4-other", "m5-settings", "m6-transfer" })
                Assert.True(File.Exists(Path.Combine(dir.FullName, shot + ".png")), $"{shot} was not reached");
            // Request and start of reply are matched as one unbroken text, so field order counts
            // too.
            Assert.Contains(
                "[API:/mail/receive/ POST:{\"os_type\":\"1\",\"app_version\":\"1.0.8\",\"mailid\":\"all\"}]Respons:{\"error\":\"0\",\"count\":\"0\"",
                output);
            Assert.Contains("[API:/transfer/code/", output);
            Assert.DoesNotContain("ERROR ", output);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
