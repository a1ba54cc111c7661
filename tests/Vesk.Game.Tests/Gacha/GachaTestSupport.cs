using Vesk.Common.AssetManagement;
using Vesk.Game.Tests.Menu;
using Vesk.Game.Tests.Startup;
using Vesk.Platform.Net;
using Vesk.Platform.Services;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Game.Tests.Gacha;

/// <summary>The gachas' button and artwork packs, and the sounds of the draw in a pack of their own.</summary>
public sealed class GachaTestPacks : IMenuTestPacks
{
    public const string SoundPack = "gacha_test_sounds";

    public IEnumerable<TestPack> Packs()
    {
        for (var k = 1; k <= 12; k++)
        {
            yield return new TestPack($"gc_button_{k:000}", "gacha", [new($"gc_button_{k:000}.png", MenuContent.Png)]);
            yield return new TestPack($"gc_title_{k:000}", "gacha", [new($"gc_title_{k:000}.png", MenuContent.Png)]);
        }
        var sounds = Enumerable.Range(1, 10).Select(n => new TestPackFile($"gc_s{n:000}.wav", Sound.SoundTestGame.Wav(0.3))).ToList();
        sounds.Add(new TestPackFile("bgm_003.wav", Sound.SoundTestGame.Wav(2)));
        yield return new TestPack(SoundPack, "system", sounds);
    }
}

/// <summary>The menu's backend with its draws seeded, so that the same requests draw the same goods.</summary>
public sealed class GachaBackend : IDisposable
{
    public MenuBackend Menu { get; } = new(new Dictionary<string, string?> { ["Vesk:Game:RandomSeed"] = "14" });

    public void Dispose() => Menu.Dispose();
}


/// <summary>A player in the menu scene with the draw's sounds loaded, and the gacha page's paths.</summary>
internal sealed class GachaGame : IDisposable
{
    public const string Page = "MainMenu/ContentsArea/GachaScreen";
    public const string Info = Page + "/GachaInfoPanel";
    public const string Rows = Page + "/GachaListPanel/Scroll View/Viewport/Content";
    public const string Result = "MainMenu/ContentsArea/GachaResultScreen";
    public const string Roll = Result + "/CutRollProduction";
    public const string Reveal = Result + "/SingleEffectPanel";

    public GachaGame(GachaBackend backend, Func<HttpCall, HttpAnswer?>? script = null, DateTime? now = null, IRandomSource? random = null)
    {
        Menu = new MenuGame(backend.Menu, script: script, now: now, random: random);
        Assert.True(AssetDataManager.Instance!.LoadBundle(GachaTestPacks.SoundPack));
    }

    public MenuGame Menu { get; }
    public SaveData Save => Menu.Save;
    public Inventory Inventory => Save.items.inventory;

    public void Open() => Menu.TapFooter("GachaButton");

    public IReadOnlyList<Vesk.Platform.SceneObject> ListRows => Menu.Find(Rows)!.Children.Where(c => !c.IsDestroyed && c.ActiveSelf).ToList();

    public string Text(string pathBelowContents) => Menu.TextAt(pathBelowContents);

    public Button ButtonAt(string pathBelowContents) => Menu.Find(pathBelowContents)!.GetComponent<Button>()!;

    /// <summary>Taps the one-draw or ten-draw button and answers the question with <paramref name="answer"/>.</summary>
    public void Draw(string button, string answer)
    {
        Menu.TapPage("GachaScreen/GachaInfoPanel/" + button);
        Assert.NotNull(Menu.Dialog);
        Menu.Road.Press(answer);
        Menu.Road.Until(() => Menu.Dialog is not null || !Menu.CutNames.Contains(nameof(NetworkConnection)), "the draw's answer");
    }

    public Cut_GachaResultIntoro? RollCut => Cut<Cut_GachaResultIntoro>();

    public T? Cut<T>() where T : class
    {
        for (var i = 0; Menu.Cuts.getCut(i) is { } cut; i++)
            if (cut is T found) return found;
        return null;
    }

    /// <summary>Taps the roll and steps until the strip rests for the last time (its final stop).</summary>
    public void TapAndWaitForTheFinalStop()
    {
        Menu.TapPage("GachaResultScreen/CutRollProduction/BackGround/NextButton");
        Assert.True(Menu.Game.StepUntil(() => RollCut?.strip is { is_stop: true, IsFinalRoll: true }, 3000), "the roll never came to its final stop");
    }

    public void Dispose() => Menu.Dispose();
}
