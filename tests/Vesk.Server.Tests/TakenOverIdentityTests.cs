using System.Globalization;
using Vesk.Server.Api;
using Vesk.Server.Storage;
using static Vesk.Server.Tests.TestBackend;

namespace Vesk.Server.Tests;

/// <summary>The old device after its account was taken over by another machine: every call is refused and nothing is stored.</summary>
public abstract class TakenOverIdentityTests(StoreKind kind)
{
    [SkippableFact]
    public async Task The_old_identity_is_refused_every_path_and_changes_nothing()
    {
        await using var b = await StartAsync(kind);
        var old = await b.NewPlayerAsync("元の端末");
        Assert.Equal("0", Error(await b.ApiAsync("/mail/receive/", old, ",\"mailid\":\"7\"")));
        var bout = (await b.ApiAsync("/rps/create/", old)).GetProperty("rps").GetProperty("datetime").GetString();
        var oldCode = (await b.ApiAsync("/transfer/code/", old)).GetProperty("transfer").GetProperty("code").GetString();
        Assert.Equal("0", Error(await b.ApiAsync("/transfer/password/", old, ",\"password\":\"abcd1234\"")));
        var fresh = await b.NewIdentityAsync();
        var moved = await b.ApiAsync("/transfer/takeover/", fresh, $",\"code\":\"{oldCode}\",\"password\":\"abcd1234\"");
        Assert.Equal("0", Error(moved));
        // The new owner sets a password too: the old identity must not take the account back with it.
        var newCode = moved.GetProperty("transfer").GetProperty("code").GetString();
        Assert.Equal("0", Error(await b.ApiAsync("/transfer/password/", fresh, ",\"password\":\"efgh5678\"")));

        // What the old device sends from here on: a pool log-in (it still has its identity), then any call at all.
        old = await b.RefreshAsync(old);
        var before = await DumpAsync(b);
        (string Path, string Body, string Error)[] calls =
        [
            ("/user/login/", "", "514"),
            ("/user/create/", ",\"name\":\"別人\"", "514"),
            ("/mail/receive/", ",\"mailid\":\"all\"", "514"),
            ("/mail/receive/", ",\"mailid\":\"15\"", "514"),
            ("/user/activehl/", "", "514"),
            ("/rps/create/", "", "514"),
            ("/rps/play/", $",\"datetime\":\"{bout}\",\"user_hand\":\"0\"", "514"),
            ("/rps/continue/", $",\"datetime\":\"{bout}\"", "514"),
            ("/rps/reward/", $",\"datetime\":\"{bout}\"", "514"),
            ("/gacha/rot/", ",\"gachaid\":11,\"rotcount\":1,\"free\":1,\"gp\":0", "514"),
            ("/shop/buy/", ",\"shopid\":\"1\",\"productid\":\"1\",\"tc\":0,\"ftc\":0", "514"),
            ("/transfer/code/", "", "514"),
            ("/transfer/password/", ",\"password\":\"ijkl9012\"", "514"),
            ("/transfer/takeover/", $",\"code\":\"{newCode}\",\"password\":\"efgh5678\"", "514"),
            // Reads of the player's own data say the same; the public lists need no player.
            ("/mail/list/", "", "514"),
            ("/inventory/all/", "", "514"),
            ("/rps/last/", "", "514"),
            ("/gacha/openlist/", "", "0"),
            ("/shop/openlist/", "", "0"),
            ("/shop/itemlist/", ",\"shopid\":\"1\"", "0"),
            ("/onairbuff/get/", "", "0"),
        ];
        var answers = new List<string>();
        foreach (var (path, body, _) in calls) answers.Add(Error(await b.ApiAsync(path, old, body)));

        Assert.Equal(string.Join("\n", calls.Select(c => $"{c.Path} {c.Error}")),
            string.Join("\n", calls.Select((c, i) => $"{c.Path} {answers[i]}")));
        Assert.Equal(string.Join("\n", before), string.Join("\n", await DumpAsync(b)));
        // A path added later joins this list, and every path that changes state is among the refused ones.
        var routes = b.Service<IEnumerable<ApiRoute>>().ToList();
        Assert.Empty(routes.Select(r => r.Path).Except(calls.Select(c => c.Path)));
        Assert.All(routes.Where(r => r.ChangesState), r => Assert.Contains((r.Path, "514"), calls.Select(c => (c.Path, c.Error))));
        // The account plays on with its new owner.
        Assert.Equal("元の端末", (await b.UserAsync(fresh)).GetProperty("name").GetString());
    }

    /// <summary>Every row of every table, as text.</summary>
    static async Task<List<string>> DumpAsync(TestBackend b)
    {
        var db = b.Service<GameDatabase>();
        await using var s = await db.BeginAsync(false, default);
        var tables = await s.ListAsync(db.Kind == "postgresql"
            ? "SELECT table_name FROM information_schema.tables WHERE table_schema = current_schema()"
            : "SELECT name FROM sqlite_master WHERE type = 'table'", r => r.GetString(0));
        var rows = new List<string>();
        foreach (var table in tables)
            rows.AddRange(await s.ListAsync($"SELECT * FROM \"{table}\"", r => table + ": " + string.Join(" | ",
                Enumerable.Range(0, r.FieldCount).Select(i => Convert.ToString(r.GetValue(i), CultureInfo.InvariantCulture)))));
        rows.Sort(StringComparer.Ordinal);
        return rows;
    }
}

public sealed class TakenOverIdentityTestsSqlite() : TakenOverIdentityTests(StoreKind.Sqlite);
public sealed class TakenOverIdentityTestsPostgres() : TakenOverIdentityTests(StoreKind.Postgres);
