/*
 * Starts the menu scene against the test backend and checks which cuts are alive, which page is
 * current and which panel is shown, first at rest and then after footer taps. A tap must first
 * send the login and broadcast requests, in that order, and then swap the page. Each test builds
 * its own MenuGame and ends by asserting that no errors were logged.
 */
using VeskProjectCode;

namespace Vesk.Game.Tests.Menu;

/// <summary>The menu scene's start and its page changes against the backend in this process.</summary>
[Collection(MenuCollection.Name)]
public sealed class MenuShellTests(MenuBackend backend)
{
    [Fact]
    public void The_menu_starts_with_the_fade_then_rests_on_the_home_page_between_the_UI_area_and_the_main_menu()
    {
        using var menu = new MenuGame(backend);
        Assert.Equal(["Cut_UIArea", "Cut_MMContents_Home", "Cut_MainMenu"], menu.CutNames);
        Assert.Equal(PAGE_LIST.HOME, menu.UIArea.currentPage);
        Assert.True(menu.IsShown("MainMenu/ContentsArea/HomeScreen"));
        Assert.True(menu.UIArea.header.enable && menu.UIArea.footer.enable && menu.UIArea.h_main.enable && menu.UIArea.h_change.enable);
        menu.AssertNoErrors();
    }

    [Theory]
    [InlineData("GachaButton", PAGE_LIST.GACHA, "GachaScreen")]
    [InlineData("AlbumButton", PAGE_LIST.ALBUM, "AlbumScreen")]
    [InlineData("ShopButton", PAGE_LIST.SHOP_Default, "ShopScreen")]
    [InlineData("OtherButton", PAGE_LIST.OTHER, "OtherScreen")]
    public void A_footer_button_refreshes_the_player_state_and_then_swaps_the_page(string button, PAGE_LIST page, string panel)
    {
        using var menu = new MenuGame(backend);
        var mark = menu.Mark();
        menu.TapFooter(button);
        Assert.Equal(["/user/login/", "/onairbuff/get/"], menu.CallsSince(mark));
        // Last picks the body sent by this tap, whatever was sent while the menu started.
        Assert.Equal("""{"os_type":"1","app_version":"1.0.8"}""", menu.Bodies("/onairbuff/get/").Last());
        Assert.Equal(page, menu.UIArea.currentPage);
        Assert.True(menu.IsShown("MainMenu/ContentsArea/" + panel));
        Assert.False(menu.IsShown("MainMenu/ContentsArea/HomeScreen"));

        // A new mark leaves out the first tap's calls, so going home must send both requests
        // again.
        mark = menu.Mark();
        menu.TapFooter("HomeButton");
        Assert.Equal(["/user/login/", "/onairbuff/get/"], menu.CallsSince(mark));
        Assert.Equal(["Cut_UIArea", "Cut_MMContents_Home", "Cut_MainMenu"], menu.CutNames);
        menu.AssertNoErrors();
    }
}
