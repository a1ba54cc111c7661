/*
 * Plays through the shop pages against a test server and compares three things: what the player
 * sees, which requests go out, and what the client and server hold afterwards. Tests take a Mark
 * before an action and read CallsSince to get only the requests that followed it. Changes to
 * holdings are made in the save for effects on the client alone, or on the server through the
 * backend when a later login has to bring them in. Scripted answers stand in for a refused list
 * and for a lost reply.
 */
using Vesk.Game.Tests.Menu;
using Vesk.Platform.Net;
using VeskProjectCode;

namespace Vesk.Game.Tests.Shop;

public sealed class ShopPageTests(ShopBackend backend) : IClassFixture<ShopBackend>
{
    /// <summary>
    /// The fields that open the request bodies checked here. The bodies are compared as whole
    /// strings, so the order of the fields matters as well as their values.
    /// </summary>
    private const string Indispensable = "\"os_type\":\"1\",\"app_version\":\"1.0.8\"";

    [Fact]
    public void The_index_leads_to_the_GP_page_which_lists_its_products_and_fetches_them_once_per_run()
    {
        using var menu = new MenuGame(backend.Menu);
        menu.TapFooter("ShopButton");
        Assert.IsType<Cut_Shop>(menu.UIArea.currentScreen);
        Assert.Equal("ショップ一覧", menu.TextAt("UIArea/ScreenTitle/BoxImage/Text"));

        var mark = menu.Mark();
        menu.OpenFromIndex("ShopGPButton");
        Assert.IsType<Cut_ShopItemList>(menu.UIArea.currentScreen);
        Assert.Equal(["/user/login/", "/onairbuff/get/", "/shop/itemlist/"], menu.CallsSince(mark));
        Assert.Equal("{" + Indispensable + ",\"shopid\":\"1\"}", menu.Bodies("/shop/itemlist/").Single());
        Assert.Equal("GPショップ", menu.TextAt("UIArea/ScreenTitle/BoxImage/Text"));
        Assert.Equal("アメロコイン(TC)をガチャに必要なガチャポイント(GP)に交換できます。", menu.TextAt("MainMenu/ContentsArea/ShopItemListScreen/HelpText"));
        var rows = menu.RowsOf(ShopPage.Rows);
        Assert.Equal(["GP×300", "GP×1500", "GP×3000", "GP×9000"], rows.Select(r => r.Field("NameText")));
        Assert.Equal(["TC：150", "TC：140", "TC：270", "TC：780"], rows.Select(r => r.Field("PriceText")));
        // With 300 coin the prices 150, 140 and 270 can be paid and 780 cannot, so only the last
        // row is closed.
        Assert.Equal([true, true, true, false], rows.Select(r => r.Interactable())); // 300 coin held
        // The row that cannot be bought fades its picture and texts, not only its background.
        menu.Game.Step();
        Assert.Equal([1f, 1f, 1f, 0.5f], rows.Select(r => r.Find("ItemInfomation")!.GetComponent<Vesk.Platform.UI.CanvasGroup>()!.Alpha));
        Assert.All(rows, r => Assert.False(r.Marked()));

        menu.TapPage("ShopItemListScreen/BackButton");
        menu.Settle();
        Assert.IsType<Cut_Shop>(menu.UIArea.currentScreen);
        // A new mark for the second visit: login and buff are asked again, but the item list is
        // missing from the calls because the products are kept from the first visit.
        mark = menu.Mark();
        menu.OpenFromIndex("ShopGPButton");
        Assert.Equal(["/user/login/", "/onairbuff/get/"], menu.CallsSince(mark));
        Assert.Equal(4, menu.RowsOf(ShopPage.Rows).Count);
        menu.AssertNoErrors();
    }

    [Fact]
    public void A_GP_exchange_takes_the_free_coin_first_on_both_sides_and_sends_the_body_byte_for_byte()
    {
        using var menu = new MenuGame(backend.Menu);
        menu.OpenFromIndex("ShopGPButton");
        menu.TapObject(menu.Row(ShopPage.Rows, "GP×300"));
        Assert.Equal(("", "TCを消費して購入しますか？"), (menu.DialogTitle, menu.DialogMessage));
        Assert.Equal(["いいえ", "はい"], menu.DialogButtons);
        var mark = menu.Mark();
        menu.Press("はい");
        Assert.Equal(["/shop/buy/"], menu.CallsSince(mark));
        // The body carries the holdings before the purchase, 200 paid and 100 free, and not the
        // price. It also names os_type twice, once in the common fields and once in the purchase's
        // own, and the comparison expects both.
        Assert.Equal("{" + Indispensable +
            $",\"userid\":\"{menu.Save.uniqueID}\",\"os_type\":\"1\",\"shopid\":\"1\",\"productid\":\"1\",\"tc\":200,\"ftc\":100}}",
            menu.Bodies("/shop/buy/").Single());
        Assert.Equal(("購入結果", "GPを300個購入しました。"), (menu.DialogTitle, menu.DialogMessage));

        var inventory = menu.Save.items.inventory;
        // The price is 150: the 100 free coins go first, then 50 of the 200 paid ones, which
        // leaves 0 and 150. The GP rise by 300 to 900, and the server must arrive at the same
        // three numbers.
        Assert.Equal((0, 150, 900), (inventory.getNow(ItemName.FreeTC), inventory.getNow(ItemName.CompTC), inventory.getNow(ItemName.GP)));
        Assert.Equal((0, 150, 900), backend.ServerCoins(menu.Save.uniqueID));
        // Rebuilt with the new holdings: 150 coin left.
        Assert.Equal([true, true, false, false], menu.RowsOf(ShopPage.Rows).Select(r => r.Interactable()));
        Assert.Equal("150", menu.TextAt("UIArea/HeaderArea/TCViewer/PointText"));
        // And rebuilt again when the page becomes current after the dialog.
        menu.Save.items.inventory.Set(ItemName.CompTC, 139);
        // The total is now 0 + 139, one below the cheapest price of 140, so closing the dialog
        // must leave no row open. A list that was not rebuilt would still show two.
        menu.Press("閉じる");
        Assert.All(menu.RowsOf(ShopPage.Rows), r => Assert.False(r.Interactable()));
        menu.AssertNoErrors();
    }

    [Fact]
    public void A_product_over_a_holding_limit_shows_its_dialog_and_sends_nothing_and_a_shortage_comes_first()
    {
        using var menu = new MenuGame(backend.Menu);
        // Five more lives on top of 97 would make 102, which is over the limit. The value is
        // changed on the server, because the login made by the page request would overwrite one
        // set only in the save.
        backend.OnServer(menu.Save.uniqueID, "UPDATE players SET lp = 97 WHERE username = @user");
        menu.OpenFromIndex("ShopLPButton"); // the page request logs in again and brings the 97 lives
        var lp5 = menu.Row(ShopPage.Rows, "LP×5");
        // The row stays open although the purchase will be refused: the limit is checked on the
        // tap, not when the rows are drawn.
        Assert.True(lp5.Interactable());
        var mark = menu.Mark();
        menu.TapObject(lp5);
        Assert.Equal(("LP所持上限", "LPの所持上限を超えるため、購入や交換などを行うことはできません。"), (menu.DialogTitle, menu.DialogMessage));
        Assert.Equal(["閉じる"], menu.DialogButtons);
        menu.Press("閉じる");
        Assert.Null(menu.Dialog);
        Assert.Empty(menu.CallsSince(mark));

        // Not payable and over the limit: both dialogs, the shortage first.
        var page = Assert.IsType<Cut_ShopItemList>(menu.UIArea.currentScreen);
        menu.Save.items.inventory.Set(ItemName.FreeTC, 0);
        menu.Save.items.inventory.Set(ItemName.CompTC, 10);
        // Called directly, so the check runs whatever state the row is in. Ten coins cannot pay,
        // and the lives are still over the limit, so both reasons apply at once.
        page.onClickCheckCost(menu.Save.shops.getPointer(SHOPTYPE.LP)!.products.Single(p => p.title_text == "LP×5"));
        menu.Game.Step();
        Assert.Equal(("", "TCが不足しています。"), (menu.DialogTitle, menu.DialogMessage));
        // The dialogs wait in line: closing the shortage brings up the limit, and closing that
        // leaves none. Neither may lead to a request.
        menu.Press("閉じる");
        Assert.Equal("LP所持上限", menu.DialogTitle);
        menu.Press("閉じる");
        Assert.Null(menu.Dialog);
        Assert.Empty(menu.CallsSince(mark));
        menu.AssertNoErrors();
    }

    [Fact]
    public void A_refused_product_list_is_not_asked_again_each_time_the_page_becomes_current()
    {
        // Only the item list gets the scripted refusal. For other calls the script returns null,
        // which lets them go on to the server.
        using var menu = new MenuGame(backend.Menu, script: call =>
            Startup.StartupGame.ApiPath(call.Path) == "/shop/itemlist/" ? HttpAnswer.Json("{\"error\":\"400\"}") : null);
        menu.TapFooter("ShopButton");
        var mark = menu.Mark();
        menu.TapPage("ShopScreen/ShopTypeButtons/ShopHPButton");
        menu.Road.Until(() => menu.Dialog is not null, "the notice of the refused list");
        Assert.Equal(("エラー発生", "ショップのオープン期間を過ぎています。"), (menu.DialogTitle, menu.DialogMessage));
        menu.Press("閉じる");
        // Closing the dialog makes the page current again, and 30 more frames give it time to ask
        // once more. The single list request in the calls shows that it does not, which would
        // otherwise trap the player in repeated error dialogs.
        menu.Game.Step(30);
        Assert.Equal(["/user/login/", "/onairbuff/get/", "/shop/itemlist/"], menu.CallsSince(mark));
        Assert.Null(menu.Dialog);
        Assert.Empty(menu.RowsOf(ShopPage.Rows));
        Assert.True(menu.IsShown("MainMenu/ContentsArea/ShopItemListScreen/EmptyText"));
    }

    /// <summary>
    /// The rows are read as pairs of open for purchase and marked as held. At the start both
    /// packages are open and the upgrade is closed, since there is nothing to upgrade.
    /// </summary>
    [Fact]
    public void AR_rows_follow_the_packages_held()
    {
        using var menu = new MenuGame(backend.Menu);
        menu.OpenFromIndex("ShopARButton");
        Assert.Equal("ARショップ", menu.TextAt("UIArea/ScreenTitle/BoxImage/Text"));
        (bool, bool)[] Rows() => new[] { "スタンダードパッケージ", "フルパッケージ", "アップグレード" }.Select(n => menu.Row(ShopPage.Rows, n))
            .Select(r => (r.Interactable(), r.Marked())).ToArray();
        // The rows ignore the coin: 300 coin pays for none of them.
        Assert.Equal([(true, false), (true, false), (false, false)], Rows());

        // Holding the standard package marks its row, closes the full package and opens the
        // upgrade. The save is changed by hand here, so makeItemButtons has to be called for the
        // rows to follow.
        var page = Assert.IsType<Cut_ShopItemList>(menu.UIArea.currentScreen);
        menu.Save.items.inventory.Set(ItemName.Goods001, 1);
        page.makeItemButtons();
        menu.Game.Step();
        Assert.Equal([(false, true), (false, false), (true, false)], Rows());
        // With the upgrade all three rows are closed and marked, the full package included,
        // although only Goods003 was set here.
        menu.Save.items.inventory.Set(ItemName.Goods003, 1); // brings the full package with it
        page.makeItemButtons();
        menu.Game.Step();
        Assert.Equal([(false, true), (false, true), (false, true)], Rows());
        menu.AssertNoErrors();
    }

    [Fact]
    public void The_album_shop_sells_single_goods_for_episode_points_and_changes_only_the_bought_row()
    {
        using var menu = new MenuGame(backend.Menu);
        backend.SetServerItem(menu.Save.uniqueID, ItemName.EP01, 50);
        menu.TapFooter("ShopButton");
        var mark = menu.Mark();
        menu.OpenFromIndex("ShopTradeButton");
        Assert.IsType<Cut_EPShop>(menu.UIArea.currentScreen);
        Assert.Equal(["/user/login/", "/onairbuff/get/", "/shop/itemlist/"], menu.CallsSince(mark));
        Assert.Equal("{" + Indispensable + ",\"shopid\":\"101\"}", menu.Bodies("/shop/itemlist/").Last());
        // The number of episode buttons is taken from the save's Trade shops, not written out, so
        // the test follows the shop list. Only the first button may show its cursor.
        var albumShops = menu.Save.shops.list.Count(s => s.type == SHOPTYPE.Trade);
        var buttons = menu.RowsOf(ShopPage.AlbumButtons);
        Assert.Equal(albumShops, buttons.Count);
        Assert.Equal([true, .. Enumerable.Repeat(false, albumShops - 1)], buttons.Select(b => b.Find("CursolControll")!.ActiveSelf));
        Assert.Equal(("第1話EP", "50"), (menu.TextAt("MainMenu/ContentsArea/ShopAlbunItemScreen/GachaItemList/EPViewer/GachaNameText"), EpText(menu)));

        var rows = menu.RowsOf(ShopPage.Goods);
        Assert.Equal(58, rows.Count);
        var gif = rows[0];
        Assert.Equal(("第1話 GIF1", "", "第1話EP:48"), (gif.Field("NameText"), gif.Field("DiscriptText"), gif.Field("PriceText")));
        Assert.True(gif.Interactable());
        // The price is 48 of the 50 points held, so the row is open and 2 points must remain after
        // the exchange.
        menu.TapObject(gif);
        Assert.Equal(("", "購入しますか？"), (menu.DialogTitle, menu.DialogMessage));
        mark = menu.Mark();
        menu.Press("はい");
        Assert.Equal(["/shop/buy/"], menu.CallsSince(mark));
        // Unlike the GP exchange, this body has no userid and no second os_type. The coin holdings
        // are sent even though the price is paid in episode points.
        Assert.Equal("{" + Indispensable + ",\"shopid\":\"101\",\"productid\":\"25\",\"tc\":200,\"ftc\":100}", menu.Bodies("/shop/buy/").Single());
        Assert.Equal(("交換しました。", "第1話 GIF1\n購入しました。"), (menu.DialogTitle, menu.DialogMessage));
        menu.Press("閉じる");

        Assert.Equal(rows, menu.RowsOf(ShopPage.Goods)); // the same row objects: nothing was rebuilt
        Assert.Equal((false, true), (gif.Interactable(), gif.Marked()));
        Assert.Equal("2", EpText(menu));
        Assert.Equal(1, menu.Save.items.inventory.getNow(ItemName.Goods005));

        // The second episode fetches its goods once; back on the first, the stored goods are shown again.
        mark = menu.Mark();
        menu.TapObject(buttons[1]);
        Assert.Equal(["/shop/itemlist/"], menu.CallsSince(mark));
        Assert.Equal([false, true], buttons.Take(2).Select(b => b.Find("CursolControll")!.ActiveSelf));
        menu.TapObject(buttons[0]);
        Assert.Equal(["/shop/itemlist/"], menu.CallsSince(mark));
        // The rows are looked up afresh, since switching episodes replaced the list. The first one
        // must still be closed and marked, so the stored goods follow what the player holds.
        Assert.Equal((false, true), (menu.RowsOf(ShopPage.Goods)[0].Interactable(), menu.RowsOf(ShopPage.Goods)[0].Marked()));
        menu.AssertNoErrors();
    }

    [Fact]
    public void An_exchange_whose_answer_is_lost_is_sent_again_by_the_retry_and_charged_once()
    {
        var dropped = 0;
        using var menu = new MenuGame(backend.Menu, script: call =>
        {
            // Other paths leave before the flag is touched. Interlocked.Exchange returns the old
            // value, so the first purchase sees 0 and is caught, while the retry sees 1 and goes
            // to the server as usual.
            if (StartupGame_ApiPath(call) != "/shop/buy/" || Interlocked.Exchange(ref dropped, 1) == 1) return null;
            // The server books the purchase, and its answer never reaches the game.
            using var http = new HttpClient();
            // Forwards the purchase with the game's own body and Authorization header, so the
            // server books it for the same player. The assertion makes sure it was accepted before
            // the answer is dropped.
            var request = new HttpRequestMessage(HttpMethod.Post, call.Url) { Content = new StringContent(call.Body!) };
            request.Headers.TryAddWithoutValidation("Authorization", call.Headers["Authorization"]);
            Assert.Contains("\"error\":\"0\"", http.Send(request).Content.ReadAsStringAsync().GetAwaiter().GetResult());
            return new HttpAnswer(0, null, "connection reset");
        });
        menu.OpenFromIndex("ShopGPButton");
        menu.TapObject(menu.Row(ShopPage.Rows, "GP×300"));
        menu.Road.Press("はい");
        menu.Road.Until(() => menu.Dialog is not null, "the error dialog of the lost answer");
        Assert.Equal(("エラー発生", "通信環境の良いところで再接続してください。"), (menu.DialogTitle, menu.DialogMessage));
        Assert.Equal(["タイトルに戻る", "再接続"], menu.DialogButtons);
        // The two sides differ at this point: the server has charged the coins, while the client
        // still holds its 100 free ones because it never saw the answer.
        Assert.Equal((0, 150, 900), backend.ServerCoins(menu.Save.uniqueID));
        Assert.Equal(100, menu.Save.items.inventory.getNow(ItemName.FreeTC)); // nothing applied yet

        menu.Press("再接続");
        Assert.Equal(("購入結果", "GPを300個購入しました。"), (menu.DialogTitle, menu.DialogMessage));
        // The retry must repeat the first body exactly, old holdings included. The server then
        // still shows 0, 150 and 900: a second charge would have taken another 150 coins and added
        // 300 GP. Only now does the client reach the same numbers.
        var bodies = menu.Bodies("/shop/buy/");
        Assert.Equal(2, bodies.Count);
        Assert.Equal(bodies[0], bodies[1]);
        Assert.Equal((0, 150, 900), backend.ServerCoins(menu.Save.uniqueID));
        var inventory = menu.Save.items.inventory;
        Assert.Equal((0, 150, 900), (inventory.getNow(ItemName.FreeTC), inventory.getNow(ItemName.CompTC), inventory.getNow(ItemName.GP)));
    }

    private static string StartupGame_ApiPath(HttpCall call) => Startup.StartupGame.ApiPath(call.Path);

    private static string EpText(MenuGame menu) => menu.TextAt("MainMenu/ContentsArea/ShopAlbunItemScreen/GachaItemList/EPViewer/EPNumberText");
}
