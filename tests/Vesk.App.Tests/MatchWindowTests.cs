namespace Vesk.App.Tests;

/// <summary>A match in the real executable, started again on a copy of the first start's profile.</summary>
public class MatchWindowTests
{
    private readonly FirstRun firstRun = FirstRun.Shared;

    [SkippableFact]
    public void A_returning_player_loses_a_bout_continues_wins_the_next_and_closes_the_result()
    {
        Skip.IfNot(BuiltGame.HasDisplay, "no DISPLAY: window tests need an X server (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("vesk-match-window-");
        try
        {
            // She announces paper and then scissors and throws them; the script answers rock both times.
            var settings = HonestHeroine.Settings(dir.FullName);
            var script = Path.Combine(BuiltGame.RepoRoot, "tests", "Vesk.App.Tests", "match.script");
            var (code, output) = BuiltGame.Run(TimeSpan.FromMinutes(4), dir.FullName, buildContent: true, settings,
                "--profile", firstRun.CopyProfile(dir.FullName), "--script", script, "--seed", "5");
            Assert.True(code == 0, output[Math.Max(0, output.Length - 4000)..]);
            foreach (var shot in new[] { "match-01-greeting", "match-02-choice", "match-03-call", "match-04-hands", "match-05-continue",
                "match-06-result", "match-07-menu" })
                Assert.True(File.Exists(Path.Combine(dir.FullName, shot + ".png")), $"{shot} was not reached");
            // She threw paper against rock (a loss, continued), then scissors against rock (a win with the play answer's reward).
            Assert.Contains("\"cpu_hand\":\"1\",\"user_hand\":\"0\"", output);
            Assert.Contains("[API:/rps/continue/", output);
            Assert.Contains("\"cpu_hand\":\"2\",\"user_hand\":\"0\",\"reward\":\"1\"},\"reward\":{\"hp\":\"1\",\"gp\":\"5\"", output);
            Assert.DoesNotContain("[API:/rps/reward/", output);
            Assert.Contains("timings-call:", output);
            Assert.Contains("timings-result:", output);
            Assert.DoesNotContain("ERROR", output);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
