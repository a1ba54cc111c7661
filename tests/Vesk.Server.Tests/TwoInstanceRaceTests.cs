using System.Text.Json;
using Vesk.Server.Storage;
using static Vesk.Server.Tests.TestBackend;

namespace Vesk.Server.Tests;

/// <summary>
/// One player's requests raced across two instances on one PostgreSQL database end exactly as they do on one: the
/// player's row lock, not either instance's own, decides the order.
/// </summary>
public sealed class TwoInstanceRaceTests
{
    // Long enough that no request of the race gives up waiting for the player; the counts below are then exact.
    static readonly Dictionary<string, string?> Patient = new() { ["Vesk:Limits:PlayerLockTimeoutMs"] = "30000" };

    static async Task<JsonElement[]> Race(TestBackend first, TestBackend second, int count, Func<TestBackend, int, Task<JsonElement>> call) =>
        await Task.WhenAll(Enumerable.Range(0, count).Select(i => call(i % 2 == 0 ? first : second, i)));

    static void AssertOutcomes(JsonElement[] answers, int succeeded, string refusal)
    {
        Assert.Equal(succeeded, answers.Count(a => Error(a) == "0"));
        Assert.All(answers, a => Assert.Contains(Error(a), new[] { "0", refusal }));
    }

    [SkippableFact]
    public async Task Purchases_draws_and_match_starts_of_one_player_split_across_two_instances_spend_exactly_what_there_is()
    {
        await using var first = await StartAsync(StoreKind.Postgres, settings: Patient);
        await using var second = await StartAsync(StoreKind.Postgres, settings: Patient, sharing: first);
        var p = await first.NewPlayerAsync();
        var user = $",\"userid\":\"{p.Username}\"";

        // 300 free coin pays for ten 30-coin GP packs; each purchase names other coin counts, so none is a resend.
        var buys = await Race(first, second, 50,
            (b, i) => b.ApiAsync("/shop/buy/", p, user + $",\"shopid\":\"1\",\"productid\":\"1\",\"tc\":{i},\"ftc\":0"));
        AssertOutcomes(buys, 10, "401");
        var afterBuys = await second.UserAsync(p);
        Assert.Equal((0, 600 + 10 * 300), (Int(afterBuys, "ftc"), Int(afterBuys, "gp")));

        // 3600 GP pays for twelve 300-GP draws.
        var draws = await Race(first, second, 50,
            (b, _) => b.ApiAsync("/gacha/rot/", p, user + ",\"gachaid\":11,\"rotcount\":1,\"free\":0,\"gp\":0"));
        AssertOutcomes(draws, 12, "303");
        var afterDraws = await first.UserAsync(p);
        var delivered = draws.Where(d => Error(d) == "0")
            .SelectMany(d => d.GetProperty("rot").EnumerateArray().Select(e => e.GetString())).Distinct().Count();
        Assert.Equal((0, delivered), (Int(afterDraws, "gp"), Int(afterDraws, "inventory_count")));

        // Five lives pay for five matches.
        var starts = await Race(first, second, 20, (b, _) => b.ApiAsync("/rps/create/", p, user));
        AssertOutcomes(starts, 5, "205");
        Assert.Equal(0, Int(await second.UserAsync(p), "lp"));
    }

    [SkippableFact]
    public async Task Presents_and_the_first_transfer_code_asked_for_on_both_instances_at_once_are_handed_out_once()
    {
        await using var first = await StartAsync(StoreKind.Postgres, settings: Patient);
        await using var second = await StartAsync(StoreKind.Postgres, settings: Patient, sharing: first);
        for (var round = 0; round < 3; round++)
        {
            var p = await first.NewPlayerAsync();
            var receives = await Race(first, second, 8,
                (b, i) => b.ApiAsync("/mail/receive/", p, i % 4 < 2 ? ",\"mailid\":\"5\"" : ",\"mailid\":\"all\""));
            AssertOutcomes(receives, 8, "0");
            // Each present once, every count kept at its limit; EP01 is not kept at a limit, so a second credit would show.
            var user = await second.UserAsync(p);
            Assert.Equal((300, 99999, 9999, 99), (Int(user, "hp"), Int(user, "gp"), Int(user, "ftc"), Int(user, "lp")));
            await using (var s = await first.Service<GameDatabase>().BeginAsync(false, default))
                Assert.Equal(100, await first.Service<PlayerStore>().ItemCountAsync(s, p.Sub, 9));

            var codes = await Race(first, second, 6, (b, _) => b.ApiAsync("/transfer/code/", p));
            AssertOutcomes(codes, 6, "0");
            Assert.Single(codes.Select(c => c.GetProperty("transfer").GetProperty("code").GetString()).Distinct());
        }
    }

    [SkippableFact]
    public async Task A_take_over_raced_against_a_purchase_on_the_other_instance_moves_the_player_with_or_without_it()
    {
        await using var first = await StartAsync(StoreKind.Postgres, settings: Patient);
        await using var second = await StartAsync(StoreKind.Postgres, settings: Patient, sharing: first);
        for (var round = 0; round < 4; round++)
        {
            var old = await first.NewPlayerAsync();
            var code = (await first.ApiAsync("/transfer/code/", old)).GetProperty("transfer").GetProperty("code").GetString()!;
            Assert.Equal("0", Error(await first.ApiAsync("/transfer/password/", old, ",\"password\":\"abcd1234\"")));
            var fresh = await first.NewIdentityAsync();

            var takeOver = first.ApiAsync("/transfer/takeover/", fresh, $",\"code\":\"{code}\",\"password\":\"abcd1234\"");
            var buy = second.ApiAsync("/shop/buy/", old, $",\"userid\":\"{old.Username}\",\"shopid\":\"1\",\"productid\":\"1\",\"tc\":0,\"ftc\":300");
            await Task.WhenAll(takeOver, buy);
            Assert.Equal("0", Error(await takeOver));
            var bought = Error(await buy);
            Assert.Contains(bought, new[] { "0", "514" });

            // The purchase is in the moved player exactly when it was answered as made; the old identity is refused.
            var moved = await second.UserAsync(fresh);
            Assert.Equal(bought == "0" ? (270, 900) : (300, 600), (Int(moved, "ftc"), Int(moved, "gp")));
            Assert.Equal("514", Error(await first.ApiAsync("/user/login/", old)));
        }
    }

    [SkippableFact]
    public async Task The_pool_request_limit_of_an_address_counts_on_both_instances()
    {
        var six = new Dictionary<string, string?> { ["Vesk:Pool:RequestsPerClientPerMinute"] = "6" };
        await using var first = await StartAsync(StoreKind.Postgres, settings: six);
        await using var second = await StartAsync(StoreKind.Postgres, settings: six, sharing: first);
        var types = new List<string?>();
        for (var i = 0; i < 7; i++)
        {
            // Unknown users, each once: only the request limit can refuse them as too many.
            var (_, body) = await (i % 2 == 0 ? first : second).InitiateAuthAsync("nobody-" + i, "whatever-password");
            types.Add(body.GetProperty("__type").GetString());
        }
        Assert.All(types.Take(6), t => Assert.NotEqual("TooManyRequestsException", t));
        Assert.Equal("TooManyRequestsException", types[6]);
    }
}
