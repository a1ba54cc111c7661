using System.Text;
using Vesk.AR;
using Vesk.Content.Art;
using Vesk.Content.Art.Model;
using Vesk.Game.Tests.Menu;
using Vesk.Platform;
using Vesk.Platform.Animation;
using Vesk.Platform.AR;
using Vesk.Platform.Net;
using Vesk.Platform.UI;

namespace Vesk.Game.Tests.AR;

/// <summary>
/// The AR pack of the tests: the content build's real heroine and desk (models, controllers,
/// templates), a motion table of four rows and their short voices. The table travels in this pack
/// because the menu's test "md" pack carries none.
/// </summary>
public sealed class ArTestPacks : IMenuTestPacks
{
    /// <summary>id, label, server item of the unlocking item (0: none), release date, voice.</summary>
    public const string MotionTable =
        "1\t待機\t0\t2026-01-01 00:00:00\tar_v001\n" +
        "2\t手を振る\t0\t2026-01-01 00:00:00\tar_v002\n" +
        "3\tくすくす\t0\t2099-01-01 00:00:00\tar_v003\n" +
        "4\tのぞきこむ\t0\t2026-06-01 00:00:00\t\n";

    public IEnumerable<TestPack> Packs()
    {
        var files = new List<TestPackFile> { new("master_motiondata.tsv", Encoding.UTF8.GetBytes(MotionTable)) };
        foreach (var model in ModelAssets.Build())
        {
            files.Add(new(model.Name + ".glb", model.Glb));
            files.Add(new(model.ControllerName + ".yaml", Encoding.UTF8.GetBytes(model.Controller)));
            files.Add(new(model.TemplateName + ".yaml", Encoding.UTF8.GetBytes(model.Template)));
        }
        for (var v = 1; v <= 3; v++) files.Add(new($"ar_v{v:000}.wav", Sound.SoundTestGame.Wav(1.5)));
        return [new("argm", "ar", files)];
    }
}

/// <summary>The menu fixture's player opening the AR scene from the home page's AR dialog, on the virtual desk.</summary>
internal sealed class ArGame : IDisposable
{
    public const string Driver = "Canvas/ARGame";

    /// <param name="camera">The camera to open instead of the virtual desk.</param>
    public ArGame(MenuBackend backend, string? ar = null, string lastLogin = "2026-12-01 12:00:00", Func<IArCamera?>? camera = null)
    {
        Menu = new MenuGame(backend);
        Menu.Game.Runtime.Ar.Marker = Marker;
        Menu.Game.Runtime.Ar.OpenCamera = camera;
        if (ar is not null)
            Menu.Answer("/user/login/", () => new HttpAnswer(200,
                "{\"error\":\"0\",\"user\":{\"name\":\"" + MenuGame.PlayerName + "\",\"lastlogin\":\"" + lastLogin + "\",\"ar\":\"" + ar + "\"}}"));
        Menu.TapUI("HomeAreaSceneChange/ARButton");
        Menu.Settle(120);
        Menu.Road.Press("AR画面へ");
        Assert.True(Menu.Game.StepUntil(() => Menu.Game.Find(Driver) is not null, 600), "the AR scene did not open");
    }

    public static MarkerDesign Marker { get; } = new(ArMarkerDesign.Cells(), ArMarkerDesign.SideMetres, ArMarkerDesign.QuietCells);

    public MenuGame Menu { get; }
    public Vesk.Platform.Null.HeadlessGame Game => Menu.Game;
    public ARGame Scene => Game.Get(Driver).GetComponent<ARGame>()!;
    public ArSession Session => Game.Get("ARCamera").GetComponent<ArSession>()!;
    public Animator Heroine => Scene.m_model!.GetComponent<Animator>()!;
    public Vesk.Common.SoundManager Sound => Vesk.Common.SoundManager.Instance!;

    /// <summary>Steps until the motion list is built and the loading indicator is gone.</summary>
    public void WaitLoaded() =>
        Assert.True(Game.StepUntilReal(() => Scene.m_model is not null && !Game.Get(Driver + "/NowLoading").ActiveSelf, TimeSpan.FromSeconds(30)),
            "the AR scene did not finish loading");

    public string[] Entries => Scene.m_listItem.Select(i => i.text!.Value).ToArray();

    public void Tap(string pathBelowDriver) => Game.Tap(Driver + "/" + pathBelowDriver);

    /// <summary>Turns the virtual desk's viewpoint below the desk, so the marker leaves the view.</summary>
    public void LookAway() => ((VirtualDesk)Session.Source!).Pitch = -15;

    public void Dispose() => Menu.Dispose();
}
