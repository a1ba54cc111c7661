using System.Text.Json.Nodes;

namespace Vesk.App.Tests;

/// <summary>
/// The server's own rules with a heroine who always announces her hand plainly and throws it, and the server's seed
/// fixed: with the game's seed 5 she announces paper and then scissors.
/// </summary>
internal static class HonestHeroine
{
    /// <summary>Writes the rules into <paramref name="folder"/> and returns the settings that point the hosted backend at them.</summary>
    public static Dictionary<string, string> Settings(string folder)
    {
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
        var rulesFile = Path.Combine(folder, "rules.json");
        File.WriteAllText(rulesFile, rules.ToJsonString());
        return new Dictionary<string, string>
        {
            ["VESK__Embedded__ServerSettings__Vesk__Game__RulesFile"] = rulesFile,
            ["VESK__Embedded__ServerSettings__Vesk__Game__RandomSeed"] = "7",
        };
    }
}
