using System.Text.Json.Nodes;
using Strata.Cut;
using Vesk.Game.Tests.Menu;
using Vesk.Game.Tests.Startup;
using Vesk.Platform;
using Vesk.Platform.UI;
using VeskProjectCode;
using H = VeskProjectCode.GameInfo.HANDTYPE;

namespace Vesk.Game.Tests.Match;

/// <summary>
/// The menu's backend with a seeded server whose heroine keeps her word: every announcement is a
/// plain statement (ids 1–3) and she always throws the hand she named, so a test knows her hand
/// from the announcement and picks the hand that wins, loses or draws.
/// </summary>
public sealed class MatchBackend : IDisposable
{
    private readonly string rulesFile = Path.Combine(Path.GetTempPath(), "vesk-honest-rules-" + Guid.NewGuid().ToString("N") + ".json");

    public MatchBackend()
    {
        File.WriteAllText(rulesFile, HonestRules());
        Menu = new MenuBackend(new Dictionary<string, string?>
        {
            ["Vesk:Game:RulesFile"] = rulesFile,
            ["Vesk:Game:RandomSeed"] = "7",
        });
    }

    public MenuBackend Menu { get; }

    /// <summary>The server's own rules with the match's announcements and word-keeping fixed.</summary>
    public static string HonestRules()
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(StartupGame.GameResources, "..", "..", "Vesk.Server", "rules.json")))!;
        var match = root["match"]!;
        match["announcementWeights"] = new JsonObject { ["none"] = 0, ["statement"] = 1, ["hint"] = 0, ["notHint"] = 0, ["smallTalk"] = 0 };
        match["keepsWord"] = new JsonObject { ["statement"] = 1.0, ["hint"] = 1.0, ["notHint"] = 1.0 };
        return root.ToJsonString();
    }

    public void Dispose()
    {
        Menu.Dispose();
        File.Delete(rulesFile);
    }
}


/// <summary>Her voice pack: every line a short silent clip, so that her voice paces the match quickly.</summary>
public sealed class MatchTestPacks : IMenuTestPacks
{
    public const double VoiceSeconds = 0.1;

    public IEnumerable<TestPack> Packs() =>
        [new("jk_voice", "system",
            Enumerable.Range(1, 150).Select(n => new TestPackFile($"jk_s{n:000}.wav", Sound.SoundTestGame.Wav(VoiceSeconds))).ToList())];
}

/// <summary>A player in the menu who plays matches against the honest heroine; paths are below "ContentsPanel".</summary>
internal sealed class MatchGame : IDisposable
{
    public const string Panels = "MainMenu/ContentsArea/";
    public const string Greeting = Panels + "MiniGameStartIntoro/";
    public const string HandChoice = Panels + "MiniGameSelectHand/";
    public const string HandResult = Panels + "MiniGameHandResult/";
    public const string Result = Panels + "MiniGameResult/WindowBackGround/";

    private GameInfo? info;

    public MatchGame(MatchBackend backend, DateTime? now = null, Func<Vesk.Platform.Net.HttpCall, Vesk.Platform.Net.HttpAnswer?>? script = null) =>
        Menu = new MenuGame(backend.Menu, script: script, now: now);

    public MatchGame(MatchBackend backend, TestDevice returning, DateTime? now = null) => Menu = new MenuGame(backend.Menu, returning, now);

    public MenuGame Menu { get; }

    /// <summary>The match state of the running match (kept after the match has ended).</summary>
    public GameInfo Info
    {
        get
        {
            for (var i = 0; Menu.Cuts.getCut(i) is { } cut; i++)
                if (cut is MinigameCut match) return info = match.info;
            return info ?? throw new InvalidOperationException("no match has run");
        }
    }

    /// <summary>Her hand of the current bout, as she announced it.</summary>
    public H HerHand => Info.declaration_id switch
    {
        1 => H.Gu,
        2 => H.Choki,
        3 => H.Pa,
        var other => throw new InvalidOperationException($"announcement {other} names no hand"),
    };

    /// <summary>The player's hand that loses to hers (the player's aim).</summary>
    public H Losing => HerHand switch { H.Gu => H.Choki, H.Choki => H.Pa, _ => H.Gu };

    public H Winning => MatchAnswer.Beating(HerHand);

    public void StartMatch() => Menu.TapUI("HomeAreaSceneChange/MiniGameButton");

    /// <summary>Steps until the current cut is a <typeparamref name="T"/> (server calls in real time).</summary>
    public T WaitFor<T>() where T : ICut
    {
        Menu.Road.Until(() => Menu.Current is T, typeof(T).Name + " (now " + string.Join(", ", Menu.CutNames) + ")", seconds: 60);
        return (T)Menu.Current!;
    }

    public void WaitUntil(Func<bool> condition, string what) => Menu.Road.Until(condition, what, seconds: 60);

    /// <summary>Waits for the hand choice and taps the button of <paramref name="hand"/>.</summary>
    public void Pick(H hand)
    {
        WaitFor<Cut_MMContents_MinigameSelectHand>();
        Menu.Tap(HandChoice + hand switch { H.Gu => "GuButton", H.Choki => "ChokiButton", _ => "PaButton" });
    }

    /// <summary>Waits for the hand choice and picks the hand that loses to hers.</summary>
    public void PickLosing()
    {
        WaitFor<Cut_MMContents_MinigameSelectHand>();
        Pick(Losing);
    }

    public void PickWinning()
    {
        WaitFor<Cut_MMContents_MinigameSelectHand>();
        Pick(Winning);
    }

    /// <summary>Plays bouts to losses until the continue dialog after the
    /// <paramref name="losses"/>-th loss (or the result after the twentieth).</summary>
    public void LoseTo(int losses)
    {
        for (var k = 1; k <= losses; k++)
        {
            if (k > 1) Menu.Press("はい");
            PickLosing();
            if (k < GameInfo.MAX_COUNT) WaitUntil(() => Menu.Dialog is not null, $"the continue dialog after loss {k}");
        }
    }

    public string Text(string path) => Menu.TextAt(path);

    public Sprite? SpriteAt(string path) => Menu.Find(path)!.GetComponent<Image>()!.Sprite;

    public List<string> Bodies(string api) => Menu.Bodies(api);

    public void Dispose() => Menu.Dispose();
}
