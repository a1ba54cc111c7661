/*
 * Starts the menu scene in a headless game and checks, after each tap, the list of cuts, the
 * server calls, the dialogs and the save data. Every test builds its own MenuGame, while the class
 * shares one MenuBackend. Tests that check traffic take a Mark, tap, let the menu settle and
 * compare CallsSince with the exact calls in order. Where a call has to fail, hang or give a fixed
 * result, the test scripts that one path and the backend answers the others.
 */
using Vesk.Game.Tests.Startup;
using Vesk.Platform.Net;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Game.Tests.Menu;

/// <summary>The menu scene's start, its page changes and the UI area's buttons against the backend in this process.</summary>
public sealed class MenuShellTests(MenuBackend backend) : IClassFixture<MenuBackend>
{
    /// <summary>
    /// Front first, as CutNames lists them. Tests compare the whole list, so a dialog, fade or page
    /// left behind fails them as surely as a missing cut.
    /// </summary>
    private static readonly string[] AtRest = ["Cut_UIArea", "Cut_MMContents_Home", "Cut_MainMenu"];

    [Fact]
    public void The_menu_starts_behind_the_fade_then_rests_on_the_home_page_with_every_group_shown()
    {
        // Without settling, the constructor returns as soon as the driver has a cut, so the fade
        // is still in front. The default would wait until it had gone.
        using var menu = new MenuGame(backend, settle: false);
        Assert.Equal(["Cut_Fade", .. AtRest], menu.CutNames);
        Assert.False(menu.UIArea.header.enable);
        // The comparison is by order as well as by name; only "md" is left out of it.
        Assert.Equal(["common", "home", "gc1", "gc2", "gc3", "gc4", "gc5", "gc6", "gc7", "gc8", "gc9", "gc10", "gc11", "gc12"],
            Vesk.Common.AssetManagement.AssetDataManager.Instance!.assetDataList.Select(p => p.bundleName).Where(n => n != "md"));

        menu.Settle();
        Assert.Equal(AtRest, menu.CutNames);
        Assert.Equal(PAGE_LIST.HOME, menu.UIArea.currentPage);
        Assert.True(menu.IsShown("MainMenu/ContentsArea/HomeScreen"));
        Assert.False(menu.IsShown("UIArea/ScreenTitle"));
        Assert.True(menu.UIArea.header.enable && menu.UIArea.footer.enable && menu.UIArea.h_main.enable && menu.UIArea.h_change.enable);
        // Holds only once the slide is over. Settle steps BUTTON_MOVETIME + 2 frames after the
        // last fade or call for that reason.
        Assert.Equal(menu.UIArea.header.startPos, menu.Find("UIArea/HeaderArea")!.LocalPosition);
        Assert.Equal(Cut_UIArea.MusicNormal, menu.Driver.sndMng.bgm!.Clip!.Name);
        menu.AssertNoErrors();
    }

    [Theory]
    [InlineData("GachaButton", PAGE_LIST.GACHA, "GachaScreen")]
    [InlineData("AlbumButton", PAGE_LIST.ALBUM, "AlbumScreen")]
    [InlineData("ShopButton", PAGE_LIST.SHOP_Default, "ShopScreen")]
    [InlineData("OtherButton", PAGE_LIST.OTHER, "OtherScreen")]
    public void A_footer_button_refreshes_the_player_state_and_then_swaps_the_page_and_home_brings_the_home_page_back(string button,
        PAGE_LIST page, string panel)
    {
        using var menu = new MenuGame(backend);
        // Taken after the constructor, so the calls made on the way to the menu don't count.
        var mark = menu.Mark();
        menu.TapFooter(button);
        Assert.Equal(["/user/login/", "/onairbuff/get/"], menu.CallsSince(mark));
        // Bodies goes back to the start of the game, so Last picks the body this tap sent.
        Assert.Equal(Cut_UIArea.CommonBody(), menu.Bodies("/user/login/").Last());
        Assert.Equal("""{"os_type":"1","app_version":"1.0.8"}""", menu.Bodies("/onairbuff/get/").Last());
        Assert.Equal(page, menu.UIArea.currentPage);
        // The page's cut takes the place of the home cut, between the UI area and the main menu.
        // Its name is read from currentScreen, so a data row needs only the panel's name.
        Assert.Equal(["Cut_UIArea", menu.UIArea.currentScreen!.GetType().Name, "Cut_MainMenu"], menu.CutNames);
        Assert.True(menu.IsShown("MainMenu/ContentsArea/" + panel));
        Assert.False(menu.IsShown("MainMenu/ContentsArea/HomeScreen"));
        Assert.True(menu.IsShown("UIArea/ScreenTitle"));
        Assert.False(menu.UIArea.h_main.enable || menu.UIArea.h_change.enable);

        // A fresh mark, or the two calls of the first tap would be counted again.
        mark = menu.Mark();
        menu.TapFooter("HomeButton");
        Assert.Equal(["/user/login/", "/onairbuff/get/"], menu.CallsSince(mark));
        Assert.Equal(AtRest, menu.CutNames);
        Assert.False(menu.IsShown("MainMenu/ContentsArea/" + panel));
        menu.AssertNoErrors();
    }

    [Fact]
    public void The_button_of_the_page_shown_makes_both_calls_and_the_sound_but_changes_nothing()
    {
        using var menu = new MenuGame(backend);
        // Kept to compare by reference: a newly built home page would have the same cut name and
        // pass the AtRest check.
        var page = menu.UIArea.currentScreen;
        var mark = menu.Mark();
        menu.TapFooter("HomeButton");
        Assert.Equal(["/user/login/", "/onairbuff/get/"], menu.CallsSince(mark));
        Assert.Same(page, menu.UIArea.currentScreen);
        Assert.Equal(AtRest, menu.CutNames);
        Assert.EndsWith("ButtonPush", menu.Driver.sndMng.se!.Clip!.Name);
        menu.AssertNoErrors();
    }

    [Theory]
    [InlineData("/user/login/")]
    [InlineData("/onairbuff/get/")]
    public void A_failed_call_of_a_page_request_changes_nothing_until_its_retry_succeeds(string failing)
    {
        using var menu = new MenuGame(backend);
        var failures = 0;
        // The first call sees failures at 0 and gets a 500. The retry sees 1 and gets null, which
        // hands the call to the backend.
        menu.Answer(failing, () => failures++ == 0 ? new HttpAnswer(500, "") : null);
        // TapUI doesn't settle afterwards, so the test itself waits for the error dialog.
        menu.TapUI("FooterArea/GachaButton");
        menu.Road.Until(() => menu.Dialog is not null, "the error dialog");
        Assert.Equal(["タイトルに戻る", "再接続"], menu.DialogButtons);
        Assert.Equal(PAGE_LIST.HOME, menu.UIArea.currentPage);
        Assert.True(menu.IsShown("MainMenu/ContentsArea/HomeScreen"));

        var mark = menu.Mark();
        menu.Press("再接続");
        // The retry resumes at the call that failed. After a failed log-in both calls follow;
        // after a failed "/onairbuff/get/" the log-in is not repeated.
        Assert.Equal(failing == "/user/login/" ? ["/user/login/", "/onairbuff/get/"] : ["/onairbuff/get/"], menu.CallsSince(mark));
        Assert.Equal(PAGE_LIST.GACHA, menu.UIArea.currentPage);
        Assert.True(menu.IsShown("MainMenu/ContentsArea/GachaScreen"));
    }

    [Fact]
    public void The_match_button_spends_the_lives_first_and_with_too_few_offers_the_life_shop_and_spends_nothing()
    {
        // The match's opening request never answers, so the match stands at its start until the call is dropped.
        using var menu = new MenuGame(backend, script: call => StartupGame.ApiPath(call.Path) == "/rps/create/" ? HttpAnswer.Never : null);
        var inventory = menu.Save.items.inventory;
        var lives = inventory.getNow(ItemName.LP);
        // A precondition: without a life the tap would lead to the shop offer instead of the
        // match.
        Assert.True(lives >= 1);
        menu.TapUI("HomeAreaSceneChange/MiniGameButton");
        Assert.Equal(lives - menu.Save.useMinigameLP, inventory.getNow(ItemName.LP));
        // The unanswered request keeps NetworkConnection in front. This is why the tap goes
        // through TapUI alone: Settle waits for that cut to leave and would not finish.
        Assert.Equal(["NetworkConnection", "Cut_MMContents_MiniGame", "Cut_UIArea", "Cut_MMContents_Home", "Cut_MainMenu"], menu.CutNames);
        // Cut 0 is the front one, the NetworkConnection just checked. Ending it by hand drops the
        // call, and only then can Settle come to rest.
        menu.Cuts.getCut(0)!.setCutEnd(true);
        menu.Game.Step(2);
        menu.Settle();
        Assert.Equal(["Cut_UIArea", "Cut_MMContents_Home", "Cut_MainMenu"], menu.CutNames);

        inventory.Set(ItemName.LP, 0);
        var mark = menu.Mark();
        menu.TapUI("HomeAreaSceneChange/MiniGameButton");
        Assert.Equal("", menu.DialogTitle);
        Assert.Equal("LPが足りません。\nショップへ移動しますか？", menu.DialogMessage);
        Assert.Equal(["いいえ", "はい"], menu.DialogButtons);
        Assert.Equal(0, inventory.getNow(ItemName.LP));
        // The offer is made before any request, so declining would cost neither a life nor a call.
        Assert.Empty(menu.CallsSince(mark));
        menu.Press("はい");
        // The mark dates from before the match button was tapped, so this is all the traffic from
        // there to the shop.
        Assert.Equal(["/user/login/", "/onairbuff/get/", "/shop/itemlist/"], menu.CallsSince(mark)); // the life shop lists its products
        Assert.Equal(PAGE_LIST.SHOP_LP, menu.UIArea.currentPage);
        Assert.Equal("LPショップ", menu.TextAt("UIArea/ScreenTitle/BoxImage/Text"));
        menu.AssertNoErrors();
    }

    [Fact]
    public void The_probability_change_is_refused_at_level_1_and_while_running_and_its_success_switches_the_music()
    {
        using var menu = new MenuGame(backend);
        // Only this path is scripted, with an answer the game takes as success; the page's other
        // calls still reach the backend.
        menu.Answer("/user/activehl/", () => HttpAnswer.Json("""{"error":"0"}"""));
        var button = menu.Find("UIArea/HomeAreaMain/GachaUpButton")!.GetComponent<Button>()!;
        var inventory = menu.Save.items.inventory;
        Assert.Equal(1, inventory.getNow(ItemName.HPLevel));
        Assert.False(button.Interactable);

        // The first border is the HP at which level 1 becomes level 2. The frame stepped next lets
        // the button follow the new level.
        inventory.Set(ItemName.HP, inventory.HPLEVEL_BORDER[0]);
        menu.Game.Step();
        Assert.Equal(2, inventory.getNow(ItemName.HPLevel));
        Assert.True(button.Interactable);
        menu.TapUI("HomeAreaMain/GachaUpButton");
        Assert.Equal("ガチャの提供割合を変更します。", menu.DialogTitle);
        Assert.Equal("幸せLv.2 に必要な分量のHPが消費されます。よろしいですか？", menu.DialogMessage);
        menu.Press("はい");
        // Single also checks that the request went out exactly once.
        Assert.Equal(Cut_UIArea.CommonBody(), menu.Bodies("/user/activehl/").Single());
        Assert.Equal("ガチャの提供割合が変更されました。", menu.DialogTitle);
        Assert.Equal("各ガチャの提供割合については、ガチャ画面上のガチャ詳細ボタンよりご確認いただけます。\n", menu.DialogMessage);
        Assert.True(menu.Save.isPickup());
        // HP stood exactly at the border of level 2, and that amount is what the change costs, so
        // nothing remains.
        Assert.Equal(0, inventory.getNow(ItemName.HP));
        // The music stays silent while the success dialog is open; the pickup track starts only
        // once it is closed.
        Assert.False(menu.Driver.sndMng.bgm!.IsPlaying);

        menu.Press("閉じる");
        Assert.Equal(Cut_UIArea.MusicPickup, menu.Driver.sndMng.bgm!.Clip!.Name);
        Assert.True(menu.Driver.sndMng.bgm.IsPlaying);
        Assert.False(button.Interactable);
        Assert.True(menu.Find("UIArea/HomeAreaMain/GachaUpButton/PickupEffect")!.GetComponent<Image>()!.Enabled);
        menu.AssertNoErrors();
    }

    [Fact]
    public void The_AR_button_asks_with_the_marker_page_and_the_AR_scene_and_the_home_page_button_opens_the_site()
    {
        using var menu = new MenuGame(backend);
        menu.TapUI("HomeAreaMain/HomePageButton");
        Assert.Equal(["https://vesk.example/"], menu.Road.Desktop.Opened);

        menu.TapUI("HomeAreaSceneChange/ARButton");
        Assert.Equal("ARを起動します", menu.DialogTitle);
        Assert.Equal(["ARマーカーを確認", "AR画面へ"], menu.DialogButtons);
        Assert.Equal(["Cut_Dialog", .. AtRest], menu.CutNames);
        Assert.Equal("お手数ですが、端末を縦持ちにしてご利用ください。\n※ ARマーカーは以下ARマーカー確認ボタンより、印刷用データをダウンロードすることができます。", menu.DialogMessage);
        menu.Road.Press("ARマーカーを確認");
        Assert.EndsWith("/ar-marker/", menu.Road.Desktop.Opened.Last());
        // This tap succeeds only if the marker button closed the dialog, because Tap fails when
        // something covers its target.
        menu.TapUI("HomeAreaSceneChange/ARButton");
        // Pressed through Road, since menu.Press would settle afterwards. Settle needs the menu's
        // cuts, and CutNames is empty once that scene is gone.
        menu.Road.Press("AR画面へ");
        menu.Game.Step(2);
        Assert.Equal(3, menu.Road.Scene);
    }
}
