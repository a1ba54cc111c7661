using Vesk.Server.Storage;

namespace Vesk.Server.Tests;

/// <summary>Writes committed together: each stays all-or-nothing and is answered only once it is stored.</summary>
public abstract class WriteBatchTests(StoreKind kind)
{
    sealed class Refused() : Exception("refused on purpose");

    [SkippableFact]
    public async Task Parallel_writes_all_land_and_a_failing_one_changes_nothing_and_harms_no_other()
    {
        await using var b = await TestBackend.StartAsync(kind);
        var players = new List<TestPlayer>();
        for (var i = 0; i < 8; i++) players.Add(await b.NewPlayerAsync("並列" + i));
        var db = b.Service<GameDatabase>();
        var store = b.Service<PlayerStore>();

        // Players write side by side, each player's writes one after another as the server orders them: 40
        // increments of item 9001 each, where every fifth write adds 1000 more and then throws.
        const int writesPerPlayer = 40;
        var outcomes = await Task.WhenAll(players.Select(p => Task.Run(async () =>
        {
            var refused = 0;
            for (var n = 0; n < writesPerPlayer; n++)
            {
                var fails = n % 5 == 0;
                try
                {
                    await db.InTransactionAsync(true, async s =>
                    {
                        await store.LockAsync(s, p.Sub);
                        var count = await store.ItemCountAsync(s, p.Sub, 9001);
                        await store.SetItemAsync(s, p.Sub, 9001, count + (fails ? 1000 : 1), 0);
                        if (fails) throw new Refused();
                        await s.CommitAsync();
                        return true;
                    }, default);
                }
                catch (Refused)
                {
                    refused++;
                }
            }
            return refused;
        })));

        Assert.All(outcomes, refused => Assert.Equal(writesPerPlayer / 5, refused));
        await using var read = await db.BeginAsync(false, default);
        foreach (var p in players)
            Assert.Equal(writesPerPlayer * 4 / 5, await store.ItemCountAsync(read, p.Sub, 9001));
    }

    [SkippableFact]
    public async Task A_write_that_returns_without_commit_is_rolled_back_alone()
    {
        await using var b = await TestBackend.StartAsync(kind);
        var players = new List<TestPlayer>();
        for (var i = 0; i < 30; i++) players.Add(await b.NewPlayerAsync("返却" + i));
        var db = b.Service<GameDatabase>();
        var store = b.Service<PlayerStore>();
        var writes = players.Select((p, n) => db.InTransactionAsync(true, async s =>
        {
            await store.SetItemAsync(s, p.Sub, 9002, 1, 0);
            if (n % 2 == 0) await s.CommitAsync();
            return n;
        }, default));
        Assert.Equal(Enumerable.Range(0, 30), (await Task.WhenAll(writes)).Order());
        await using var read = await db.BeginAsync(false, default);
        for (var n = 0; n < players.Count; n++)
            Assert.Equal(n % 2 == 0 ? 1 : 0, await store.ItemCountAsync(read, players[n].Sub, 9002));
    }
}

public sealed class WriteBatchTestsSqlite() : WriteBatchTests(StoreKind.Sqlite);
public sealed class WriteBatchTestsPostgres() : WriteBatchTests(StoreKind.Postgres);
