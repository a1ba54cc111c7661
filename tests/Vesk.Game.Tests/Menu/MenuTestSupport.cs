using Strata.Cut;
using Vesk.Game.Tests.Startup;
using Vesk.Platform;
using Vesk.Platform.Net;
using Vesk.Platform.Services;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Game.Tests.Menu;

/// <summary>The backend in this process with the menu's test content, shared by the tests of one class.</summary>
public sealed class MenuBackend : IDisposable
{
    public MenuBackend() : this(null)
    {
    }

    /// <summary>The menu's backend with <paramref name="settings"/> added to its configuration (another rules file).</summary>
    internal MenuBackend(IReadOnlyDictionary<string, string?>? settings) => Server = new(new MenuContent(), settings);

    public StartupBackend Server { get; }

    public void Dispose() => Server.Dispose();
}


/// <summary>
/// A new player who consented, registered, downloaded the content and logged in through the title on the backend and stands in the menu
/// scene at rest on the home page (the fade-in over, the header and footer in place). Taps go by
/// path below "ContentsPanel"; every request and dialog can be read, and <see cref="AssertNoErrors"/>
/// checks that nothing was logged as an error.
/// </summary>
internal sealed class MenuGame : IDisposable
{
    public const string Contents = "Canvas/MenuScene/ContentsPanel";
    public const string Pages = Contents + "/MainMenu/ContentsArea";
    public const string UI = Contents + "/UIArea";

    public const string PlayerName = "メニューの人";

    private readonly TestDevice device;
    private bool ownsDevice = true;

    /// <param name="prepare">Changes to the device before the game starts (preferences such as "Tuto" or "Plaied").</param>
    /// <param name="script">Answers for chosen requests; the others go to the backend.</param>
    /// <param name="now">The device's clock (local time); today at 12:00 when not given.</param>
    /// <param name="tutorialSeen">False: the device has not seen the menu's tutorial, which then opens on the first frame.</param>
    /// <param name="settle">False: return as soon as the menu driver has started (the fade-in still runs).</param>
    /// <param name="random">The game's random source; a fixed seed when not given.</param>
    public MenuGame(MenuBackend backend, Action<TestDevice>? prepare = null, Func<HttpCall, HttpAnswer?>? script = null, DateTime? now = null,
        bool tutorialSeen = true, bool settle = true, IRandomSource? random = null)
    {
        device = new TestDevice();
        if (tutorialSeen) device.Preferences.SetInt("Tuto", 1);
        prepare?.Invoke(device);
        Road = new StartupGame(backend.Server.Settings(), device, script, random);
        Road.Clock.Now = now ?? DateTime.Today.AddHours(12);
        Road.ToTitle();
        Road.ConsentAndRegister(PlayerName);
        Road.Until(() => Road.Dialog is not null, "the size notice of the first download");
        Road.Press("閉じる");
        Road.Until(() => Road.Scene == MenuSceneScript.SceneIndex, "the menu scene");
        Road.Until(() => CutNames.Count > 0, "the menu driver to start");
        if (settle) Settle();
    }

    /// <summary>The same player starting the game again on <paramref name="returning"/>: a tap on the title, the log-in and the menu.</summary>
    public MenuGame(MenuBackend backend, TestDevice returning, DateTime? now = null)
    {
        device = returning;
        ownsDevice = false;
        Road = new StartupGame(backend.Server.Settings(), device);
        Road.Clock.Now = now ?? DateTime.Today.AddHours(12);
        Road.ToTitle();
        Road.TapTitle();
        Road.Until(() => Road.Scene == MenuSceneScript.SceneIndex, "the menu scene");
        Settle();
    }

    public StartupGame Road { get; }
    public Vesk.Platform.Null.HeadlessGame Game => Road.Game;
    public TestDevice Device => device;

    /// <summary>Leaves the device to the caller when the game ends, for a second start of the same player.</summary>
    public TestDevice KeepDevice()
    {
        ownsDevice = false;
        return device;
    }
    public FixedClock Clock => Road.Clock;
    public MemoryLogSink Log => Road.Log;

    public MenuSceneScript Driver => Game.Get("Canvas/MenuScene").GetComponent<MenuSceneScript>()!;
    public Cut_UIArea UIArea => Driver.uiArea;
    public CutManager Cuts => Driver.cutMng;
    public ICut? Current => Cuts.getCurrentCut();
    public SaveData Save => SaveData.Instance;

    /// <summary>The cuts of the menu's list by class name, front first.</summary>
    public List<string> CutNames
    {
        get
        {
            var names = new List<string>();
            var driver = Game.Find("Canvas/MenuScene")?.GetComponent<MenuSceneScript>();
            for (var i = 0; driver?.cutMng?.getCut(i) is { } cut; i++) names.Add(cut.GetType().Name);
            return names;
        }
    }

    /// <summary>Steps until no server call, fade or slide is under way (at most <paramref name="frames"/> frames; real time for calls).</summary>
    public void Settle(int frames = 2000)
    {
        Road.Until(() => CutNames is { Count: > 0 } names && !names.Any(n => n is nameof(NetworkConnection) or "Cut_Fade"),
            "the menu to come to rest");
        Game.Step(Cut_UIArea.ButtonArea.BUTTON_MOVETIME + 2);
    }

    /// <summary>Waits until the menu scene is loaded again (after another scene) and at rest.</summary>
    public void WaitForMenu()
    {
        Game.Step();
        Road.Until(() => Road.Scene == MenuSceneScript.SceneIndex && Game.Find("Canvas/MenuScene") is not null
            && CutNames.Count > 0, "the menu scene");
        Settle();
    }

    /// <summary>Requests a page as its button does (both server calls first) and waits until it is shown.</summary>
    public void OpenPage(PAGE_LIST page)
    {
        UIArea.setPage(page, true);
        Game.Step();
        Settle();
    }

    /// <summary>Taps a footer button ("HomeButton", "GachaButton", "AlbumButton",
    /// "ShopButton", "OtherButton") where the player would, and waits for the calls.</summary>
    public void TapFooter(string button)
    {
        TapUI("FooterArea/" + button);
        Settle();
    }

    /// <summary>Taps the object at <paramref name="path"/> below "ContentsPanel", checking that nothing covers it.</summary>
    public void Tap(string path)
    {
        var full = Contents + "/" + path;
        var target = Game.Get(full);
        Assert.True(target.ActiveInHierarchy, full + " is not shown");
        var hit = Game.HitAt(full);
        Assert.True(hit is not null && (hit == target || IsBelow(hit, target)), $"a tap on {full} reaches {hit?.Path ?? "nothing"}");
        Game.Tap(full);
    }

    public void TapUI(string pathBelowUIArea) => Tap("UIArea/" + pathBelowUIArea);

    public void TapPage(string pathBelowContentsArea) => Tap("MainMenu/ContentsArea/" + pathBelowContentsArea);

    public SceneObject? Find(string pathBelowContents) => Game.Find(Contents + "/" + pathBelowContents);

    public bool IsShown(string pathBelowContents) => Find(pathBelowContents) is { ActiveInHierarchy: true };

    public string TextAt(string pathBelowContents) => Find(pathBelowContents)!.GetComponent<Text>()!.Value;

    /// <summary>From now on, answers the calls of <paramref name="api"/> with <paramref name="answer"/> (null: the backend answers).</summary>
    public void Answer(string api, Func<HttpAnswer?> answer) =>
        Road.Http.Script = call => StartupGame.ApiPath(call.Path) == api ? answer() : null;

    /// <summary>Paths of the game-server calls so far, in order; <see cref="CallsSince"/> counts from a mark.</summary>
    public List<string> ApiCalls => Road.ApiCalls;

    public int Mark() => ApiCalls.Count;

    public List<string> CallsSince(int mark) => ApiCalls.Skip(mark).ToList();

    /// <summary>The bodies sent to <paramref name="api"/> ("/user/login/"), oldest first.</summary>
    public List<string> Bodies(string api) =>
        Road.Http.Calls.Where(c => c.Method == "POST" && StartupGame.ApiPath(c.Path) == api).Select(c => c.Body ?? "").ToList();

    public SceneObject? Dialog => Road.Dialog;
    public string DialogTitle => Road.DialogTitle;
    public string DialogMessage => Road.DialogMessage;
    public string[] DialogButtons => Road.DialogButtons;

    /// <summary>Presses the dialog button with this label and lets the list settle.</summary>
    public void Press(string label)
    {
        Road.Press(label);
        Settle();
    }

    public void AssertNoErrors() =>
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);

    private static bool IsBelow(SceneObject hit, SceneObject target)
    {
        for (var o = hit.Parent; o is not null; o = o.Parent)
            if (o == target) return true;
        return false;
    }

    public void Dispose()
    {
        Road.Dispose();
        if (ownsDevice) device.Dispose();
    }
}
