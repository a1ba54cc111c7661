/*
 * Tests the gacha and the shops through the server's JSON API: what may be drawn or bought, what
 * it costs, and what happens when requests are repeated or race each other. The shared tests sit
 * in an abstract class that takes the kind of store, and two small subclasses run them on SQLite
 * and on PostgreSQL. Each of those tests starts its own backend, often with changed rules or a set
 * clock, creates players, sends requests and reads the state back; the error code "0" means
 * accepted. A separate class runs two server instances on one PostgreSQL database, and a last one
 * checks the draw rates directly, without a backend.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vesk.Server.Api;
using Vesk.Server.Rules;
using static Vesk.Server.Tests.TestBackend;

namespace Vesk.Server.Tests;

public abstract class GachaAndShopTests(StoreKind kind)
{
    const int OpenGacha = 11; // episode 12 is open on the test clock's day

    /// <summary>
    /// The gp in the body is fixed at 99999, whatever the player holds. The server goes by its own
    /// balance: a ten-draw by a player with 600 gp is still refused with 303.
    /// </summary>
    static Task<JsonElement> Draw(TestBackend b, TestPlayer p, int gacha, int count, int free) =>
        b.ApiAsync("/gacha/rot/", p, $",\"userid\":\"{p.Username}\",\"gachaid\":{gacha},\"rotcount\":{count},\"free\":{free},\"gp\":99999");

    /// <summary>A purchase as the client sends it, with the coin counts it saw: those of <paramref name="seen"/>, else the server's.</summary>
    static async Task<JsonElement> Buy(TestBackend b, TestPlayer p, int shop, string product, bool album = false, (int Tc, int Ftc)? seen = null)
    {
        // The counts are part of what makes a purchase distinct, since a body equal to the last
        // booked one is answered as a resend. Reading them fresh gives a new body whenever the
        // previous purchase cost coin. Where it did not, or where requests run in parallel, the
        // caller passes its own counts.
        var (tc, ftc) = seen ?? await Coins(b, p);
        return await b.ApiAsync("/shop/buy/", p, BuyBody(p, shop, product, album, tc, ftc));
    }

    /// <summary>
    /// Kept apart from the sending so that a test can post exactly the same text twice. The album
    /// form carries neither userid nor os_type.
    /// </summary>
    static string BuyBody(TestPlayer p, int shop, string product, bool album, int tc, int ftc) => album
        ? $",\"shopid\":\"{shop}\",\"productid\":\"{product}\",\"tc\":{tc},\"ftc\":{ftc}"
        : $",\"userid\":\"{p.Username}\",\"os_type\":\"1\",\"shopid\":\"{shop}\",\"productid\":\"{product}\",\"tc\":{tc},\"ftc\":{ftc}";

    /// <summary>
    /// Paid coin comes first and free coin second, the same order in which BuyBody takes them.
    /// </summary>
    static async Task<(int Tc, int Ftc)> Coins(TestBackend b, TestPlayer p)
    {
        var user = await b.UserAsync(p);
        return (Int(user, "tc"), Int(user, "ftc"));
    }

    [SkippableFact]
    public async Task Gacha_list_gives_every_episode_with_its_window()
    {
        await using var b = await StartAsync(kind);
        var p = await b.NewPlayerAsync();
        var res = await b.ApiAsync("/gacha/openlist/", p);
        Assert.Equal("12", res.GetProperty("count").GetString());
        var open = res.GetProperty("gacha").EnumerateArray().Single(g => g.GetProperty("gachaid").GetString() == "11");
        Assert.Equal(("2026-12-21 00:00:00", "2026-12-28 00:00:00"),
            (open.GetProperty("start_date").GetString(), open.GetProperty("end_date").GetString()));
        // Gacha 0 starts at the very moment gacha 11 ends, so the cycle wraps round without a gap.
        var next = res.GetProperty("gacha").EnumerateArray().Single(g => g.GetProperty("gachaid").GetString() == "0");
        Assert.Equal("2026-12-28 00:00:00", next.GetProperty("start_date").GetString());
    }

    [SkippableFact]
    public async Task The_free_draw_comes_once_a_day_and_resets_at_midnight()
    {
        await using var b = await StartAsync(kind);
        var p = await b.NewPlayerAsync();
        var first = await Draw(b, p, OpenGacha, 1, 1);
        Assert.Equal("0", Error(first));
        Assert.Single(first.GetProperty("rot").EnumerateArray());
        // The second free draw of the day gets 302 and is not turned into a paid one: the balance
        // stays at the starting 600.
        Assert.Equal("302", Error(await Draw(b, p, OpenGacha, 1, 1)));
        Assert.Equal(600, Int(await b.UserAsync(p), "gp"));
        Assert.Equal("2026-12-23", (await b.UserAsync(p)).GetProperty("free_gacha_date").GetString());
        // Exactly 00:00 at UTC+9 already belongs to the new day. The same instant is still 23
        // December in UTC, so a day counted in UTC would fail here.
        b.Clock.Now = new DateTimeOffset(2026, 12, 24, 0, 0, 0, TimeSpan.FromHours(9));
        p = await b.RefreshAsync(p);
        Assert.Equal("0", Error(await Draw(b, p, OpenGacha, 1, 1)));
    }

    [SkippableFact]
    public async Task Paid_draws_spend_gp_and_closed_gachas_are_refused()
    {
        await using var b = await StartAsync(kind);
        var p = await b.NewPlayerAsync();
        // Gacha 0 opens only on 28 December and gacha 40 is not in use, and both give the same
        // code. The ten-draw then fails on price alone, and none of the three refusals takes gp:
        // the single draw afterwards brings 600 down to 300.
        Assert.Equal("300", Error(await Draw(b, p, 0, 1, 0)));
        Assert.Equal("300", Error(await Draw(b, p, 40, 1, 0)));
        Assert.Equal("303", Error(await Draw(b, p, OpenGacha, 10, 0)));
        var one = await Draw(b, p, OpenGacha, 1, 0);
        Assert.Equal("0", Error(one));
        Assert.Equal(300, Int(await b.UserAsync(p), "gp"));
        var rate = one.GetProperty("rate");
        Assert.Equal(("7000", "10"), (rate.GetProperty("grade5").GetString(), rate.GetProperty("grade_special").GetString()));
    }

    [SkippableFact]
    public async Task Duplicates_turn_into_exchange_points_of_the_gacha_episode()
    {
        // With ten-draws free of charge, a player with 0 gp can make 120 draws, enough to meet
        // duplicates.
        await using var b = await StartAsync(kind, r => { r["gacha"]!["tenCost"] = 0; r["newPlayer"]!["gp"] = 0; });
        var p = await b.NewPlayerAsync();
        var catalog = b.Service<ItemCatalog>();
        var owned = new HashSet<int>();
        var expectedEp = 0;
        for (var i = 0; i < 12; i++)
        {
            var res = await Draw(b, p, OpenGacha, 10, 0);
            foreach (var id in res.GetProperty("rot").EnumerateArray().Select(e => int.Parse(e.GetString()!)))
            {
                var item = catalog.ByServerId(id)!;
                Assert.True((item.Pack & ItemCatalog.PackBit(12)) != 0, $"{item.Name} is not in the episode's pool");
                // Add returns false for an item already seen, including one seen earlier in the
                // same ten-draw. An item drawn three times therefore counts its CnvEp twice.
                if (!owned.Add(id)) expectedEp += item.CnvEp;
            }
        }
        // Without any duplicate the comparison below would only be 0 against 0.
        Assert.True(expectedEp > 0);
        var list = await b.ApiAsync("/shop/itemlist/", p, ",\"shopid\":\"112\"");
        Assert.Equal(expectedEp.ToString(), list.GetProperty("ep").GetString());
        var inv = await b.ApiAsync("/inventory/all/", p);
        // The inventory may also hold items that were not drawn, so it is narrowed to the drawn
        // ones first. Because the sorted lists are compared and not sets, an item listed twice
        // would fail.
        Assert.Equal(owned.Order(), inv.GetProperty("inventory").EnumerateArray().Select(e => int.Parse(e.GetProperty("itemid").GetString()!))
            .Where(owned.Contains).Order());
    }

    [SkippableFact]
    public async Task The_probability_change_raises_the_rates_and_cannot_run_twice()
    {
        await using var b = await StartAsync(kind);
        var p = await b.NewPlayerAsync();
        Assert.Equal("106", Error(await b.ApiAsync("/user/activehl/", p))); // level 1
        Assert.Equal("0", Error(await Buy(b, p, 3, "2"))); // 75 HP: level 2
        var started = await b.ApiAsync("/user/activehl/", p);
        Assert.Equal("0", Error(started));
        var user = started.GetProperty("user");
        // Starting uses up all the HP, and the effect ends 30 minutes after the clock's 12:00.
        Assert.Equal((0, "2026-12-23 12:30:00"), (Int(user, "hp"), user.GetProperty("hl_end_datetime").GetString()));
        // Refused while the first run is still active. HP is 0 by now, so the code is the same 106
        // that the player got at level 1.
        Assert.Equal("106", Error(await b.ApiAsync("/user/activehl/", p)));
        var draw = await Draw(b, p, OpenGacha, 1, 0);
        // Level 2 lowers the grade5 rate from 7000 to 6600, which leaves more for the other
        // grades. At 12:31, one minute past the end, it is 7000 again.
        Assert.Equal("6600", draw.GetProperty("rate").GetProperty("grade5").GetString());
        b.Clock.Advance(TimeSpan.FromMinutes(31));
        Assert.Equal("7000", (await Draw(b, p, OpenGacha, 1, 1)).GetProperty("rate").GetProperty("grade5").GetString());
    }

    [SkippableFact]
    public async Task The_broadcast_bonus_gives_everyone_level_three()
    {
        // 21:05 lies inside a broadcast window that ends at 21:30. The player never calls
        // activehl, yet draws at the level 3 rate of 6200. Thirty minutes later, at 21:35, the
        // bonus is off.
        await using var b = await StartAsync(kind, start: new DateTimeOffset(2026, 12, 26, 21, 5, 0, TimeSpan.FromHours(9)));
        var p = await b.NewPlayerAsync();
        var buff = await b.ApiAsync("/onairbuff/get/", p);
        Assert.Equal(("1", "3", "2026-12-26 21:30:00"),
            (buff.GetProperty("OnAirBuff").GetString(), buff.GetProperty("happylevel").GetString(), buff.GetProperty("end").GetString()));
        Assert.Equal("6200", (await Draw(b, p, OpenGacha, 1, 1)).GetProperty("rate").GetProperty("grade5").GetString());
        b.Clock.Advance(TimeSpan.FromMinutes(30));
        Assert.Equal("0", (await b.ApiAsync("/onairbuff/get/", p)).GetProperty("OnAirBuff").GetString());
    }

    [SkippableFact]
    public async Task Coin_shops_spend_free_coin_first_and_respect_limits()
    {
        await using var b = await StartAsync(kind,
            r => { r["newPlayer"]!["freeTc"] = 20; r["newPlayer"]!["paidTc"] = 200; r["newPlayer"]!["lp"] = 97; });
        var p = await b.NewPlayerAsync();
        var shops = await b.ApiAsync("/shop/openlist/", p);
        // Distinct keeps the order of first appearance, so this also checks that the shop types
        // are listed in ascending order.
        Assert.Equal(["1", "2", "3", "4", "5"], shops.GetProperty("shop").EnumerateArray().Select(s => s.GetProperty("type").GetString()).Distinct());
        var items = await b.ApiAsync("/shop/itemlist/", p, ",\"shopid\":\"1\"");
        Assert.Equal(("1", "30", "300"), (items.GetProperty("shopItem")[0].GetProperty("productid").GetString(),
            items.GetProperty("shopItem")[0].GetProperty("price").GetString(), items.GetProperty("shopItem")[0].GetProperty("itemid").GetString()));

        Assert.Equal("0", Error(await Buy(b, p, 1, "1"))); // 30 TC: 20 free + 10 paid
        var user = await b.UserAsync(p);
        // The 30 coin take all 20 free ones and then 10 of the 200 paid ones, and the 300 gp
        // bought bring 600 up to 900.
        Assert.Equal((0, 190, 900), (Int(user, "ftc"), Int(user, "tc"), Int(user, "gp")));
        Assert.Equal("103", Error(await Buy(b, p, 2, "2"))); // 97 + 5 lives > 99
        // The smaller pack still fits under the limit of 99 lives, so the refusal before it
        // concerned the size of the pack and not the shop.
        Assert.Equal("0", Error(await Buy(b, p, 2, "1")));
        Assert.Equal("401", Error(await Buy(b, p, 3, "3"))); // 270 TC
        Assert.Equal("400", Error(await Buy(b, p, 999, "1")));
    }

    /// <summary>
    /// Each row starts a player so close to a limit that the product would pass it, and names the
    /// code expected for that counter.
    /// </summary>
    [SkippableTheory]
    [InlineData("gp", 99000, 1, "3", "102")]
    [InlineData("hp", 290, 3, "1", "105")]
    [InlineData("lp", 99, 2, "1", "103")]
    public async Task A_purchase_over_a_holding_limit_is_refused_and_costs_nothing(string counter, int start, int shop, string product, string code)
    {
        // The counter's name serves twice: as the key of the starting value in the rules and as
        // the field read back from the user.
        await using var b = await StartAsync(kind, r => r["newPlayer"]![counter] = start);
        var p = await b.NewPlayerAsync();
        Assert.Equal(code, Error(await Buy(b, p, shop, product)));
        var user = await b.UserAsync(p);
        // Neither side of the purchase may be booked: the 300 free coin are untouched and the
        // counter stands where it started.
        Assert.Equal((300, start), (Int(user, "ftc"), Int(user, counter)));
    }

    [SkippableFact]
    public async Task AR_purchases_in_order_and_the_full_package_brings_every_motion()
    {
        await using var b = await StartAsync(kind, r => r["newPlayer"]!["paidTc"] = 5000);
        var p = await b.NewPlayerAsync();
        var results = new List<string>();
        // The order of the requests is the test, so they run one at a time. Product 2 gets 404
        // until product 0 is owned. Buying 0 again gives 403. Product 1 gives 404 while only 0 is
        // owned, and 403 once 2 is.
        foreach (var x in new[] { "2", "0", "0", "1", "2", "1" }) results.Add(Error(await Buy(b, p, 4, x)));
        Assert.Equal(["404", "0", "403", "404", "0", "403"], results);
        var user = await b.UserAsync(p);
        Assert.Equal("2", user.GetProperty("ar").GetString());
        var owned = (await b.ApiAsync("/inventory/all/", p)).GetProperty("inventory").EnumerateArray()
            .Select(e => e.GetProperty("itemid").GetString()).ToHashSet();
        // Superset takes the required ids first, so the inventory may hold others as well.
        Assert.Superset(new HashSet<string?> { "21", "22", "23", "24", "141", "258", "375", "492", "609" }, owned);
        Assert.Equal((0, 5000 - (360 + 600 - 300)), (Int(user, "ftc"), Int(user, "tc"))); // the 300 free coin went first
    }

    [SkippableFact]
    public async Task Album_shop_sells_each_goods_once_for_episode_points()
    {
        await using var b = await StartAsync(kind);
        var p = await b.NewPlayerAsync();
        var list = await b.ApiAsync("/shop/itemlist/", p, ",\"shopid\":\"101\"");
        Assert.Equal(("58", "0"), (list.GetProperty("count").GetString(), list.GetProperty("ep").GetString()));
        var gif = list.GetProperty("shopItem")[0];
        Assert.Equal(("25", "48", "25"),
            (gif.GetProperty("productid").GetString(), gif.GetProperty("price").GetString(), gif.GetProperty("itemid").GetString()));
        // No points yet, hence 402. The next purchase sends the same coin counts and still goes
        // through, so a refused purchase is not remembered as one to be answered again.
        Assert.Equal("402", Error(await Buy(b, p, 101, "25", album: true)));
        await b.SetItemAsync(p, 9, 50); // EP01
        var bought = await Buy(b, p, 101, "25", album: true);
        // The goods cost 48 of the 50 points, which leaves 2.
        Assert.Equal(("0", "2"), (Error(bought), bought.GetProperty("ep").GetString()));
        // Goods are paid in points, so the coin counts have not moved and a plain Buy would repeat
        // the last body and be answered as booked. Sending 299 in place of 300 free coin makes it
        // a new request, refused with 403 because the item is owned.
        Assert.Equal("403", Error(await Buy(b, p, 101, "25", album: true, seen: (0, 299)))); // a new request, not a resend
        Assert.Equal("30", Error(await Buy(b, p, 101, "24", album: true))); // an AR motion is not sold here
        Assert.Equal("30", Error(await Buy(b, p, 101, "90", album: true))); // episode 2 goods
    }

    [SkippableFact]
    public async Task Album_shops_open_with_their_episode()
    {
        // On 13 October only the first two album shops are open. Asking for shop 103 gives 400,
        // the same code as a shop number that does not exist.
        await using var b = await StartAsync(kind, start: new DateTimeOffset(2026, 10, 13, 12, 0, 0, TimeSpan.FromHours(9)));
        var p = await b.NewPlayerAsync();
        var shops = (await b.ApiAsync("/shop/openlist/", p)).GetProperty("shop").EnumerateArray().Where(s => s.GetProperty("type").GetString() == "5")
            .Select(s => s.GetProperty("gachaid").GetString()).ToList();
        Assert.Equal(["0", "1"], shops);
        Assert.Equal("400", Error(await b.ApiAsync("/shop/itemlist/", p, ",\"shopid\":\"103\"")));
    }

    [SkippableFact]
    public async Task A_purchase_sent_again_after_a_lost_answer_is_answered_as_booked_and_charged_once()
    {
        await using var b = await StartAsync(kind, r => { r["newPlayer"]!["freeTc"] = 100; r["newPlayer"]!["paidTc"] = 200; });
        var p = await b.NewPlayerAsync();
        var body = BuyBody(p, 1, "1", false, 200, 100); // 300 GP for 30 coin
        var first = await b.ApiAsync("/shop/buy/", p, body);
        var again = await b.ApiAsync("/shop/buy/", p, body);
        Assert.Equal(("0", "0"), (Error(first), Error(again)));
        // The repeated answer must carry the same user text as the first, so the client sees the
        // balance after one purchase and not after two.
        Assert.Equal(first.GetProperty("user").GetRawText(), again.GetProperty("user").GetRawText());
        var user = await b.UserAsync(p);
        Assert.Equal((70, 200, 900), (Int(user, "ftc"), Int(user, "tc"), Int(user, "gp")));

        // The next purchase of the same product carries the counts after the first, and is served.
        Assert.Equal("0", Error(await b.ApiAsync("/shop/buy/", p, BuyBody(p, 1, "1", false, 200, 70))));
        // So is one with counts that match nothing the server booked (the client's view was stale).
        Assert.Equal("0", Error(await b.ApiAsync("/shop/buy/", p, BuyBody(p, 1, "1", false, 999, 999))));
        // The first body once more: it is no longer the last purchase, so it buys again.
        Assert.Equal("0", Error(await b.ApiAsync("/shop/buy/", p, body)));
        user = await b.UserAsync(p);
        // Three more packs at 30 coin each: free coin goes 70, 40, 10 and then 0, with the last 20
        // taken from paid coin, 200 to 180. The gp rises by three times 300, from 900 to 1800.
        Assert.Equal((0, 180, 1800), (Int(user, "ftc"), Int(user, "tc"), Int(user, "gp")));
    }

    [SkippableFact]
    public async Task A_resend_is_recognised_even_where_the_purchase_could_not_be_made_again()
    {
        // 94 lives plus 5 make exactly 99, so the first purchase fits and a second could not. The
        // goods item can likewise be owned only once. The resend must therefore be recognised
        // before limits and ownership are checked, or it would be refused.
        await using var b = await StartAsync(kind, r => r["newPlayer"]!["lp"] = 94);
        var p = await b.NewPlayerAsync();
        await b.SetItemAsync(p, 9, 50); // EP01
        foreach (var (shop, product, album) in new[] { (2, "2", false), (101, "25", true) }) // five lives up to 99; one goods item
        {
            var (tc, ftc) = await Coins(b, p);
            var body = BuyBody(p, shop, product, album, tc, ftc);
            var first = await b.ApiAsync("/shop/buy/", p, body);
            var again = await b.ApiAsync("/shop/buy/", p, body);
            Assert.Equal(("0", "0"), (Error(first), Error(again)));
            if (album) Assert.Equal(("2", "2"), (first.GetProperty("ep").GetString(), again.GetProperty("ep").GetString()));
            // A new body for the same product is a new purchase, refused as such.
            var (tc2, ftc2) = await Coins(b, p);
            // Adding 1 to the paid count matters for the goods: they cost no coin, so the fresh
            // counts equal the old ones and the body would otherwise be a resend.
            Assert.Equal(album ? "403" : "103", Error(await b.ApiAsync("/shop/buy/", p, BuyBody(p, shop, product, album, tc2 + 1, ftc2))));
        }
        var user = await b.UserAsync(p);
        // The five lives were charged once, at 45 coin.
        Assert.Equal((99, 300 - 45), (Int(user, "lp"), Int(user, "ftc")));
    }

    [SkippableFact]
    public async Task Parallel_purchases_and_draws_of_one_player_spend_exactly_what_they_deliver()
    {
        await using var b = await StartAsync(kind);
        var p = await b.NewPlayerAsync();
        // 300 free coin buys ten 30-coin GP packs; 40 different requests race for them.
        var buys = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Buy(b, p, 1, "1", seen: (i, 0))));
        var codes = buys.Select(Error).ToList();
        Assert.All(codes, c => Assert.Contains(c, new[] { "0", "401", "70" }));
        var bought = codes.Count(c => c == "0");
        // At most ten and not exactly ten, since a request may also be turned away with 70.
        // Whatever the number, the balances must match it: with 8 bought, 60 coin and 3000 gp.
        Assert.True(bought <= 10);
        var user = await b.UserAsync(p);
        Assert.Equal((300 - 30 * bought, 600 + 300 * bought), (Int(user, "ftc"), Int(user, "gp")));

        var gp = Int(user, "gp");
        // These thirty bodies are all the same, yet each accepted one is a draw of its own and is
        // paid for separately.
        var draws = await Task.WhenAll(Enumerable.Range(0, 30).Select(_ => Draw(b, p, OpenGacha, 1, 0)));
        var paid = draws.Count(d => Error(d) == "0");
        Assert.All(draws, d => Assert.Contains(Error(d), new[] { "0", "303", "70" }));
        // Whole division gives the number of draws the balance can pay for: 3600 gp allow 12.
        Assert.True(paid <= gp / 300);
        var after = await b.UserAsync(p);
        Assert.Equal(gp - 300 * paid, Int(after, "gp"));
        var delivered = draws.Where(d => Error(d) == "0")
            .SelectMany(d => d.GetProperty("rot").EnumerateArray().Select(e => e.GetString())).Distinct().Count();
        // Only distinct items are counted, since a duplicate becomes points and adds nothing to
        // the inventory count.
        Assert.Equal(delivered, Int(after, "inventory_count"));
    }

    [SkippableFact]
    public async Task Players_drawing_and_buying_at_once_each_keep_exactly_their_own()
    {
        // One lane taking up to 16 writes, so that the players' requests share transactions.
        await using var b = await StartAsync(kind,
            settings: new Dictionary<string, string?> { ["Vesk:Storage:WriteLanes"] = "1", ["Vesk:Storage:LaneBatch"] = "16" });
        var players = new List<TestPlayer>();
        for (var i = 0; i < 12; i++) players.Add(await b.NewPlayerAsync());
        var outcomes = await Task.WhenAll(players.Select(p => Task.Run(async () =>
        {
            var goods = new HashSet<string?>();
            // The pack has to come first: 600 gp pay for two draws, and only the 300 bought here
            // allow the third. Every request in this lane must succeed.
            Assert.Equal("0", Error(await Buy(b, p, 1, "1")));
            for (var n = 0; n < 3; n++)
            {
                var draw = await Draw(b, p, OpenGacha, 1, 0);
                Assert.Equal("0", Error(draw));
                goods.UnionWith(draw.GetProperty("rot").EnumerateArray().Select(e => e.GetString()));
            }
            return goods.Count;
        })));
        for (var i = 0; i < players.Count; i++)
        {
            var user = await b.UserAsync(players[i]);
            // Each player ends with 270 coin and 0 gp. A booking that landed on another player in
            // a shared transaction would show up here or in the item count below.
            Assert.Equal((300 - 30, 600 + 300 - 3 * 300), (Int(user, "ftc"), Int(user, "gp")));
            Assert.Equal(outcomes[i], Int(user, "inventory_count"));
        }
        // Shows that writes really did overlap on PostgreSQL; otherwise the checks above would
        // have proved nothing about concurrency.
        if (kind == StoreKind.Postgres) Assert.True(b.Service<Vesk.Server.Storage.GameDatabase>().SideBySideWrites > 0, "no write ran side by side");
    }
}

/// <summary>
/// xUnit runs no tests on an abstract class, so each store needs a concrete one to inherit them.
/// </summary>
public sealed class GachaAndShopTestsSqlite() : GachaAndShopTests(StoreKind.Sqlite);

/// <summary>
/// Both servers work on the same PostgreSQL database, so a lock held inside one process cannot keep
/// a player's balance right; the instances have to agree through the database.
/// </summary>
public class TwoInstanceTests
{
    [SkippableFact]
    public async Task Two_instances_serve_many_players_at_once_each_buying_exactly_what_they_can_pay()
    {
        // One wide lane each, so that each instance batches several players' purchases in one transaction and the
        // two instances lock the same players' rows in different orders.
        var oneLane = new Dictionary<string, string?> { ["Vesk:Storage:WriteLanes"] = "1", ["Vesk:Storage:LaneBatch"] = "16" };
        await using var first = await TestBackend.StartAsync(StoreKind.Postgres, settings: oneLane);
        // Declared after the first instance, so it is disposed before it, while the first still
        // holds the database they share.
        await using var second = await TestBackend.StartAsync(StoreKind.Postgres, settings: oneLane, sharing: first);
        var players = new List<TestPlayer>();
        for (var i = 0; i < 6; i++) players.Add(await first.NewPlayerAsync());
        // Each player sends 14 purchases at once, even ones to the first instance and odd ones to
        // the second, each with its own paid count so that none is a resend. The 300 free coin pay
        // for ten, so exactly four must get 401.
        var answers = await Task.WhenAll(players.Select(p => Task.WhenAll(Enumerable.Range(0, 14).Select(i =>
            (i % 2 == 0 ? first : second).ApiAsync("/shop/buy/",
                $"{{{TestBackend.Indispensable},\"userid\":\"{p.Username}\",\"os_type\":\"1\"," +
                $"\"shopid\":\"1\",\"productid\":\"1\",\"tc\":{i},\"ftc\":0}}", p.Token)))));
        foreach (var (p, mine) in players.Zip(answers))
        {
            Assert.All(mine, a => Assert.Contains(TestBackend.Error(a), new[] { "0", "401" }));
            Assert.Equal(10, mine.Count(a => TestBackend.Error(a) == "0")); // 300 free coin, 30 a pack
            var user = await second.UserAsync(p);
            Assert.Equal((0, 600 + 300 * 10), (TestBackend.Int(user, "ftc"), TestBackend.Int(user, "gp")));
        }
        // The sum is enough: it does not matter which of the two instances wrote side by side.
        Assert.True(first.Service<Vesk.Server.Storage.GameDatabase>().SideBySideWrites +
            second.Service<Vesk.Server.Storage.GameDatabase>().SideBySideWrites > 0,
            "no purchase ran side by side");
    }

    [SkippableFact]
    public async Task Two_instances_on_one_postgresql_database_serialise_each_player()
    {
        await using var first = await TestBackend.StartAsync(StoreKind.Postgres);
        await using var second = await TestBackend.StartAsync(StoreKind.Postgres, sharing: first);
        var p = await first.NewPlayerAsync();
        string Body(int i) => $"{{{TestBackend.Indispensable},\"userid\":\"{p.Username}\",\"os_type\":\"1\"," +
            $"\"shopid\":\"1\",\"productid\":\"1\",\"tc\":{i},\"ftc\":0}}";
        // Here all thirty requests belong to one player, fifteen on each instance. Exactly ten may
        // succeed, and the rest must see the coin already spent and get 401.
        var answers = await Task.WhenAll(Enumerable.Range(0, 30).Select(i => (i % 2 == 0 ? first : second).ApiAsync("/shop/buy/", Body(i), p.Token)));
        var bought = answers.Count(a => TestBackend.Error(a) == "0");
        Assert.Equal(10, bought); // 300 free coin, 30 a pack
        Assert.All(answers, a => Assert.Contains(TestBackend.Error(a), new[] { "0", "401" }));
        var user = await second.UserAsync(p);
        Assert.Equal((0, 600 + 300 * 10), (TestBackend.Int(user, "ftc"), TestBackend.Int(user, "gp")));

        // The same bout played on both instances at once is decided and rewarded once.
        var created = await first.ApiAsync("/rps/create/", p, $",\"userid\":\"{p.Username}\"");
        var bout = created.GetProperty("rps").GetProperty("datetime").GetString();
        var play = $"{{{TestBackend.Indispensable},\"userid\":\"{p.Username}\",\"datetime\":\"{bout}\",\"user_hand\":\"3\"}}";
        // Sixteen identical plays name the same bout by its datetime. All are answered with "0",
        // but only one may pay.
        var plays = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => (i % 2 == 0 ? first : second).ApiAsync("/rps/play/", play, p.Token)));
        Assert.All(plays, a => Assert.Equal("0", TestBackend.Error(a)));
        // 600 gp at the start and ten packs of 300 make 3600, and the single reward adds 5. Paying
        // every play would have added 80.
        Assert.Equal(3600 + 5, TestBackend.Int(await first.UserAsync(p), "gp"));
    }
}
public sealed class GachaAndShopTestsPostgres() : GachaAndShopTests(StoreKind.Postgres);

public class DrawTests
{
    [Fact]
    public void Draws_follow_the_grade_rates()
    {
        var rules = GameRules.Load(Path.Combine(AppContext.BaseDirectory, "rules.json"));
        var catalog = ItemCatalog.Load();
        // Only the rules, the catalogue and the random source are given. Draw has to work without
        // the four services passed as null, or this test breaks.
        var gacha = new GachaHandlers(rules, catalog, null!, null!, null!, null!, new GameRandom(11));
        const int n = 40_000;
        var drawn = gacha.Draw(5, 1, n);
        var weights = rules.Gacha.RatesFor(1).AsRarityWeights();
        for (var rarity = 1; rarity <= 6; rarity++)
        {
            // Rarities run from 1 to 6 and the weights from index 0. Dividing by the sum turns
            // them into shares, whatever they add up to.
            var expected = weights[rarity - 1] / (double)weights.Sum();
            var seen = drawn.Count(d => d.Rarity == rarity) / (double)n;
            // The band is 15 percent either way plus a flat 0.001. A share of 0.7 may come out
            // between 0.594 and 0.806. For a share of 0.001 the flat part matters more: anything
            // up to 0.00215 passes, which is 86 of the 40,000 draws.
            Assert.InRange(seen, expected * 0.85 - 0.001, expected * 1.15 + 0.001);
        }
        Assert.All(drawn, d => Assert.True((d.Pack & ItemCatalog.PackBit(5)) != 0));
    }
}
