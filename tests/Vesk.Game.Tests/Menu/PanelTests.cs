/*
 * Drives the menu's panels, sliding groups, status bars, tutorial and scroll arrows headlessly and
 * checks them through the scene tree. The tests build a MenuGame on the shared MenuBackend, act by
 * taps, keys or direct calls, advance the game with Step or Settle, and then read texts, positions
 * and the stack of cuts. Cuts react on frames, so the step counts are part of what is checked: one
 * step more or less changes the counter or the cut that is current. ProbePanel and ProbePage are
 * small subclasses that expose the base panel and page behaviour without a real screen's logic.
 */
using System.Numerics;
using Vesk.Platform;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Game.Tests.Menu;

/// <summary>The panel controllers, the connecting panel, the sliding groups, the bars and the menu's tutorial in the real menu scene.</summary>
public sealed class PanelTests(MenuBackend backend) : IClassFixture<MenuBackend>
{
    /// <summary>
    /// Passes false to the base where ProbePage passes true. The first test shows the effect of
    /// this panel: the home page stays visible behind it.
    /// </summary>
    private sealed class ProbePanel(MenuSceneScript parent, string panelName) : MenuSceneScript.IPanelControll(parent, false)
    {
        /// <summary>
        /// Sum of the handlers that ran. They add 1 and 10, so one tap gives 1, 10 or 11 and the
        /// total tells which of them fired.
        /// </summary>
        public int pressed;

        public ProbePanel Bound()
        {
            // The panel is set before its buttons. With an unknown name the panel stays null and
            // the two setButton calls below still have to return normally, which the missing-panel
            // test relies on.
            setPanel(panelName);
            // Registers two handlers on the same button on purpose. The second has to replace the
            // first, so a tap must yield 10 and not 11.
            setButton(null, "CloseButton", () => pressed += 1);
            setButton(null, "CloseButton", () => pressed += 10);
            return this;
        }
    }

    private sealed class ProbePage(MenuSceneScript parent) : MenuSceneScript.Cut_MMContents_Interface(parent, true);

    [Fact]
    public void Panel_cuts_centre_show_hide_and_park_their_panel_keep_only_the_last_handler_and_end_by_their_frame_limit()
    {
        using var menu = new MenuGame(backend);
        var probe = new ProbePanel(menu.Driver, "SettingScreen").Bound();
        // Moved off centre first, so that the zero position checked below can only come from
        // InterruptCut. That check stands before any step, which means centring happens at once,
        // while the panel's visibility is checked one frame later.
        probe.panel!.LocalPosition = new Vector3(0, 300, 0);
        menu.Cuts.InterruptCut(probe);
        Assert.Equal(Vector3.Zero, probe.panel.LocalPosition);
        menu.Game.Step();
        Assert.True(menu.IsShown("SettingScreen"));
        menu.Tap("SettingScreen/CloseButton");
        Assert.Equal(10, probe.pressed);
        Assert.True(menu.IsShown("MainMenu/ContentsArea/HomeScreen"), "a panel in front of the page hid the page");

        // A limit of zero frames ends the cut on the next step. Ending has to both hide the panel
        // and move it to ParkedPosition.
        probe.setMaxFrame(0);
        menu.Game.Step();
        Assert.False(menu.IsShown("SettingScreen"));
        Assert.Equal(MenuSceneScript.IPanelControll.ParkedPosition, probe.panel.LocalPosition);

        // A second probe on the same panel gets no frame limit. It must still be the current cut
        // after 300 steps, so a cut without a limit does not end by itself.
        var unlimited = new ProbePanel(menu.Driver, "SettingScreen").Bound();
        menu.Cuts.InterruptCut(unlimited);
        menu.Game.Step(300);
        Assert.Same(unlimited, menu.Current);

        Assert.Null(new ProbePage(menu.Driver).StartCut);
        menu.AssertNoErrors();
    }

    [Fact]
    public void A_missing_panel_is_logged()
    {
        using var menu = new MenuGame(backend);
        var probe = new ProbePanel(menu.Driver, "NoSuchPanel").Bound();
        Assert.Null(probe.panel);
        Assert.Contains(menu.Log.Entries, e => e.Level == Vesk.Platform.Services.LogLevel.Error
            && e.Message.StartsWith("[IPanelControll]!Error Panel Not Found!"));
    }

    /// <summary>
    /// With null no outcome is set and the panel counts as successful once its frames are over.
    /// With true or false it waits for the work and then follows that result: success runs the
    /// callback, failure opens a dialog instead.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_connecting_panel_runs_30_frames_and_ends_as_the_work_behind_it_did(bool? outcome, bool success)
    {
        using var menu = new MenuGame(backend);
        var succeeded = 0;
        var check = new MenuSceneScript.Cut_ServerCheck(menu.Driver, () => succeeded++);
        var pending = true;
        // The outcome function returns null while the work is pending and the final value
        // afterwards. The closure reads the pending variable at call time, so clearing it later in
        // the test finishes the work.
        if (outcome is { } done) check.setOutcome(() => pending ? null : done);
        menu.Cuts.InterruptCut(check);
        var progress = menu.Find("ConnectingPanel/DLProgress/HPProgressBar/Text")!.GetComponent<Text>()!;
        menu.Game.Step();
        Assert.True(menu.IsShown("ConnectingPanel"));
        Assert.Equal("0 / 30", progress.Value);
        Assert.Equal("接続中...", menu.TextAt("ConnectingPanel/DLProgress/TitleLeftText"));
        // The first step already showed 0, so 29 more make 30 steps and a reading of 29. The 31st
        // step is the one that reaches 30.
        menu.Game.Step(29);
        Assert.Equal("29 / 30", progress.Value);
        if (outcome is not null)
        {
            // Far more frames than the limit pass while the work is pending. The counter must stop
            // at 30 and the panel must stay current, because the frame limit alone may not end it.
            menu.Game.Step(40);
            Assert.Same(check, menu.Current);
            Assert.Equal("30 / 30", progress.Value);
            pending = false;
        }
        // One step is enough in both cases: without an outcome it is the 31st frame, with one it
        // is the first frame after the work finished.
        menu.Game.Step();
        Assert.Equal("30 / 30", progress.Value);
        Assert.NotSame(check, menu.Current);
        Assert.False(menu.IsShown("ConnectingPanel"));
        Assert.Equal(success ? 1 : 0, succeeded);
        if (success) Assert.Null(menu.Dialog);
        else
        {
            Assert.Equal("通信に失敗しました。\n", menu.DialogMessage);
            Assert.Equal(["閉じる"], menu.DialogButtons);
        }
        menu.AssertNoErrors();
    }

    [Fact]
    public void A_group_asked_twice_slides_once_and_comes_to_rest_where_it_was()
    {
        using var menu = new MenuGame(backend);
        var footer = menu.UIArea.footer;
        var mover = menu.Find("UIArea/FooterArea")!.GetComponent<Strata.MoveGameObject>()!;
        // The group is already enabled here, so asking again must not start a slide. A maxFrame of
        // 0 on the mover shows that none was set up.
        footer.setEnable(true);
        Assert.Equal(0, mover.maxFrame);

        // The second request comes 5 frames into the slide. The group must still end exactly one
        // BUTTON_MOVEDIST from startPos, so the repeated call may not add a second distance or
        // start over from the half-way position.
        footer.setEnable(false);
        menu.Game.Step(5);
        footer.setEnable(false);
        menu.Game.Step(Cut_UIArea.ButtonArea.BUTTON_MOVETIME);
        Assert.Equal(footer.startPos - footer.moveVec * Cut_UIArea.ButtonArea.BUTTON_MOVEDIST, mover.GameObject.LocalPosition);
        footer.setEnable(true);
        // Two frames beyond the slide's length are allowed for the way back, after which the group
        // must rest exactly at startPos, with no drift from the trip out.
        menu.Game.Step(Cut_UIArea.ButtonArea.BUTTON_MOVETIME + 2);
        Assert.Equal(footer.startPos, mover.GameObject.LocalPosition);
    }

    [Fact]
    public void The_header_shows_the_coins_together_the_bars_with_the_true_numbers_and_the_recovery_countdown()
    {
        using var menu = new MenuGame(backend);
        var inventory = menu.Save.items.inventory;
        // Free and paid coins are stored apart but shown as one sum: 9999 + 9999 = 19998.
        inventory.Set(ItemName.FreeTC, 9999);
        inventory.Set(ItemName.CompTC, 9999);
        inventory.Set(ItemName.GP, 99999);
        inventory.Set(ItemName.LP, 3);
        // Two of five lives are missing and 65 seconds have passed. The countdown runs to the full
        // bar at 300 seconds a life: 2 × 300 − 65 = 535 seconds, or 08:55. After 240 more seconds
        // 305 have passed, so one life is back and 600 − 305 = 295 seconds remain, or 04:55.
        menu.Save.LP_RecoverStart = menu.Clock.Now.AddSeconds(-65);
        menu.Game.Step();
        Assert.Equal("19998", menu.TextAt("UIArea/HeaderArea/TCViewer/PointText"));
        Assert.Equal("99999", menu.TextAt("UIArea/HeaderArea/GPViewer/PointText"));
        Assert.Equal("3 / 5", menu.TextAt("UIArea/HeaderArea/LPViewer/LPInfo/HPProgressBar/Text"));
        Assert.Equal("08:55", menu.TextAt("UIArea/HeaderArea/LPViewer/LPInfo/TitleRightText"));
        menu.Clock.Now = menu.Clock.Now.AddSeconds(240);
        menu.Game.Step(2);
        Assert.Equal("4 / 5", menu.TextAt("UIArea/HeaderArea/LPViewer/LPInfo/HPProgressBar/Text"));
        Assert.Equal("04:55", menu.TextAt("UIArea/HeaderArea/LPViewer/LPInfo/TitleRightText"));

        var bar = menu.Find("UIArea/HeaderArea/HPViewer/HPInfo")!.GetComponent<PointProgressBar>()!;
        // The text shows the true number even above the maximum, while the fill stops at the full
        // width: 7 of 5 gives an anchor of 1. Below the maximum the anchor is the plain ratio, 1 /
        // 4 = 0.25.
        bar.setNumber(7, 5);
        Assert.Equal("7 / 5", menu.TextAt("UIArea/HeaderArea/HPViewer/HPInfo/HPProgressBar/Text"));
        Assert.Equal(new Vector2(1, 1), menu.Find("UIArea/HeaderArea/HPViewer/HPInfo/HPProgressBar/Bar")!.Rect!.AnchorMax);
        bar.setNumber(1, 4);
        Assert.Equal(new Vector2(0.25f, 1), menu.Find("UIArea/HeaderArea/HPViewer/HPInfo/HPProgressBar/Bar")!.Rect!.AnchorMax);

        menu.TapUI("HeaderArea/LPViewer/LPInfo/LPRecover");
        menu.Settle();
        Assert.Equal(PAGE_LIST.SHOP_LP, menu.UIArea.currentPage);
        menu.AssertNoErrors();
    }

    [Fact]
    public void The_first_visit_opens_the_tutorial_which_closes_only_after_its_last_page_and_stops_at_both_ends()
    {
        using var menu = new MenuGame(backend, tutorialSeen: false);
        // The tutorial counts as seen from the moment it opens: the preference is already 1 while
        // the dialog is still the front cut.
        Assert.Equal(1, menu.Device.Preferences.GetInt("Tuto"));
        Assert.Equal(["TutorialDialog", "Cut_UIArea", "Cut_MMContents_Home", "Cut_MainMenu"], menu.CutNames);
        const string Window = "TutorialDialog/WindowBackGround/";
        Button Get(string path) => menu.Find(Window + path)!.GetComponent<Button>()!;
        var close = Get("ButtonGroup/DialogButtonTemplate");
        Assert.Equal("閉じる", menu.TextAt(Window + "ButtonGroup/DialogButtonTemplate/Text"));
        Assert.False(close.Interactable);
        Assert.False(Get("ArrowLeft").Interactable);
        Assert.Equal("1 / 12", menu.TextAt(Window + "PageText"));

        // Eleven taps lead from page 1 to page 12. The close button is checked before each tap, so
        // pages 1 to 11 are all seen with it disabled.
        for (var page = 2; page <= 12; page++)
        {
            Assert.False(close.Interactable);
            menu.Tap(Window + "ArrowRight");
        }
        Assert.Equal("12 / 12", menu.TextAt(Window + "PageText"));
        Assert.Equal("詳しくはヘルプを見てね♪", menu.TextAt(Window + "TextGroup/TitleText"));
        Assert.False(Get("ArrowRight").Interactable);
        Assert.True(close.Interactable);
        // Going back from the last page must not lock the button again: once page 12 has been
        // reached, closing stays possible from page 11 too.
        menu.Tap(Window + "ArrowLeft");
        Assert.Equal("11 / 12", menu.TextAt(Window + "PageText"));
        Assert.True(close.Interactable);

        menu.Tap(Window + "ButtonGroup/DialogButtonTemplate");
        menu.Game.Step();
        Assert.Equal(["Cut_UIArea", "Cut_MMContents_Home", "Cut_MainMenu"], menu.CutNames);
        Assert.False(menu.IsShown("TutorialDialog"));
        menu.AssertNoErrors();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Esc_closes_the_tutorial_as_its_close_button_does_and_does_nothing_while_the_button_is_disabled(bool esc)
    {
        using var menu = new MenuGame(backend, tutorialSeen: false);
        const string Window = "TutorialDialog/WindowBackGround/";
        // Tries to close by key or by tap, and gives the game two frames to react. It asserts
        // nothing itself, since the same attempt must fail on page 1 and succeed after page 12.
        void Close()
        {
            if (esc) menu.Game.Runtime.Injector.PressKey(Key.Escape);
            else menu.Tap(Window + "ButtonGroup/DialogButtonTemplate");
            menu.Game.Step(2);
        }

        Close();
        Assert.Equal(["TutorialDialog", "Cut_UIArea", "Cut_MMContents_Home", "Cut_MainMenu"], menu.CutNames);
        Assert.Equal("1 / 12", menu.TextAt(Window + "PageText"));
        for (var page = 2; page <= 12; page++) menu.Tap(Window + "ArrowRight");
        // The close button is now at the front of the key handling, which is why Esc reaches it.
        // After closing, the front must be null, or a later Esc would still go to a hidden button.
        Assert.EndsWith(Window + "ButtonGroup/DialogButtonTemplate", menu.Game.Runtime.Keys.Front?.Path);

        Close();
        Assert.Equal(["Cut_UIArea", "Cut_MMContents_Home", "Cut_MainMenu"], menu.CutNames);
        Assert.False(menu.IsShown("TutorialDialog"));
        Assert.Null(menu.Game.Runtime.Keys.Front);
        menu.AssertNoErrors();
    }

    /// <summary>
    /// The viewport is 500 high and y is the distance scrolled. Content of 900 leaves 400 to
    /// scroll: at 0 only the lower arrow shows, at 150 both, at 400 only the upper. Content of 300
    /// fits, so neither shows.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 900, true, false)]
    [InlineData(0, 150, 900, true, true)]
    [InlineData(0, 400, 900, false, true)]
    [InlineData(0, 0, 300, false, false)]
    public void Scroll_arrows_show_where_more_content_lies(float x, float y, float height, bool down, bool up)
    {
        using var menu = new MenuGame(backend);
        // A bare viewport is built under the visible home screen, so the arrow script is tested
        // with exact sizes and not with those of a real list.
        var viewport = new SceneObject("Viewport", menu.Find("MainMenu/ContentsArea/HomeScreen"), isUi: true);
        viewport.EnsureRect().SizeDelta = new Vector2(600, 500);
        var content = new SceneObject("Content", viewport, isUi: true);
        var rect = content.EnsureRect();
        rect.SizeDelta = new Vector2(600, height);
        rect.AnchoredPosition = new Vector2(x, y);
        var arrows = viewport.AddComponent<ScrollViewArrowScript>();
        arrows.ImgArrowUp = new SceneObject("Up", viewport, isUi: true).AddComponent<Image>();
        arrows.ImgArrowDown = new SceneObject("Down", viewport, isUi: true).AddComponent<Image>();
        arrows.GoContent = content;
        menu.Game.Step(2);
        Assert.Equal((down, up), (arrows.ImgArrowDown.Enabled, arrows.ImgArrowUp.Enabled));
    }

    [Theory]
    [InlineData("mailbox", "MailBoxPanel/WindowBackGround/Scroll View")]
    [InlineData("other page", "MainMenu/ContentsArea/OtherScreen/Scroll View")]
    public void The_menus_long_lists_point_down_until_scrolled_to_their_end(string list, string view)
    {
        using var menu = new MenuGame(backend, now: DateTime.Now);
        if (list == "mailbox")
        {
            menu.TapUI("HomeAreaMain/MailBoxButton");
            menu.Settle();
        }
        else menu.TapFooter("OtherButton");
        menu.Game.Step(2);
        (bool Down, bool Up) Arrows() => (menu.Find(view + "/ScrollArrows/Down")!.GetComponent<Image>()!.Enabled,
            menu.Find(view + "/ScrollArrows/Up")!.GetComponent<Image>()!.Enabled);
        Assert.Equal((true, false), Arrows());
        // A normalized position of 0 is the bottom end of a ScrollRect and 1 is the top, so this
        // jumps to the end of the list, where only the upper arrow may remain.
        menu.Find(view)!.GetComponent<ScrollRect>()!.VerticalNormalizedPosition = 0;
        menu.Game.Step(2);
        Assert.Equal((false, true), Arrows());
        menu.AssertNoErrors();
    }
}
