/*
 * Plays the gacha page in a running menu scene and checks what it shows, what it posts to
 * /gacha/rot/ and how a draw changes the inventory and the save. Each game test builds its own
 * GachaGame over the backend shared by the class, opens the page, then sets GP, the free marker or
 * the clock before it taps. Tests that need a fixed draw pass a script that answers only the draw
 * call; the rest take what the seeded backend draws, and Answer reads that reply back from the
 * log. The game tests end with AssertNoErrors, so an error logged along the way fails them too.
 */
using System.Text.Json;
using Vesk.Game.Tests.Startup;
using Vesk.Platform.Net;
using Vesk.Platform.UI;
using VeskProjectCode;
using static Vesk.Game.Tests.Gacha.GachaGame;

namespace Vesk.Game.Tests.Gacha;

/// <summary>The gacha page against the seeded backend in this process.</summary>
public sealed class GachaPageTests(GachaBackend backend) : IClassFixture<GachaBackend>
{
    [Fact]
    public void The_list_shows_the_listed_gachas_and_selects_the_first_open_one()
    {
        using var gacha = new GachaGame(backend);
        var gachas = gacha.Save.gachas.list;
        Assert.Equal(12, gachas.Count);
        Assert.Equal(1, gachas.Count(g => g.gacha_open));
        // Hidden before the page opens, so that 12 gachas give 11 rows and row numbers part from
        // gacha indices: row 4 is gacha 4, but row 5 is gacha 6 and row 10 is gacha 11. The open
        // gacha must not be index 5, or the IndexOf further down gives -1.
        gachas[5].shop_open = false;
        gacha.Open();

        var rows = gacha.ListRows;
        Assert.Equal(11, rows.Count);
        var open = gachas.FindIndex(g => g.gacha_open);
        var listed = Enumerable.Range(0, 12).Where(i => i != 5).ToList();
        for (var r = 0; r < rows.Count; r++)
        {
            var index = listed[r];
            Assert.Equal(gachas[index].gacha_open, rows[r].GetComponent<Button>()!.Interactable);
            Assert.Equal(index == open, rows[r].Find("CursolControll")!.ActiveSelf);
            Assert.Equal(gachas[index].btnimage_path, rows[r].GetComponent<Image>()!.Sprite!.Name);
        }
        Assert.True(gacha.Menu.IsShown(Info));
        // screenIndex counts in the full gacha list, not in the visible rows.
        Assert.Equal(open, gacha.Cut<Cut_MMContents_Gacha>()!.info.screenIndex);
        // the row of the gacha shown is scrolled into the list's view
        var view = gacha.Menu.Find(Page + "/GachaListPanel/Scroll View/Viewport")!;
        var shownRow = rows[listed.IndexOf(open)];
        // 320 units either way is half the 640-unit canvas width, so the row's centre must lie
        // within one canvas width around the view.
        Assert.InRange(shownRow.CanvasCenter.X, view.CanvasCenter.X - 320, view.CanvasCenter.X + 320);
        Assert.Equal(gachas[open].bgimage_path, gacha.Menu.Find(Info)!.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("GP：300個", gacha.Text(Info + "/1RollButton/Text"));
        Assert.Equal("GP：3000個", gacha.Text(Info + "/10RollButton/Text"));
        Assert.Equal("ガチャ選択", gacha.Menu.TextAt("UIArea/ScreenTitle/BoxImage/Text"));
        Assert.False(gacha.Menu.IsShown("UIArea/HeaderArea/LPViewer"));

        // Only the open gacha's artwork pack stays loaded; a closed gacha's button does nothing.
        var loaded = Vesk.Common.AssetManagement.AssetDataManager.Instance!.assetDataList.Select(a => a.bundleName).ToList();
        Assert.Single(loaded, n => n.StartsWith("gc_title_"));
        // All 12 button packs are loaded although only 11 rows exist: the hidden gacha's button is
        // among them.
        Assert.Equal(12, loaded.Count(n => n.StartsWith("gc_button_")));

        gacha.Menu.TapFooter("HomeButton");
        // The first list is a snapshot made by ToList, so the packs have to be read again after
        // the page is left.
        loaded = Vesk.Common.AssetManagement.AssetDataManager.Instance!.assetDataList.Select(a => a.bundleName).ToList();
        Assert.DoesNotContain(loaded, n => n.StartsWith("gc_title_") || n.StartsWith("gc_button_"));
        Assert.True(gacha.Menu.IsShown("UIArea/HeaderArea/LPViewer"));
        gacha.Menu.AssertNoErrors();
    }

    [Fact]
    public void With_a_gacha_pack_missing_from_the_cache_the_page_offers_the_download_and_shows_nothing_broken()
    {
        using var gacha = new GachaGame(backend);
        // The record has to go before the button is tapped, as opening the page is what finds the
        // pack missing.
        Vesk.Common.AssetManagement.AssetDownloadManager.Instance!.cachedAssetData.dataList.RemoveAll(r => r.bundleName == "gc_title_005");
        // the offer stands in front of the finished page request, so the menu comes to rest only once it is answered
        gacha.Menu.TapUI("FooterArea/GachaButton");
        gacha.Menu.Road.Until(() => gacha.Menu.Dialog is not null, "the download offer");
        Assert.Equal("データが不足しています", gacha.Menu.DialogTitle);
        // While the offer is open the page has built neither rows nor the info panel, so nothing
        // half loaded shows behind it.
        Assert.Empty(gacha.ListRows);
        Assert.False(gacha.Menu.IsShown(Info));
        gacha.Menu.Press("いいえ");
        // Refusing the download does not send the player away: some frames later the current page
        // is still the gacha page.
        gacha.Menu.Game.Step(5);
        Assert.Equal(PAGE_LIST.GACHA, gacha.Menu.UIArea.currentPage);
        gacha.Menu.AssertNoErrors();
    }

    [Fact]
    public void The_free_draw_asks_without_cost_sends_free_and_clears_the_marker_then_the_next_draw_asks_for_GP()
    {
        using var gacha = new GachaGame(backend);
        gacha.Open();
        Assert.True(gacha.Save.EnableFreeGacha());
        Assert.True(gacha.Menu.IsShown(Info + "/1RollButton/FreeBubbleImage"));
        Assert.False(gacha.Menu.IsShown(Info + "/10RollButton/FreeBubbleImage"));
        // Read before the draw, because the request carries the balance from before it and the
        // free draw must leave that balance unchanged.
        var gp = gacha.Inventory.getNow(ItemName.GP);
        var open = gacha.Save.gachas.list.Single(g => g.gacha_open);

        gacha.Menu.TapPage("GachaScreen/GachaInfoPanel/1RollButton");
        Assert.Equal("", gacha.Menu.DialogTitle);
        Assert.Equal("消費なしで回しますか？", gacha.Menu.DialogMessage);
        Assert.Equal(["いいえ", "はい"], gacha.Menu.DialogButtons);
        gacha.Menu.Press("はい");

        // The body is compared as text, so field order and types count: os_type is a string, while
        // gachaid, rotcount, free and gp are numbers. With the $$ prefix only double braces are
        // filled in, and single ones stay JSON.
        Assert.Equal(
            $$"""{"os_type":"1","app_version":"1.0.8","userid":"{{gacha.Save.uniqueID}}","gachaid":{{open.id}},"rotcount":1,"free":1,"gp":{{gp}}}""",
            gacha.Menu.Bodies("/gacha/rot/").Single());
        Assert.False(gacha.Save.EnableFreeGacha());
        Assert.Equal(gp, gacha.Inventory.getNow(ItemName.GP));
        Assert.False(gacha.Menu.IsShown(Info + "/1RollButton/FreeBubbleImage"));
        Assert.NotNull(gacha.Cut<Cut_GachaResult>());

        // Skipping the reveals leads to the result list, whose back button returns to the page;
        // only there can the draw button be tapped again.
        gacha.Cut<Cut_GachaResult>()!.onClickSkip();
        gacha.Menu.Game.Step(2);
        gacha.Menu.TapPage("GachaResultScreen/BackButton");
        gacha.Menu.Game.Step(2);
        gacha.Menu.TapPage("GachaScreen/GachaInfoPanel/1RollButton");
        // The same button now asks for GP, because the first draw used up the free marker.
        Assert.Equal("GPを消費して回しますか？", gacha.Menu.DialogMessage);
        gacha.Menu.AssertNoErrors();
    }

    /// <summary>
    /// Each amount is one GP below the price of its button: 299 against 300 and 2999 against 3000.
    /// </summary>
    [Theory]
    [InlineData("1RollButton", 299, "GPが不足しています。購入しますか？")]
    [InlineData("10RollButton", 2999, "GPが不足しています。購入しますか？")]
    public void A_draw_without_enough_GP_offers_the_GP_shop(string button, int gp, string question)
    {
        using var gacha = new GachaGame(backend);
        gacha.Open();
        // With the free marker still set, the one-draw button would ask for the free draw and
        // never reach the GP check.
        gacha.Save.freegacha = false;
        gacha.Inventory.Set(ItemName.GP, gp);
        // Marked after the page is open, so that CallsSince leaves out the calls made by the
        // startup and by opening the page.
        var mark = gacha.Menu.Mark();
        gacha.Menu.TapPage("GachaScreen/GachaInfoPanel/" + button);
        Assert.Equal(question, gacha.Menu.DialogMessage);
        gacha.Menu.Press("はい");
        // Only the first two calls and their order are fixed; the shop may make more after them.
        Assert.Equal(["/user/login/", "/onairbuff/get/"], gacha.Menu.CallsSince(mark).Take(2));
        Assert.Equal(PAGE_LIST.SHOP_GP, gacha.Menu.UIArea.currentPage);
        gacha.Menu.AssertNoErrors();
    }

    [Fact]
    public void A_paid_draw_with_exactly_300_GP_sends_the_body_of_the_form_and_spends_it_after_the_answer()
    {
        using var gacha = new GachaGame(backend);
        gacha.Open();
        gacha.Save.freegacha = false;
        // The exact price is the lower bound of a paid draw: 300 goes through and leaves 0, where
        // 299 leads to the shop offer.
        gacha.Inventory.Set(ItemName.GP, 300);
        gacha.Menu.TapPage("GachaScreen/GachaInfoPanel/1RollButton");
        Assert.Equal("GPを消費して回しますか？", gacha.Menu.DialogMessage);
        gacha.Menu.Press("はい");
        var open = gacha.Save.gachas.list.Single(g => g.gacha_open);
        // The gp field holds 300, the balance before the draw, although the inventory reads 0 once
        // the answer has been handled.
        Assert.Equal(
            $$"""{"os_type":"1","app_version":"1.0.8","userid":"{{gacha.Save.uniqueID}}","gachaid":{{open.id}},"rotcount":1,"free":0,"gp":300}""",
            gacha.Menu.Bodies("/gacha/rot/").Single());
        Assert.Equal(0, gacha.Inventory.getNow(ItemName.GP));
        // The backend picks the goods here, so the test takes them from the logged reply instead
        // of expecting a fixed item.
        var rot = JsonDocument.Parse(Answer(gacha, "/gacha/rot/")).RootElement.GetProperty("rot");
        // The server sends goods as strings numbered one above ItemName: "22" stands for the value
        // 21.
        var goods = (ItemName)(int.Parse(rot[0].GetString()!) - 1);
        Assert.Equal(1, gacha.Inventory.getNow(goods));
        Assert.Contains("GachaGet:[" + ItemNames.MemberName(goods) + "]", gacha.Menu.Log.Messages);
        gacha.Menu.AssertNoErrors();
    }

    [Fact]
    public void The_goods_of_the_answer_reach_the_inventory_once_and_duplicates_credit_the_gachas_exchange_points()
    {
        // goods 21 (Goods002) twice and an already owned Goods010; 10 goods in all
        const string rot = """["22","22","30","31","32","33","34","35","36","37"]""";
        using var gacha = new GachaGame(backend, Scripted(rot));
        gacha.Open();
        var open = gacha.Save.gachas.list.Single(g => g.gacha_open);
        // Duplicates are paid in the exchange points that belong to the open gacha's pack, so that
        // item is looked up from the pack.
        var ep = gacha.Inventory.convertPackageToEP(open.pack);
        // Owned before the draw, so the "30" in the answer (value 29) is a duplicate from its
        // first appearance.
        gacha.Inventory.Set(ItemName.Goods010, 1);
        var epBefore = gacha.Inventory.getNow(ep);
        gacha.Inventory.Set(ItemName.GP, 3000);
        gacha.Draw("10RollButton", "はい");

        var stats = gacha.Save.items.stats;
        Assert.Equal(1, gacha.Inventory.getNow(ItemName.Goods002));
        Assert.Equal(1, gacha.Inventory.getNow(ItemName.Goods010));
        // Two conversions are due: the second Goods002 and the Goods010 already owned. Each adds
        // its own cnv_ep, while both item counts stay at 1.
        Assert.Equal(epBefore + stats.getItemStats(ItemName.Goods002).cnv_ep + stats.getItemStats(ItemName.Goods010).cnv_ep,
            gacha.Inventory.getNow(ep));
        Assert.Equal(0, gacha.Inventory.getNow(ItemName.GP));

        var icons = gacha.Cut<Cut_GachaResult>()!.getIDs;
        // The icons keep the order of the answer. Index 1 is the repeat within this draw and index
        // 2 the goods owned before it; the other eight are new.
        Assert.Equal([true, false, false, true, true, true, true, true, true, true], icons.Select(i => i.first_get));
        Assert.Equal(ItemThumnail.MarkNew, icons[0].imgNew.Sprite!.Name);
        Assert.Equal(ItemThumnail.MarkConvert, icons[1].imgNew.Sprite!.Name);
        Assert.Equal(10, gacha.Menu.Find(Result + "/GotItemList")!.Children.Count);
        gacha.Menu.AssertNoErrors();
    }

    /// <summary>
    /// The first answer has no rot field at all. The second mixes a usable "21" with "abc", and one
    /// unreadable entry rejects the whole answer, so the 21 is not credited either.
    /// </summary>
    [Theory]
    [InlineData("""{"error":"0","rate":{"grade5":"1","grade4":"1","grade3":"1","grade2":"1","grade1":"1","grade_special":"1"}}""")]
    [InlineData("""{"error":"0","rot":["21","abc"]}""")]
    public void An_answer_without_usable_goods_spends_and_adds_nothing_and_offers_the_retry(string answer)
    {
        using var gacha = new GachaGame(backend, call => StartupGame.ApiPath(call.Path) == "/gacha/rot/" ? HttpAnswer.Json(answer) : null);
        gacha.Open();
        var gp = gacha.Inventory.getNow(ItemName.GP);
        // A count of every item before the draw, so that a change to any of them is noticed, not
        // only to the goods named in the answer.
        var owned = Enumerable.Range(0, ItemNames.Count).Select(v => gacha.Inventory.getNow((ItemName)v)).ToArray();
        gacha.Draw("1RollButton", "はい");

        Assert.Equal("エラー発生", gacha.Menu.DialogTitle);
        Assert.EndsWith("エラーコード：305", gacha.Menu.DialogMessage);
        Assert.Equal(["タイトルに戻る", "再接続"], gacha.Menu.DialogButtons);
        // This is the free draw, so besides the GP the marker must survive the failure, or the
        // player would lose the free draw.
        Assert.True(gacha.Save.EnableFreeGacha());
        Assert.Equal(gp, gacha.Inventory.getNow(ItemName.GP));
        Assert.Equal(owned, Enumerable.Range(0, ItemNames.Count).Select(v => gacha.Inventory.getNow((ItemName)v)));
        Assert.Null(gacha.Cut<Cut_GachaResult>());
        Assert.DoesNotContain(gacha.Menu.Log.Messages, m => m.StartsWith("GachaGet:"));
        Assert.Contains(gacha.Menu.Log.Messages, m => m.StartsWith("[Gacha]:"));

        gacha.Menu.Road.Press("再接続");
        gacha.Menu.Road.Until(() => gacha.Menu.Dialog is not null, "the second failure");
        // The retry posts the draw a second time. The script gives the same answer again, so it
        // fails again and still costs nothing.
        Assert.Equal(2, gacha.Menu.Bodies("/gacha/rot/").Count);
        Assert.Equal(gp, gacha.Inventory.getNow(ItemName.GP));
        gacha.Menu.AssertNoErrors();
    }

    [Fact]
    public void A_gacha_whose_end_passes_while_shown_closes_and_the_list_is_rebuilt()
    {
        using var gacha = new GachaGame(backend);
        gacha.Open();
        var gachas = gacha.Save.gachas.list;
        var open = gachas.FindIndex(g => g.gacha_open);
        var end = gachas[open].enable_lim_time;
        // 12 minutes and 3 seconds before the end, which the panel must show as 12分03秒.
        gacha.Menu.Clock.Now = end.AddMinutes(-12).AddSeconds(-3);
        gacha.Menu.Game.Step();
        Assert.Equal("公開終了まで 12分03秒", gacha.Text(Info + "/EnableTimeLimitPanel/Text"));
        Assert.True(gacha.Menu.IsShown(Info + "/EnableTimeLimitPanel"));

        // The end itself already counts as over: with zero time left the gacha closes.
        gacha.Menu.Clock.Now = end;
        gacha.Menu.Game.Step(2);
        Assert.False(gachas[open].gacha_open);
        // Closing also resets the end time, which is why the test keeps it in a local beforehand.
        Assert.Equal(default, gachas[open].enable_lim_time);
        Assert.All(gacha.ListRows, row => Assert.False(row.GetComponent<Button>()!.Interactable));
        Assert.All(gacha.ListRows, row => Assert.False(row.Find("CursolControll")!.ActiveSelf));
        Assert.Equal(12, gacha.ListRows.Count);
        Assert.False(gacha.Menu.IsShown(Info));
        Assert.Null(gacha.Menu.Dialog);
        gacha.Menu.AssertNoErrors();
    }

    [Fact]
    public void A_running_probability_change_shows_its_remaining_time()
    {
        using var gacha = new GachaGame(backend);
        gacha.Open();
        Assert.False(gacha.Menu.IsShown(Info + "/PickupTimeLimitPanel"));
        // 29 minutes and 59 seconds ahead. This panel writes the time as 29:59, unlike the gacha's
        // own time limit with its 分 and 秒.
        gacha.Save.HP_PickupTarget = gacha.Menu.Clock.Now.AddMinutes(29).AddSeconds(59);
        gacha.Menu.Game.Step();
        Assert.True(gacha.Menu.IsShown(Info + "/PickupTimeLimitPanel"));
        Assert.Equal("確変終了まで 29:59", gacha.Text(Info + "/PickupTimeLimitPanel/Text"));
        gacha.Menu.AssertNoErrors();
    }

    /// <summary>
    /// The largest unit reached picks the format, and smaller rests are cut off, not rounded. 309
    /// seconds are 5 × 60 + 9 and give 05分09秒; 3 hours, 7 minutes and 40 seconds lose the 40 and
    /// give 3時間07分; one second short of 7 days still gives 6日. Zero and negative spans both give
    /// TimeOut.
    /// </summary>
    [Theory]
    [InlineData(0, "TimeOut")]
    [InlineData(-5, "TimeOut")]
    [InlineData(309, "05分09秒")]
    [InlineData(723, "12分03秒")]
    [InlineData(3600, "1時間00分")]
    [InlineData(3 * 3600 + 7 * 60 + 40, "3時間07分")]
    [InlineData(24 * 3600 - 1, "23時間59分")]
    [InlineData(2 * 86400 + 5 * 3600, "2日")]
    [InlineData(6 * 86400 + 86399, "6日")]
    public void Remaining_times_read_in_seconds_minutes_hours_or_days(int seconds, string text) =>
        Assert.Equal(text, Cut_MMContents_Gacha.GachaInfoScreen.TimeSpanToString(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// Builds a script that answers the draw call and returns null for other calls, which leaves
    /// them to the backend. Both arguments are pasted in as raw JSON, so rot must be a complete
    /// array. Without rates the answer has no rate field at all, which the strip's colouring
    /// depends on.
    /// </summary>
    internal static Func<HttpCall, HttpAnswer?> Scripted(string rot, string? rates = null) => call =>
        StartupGame.ApiPath(call.Path) == "/gacha/rot/"
            ? HttpAnswer.Json("{\"error\":\"0\",\"rot\":" + rot + (rates is null ? "" : ",\"rate\":" + rates) + "}")
            : null;

    /// <summary>
    /// Returns the text after "]Respons:" in the newest log line of a POST to this api, so call it
    /// before another draw is sent. The marker's spelling must match the log. If no such line was
    /// logged, Last throws and the test fails.
    /// </summary>
    internal static string Answer(GachaGame gacha, string api)
    {
        var prefix = "[API:" + api + " POST:";
        var line = gacha.Menu.Log.Messages.Last(m => m.StartsWith(prefix, StringComparison.Ordinal) && m.Contains("]Respons:"));
        return line[(line.IndexOf("]Respons:", StringComparison.Ordinal) + "]Respons:".Length)..];
    }
}
