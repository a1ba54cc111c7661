/*
 * Checks the presents in a player's mailbox and the moving of an account to another identity by
 * transfer code and password, through the HTTP interface of a test backend. Each test starts its
 * own backend, makes players or bare identities, sends requests through the small helpers and
 * compares the error codes and fields of the JSON answers; a few look straight into the store. The
 * abstract class holds the tests and its two sealed subclasses run them on Sqlite and on Postgres.
 * A separate class runs two backends on one shared store. Time is moved through the backend's
 * clock, never by waiting.
 */
using System.Text.Json;
using Vesk.Server.Storage;
using static Vesk.Server.Tests.TestBackend;

namespace Vesk.Server.Tests;

public abstract class MailAndTransferTests(StoreKind kind)
{
    /// <summary>
    /// The mail id is a number as text, or "all" for whatever is still in the box.
    /// </summary>
    static Task<JsonElement> Receive(TestBackend b, TestPlayer p, string mailId) => b.ApiAsync("/mail/receive/", p, $",\"mailid\":\"{mailId}\"");

    /// <summary>
    /// Ids travel as JSON strings and are parsed here; the order of the answer is kept, so a test
    /// can compare the list with a range.
    /// </summary>
    static List<int> MailIds(JsonElement res) => res.GetProperty("mail").EnumerateArray()
        .Select(m => int.Parse(m.GetProperty("id").GetString()!)).ToList();

    /// <summary>
    /// Maps item id to the count received. ToDictionary throws on a repeated key, so an answer
    /// naming an item twice fails the test.
    /// </summary>
    static Dictionary<int, long> Received(JsonElement res) => res.GetProperty("received").EnumerateArray()
        .ToDictionary(r => int.Parse(r.GetProperty("itemid").GetString()!), r => long.Parse(r.GetProperty("num").GetString()!));

    /// <summary>
    /// Serialize adds the quotes and escapes, so a password with any characters still gives valid
    /// JSON.
    /// </summary>
    static Task<JsonElement> SetPassword(TestBackend b, TestPlayer p, string password) =>
        b.ApiAsync("/transfer/password/", p, $",\"password\":{JsonSerializer.Serialize(password)}");

    static Task<JsonElement> TakeOver(TestBackend b, TestPlayer p, string code, string password) =>
        b.ApiAsync("/transfer/takeover/", p, $",\"code\":{JsonSerializer.Serialize(code)},\"password\":{JsonSerializer.Serialize(password)}");

    static async Task<string> CodeOf(TestBackend b, TestPlayer p)
    {
        var res = await b.ApiAsync("/transfer/code/", p);
        Assert.Equal("0", Error(res));
        return res.GetProperty("transfer").GetProperty("code").GetString()!;
    }

    [SkippableFact]
    public async Task A_new_player_finds_the_eighteen_presents_with_deadlines_from_registration()
    {
        await using var b = await StartAsync(kind);
        var p = await b.NewPlayerAsync();
        var login = await b.ApiAsync("/user/login/", p);
        Assert.Equal("18", login.GetProperty("count").GetString());
        Assert.Equal(Enumerable.Range(1, 18), MailIds(login));
        // Mail 7 has the short deadline and mail 1 the long one, nearly seven days apart, which
        // lets the step below expire the one and keep the other.
        var seven = login.GetProperty("mail").EnumerateArray().Single(m => m.GetProperty("id").GetString() == "7");
        Assert.Equal(("21", "1", "Image配布", "2026-12-23 12:30:00"),
            (seven.GetProperty("itemid").GetString(), seven.GetProperty("num").GetString(), seven.GetProperty("title").GetString(),
                seven.GetProperty("deadline").GetString()));
        var one = login.GetProperty("mail")[0];
        Assert.Equal(("", "2026-12-30 12:00:00"), (one.GetProperty("title").GetString(), one.GetProperty("deadline").GetString()));

        // Half an hour is enough to run out mail 7 alone: the list goes from 18 to 17, and asking
        // for the present by its id is refused with 500.
        b.Clock.Advance(TimeSpan.FromMinutes(30));
        p = await b.RefreshAsync(p);
        var later = await b.ApiAsync("/mail/list/", p);
        Assert.Equal("17", later.GetProperty("count").GetString());
        Assert.DoesNotContain(7, MailIds(later));
        Assert.Equal("500", Error(await Receive(b, p, "7")));
    }

    [SkippableFact]
    public async Task A_present_is_credited_once_and_stays_taken()
    {
        await using var b = await StartAsync(kind);
        var p = await b.NewPlayerAsync();
        // The player holds 120 paid before a present of 9999 arrives. The answer must still report
        // 9999 as received, while the balance shows 9999 and not a sum of 10119.
        await b.UpdatePlayerAsync(p, r => r.PaidTc = 120);

        var first = await Receive(b, p, "12");
        Assert.Equal("0", Error(first));
        Assert.Equal(9999, Received(first)[4]);
        Assert.Equal("9999", first.GetProperty("user").GetProperty("tc").GetString());
        Assert.DoesNotContain(12, MailIds(first));

        // Asking again for a taken present is no error: it answers 0 with an empty received list,
        // so a client may repeat a request whose answer it lost.
        var again = await Receive(b, p, "12");
        Assert.Equal(("0", 0), (Error(again), again.GetProperty("received").GetArrayLength()));
        Assert.Equal(17, MailIds(await b.ApiAsync("/user/login/", p)).Count);

        // Item 9 makes a double credit visible: after the second request the count must still be
        // 100, not 200.
        var ep = await Receive(b, p, "5");
        Assert.Equal(100, Received(ep)[9]);
        await Receive(b, p, "5");
        Assert.Equal(100, await ItemCount(b, p, 9));
    }

    /// <summary>
    /// Reads the count from the store itself, not from an answer, so it shows what was really
    /// written.
    /// </summary>
    static async Task<long> ItemCount(TestBackend b, TestPlayer p, int id)
    {
        await using var s = await b.Service<GameDatabase>().BeginAsync(false, default);
        return await b.Service<PlayerStore>().ItemCountAsync(s, p.Sub, id);
    }

    [SkippableFact]
    public async Task The_full_package_brings_what_it_implies_and_counts_stay_within_limits()
    {
        await using var b = await StartAsync(kind);
        var p = await b.NewPlayerAsync();
        var full = Received(await Receive(b, p, "8"));
        // Mail 8 must bring items 21 to 24 together. Ids above 24 are left out of this comparison,
        // so the package may hold more, but each item it brings must come exactly once.
        Assert.Equal([21, 22, 23, 24], full.Keys.Where(k => k <= 24).Order());
        Assert.All(full.Values, v => Assert.Equal(1, v));

        // Taking "all" must empty the box, hence a count of 0 in the same answer.
        var all = await Receive(b, p, "all");
        Assert.Equal(("0", "0"), (Error(all), all.GetProperty("count").GetString()));
        var user = await b.UserAsync(p);
        // With the presents added up, these five counts stand at their upper limits instead of at
        // the plain sums.
        Assert.Equal((99, 9999, 9999, 99999, 300), (Int(user, "lp"), Int(user, "tc"), Int(user, "ftc"), Int(user, "gp"), Int(user, "hp")));
        // A second "all" finds an empty box, which is still a success and leaves hp at 300.
        Assert.Equal("0", Error(await Receive(b, p, "all")));
        Assert.Equal(300, Int(await b.UserAsync(p), "hp"));
    }

    [SkippableFact]
    public async Task Parallel_requests_hand_a_present_out_once()
    {
        await using var b = await StartAsync(kind);
        var p = await b.NewPlayerAsync();
        // Eight requests at once, four for mail 15 and four for everything, so the same present is
        // asked for by both routes in parallel.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Receive(b, p, i % 2 == 0 ? "15" : "all")));
        // A request that meets another may be turned away with 70; what counts is the state
        // afterwards, not which request did the work.
        Assert.All(answers, a => Assert.Contains(Error(a), new[] { "0", "70" }));
        var user = await b.UserAsync(p);
        // Each present once, every count kept at its limit; EP01 is not kept at a limit, so a second credit would show.
        Assert.Equal((300, 99999, 9999, 99), (Int(user, "hp"), Int(user, "gp"), Int(user, "ftc"), Int(user, "lp")));
        Assert.Equal(100, await ItemCount(b, p, 9));
    }

    [SkippableFact]
    public async Task The_transfer_code_is_stable_and_the_password_is_kept_as_a_hash()
    {
        await using var b = await StartAsync(kind);
        var p = await b.NewPlayerAsync();
        var other = await b.NewPlayerAsync();
        var code = await CodeOf(b, p);
        Assert.Matches("^[A-HJ-NP-Z2-9]{12}$", code);
        // Asking again must return the stored code instead of making a new one, and two players
        // must not share one.
        Assert.Equal(code, await CodeOf(b, p));
        Assert.NotEqual(code, await CodeOf(b, other));

        // Seven and thirteen characters are refused, eight and twelve accepted. The Japanese
        // password has 12 characters but 36 bytes in UTF-8, so it passes only if characters are
        // counted. It comes last on purpose: it is the one whose stored hash is checked below.
        foreach (var (password, expected) in new[] { ("1234567", "512"), ("1234567890123", "512"), ("12345678", "0"), ("パスワードは十二文字です", "0") })
            Assert.Equal(expected, Error(await SetPassword(b, p, password)));
        var set = await b.ApiAsync("/transfer/code/", p);
        Assert.Equal((code, "1"),
            (set.GetProperty("transfer").GetProperty("code").GetString(), set.GetProperty("transfer").GetProperty("password_set").GetString()));
        await using var s = await b.Service<GameDatabase>().BeginAsync(false, default);
        // The answers do not show the hash, so it is read from the table; the prefix names the
        // algorithm, and the readable password must not appear in the text.
        var hash = await s.ScalarAsync<string>("SELECT password_hash FROM player_transfer WHERE sub = @s", ("@s", p.Sub));
        Assert.StartsWith("$argon2id$", hash);
        Assert.DoesNotContain("パスワード", hash);
    }

    [SkippableFact]
    public async Task A_transfer_code_is_stored_only_where_no_other_player_holds_it()
    {
        await using var b = await StartAsync(kind);
        var p = await b.NewPlayerAsync();
        // This code belongs to a second player and serves as the taken one.
        var held = await CodeOf(b, await b.NewPlayerAsync());
        var transfers = b.Service<MailTransferStore>();
        // The store calls below share this one session, so each sees what the ones before it
        // wrote.
        await using var s = await b.Service<GameDatabase>().BeginAsync(true, default);

        // Taken by another player: refused both ways a code is stored, and nothing is left behind.
        Assert.Null(await transfers.TransferOrNewCodeAsync(s, p.Sub, held, 1));
        // The two methods report a refusal differently: TransferOrNewCodeAsync gives null,
        // TrySetCodeAsync false.
        Assert.False(await transfers.TrySetCodeAsync(s, p.Sub, held, 1));
        Assert.Null(await transfers.TransferOfAsync(s, p.Sub));
        // A free code is stored once; the player then keeps it whatever code comes with the next ask.
        Assert.Equal("AAAABBBBCCCC", (await transfers.TransferOrNewCodeAsync(s, p.Sub, "AAAABBBBCCCC", 1))?.Code);
        // The stored code comes back and the offered one is dropped, which is what keeps a
        // player's code stable over repeated asks.
        Assert.Equal("AAAABBBBCCCC", (await transfers.TransferOrNewCodeAsync(s, p.Sub, "DDDDEEEEFFFF", 2))?.Code);
        // Replacing it: its own code counts as taken, a free one takes its place.
        Assert.False(await transfers.TrySetCodeAsync(s, p.Sub, "AAAABBBBCCCC", 3));
        Assert.True(await transfers.TrySetCodeAsync(s, p.Sub, "GGGGHHHHJJJJ", 3));
        Assert.Equal("GGGGHHHHJJJJ", (await transfers.TransferOfAsync(s, p.Sub))?.Code);
        // An identity with no player gets no code.
        Assert.Null(await transfers.TransferOrNewCodeAsync(s, "no-player", "KKKKLLLLMMMM", 4));
        Assert.Null(await transfers.TransferOfAsync(s, "no-player"));
    }

    [SkippableFact]
    public async Task A_take_over_moves_the_account_and_locks_the_old_identity_out()
    {
        await using var b = await StartAsync(kind);
        var old = await b.NewPlayerAsync("引継ぎ元");
        // Two presents are taken before the move, so that both the credit (hp 75) and the
        // shortened box (18 - 2 = 16) can be found again on the new identity.
        await Receive(b, old, "7");
        await Receive(b, old, "15");
        // Item 30 is put in directly, as a mark that the inventory moves along.
        await b.SetItemAsync(old, 30, 1);
        var code = await CodeOf(b, old);
        Assert.Equal("0", Error(await SetPassword(b, old, "abcd1234")));

        // An identity without a player, as on a new device; the take-over is what gives it one.
        var fresh = await b.NewIdentityAsync();
        // Typed the way a person might: a code ABCD2345EFGH becomes "abcd-2345 EFGH". Case, dash
        // and space must not matter.
        var typed = code[..4].ToLowerInvariant() + "-" + code[4..8] + " " + code[8..];
        var res = await TakeOver(b, fresh, typed, "abcd1234");
        Assert.Equal("0", Error(res));
        Assert.Equal(("引継ぎ元", 75), (res.GetProperty("user").GetProperty("name").GetString(), Int(res.GetProperty("user"), "hp")));
        Assert.Equal(16, MailIds(res).Count);
        // The move hands out a new code at once, so the one typed here cannot be used a second
        // time.
        Assert.NotEqual(code, res.GetProperty("transfer").GetProperty("code").GetString());

        var inventory = await b.ApiAsync("/inventory/all/", fresh);
        Assert.Contains(inventory.GetProperty("inventory").EnumerateArray(), i => i.GetProperty("itemid").GetString() == "30");
        // The old identity gets 514 on login and on mail alike, so it can neither play on nor
        // start over as a new player.
        Assert.Equal("514", Error(await b.ApiAsync("/user/login/", old)));
        Assert.Equal("514", Error(await Receive(b, old, "all")));
        // The used code is gone with the move.
        Assert.Equal("510", Error(await TakeOver(b, await b.NewIdentityAsync(), code, "abcd1234")));
        // An empty password is just wrong (the hashing itself refuses one).
        Assert.Equal("510", Error(await TakeOver(b, await b.NewIdentityAsync(), res.GetProperty("transfer").GetProperty("code").GetString()!, "")));
    }

    [SkippableFact]
    public async Task Wrong_tries_change_nothing_and_repeated_ones_are_slowed()
    {
        await using var b = await StartAsync(kind);
        var old = await b.NewPlayerAsync();
        var code = await CodeOf(b, old);
        var fresh = await b.NewIdentityAsync();
        Assert.Equal("510", Error(await TakeOver(b, fresh, code, "abcd1234")));  // no password set yet
        await SetPassword(b, old, "abcd1234");
        // Together with the try before a password was set these make five failures for the code,
        // all answered with 510.
        for (var i = 0; i < 4; i++) Assert.Equal("510", Error(await TakeOver(b, fresh, code, "wrong-" + i + "xx")));
        // Failed tries must leave both sides as they were: the new identity still has no player
        // (100) and the owner can still log in.
        Assert.Equal("100", Error(await b.ApiAsync("/user/login/", fresh)));
        Assert.Equal("0", Error(await b.ApiAsync("/user/login/", old)));

        // The password is right this time, yet the answer is 511: after five failures the code is
        // held back before the password can count.
        Assert.Equal("511", Error(await TakeOver(b, fresh, code, "abcd1234")));
        // Another identity that has not failed yet is held back too, so the count belongs to the
        // code and not just to whoever typed it. The owner's login stays open.
        Assert.Equal("511", Error(await TakeOver(b, await b.NewIdentityAsync(), code, "abcd1234")));
        Assert.Equal("0", Error(await b.ApiAsync("/user/login/", old)));

        // One second more than fifteen minutes, after which the right password works again.
        b.Clock.Advance(TimeSpan.FromSeconds(901));
        fresh = await b.RefreshAsync(fresh);
        Assert.Equal("0", Error(await TakeOver(b, fresh, code, "abcd1234")));
        // The identity now has a player, and that is answered with 513 although the code is used
        // up as well, which alone would give 510.
        Assert.Equal("513", Error(await TakeOver(b, fresh, code, "abcd1234")));
    }
}

/// <summary>
/// Runs on Postgres alone, since both backends have to work on one database at the same time.
/// </summary>
public class TransferTwoInstanceTests
{
    [SkippableFact]
    public async Task Wrong_tries_on_one_instance_slow_the_take_over_on_the_other_and_parallel_take_overs_move_the_player_once()
    {
        await using var first = await StartAsync(StoreKind.Postgres);
        // The second backend joins the store of the first but keeps its own clock.
        await using var second = await StartAsync(StoreKind.Postgres, sharing: first);
        async Task<JsonElement> TakeOver(TestBackend b, TestPlayer p, string code, string password) =>
            await b.ApiAsync("/transfer/takeover/", p, $",\"code\":\"{code}\",\"password\":\"{password}\"");

        var old = await first.NewPlayerAsync();
        var code = (await first.ApiAsync("/transfer/code/", old)).GetProperty("transfer").GetProperty("code").GetString()!;
        Assert.Equal("0", Error(await first.ApiAsync("/transfer/password/", old, ",\"password\":\"abcd1234\"")));
        var fresh = await second.NewIdentityAsync();
        // The tries alternate: the first backend sees three and the second two. Neither has five
        // of its own, so the 511 below proves that failures are counted in the shared store.
        for (var i = 0; i < 5; i++) Assert.Equal("510", Error(await TakeOver(i % 2 == 0 ? first : second, fresh, code, "wrong-" + i + "xx")));
        Assert.Equal("511", Error(await TakeOver(second, await second.NewIdentityAsync(), code, "abcd1234")));

        // Each backend has its own clock, so both must move; otherwise one of them would still
        // hold the code back.
        first.Clock.Advance(TimeSpan.FromSeconds(901));
        second.Clock.Advance(TimeSpan.FromSeconds(901));
        // Made in the same alternating order as the backends are picked below, so each identity is
        // used on the backend that made it.
        var takers = new[] { await first.NewIdentityAsync(), await second.NewIdentityAsync(), await first.NewIdentityAsync(),
            await second.NewIdentityAsync() };
        var answers = await Task.WhenAll(takers.Select((t, i) => TakeOver(i % 2 == 0 ? first : second, t, code, "abcd1234")));
        // Exactly one of the four parallel take-overs may win; the others must find the code gone
        // (510), not fail in some other way.
        Assert.Single(answers, a => Error(a) == "0");
        Assert.All(answers, a => Assert.Contains(Error(a), new[] { "0", "510" }));
    }
}

/// <summary>
/// The inherited tests run once for each subclass; a further store needs just one more line like
/// these.
/// </summary>
public sealed class MailAndTransferTestsSqlite() : MailAndTransferTests(StoreKind.Sqlite);
public sealed class MailAndTransferTestsPostgres() : MailAndTransferTests(StoreKind.Postgres);
