using Vesk.Server.Storage;

namespace Vesk.Server.Tests;

/// <summary>Writes committed together: each stays all-or-nothing and is answered only once it is stored.</summary>
public abstract class WriteBatchTests(StoreKind kind)
{
    sealed class Refused() : Exception("refused on purpose");

    // One lane taking up to 16 writes: requests sent at once then share commits for certain.
    static readonly Dictionary<string, string?> OneWideLane = new() { ["Vesk:Storage:WriteLanes"] = "1", ["Vesk:Storage:LaneBatch"] = "16" };

    Task<TestBackend> StartAsync() => TestBackend.StartAsync(kind, settings: OneWideLane);

    // Side by side (the work touches its own player's rows alone) the batch has no savepoints; one after another it has.
    void AssertRanAsAsked(GameDatabase db, bool ownRowsOnly)
    {
        if (kind == StoreKind.Postgres && ownRowsOnly) Assert.True(db.SideBySideWrites > 0, "no write ran side by side");
        else Assert.Equal(0, db.SideBySideWrites);
    }

    // How every fifth write fails: the work throws after writing, or it writes a row the schema refuses (a count of
    // NULL), which may surface at the request's commit, at the next request's first statement or at the batch's commit.
    [SkippableTheory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public async Task Parallel_writes_all_land_and_a_failing_one_changes_nothing_and_harms_no_other(bool ownRowsOnly, bool refusedByDatabase)
    {
        await using var b = await StartAsync();
        var players = new List<TestPlayer>();
        for (var i = 0; i < 8; i++) players.Add(await b.NewPlayerAsync("並列" + i));
        var db = b.Service<GameDatabase>();
        var store = b.Service<PlayerStore>();

        // Players write side by side, each player's writes one after another as the server orders them: 40
        // increments of item 9001 each, where every fifth write adds 1000 more and then fails.
        const int writesPerPlayer = 40;
        var outcomes = await Task.WhenAll(players.Select(p => Task.Run(async () =>
        {
            var failed = 0;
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
                        if (fails && !refusedByDatabase) throw new Refused();
                        if (fails) await s.WriteAsync("INSERT INTO player_items (sub, item_id, count, acquired_at) VALUES (@sub, 9003, NULL, 0)",
                            ("@sub", p.Sub));
                        await s.CommitAsync();
                        return true;
                    }, default, ownRowsOnly);
                }
                catch (Exception e) when (refusedByDatabase ? e is not Xunit.Sdk.XunitException : e is Refused)
                {
                    failed++;
                }
            }
            return failed;
        })));

        Assert.All(outcomes, failed => Assert.Equal(writesPerPlayer / 5, failed));
        AssertRanAsAsked(db, ownRowsOnly);
        await using var read = await db.BeginAsync(false, default);
        foreach (var p in players)
        {
            Assert.Equal(writesPerPlayer * 4 / 5, await store.ItemCountAsync(read, p.Sub, 9001));
            Assert.Equal(0, await store.ItemCountAsync(read, p.Sub, 9003));
        }
    }

    [SkippableFact]
    public async Task A_plain_transaction_stores_its_writes_on_commit_only_and_its_connection_serves_the_next()
    {
        await using var b = await TestBackend.StartAsync(kind);
        var p = await b.NewPlayerAsync("単独");
        var db = b.Service<GameDatabase>();
        var store = b.Service<PlayerStore>();
        for (var n = 1; n <= 3; n++)
        {
            await using var s = await db.BeginAsync(true, default);
            await store.SetItemAsync(s, p.Sub, 9005, n, 0);
            await store.SetItemAsync(s, p.Sub, 9006, n * 10, 0);
            await s.CommitAsync();
        }
        await using (var s = await db.BeginAsync(true, default))
            await store.SetItemAsync(s, p.Sub, 9005, 99, 0);
        await using var read = await db.BeginAsync(false, default);
        Assert.Equal(3, await store.ItemCountAsync(read, p.Sub, 9005));
        Assert.Equal(30, await store.ItemCountAsync(read, p.Sub, 9006));
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_write_that_returns_without_commit_is_rolled_back_alone(bool ownRowsOnly)
    {
        await using var b = await StartAsync();
        var players = new List<TestPlayer>();
        for (var i = 0; i < 30; i++) players.Add(await b.NewPlayerAsync("返却" + i));
        var db = b.Service<GameDatabase>();
        var store = b.Service<PlayerStore>();
        var writes = players.Select((p, n) => db.InTransactionAsync(true, async s =>
        {
            await store.SetItemAsync(s, p.Sub, 9002, 1, 0);
            if (n % 2 == 0) await s.CommitAsync();
            return n;
        }, default, ownRowsOnly));
        Assert.Equal(Enumerable.Range(0, 30), (await Task.WhenAll(writes)).Order());
        await using var read = await db.BeginAsync(false, default);
        for (var n = 0; n < players.Count; n++)
            Assert.Equal(n % 2 == 0 ? 1 : 0, await store.ItemCountAsync(read, players[n].Sub, 9002));
    }
}

public sealed class WriteBatchTestsSqlite() : WriteBatchTests(StoreKind.Sqlite);
public sealed class WriteBatchTestsPostgres() : WriteBatchTests(StoreKind.Postgres);
