/*
 * Works through the button list of the "other" page and checks where the entries lead: a dialog,
 * the browser, the tutorial, another page or another scene. Tests of the list wrap their game in
 * OnOtherPage and press entries with TapButton, which scrolls first because an entry may lie
 * outside the view. Opened addresses are read from the recording desktop. The last test stays on
 * the home page and checks when full lives raise a desktop notice.
 */
using Vesk.Game.Tests.Startup;
using Vesk.Platform.Services;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Game.Tests.Menu;

public sealed class OtherPageTests(MenuBackend backend) : IClassFixture<MenuBackend>
{
    /// <summary>
    /// Relative to ContentsArea and ending in a slash, so that a button's name can be appended
    /// directly.
    /// </summary>
    private const string List = "OtherScreen/Scroll View/Viewport/Content/";

    /// <summary>
    /// Returns the game it was given, so a caller can create it, move it to the page and hold it in
    /// a single using declaration.
    /// </summary>
    private static MenuGame OnOtherPage(MenuGame menu)
    {
        menu.TapFooter("OtherButton");
        // The prefix finds the page's own cut: neither "Cut_UIArea" nor "Cut_MainMenu" begins with
        // "Cut_MM".
        Assert.Equal("Cut_MMContents_Other", menu.CutNames.First(n => n.StartsWith("Cut_MM")));
        return menu;
    }

    /// <summary>Scrolls the page with the wheel until the button can be tapped, and taps it.</summary>
    private static void TapButton(MenuGame menu, string button)
    {
        var path = "MainMenu/ContentsArea/" + List + button;
        var view = menu.Find("MainMenu/ContentsArea/OtherScreen/Scroll View")!;
        // 1 is the top of the list. Starting there lets the wheel go in one direction only,
        // wherever an earlier tap left the list.
        view.GetComponent<ScrollRect>()!.VerticalNormalizedPosition = 1;
        menu.Game.Step();
        // A button already in reach needs no scrolling. If 40 notches don't bring it up, the loop
        // ends and Tap below fails with the path of whatever is in the way.
        for (var i = 0; i < 40 && !Reaches(menu, path); i++)
        {
            menu.Game.Runtime.Injector.Wheel(view.CanvasCenter, -1);
            menu.Game.Step();
        }
        menu.Tap(path);
        // One frame for the press to take effect; a caller whose button starts server calls must
        // settle as well.
        menu.Game.Step();
    }

    /// <summary>
    /// Walks up from the object hit to its parents, because a tap may land on a child of the
    /// button. With nothing hit, the walk ends at once and the answer is false.
    /// </summary>
    private static bool Reaches(MenuGame menu, string path)
    {
        var target = menu.Find(path)!;
        for (var o = menu.Game.HitAt(MenuGame.Contents + "/" + path); o is not null; o = o.Parent)
            if (o == target) return true;
        return false;
    }

    [Fact]
    public void The_coin_breakdown_and_the_players_name()
    {
        using var menu = OnOtherPage(new MenuGame(backend));
        Assert.Equal("その他", menu.UIArea.txt_title!.Value);
        Assert.True(menu.UIArea.footer.enable);
        // Two different amounts, so a dialog that swapped bought and free coins would fail.
        menu.Save.items.inventory.Set(ItemName.CompTC, 120);
        menu.Save.items.inventory.Set(ItemName.FreeTC, 30);
        TapButton(menu, "TCCheckButton");
        Assert.Equal("現在所持されているTCの内訳です。", menu.DialogTitle);
        Assert.Equal("購入分：120\n無料配布分：30\n\n※ TCは無料配布分から優先的に消費されます。", menu.DialogMessage);
        menu.Press("閉じる");
        TapButton(menu, "PlayerNameButton");
        Assert.Equal(("プレイヤー名", MenuGame.PlayerName), (menu.DialogTitle, menu.DialogMessage));
        menu.Press("閉じる");
        menu.AssertNoErrors();
    }

    /// <summary>
    /// Each row holds a selector instead of an address, because WithWebPages replaces the settings
    /// during the test and the address must be read after that.
    /// </summary>
    public static TheoryData<string, Func<WebPageAddresses, string>> WebButtons => new()
    {
        { "NewsButton", p => p.News }, { "HelpButton", p => p.Help }, { "TermsButton", p => p.Terms },
        { "PrivacyPolicyButton", p => p.Privacy }, { "SCTLButton", p => p.LegalCommerce }, { "MSMButton", p => p.LegalFunds },
        { "ARMarkerButton", p => p.ArMarker },
    };

    /// <summary>
    /// Replaces the settings of the running game's session, so it needs a started game. Servers,
    /// support mail and the terms page are carried over; the other pages get addresses that differ
    /// from one another, so a button wired to the wrong page shows up.
    /// </summary>
    private static void WithWebPages(MenuGame menu)
    {
        var s = GameSettings.Current;
        GameSession.Of(menu.Game.Runtime).UseSettings(new GameSettings
        {
            InitialServer = s.InitialServer,
            Servers = s.Servers,
            ResourceServers = s.ResourceServers,
            SupportMail = s.SupportMail,
            WebPages = new WebPageAddresses
            {
                News = "http://web.example/news/",
                Help = "http://web.example/help/",
                Terms = s.WebPages.Terms,
                Privacy = "http://web.example/privacy/",
                LegalCommerce = "http://web.example/legal/commerce/",
                LegalFunds = "http://web.example/legal/funds/",
                ArMarker = "http://web.example/ar-marker/",
            },
        });
    }

    [Fact]
    public void Web_pages_open_in_the_browser_or_show_their_address_where_none_starts()
    {
        using var menu = OnOtherPage(new MenuGame(backend));
        WithWebPages(menu);
        foreach (var row in WebButtons)
        {
            var (button, page) = ((string)row[0], (Func<WebPageAddresses, string>)row[1]);
            TapButton(menu, button);
            // If a tap opened nothing, Last would still be the address of the row before and the
            // comparison would fail.
            Assert.Equal(page(GameSettings.Current.WebPages), menu.Road.Desktop.Opened.Last());
            Assert.Null(menu.Dialog);
        }
        TapButton(menu, "MailButton");
        Assert.StartsWith("mailto:" + GameSettings.Current.SupportMail, menu.Road.Desktop.Opened.Last());
        // Checked before the desktop is made to refuse, so it covers the successful openings only.
        menu.AssertNoErrors();

        // From here the desktop opens nothing, and the game has to show the address at the end of
        // a dialog instead.
        menu.Road.Desktop.CanOpen = false;
        TapButton(menu, "HelpButton");
        Assert.Equal("ページを開けませんでした。", menu.DialogTitle);
        Assert.EndsWith("\n\n" + GameSettings.Current.WebPages.Help, menu.DialogMessage);
        menu.Press("閉じる");
        TapButton(menu, "MailButton");
        Assert.EndsWith("\n\n" + GameSettings.Current.SupportMail, menu.DialogMessage);
    }

    [Fact]
    public void Shop_how_to_play_and_restart()
    {
        using var menu = OnOtherPage(new MenuGame(backend));
        TapButton(menu, "GameIntoroButton");
        Assert.Equal("TutorialDialog", menu.Current!.GetType().Name);
        Assert.True(menu.Find("TutorialDialog/WindowBackGround/ButtonGroup/DialogButtonTemplate")!.GetComponent<Button>()!.Interactable);
        menu.Tap("TutorialDialog/WindowBackGround/ButtonGroup/DialogButtonTemplate");
        menu.Settle();

        var mark = menu.Mark();
        TapButton(menu, "ShopButton");
        // TapButton steps a single frame after the tap, too few for the two server calls and the
        // page change.
        menu.Settle();
        Assert.Equal(["/user/login/", "/onairbuff/get/"], menu.CallsSince(mark));
        Assert.Equal(PAGE_LIST.SHOP_Default, menu.UIArea.currentPage);

        // The shop has replaced the page, so its list must be opened again before the next button.
        menu.OpenPage(PAGE_LIST.OTHER);
        TapButton(menu, "ChachClearButton");
        menu.Road.Until(() => menu.Road.Scene != MenuSceneScript.SceneIndex, "the logo scene");
        // The restart goes ahead without asking first.
        Assert.Null(menu.Road.Dialog);
    }

    [Fact]
    public void Settings_apply_at_once_and_survive_a_restart()
    {
        using var menu = OnOtherPage(new MenuGame(backend));
        TapButton(menu, "SettingButton");
        Assert.Equal("Cut_Setting", menu.Current!.GetType().Name);
        Assert.Equal(0.2f, menu.Find("SettingScreen/DialogBox/SoundItem/Item_BGM/Slider")!.GetComponent<Slider>()!.Value, 3);

        // Drag the music slider to its far right.
        var slider = menu.Find("SettingScreen/DialogBox/SoundItem/Item_BGM/Slider")!;
        // These are pointer positions, from 150 left of the slider's centre to 200 right of it,
        // not slider values.
        var (min, max) = (slider.CanvasCenter - new System.Numerics.Vector2(150, 0), slider.CanvasCenter + new System.Numerics.Vector2(200, 0));
        menu.Game.Runtime.Injector.Drag(min, max);
        menu.Game.Step(12);
        // Both the saved value and the playing music have changed while the screen is still open,
        // so closing it is not what applies them.
        Assert.Equal(1f, menu.Save.volumeBGM, 3);
        Assert.Equal(1f, menu.Driver.sndMng.bgm!.Volume, 3);
        menu.Tap("SettingScreen/DialogBox/PushItem/Item_Life");
        menu.Game.Step();
        Assert.True(menu.Save.enableLifeNotif);
        Assert.Equal(1, menu.Device.Preferences.GetInt("pushLife", 0));
        menu.Tap("SettingScreen/CloseButton");
        menu.Settle();
        Assert.Equal("Cut_MMContents_Other", menu.Current!.GetType().Name);
        menu.AssertNoErrors();

        var device = menu.Device;
        // Ends the game but not the device, which MenuGame releases only in its own Dispose. The
        // preferences and secrets therefore stay readable below, and Road is disposed a second
        // time when the test ends.
        menu.Road.Dispose();
        var restarted = new SaveData(new FixedClock(DateTime.Now), device.Preferences, device.Secrets);
        restarted.Load();
        // The news switch and the effects volume were never touched, so they show that saving left
        // the other settings alone.
        Assert.Equal((1f, true, false), (restarted.volumeBGM, restarted.enableLifeNotif, restarted.enableNewsNotif));
        Assert.Equal(0.4f, restarted.volumeSE, 3);
    }

    [Fact]
    public void Full_lives_tell_the_desktop_only_when_asked_and_the_window_is_elsewhere()
    {
        using var menu = new MenuGame(backend);
        var notices = (RecordingNotifications)menu.Game.Runtime.Services.Notifications;
        // Sets 4 lives and a recovery begun 6 minutes ago, which is long enough for one life. The
        // next frames therefore bring the fifth, and 5 is full.
        void Refill()
        {
            menu.Save.items.inventory.Set(ItemName.LP, 4);
            menu.Save.LP_RecoverStart = menu.Clock.Now.AddMinutes(-6);
            menu.Game.Step(2);
        }

        // Three refills follow: notices off with the window elsewhere, notices on with the window
        // in front, then notices on with it elsewhere. Only the last may tell the desktop.
        menu.Game.Runtime.Input.WindowFocused = false;
        Refill();
        Assert.Empty(notices.Shown);
        menu.Save.enableLifeNotif = true;
        menu.Game.Runtime.Input.WindowFocused = true;
        Refill();
        Assert.Empty(notices.Shown);
        menu.Game.Runtime.Input.WindowFocused = false;
        Refill();
        // Single also shows that the two earlier refills were not saved up and reported late.
        Assert.Equal(("ヴェスク", "LPが全回復しました。アメロさんが待っています。"), notices.Shown.Single());
        Assert.Equal(5, menu.Save.items.inventory.getNow(ItemName.LP));
    }
}
