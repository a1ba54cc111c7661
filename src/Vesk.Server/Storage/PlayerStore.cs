using System.Data.Common;

namespace Vesk.Server.Storage;

/// <summary>A player's counters as stored. Times are UTC milliseconds; 0 means "not set".</summary>
public sealed class PlayerRow
{
    public required string Sub { get; init; }
    /// <summary>
    /// Set only at creation: UpdateAsync does not write it, so a change made here would not reach
    /// the database through that path.
    /// </summary>
    public required string Username { get; init; }
    public required string Name { get; set; }
    public int Lp { get; set; }
    public long LpUpdate { get; set; }
    public int PaidTc { get; set; }
    public int FreeTc { get; set; }
    public int Gp { get; set; }
    public int Hp { get; set; }
    public int HlLevel { get; set; }
    public long HlEnd { get; set; }
    public string FreeGachaDay { get; set; } = "";
    public long LastDraw { get; set; }
    public long LastLogin { get; set; }
    /// <summary>
    /// Stored by InsertAsync only; UpdateAsync leaves the column alone.
    /// </summary>
    public long CreatedAt { get; init; }
}

/// <summary>
/// Stored as these numbers in rps_state and cast back without a check, so renumbering a member
/// would change the meaning of rows already saved.
/// </summary>
public enum BoutOutcome { Open = 0, PlayerWin = 1, PlayerLose = 2, Draw = 3 }

/// <summary>The player's current (or last) match: its latest bout and the bout before it.</summary>
public sealed class RpsRow
{
    public required string Sub { get; init; }
    public int MatchNo { get; set; }
    public int BoutSeq { get; set; }
    public string BoutId { get; set; } = "";
    public int VictoryCount { get; set; }
    public int DrawCount { get; set; }
    public int Declaration { get; set; }
    /// <summary>
    /// -1 means no hand is recorded, which keeps that state apart from a stored 0.
    /// </summary>
    public int CpuHand { get; set; } = -1;
    public int UserHand { get; set; } = -1;
    public BoutOutcome Outcome { get; set; }
    public bool Rewarded { get; set; }
    public int RewardHp { get; set; }
    public int RewardGp { get; set; }
    public int RewardAr { get; set; }
    /// <summary>
    /// The store does not fill the Prev values from the current bout. SaveRpsAsync writes them as
    /// they stand, so the caller has to copy the current bout here before overwriting it with the
    /// next.
    /// </summary>
    public string PrevBoutId { get; set; } = "";
    public BoutOutcome PrevOutcome { get; set; }
    public int PrevCpuHand { get; set; } = -1;
    public int PrevUserHand { get; set; } = -1;
    public int PrevDeclaration { get; set; }
    public int PrevVictoryCount { get; set; }
    public long UpdatedAt { get; set; }
}

/// <summary>
/// A booked purchase: the shop and product, the coin counts the client sent (what it saw before the purchase) and the
/// holdings the purchase left (coins, and the exchange points of an album shop's episode, 0 for a coin shop).
/// </summary>
public sealed record ShopReceipt(long ShopId, string ProductId, long SeenTc, long SeenFtc, int PaidTc, int FreeTc, long Ep, long BookedAt);

/// <summary>SQL of the player tables, shared by both databases.</summary>
public sealed class PlayerStore(GameDatabase db)
{
    const string PlayerColumns =
        "sub, username, name, lp, lp_update, paid_tc, free_tc, gp, hp, hl_level, hl_end, free_gacha_day, last_draw, last_login, created_at";

    static PlayerRow ReadPlayer(DbDataReader r) => ReadPlayer(r, 0);

    static PlayerRow ReadPlayer(DbDataReader r, int at) => new()
    {
        Sub = r.GetString(at),
        Username = r.GetString(at + 1),
        Name = r.GetString(at + 2),
        Lp = r.GetInt32(at + 3),
        LpUpdate = r.GetInt64(at + 4),
        PaidTc = r.GetInt32(at + 5),
        FreeTc = r.GetInt32(at + 6),
        Gp = r.GetInt32(at + 7),
        Hp = r.GetInt32(at + 8),
        HlLevel = r.GetInt32(at + 9),
        HlEnd = r.GetInt64(at + 10),
        FreeGachaDay = r.GetString(at + 11),
        LastDraw = r.GetInt64(at + 12),
        LastLogin = r.GetInt64(at + 13),
        CreatedAt = r.GetInt64(at + 14),
    };

    /// <summary>Reads the player; in a writing session the row stays locked until the session ends.</summary>
    public Task<PlayerRow?> GetAsync(DbSession s, string sub, bool forUpdate) =>
        s.SingleAsync(PlayerSql(forUpdate), ReadPlayer, ("@sub", sub));

    /// <summary>The same read, to send with others in one round trip.</summary>
    public DbRead<PlayerRow> PlayerRead(string sub, bool forUpdate) => new(PlayerSql(forUpdate), ReadPlayer, ("@sub", sub));

    string PlayerSql(bool forUpdate) => $"SELECT {PlayerColumns} FROM players WHERE sub = @sub{(forUpdate ? db.ForUpdate : "")}";

    const string ItemsSql = "SELECT item_id, count FROM player_items WHERE sub = @sub AND count > 0";

    /// <summary>
    /// The player (locked as <see cref="GetAsync"/> does) and the counts of its items, in one round trip together with
    /// the reads <paramref name="alongside"/>.
    /// </summary>
    public async Task<(PlayerRow? Player, Dictionary<int, long> Items)> GetWithItemsAsync(DbSession s, string sub, bool forUpdate,
        params DbRead[] alongside)
    {
        var player = PlayerRead(sub, forUpdate);
        var items = new DbRead<(int Id, long Count)>(ItemsSql, r => (r.GetInt32(0), r.GetInt64(1)), ("@sub", sub));
        await s.ReadAllAsync([player, items, .. alongside]);
        return (player.First, items.Rows.ToDictionary(r => r.Id, r => r.Count));
    }

    /// <summary>The player, locked, and the player's match (null when there is none), in one round trip.</summary>
    public async Task<(PlayerRow? Player, RpsRow? Match)> GetWithRpsAsync(DbSession s, string sub)
    {
        var player = PlayerRead(sub, true);
        var match = new DbRead<RpsRow>(RpsSql, ReadRps, ("@sub", sub));
        await s.ReadAllAsync(player, match);
        return (player.First, match.First);
    }

    /// <summary>
    /// Locks the player's row for the rest of the transaction where the database can (PostgreSQL), so that requests
    /// of one player on different server instances are serialised too. In-process requests are serialised before this.
    /// </summary>
    public async Task LockAsync(DbSession s, string sub)
    {
        if (db.ForUpdate.Length > 0) await s.LockRowsAsync("SELECT 1 FROM players WHERE sub = @sub" + db.ForUpdate, ("@sub", sub));
    }

    public Task InsertAsync(DbSession s, PlayerRow p) => s.WriteAsync(
        $"INSERT INTO players ({PlayerColumns}) VALUES (@sub, @username, @name, @lp, @lp_update, @paid_tc, @free_tc, @gp, @hp, @hl_level, @hl_end, " +
        "@free_gacha_day, @last_draw, @last_login, @created_at)",
        Args(p));

    public Task UpdateAsync(DbSession s, PlayerRow p) => s.WriteAsync(
        "UPDATE players SET name = @name, lp = @lp, lp_update = @lp_update, paid_tc = @paid_tc, free_tc = @free_tc, gp = @gp, hp = @hp, " +
        "hl_level = @hl_level, hl_end = @hl_end, free_gacha_day = @free_gacha_day, last_draw = @last_draw, last_login = @last_login WHERE sub = @sub",
        Args(p));

    static (string, object?)[] Args(PlayerRow p) =>
    [
        ("@sub", p.Sub), ("@username", p.Username), ("@name", p.Name), ("@lp", p.Lp), ("@lp_update", p.LpUpdate),
        ("@paid_tc", p.PaidTc), ("@free_tc", p.FreeTc), ("@gp", p.Gp), ("@hp", p.Hp), ("@hl_level", p.HlLevel),
        ("@hl_end", p.HlEnd), ("@free_gacha_day", p.FreeGachaDay), ("@last_draw", p.LastDraw), ("@last_login", p.LastLogin),
        ("@created_at", p.CreatedAt),
    ];

    /// <summary>Counts of the player's items by server item id (goods and exchange points).</summary>
    public async Task<Dictionary<int, long>> ItemsAsync(DbSession s, string sub)
    {
        var rows = await s.ListAsync(ItemsSql, r => (Id: r.GetInt32(0), Count: r.GetInt64(1)), ("@sub", sub));
        return rows.ToDictionary(r => r.Id, r => r.Count);
    }

    public async Task<List<(int ItemId, long AcquiredAt)>> OwnedGoodsAsync(DbSession s, string sub, int firstGoodsServerId) =>
        await s.ListAsync("SELECT item_id, acquired_at FROM player_items WHERE sub = @sub AND count > 0 AND item_id >= @first ORDER BY item_id",
            r => (r.GetInt32(0), r.GetInt64(1)), ("@sub", sub), ("@first", firstGoodsServerId));

    public async Task<long> ItemCountAsync(DbSession s, string sub, int itemId) =>
        await s.ScalarAsync<long?>("SELECT count FROM player_items WHERE sub = @sub AND item_id = @id", ("@sub", sub), ("@id", itemId)) ?? 0;

    public Task SetItemAsync(DbSession s, string sub, int itemId, long count, long now) => s.WriteAsync(
        "INSERT INTO player_items (sub, item_id, count, acquired_at) VALUES (@sub, @id, @count, @now) " +
        "ON CONFLICT (sub, item_id) DO UPDATE SET count = excluded.count",
        ("@sub", sub), ("@id", itemId), ("@count", count), ("@now", now));

    /// <summary>The last purchase booked for the player, or null when there is none.</summary>
    public static DbRead<ShopReceipt> ShopReceiptRead(string sub) =>
        new("SELECT shop_id, product_id, seen_tc, seen_ftc, paid_tc, free_tc, ep, booked_at FROM shop_receipts WHERE sub = @sub",
            r => new ShopReceipt(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetInt32(4), r.GetInt32(5),
                r.GetInt64(6), r.GetInt64(7)),
            ("@sub", sub));

    /// <summary>Keeps <paramref name="r"/> as the player's last purchase, replacing the one before.</summary>
    public Task SaveShopReceiptAsync(DbSession s, string sub, ShopReceipt r) => s.WriteAsync(
        "INSERT INTO shop_receipts (sub, shop_id, product_id, seen_tc, seen_ftc, paid_tc, free_tc, ep, booked_at) " +
        "VALUES (@sub, @shop, @product, @seen_tc, @seen_ftc, @paid_tc, @free_tc, @ep, @at) " +
        "ON CONFLICT (sub) DO UPDATE SET shop_id = excluded.shop_id, product_id = excluded.product_id, seen_tc = excluded.seen_tc, " +
        "seen_ftc = excluded.seen_ftc, paid_tc = excluded.paid_tc, free_tc = excluded.free_tc, ep = excluded.ep, booked_at = excluded.booked_at",
        ("@sub", sub), ("@shop", r.ShopId), ("@product", r.ProductId), ("@seen_tc", r.SeenTc), ("@seen_ftc", r.SeenFtc),
        ("@paid_tc", r.PaidTc), ("@free_tc", r.FreeTc), ("@ep", r.Ep), ("@at", r.BookedAt));

    const string RpsColumns = "sub, match_no, bout_seq, bout_id, victory_count, draw_count, declaration, cpu_hand, user_hand, outcome, rewarded, " +
                              "reward_hp, reward_gp, reward_ar, prev_bout_id, prev_outcome, prev_cpu_hand, prev_user_hand, prev_declaration, " +
                              "prev_victory_count, updated_at";

    public Task<RpsRow?> GetRpsAsync(DbSession s, string sub) => s.SingleAsync(RpsSql, ReadRps, ("@sub", sub));

    static readonly string RpsSql = $"SELECT {RpsColumns} FROM rps_state WHERE sub = @sub";

    static readonly string RpsAndPlayerSql =
        $"SELECT {string.Join(", ", RpsColumns.Split(", ").Select(c => "r." + c))}, " +
        $"{string.Join(", ", PlayerColumns.Split(", ").Select(c => "p." + c))} " +
        "FROM rps_state r LEFT JOIN players p ON p.sub = r.sub WHERE r.sub = @sub";

    /// <summary>
    /// The player's match and, in the same round trip, the player's row (null when the player is gone): a play that
    /// wins needs both. Null when there is no match.
    /// </summary>
    public async Task<(RpsRow Match, PlayerRow? Player)?> GetRpsWithPlayerAsync(DbSession s, string sub)
    {
        var rows = await s.ListAsync(RpsAndPlayerSql,
            r => (ReadRps(r), r.IsDBNull(RpsColumnCount) ? null : ReadPlayer(r, RpsColumnCount)), ("@sub", sub));
        return rows.Count == 0 ? null : rows[0];
    }

    static readonly int RpsColumnCount = RpsColumns.Split(", ").Length;

    static RpsRow ReadRps(DbDataReader r) => new()
    {
        Sub = r.GetString(0),
        MatchNo = r.GetInt32(1),
        BoutSeq = r.GetInt32(2),
        BoutId = r.GetString(3),
        VictoryCount = r.GetInt32(4),
        DrawCount = r.GetInt32(5),
        Declaration = r.GetInt32(6),
        CpuHand = r.GetInt32(7),
        UserHand = r.GetInt32(8),
        Outcome = (BoutOutcome)r.GetInt32(9),
        Rewarded = r.GetInt32(10) != 0,
        RewardHp = r.GetInt32(11),
        RewardGp = r.GetInt32(12),
        RewardAr = r.GetInt32(13),
        PrevBoutId = r.GetString(14),
        PrevOutcome = (BoutOutcome)r.GetInt32(15),
        PrevCpuHand = r.GetInt32(16),
        PrevUserHand = r.GetInt32(17),
        PrevDeclaration = r.GetInt32(18),
        PrevVictoryCount = r.GetInt32(19),
        UpdatedAt = r.GetInt64(20),
    };

    public Task SaveRpsAsync(DbSession s, RpsRow m) => s.WriteAsync(
        $"INSERT INTO rps_state ({RpsColumns}) VALUES (@sub, @match_no, @bout_seq, @bout_id, @victory_count, @draw_count, @declaration, " +
        "@cpu_hand, @user_hand, @outcome, @rewarded, @reward_hp, @reward_gp, @reward_ar, @prev_bout_id, @prev_outcome, @prev_cpu_hand, " +
        "@prev_user_hand, @prev_declaration, @prev_victory_count, @updated_at) " +
        "ON CONFLICT (sub) DO UPDATE SET match_no = excluded.match_no, bout_seq = excluded.bout_seq, bout_id = excluded.bout_id, " +
        "victory_count = excluded.victory_count, draw_count = excluded.draw_count, declaration = excluded.declaration, " +
        "cpu_hand = excluded.cpu_hand, user_hand = excluded.user_hand, outcome = excluded.outcome, rewarded = excluded.rewarded, " +
        "reward_hp = excluded.reward_hp, reward_gp = excluded.reward_gp, reward_ar = excluded.reward_ar, prev_bout_id = excluded.prev_bout_id, " +
        "prev_outcome = excluded.prev_outcome, prev_cpu_hand = excluded.prev_cpu_hand, prev_user_hand = excluded.prev_user_hand, " +
        "prev_declaration = excluded.prev_declaration, prev_victory_count = excluded.prev_victory_count, updated_at = excluded.updated_at",
        ("@sub", m.Sub), ("@match_no", m.MatchNo), ("@bout_seq", m.BoutSeq), ("@bout_id", m.BoutId), ("@victory_count", m.VictoryCount),
        ("@draw_count", m.DrawCount), ("@declaration", m.Declaration), ("@cpu_hand", m.CpuHand), ("@user_hand", m.UserHand),
        ("@outcome", (int)m.Outcome), ("@rewarded", m.Rewarded ? 1 : 0), ("@reward_hp", m.RewardHp), ("@reward_gp", m.RewardGp),
        ("@reward_ar", m.RewardAr), ("@prev_bout_id", m.PrevBoutId), ("@prev_outcome", (int)m.PrevOutcome), ("@prev_cpu_hand", m.PrevCpuHand),
        ("@prev_user_hand", m.PrevUserHand), ("@prev_declaration", m.PrevDeclaration), ("@prev_victory_count", m.PrevVictoryCount),
        ("@updated_at", m.UpdatedAt));

    // Pool users live in the same database so that every instance sees the same accounts.
    public async Task<(string Sub, string Hash)?> GetPoolUserAsync(DbSession s, string username)
    {
        var rows = await s.ListAsync("SELECT sub, password_hash FROM pool_users WHERE username = @u",
            r => (r.GetString(0), r.GetString(1)), ("@u", username));
        return rows.Count == 0 ? null : rows[0];
    }

    public async Task<bool> TryInsertPoolUserAsync(DbSession s, string username, string sub, string hash, long now) =>
        await s.ExecuteAsync(
            "INSERT INTO pool_users (username, sub, password_hash, created_at) VALUES (@u, @s, @h, @t) ON CONFLICT (username) DO NOTHING",
            ("@u", username), ("@s", sub), ("@h", hash), ("@t", now)) == 1;
}
