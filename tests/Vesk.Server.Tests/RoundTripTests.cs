using System.Text.Json;
using Vesk.Server.Storage;
using static Vesk.Server.Tests.TestBackend;

namespace Vesk.Server.Tests;

/// <summary>
/// What each game API path costs in round trips to PostgreSQL, one request at a time (so that each batch holds one
/// request and the count is its own): at most two. Reading paths send their reads together, with no transaction to
/// begin or end; a write sends its reads together (the row lock rides on them), then its writes with the commit.
/// </summary>
public sealed class RoundTripTests
{
    [SkippableFact]
    public async Task Each_game_api_path_costs_no_more_round_trips_than_its_budget_on_postgresql()
    {
        await using var b = await StartAsync(StoreKind.Postgres);
        var trips = b.Service<GameDatabase>().RoundTrips!;
        var p = await b.NewPlayerAsync();
        var user = $",\"userid\":\"{p.Username}\"";
        var counts = new List<(string Path, string Error, string Trips)>();

        async Task<JsonElement> Count(string path, string extra = "", TestPlayer? who = null)
        {
            var before = trips.Count;
            var answer = await b.ApiAsync(path, who ?? p, extra);
            counts.Add((path, Error(answer), (trips.Count - before).ToString()));
            return answer;
        }

        var fresh = await b.NewIdentityAsync();
        await Count("/user/create/", ",\"name\":\"往復\"", fresh);
        await Count("/user/login/");
        await Count("/onairbuff/get/");
        await Count("/inventory/all/");
        var coins = await b.UserAsync(p);
        await Count("/shop/buy/", user + $",\"shopid\":\"1\",\"productid\":\"1\",\"tc\":{Int(coins, "tc")},\"ftc\":{Int(coins, "ftc")}");
        await Count("/gacha/openlist/");
        await Count("/gacha/rot/", user + ",\"gachaid\":11,\"rotcount\":1,\"free\":0,\"gp\":99999");
        await Count("/mail/list/");
        await Count("/mail/receive/", ",\"mailid\":\"all\"");
        await Count("/shop/openlist/");
        await Count("/shop/itemlist/", ",\"shopid\":\"1\"");
        await Count("/user/activehl/", user);
        var bout = (await Count("/rps/create/", user)).GetProperty("rps").GetProperty("datetime").GetString();
        var played = await Count("/rps/play/", user + $",\"datetime\":\"{bout}\",\"user_hand\":\"0\"");
        var next = played.GetProperty("rps").GetProperty("datetime").GetString();
        await Count(played.TryGetProperty("reward", out _) ? "/rps/reward/" : "/rps/continue/", user + $",\"datetime\":\"{next}\"");
        await Count("/rps/last/");
        await Count("/transfer/code/");

        var budget = new Dictionary<string, int>
        {
            ["/onairbuff/get/"] = 0,
            ["/gacha/openlist/"] = 0,
            ["/shop/openlist/"] = 0,
            ["/shop/itemlist/"] = 0,
        };
        Assert.All(counts, c => Assert.Equal((c.Path, "0"), (c.Path, c.Error)));
        var over = counts.Where(c => int.Parse(c.Trips) > budget.GetValueOrDefault(c.Path, 2)).ToList();
        Assert.True(over.Count == 0, "round trips above the budget:\n" + string.Join("\n", counts.Select(c => $"{c.Path} {c.Error}: {c.Trips}")));
    }
}
