using System.Text.Json.Nodes;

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
            // The server's own rules, with a heroine who always announces her hand plainly and throws it; with the seed, she
            // announces paper and then scissors, which the script answers with rock both times.
            var rules = JsonNode.Parse(File.ReadAllText(Path.Combine(BuiltGame.RepoRoot, "src", "Vesk.Server", "rules.json")))!;
            rules["match"]!["announcementWeights"] = new JsonObject
            {
                ["none"] = 0,
                ["statement"] = 1,
                ["hint"] = 0,
                ["notHint"] = 0,
                ["smallTalk"] = 0
            };
            rules["match"]!["keepsWord"] = new JsonObject { ["statement"] = 1.0, ["hint"] = 1.0, ["notHint"] = 1.0 };
            var rulesFile = Path.Combine(dir.FullName, "rules.json");
            File.WriteAllText(rulesFile, rules.ToJsonString());
            var settings = new Dictionary<string, string>
            {
                ["VESK__Embedded__ServerSettings__Vesk__Game__RulesFile"] = rulesFile,
                ["VESK__Embedded__ServerSettings__Vesk__Game__RandomSeed"] = "7",
            };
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
