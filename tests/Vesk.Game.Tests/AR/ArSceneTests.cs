/*
 * Drives the AR scene from the menu as a player would, using ArGame to open it and the four-row
 * motion table of ArTestPacks. The ar and lastLogin arguments shape the login answer, which
 * decides the motions on offer. Each test waits for loading to finish, except the one where
 * loading fails, then taps or steps and reads the state of the heroine, the menu and the tracking
 * session. Step counts matter, because animation and marker loss advance per step.
 */
using Vesk.AR;
using Vesk.Game.Tests.Menu;
using Vesk.Platform.AR;

namespace Vesk.Game.Tests.AR;

public sealed class ArSceneTests(MenuBackend backend) : IClassFixture<MenuBackend>
{
    [Fact]
    public void Without_an_AR_package_she_stands_on_the_desk_and_every_idle_pick_plays_the_only_entry()
    {
        // With no ar argument the login answer is left as the menu fixture gives it.
        using var ar = new ArGame(backend);
        ar.WaitLoaded();
        // Takes the calls from the last one on, so this shows that opening the scene ended with a
        // fresh login request.
        Assert.Equal(["/user/login/"], ar.Menu.CallsSince(ar.Menu.ApiCalls.Count - 1));
        Assert.True(ar.Session.IsVirtual);
        Assert.Equal(TrackingStatus.Tracked, ar.Session.Status);
        Assert.False(ar.Game.Get(ArGame.Driver + "/Notice").ActiveSelf);
        Assert.True(ar.Game.Get(ArGame.Driver + "/MenuButton").GetComponent<Vesk.Platform.UI.Button>()!.Interactable);
        Assert.Equal(["待機"], ar.Entries);
        Assert.NotNull(ar.Game.Find("World/ImageTarget/ModelRoot/ch001_mdl/root_C_j"));

        // the debug tools show the face-correction panel
        ar.Tap("AmeloCameraTest/Off");
        Assert.False(ar.Scene.m_ameloCameraScript!.m_fOn);
        Assert.Equal("アニメ補正なし", ar.Game.Get(ArGame.Driver + "/AmeloCameraTest/Label").GetComponent<Vesk.Platform.UI.Text>()!.Value);
        // Looked up before the tap so that a failure message can name the object that lay under
        // the pointer.
        var hit = ar.Game.HitAt(ArGame.Driver + "/AmeloCameraTest/On");
        ar.Tap("AmeloCameraTest/On");
        Assert.True(ar.Scene.m_ameloCameraScript.m_fOn, hit?.Path);

        // the idle cycle ends in WaitChange; each pick (wait motion or "random") plays the one entry
        for (var pick = 0; pick < 2; pick++)
        {
            // WaitChange is where the next motion is picked, and the pick takes effect on the
            // following step.
            Assert.True(ar.Game.StepUntil(() => ar.Heroine.IsInState("WaitChange"), 600));
            ar.Game.Step();
            Assert.True(ar.Heroine.IsInState("m1"), $"pick {pick} plays {ar.Heroine.CurrentState()}");
        }
        ar.Menu.AssertNoErrors();
    }

    [Fact]
    public void With_the_standard_package_released_motions_are_listed_by_the_server_log_in_time()
    {
        // This log-in is one second before motion 4 is released at 2026-06-01 00:00:00, so that
        // motion stays off the list; motion 3 is held back until 2099.
        using var ar = new ArGame(backend, ar: "1", lastLogin: "2026-05-31 23:59:59");
        ar.WaitLoaded();
        Assert.Equal(["待機", "手を振る"], ar.Entries);
        ar.Menu.AssertNoErrors();
    }

    [Fact]
    public void Closing_the_menu_deselects_the_entry_and_leaves_her_motion_playing()
    {
        using var ar = new ArGame(backend, ar: "2");
        ar.WaitLoaded();
        // The default log-in in December 2026 is past the release of motion 4, which therefore
        // joins the list, while motion 3 is still missing.
        Assert.Equal(["待機", "手を振る", "のぞきこむ"], ar.Entries);
        ar.Tap("MenuButton");
        Assert.True(ar.Game.Get(ArGame.Driver + "/Menu").ActiveSelf);
        ar.Game.Step(2);
        var wave = ar.Scene.m_listItem.Single(i => i.id == 2);
        ar.Game.Tap(wave.GameObject.Path);
        Assert.True(ar.Heroine.IsInState("m2"));
        Assert.True(wave.IsSelected);

        ar.Tap("MenuButton");
        Assert.False(ar.Game.Get(ArGame.Driver + "/Menu").ActiveSelf);
        Assert.False(wave.IsSelected);
        Assert.Null(ar.Scene.m_lastSelectMotionItem);
        // Clearing the selection must not send her back to waiting; only the list entry is reset.
        Assert.True(ar.Heroine.IsInState("m2"));
        ar.Menu.AssertNoErrors();
    }

    [Fact]
    public void Losing_the_marker_stops_her_voice_closes_the_menu_and_returns_her_to_wait()
    {
        using var ar = new ArGame(backend, ar: "2");
        ar.WaitLoaded();
        ar.Tap("MenuButton");
        ar.Game.Step(2);
        ar.Game.Tap(ar.Scene.m_listItem.Single(i => i.id == 2).GameObject.Path);
        // her wave cues its voice 0.4 s in
        ar.Game.Step(30);
        var voice = ar.Sound.m_audioSourceVoice![0];
        // The test voices last 1.5 seconds, so this one is still running when the marker is lost,
        // and its silence further down comes from the loss and not from the end of the clip.
        Assert.True(voice.IsPlaying, "the wave's voice plays");

        ar.LookAway();
        // Exactly HoldFrames steps end on the last frame of the hold. The loss falls on the next
        // step, which the two steps below cover.
        ar.Game.Step(ar.Session.HoldFrames);
        Assert.Equal(TrackingStatus.ExtendedTracked, ar.Session.Status);
        Assert.True(ar.Game.Get(ArGame.Driver + "/Menu").ActiveSelf, "a short loss keeps the menu");
        ar.Game.Step(2);
        Assert.Equal(TrackingStatus.NoPose, ar.Session.Status);
        Assert.False(voice.IsPlaying);
        Assert.False(ar.Game.Get(ArGame.Driver + "/Menu").ActiveSelf);
        Assert.True(ar.Game.Get(ArGame.Driver + "/Notice").ActiveSelf);
        Assert.False(ar.Game.Get(ArGame.Driver + "/MenuButton").GetComponent<Vesk.Platform.UI.Button>()!.Interactable);
        Assert.True(ar.Heroine.IsInState("Wait"));
        ar.Menu.AssertNoErrors();
    }

    [Fact]
    public void An_unknown_AR_status_shows_the_error_dialog_and_returns_to_the_menu_scene()
    {
        using var ar = new ArGame(backend, ar: "5");
        // Waits up to 30 seconds of real time for the dialog, in place of a fixed number of steps.
        Assert.True(ar.Game.StepUntilReal(() => ar.Menu.Dialog is not null, TimeSpan.FromSeconds(30)));
        Assert.Equal("エラー", ar.Menu.DialogTitle);
        Assert.Equal("AR画面の初期化に失敗しました。", ar.Menu.DialogMessage);
        ar.Menu.Road.Press("閉じる");
        // The scene changes only after the dialog has been closed, so the button press above has
        // to come first.
        Assert.True(ar.Game.StepUntil(() => ar.Game.Runtime.Scenes.ActiveScene.BuildIndex == ARGame.MenuSceneIndex, 600));
        // Leaving after the failure must also drop the AR pack from the list of loaded packs.
        Assert.Null(Vesk.Common.AssetManagement.AssetDataManager.Instance!.assetDataList.FirstOrDefault(p => p.bundleName == "argm"));
        // The unknown status is itself logged as an error, so AssertNoErrors would not fit here;
        // any other error still fails the test.
        Assert.DoesNotContain(ar.Menu.Log.Entries, e => e.Level == Vesk.Platform.Services.LogLevel.Error
            && !e.Message.Contains("unknown AR package status 5"));
    }
}
