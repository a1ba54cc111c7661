namespace Vesk.Server.Storage;

/// <summary>SQL of the mailbox and the account transfer, shared by both databases.</summary>
public sealed class MailTransferStore(GameDatabase db)
{
    /// <summary>Ids of the presents the player has already taken.</summary>
    public async Task<HashSet<int>> ReceivedMailsAsync(DbSession s, string sub)
    {
        var read = ReceivedMailsRead(sub);
        await s.ReadAllAsync(read);
        return read.Rows.ToHashSet();
    }

    /// <summary>The same read, to send with others in one round trip.</summary>
    public static DbRead<int> ReceivedMailsRead(string sub) =>
        new("SELECT mail_id FROM player_mails WHERE sub = @sub", r => r.GetInt32(0), ("@sub", sub));

    /// <summary>
    /// Marks a present as taken; it goes out with the commit. The request holds the player's lock from before it read the
    /// presents taken, so none of them can have been marked since; were one, its key would fail the request rather than
    /// let the present be handed out twice.
    /// </summary>
    public static Task MarkReceivedAsync(DbSession s, string sub, int mailId, long now) =>
        s.WriteAsync("INSERT INTO player_mails (sub, mail_id, received_at) VALUES (@sub, @id, @now)", ("@sub", sub), ("@id", mailId), ("@now", now));

    public sealed record TransferRow(string Sub, string Code, string PasswordHash);

    static TransferRow ReadTransfer(System.Data.Common.DbDataReader r) => new(r.GetString(0), r.GetString(1), r.GetString(2));

    const string TransferOfSql = "SELECT sub, code, password_hash FROM player_transfer WHERE sub = @sub";

    public Task<TransferRow?> TransferOfAsync(DbSession s, string sub) => s.SingleAsync(TransferOfSql + db.ForUpdate, ReadTransfer, ("@sub", sub));

    /// <summary>
    /// The player's transfer row, locked; when the player (an existing one) has none, <paramref name="code"/> is stored
    /// as its new code in the same round trip, provided no other player holds it. The reads <paramref name="alongside"/>
    /// go out ahead of both. Null when the player has no row and the code was taken: another code is then to be drawn.
    /// </summary>
    public async Task<TransferRow?> TransferOrNewCodeAsync(DbSession s, string sub, string code, long now, params DbRead[] alongside)
    {
        var current = new DbRead<TransferRow>(TransferOfSql + db.ForUpdate, ReadTransfer, ("@sub", sub));
        var issued = new DbRead<string>(
            "INSERT INTO player_transfer (sub, code, password_hash, updated_at) SELECT @sub, @code, '', @now " +
            "WHERE NOT EXISTS (SELECT 1 FROM player_transfer WHERE sub = @sub OR code = @code) " +
            "AND EXISTS (SELECT 1 FROM players WHERE sub = @sub) RETURNING code",
            r => r.GetString(0), ("@sub", sub), ("@code", code), ("@now", now))
        { Writes = true };
        await s.ReadAllAsync([.. alongside, current, issued]);
        return current.First ?? (issued.First is { } stored ? new TransferRow(sub, stored, "") : null);
    }

    /// <summary>The code's row; in a writing session with <paramref name="forUpdate"/> it stays locked until the session ends.</summary>
    public Task<TransferRow?> TransferByCodeAsync(DbSession s, string code, bool forUpdate) =>
        s.SingleAsync("SELECT sub, code, password_hash FROM player_transfer WHERE code = @code" + (forUpdate ? db.ForUpdate : ""),
            ReadTransfer, ("@code", code));

    /// <summary>
    /// Stores a new code for the player (replacing an old one and its password); false when the code is taken. The
    /// insert itself decides, in one statement.
    /// </summary>
    public async Task<bool> TrySetCodeAsync(DbSession s, string sub, string code, long now) =>
        await s.ExecuteAsync(
            "INSERT INTO player_transfer (sub, code, password_hash, updated_at) SELECT @sub, @code, '', @now " +
            "WHERE NOT EXISTS (SELECT 1 FROM player_transfer WHERE code = @code) " +
            "ON CONFLICT (sub) DO UPDATE SET code = excluded.code, password_hash = '', updated_at = excluded.updated_at",
            ("@sub", sub), ("@code", code), ("@now", now)) == 1;

    public Task SetPasswordHashAsync(DbSession s, string sub, string hash, long now) =>
        s.ExecuteAsync("UPDATE player_transfer SET password_hash = @hash, updated_at = @now WHERE sub = @sub", ("@sub", sub),
            ("@hash", hash), ("@now", now));

    /// <summary>Moves every row of the player from the old identity to the new one and remembers the old identity as moved.</summary>
    public async Task MovePlayerAsync(DbSession s, string fromSub, string toSub, string toUsername, long now)
    {
        await s.ExecuteAsync("UPDATE players SET sub = @to, username = @user WHERE sub = @from", ("@to", toSub),
            ("@user", toUsername), ("@from", fromSub));
        foreach (var table in await PlayerTablesAsync(s))
            await s.ExecuteAsync($"UPDATE \"{table}\" SET sub = @to WHERE sub = @from", ("@to", toSub), ("@from", fromSub));
        await s.ExecuteAsync("DELETE FROM transferred_identities WHERE sub = @to", ("@to", toSub));
        await MarkMovedAsync(s, fromSub, now);
    }

    /// <summary>Remembers that the identity's player has moved on; it is told so from then on.</summary>
    public Task MarkMovedAsync(DbSession s, string sub, long now) =>
        s.ExecuteAsync(
            "INSERT INTO transferred_identities (sub, moved_at) VALUES (@sub, @now) ON CONFLICT (sub) DO UPDATE SET moved_at = excluded.moved_at",
            ("@sub", sub), ("@now", now));

    // Every table with a "sub" column holds rows of one player, except the pool's accounts and the moved identities themselves.
    static readonly string[] NotMoved = ["players", "pool_users", "transferred_identities"];

    /// <summary>The per-player tables of the schema, found by their "sub" column so that tables added later move too.</summary>
    public async Task<List<string>> PlayerTablesAsync(DbSession s)
    {
        var sql = db.Kind == "postgresql"
            ? "SELECT table_name FROM information_schema.columns WHERE column_name = 'sub' AND table_schema = current_schema()"
            : "SELECT m.name FROM sqlite_master m JOIN pragma_table_info(m.name) c WHERE m.type = 'table' AND c.name = 'sub'";
        var tables = await s.ListAsync(sql, r => r.GetString(0));
        return tables.Where(t => !NotMoved.Contains(t)).Order(StringComparer.Ordinal).ToList();
    }

    public static async Task<bool> WasTransferredAsync(DbSession s, string sub)
    {
        var read = TransferredRead(sub);
        await s.ReadAllAsync(read);
        return read.Found;
    }

    /// <summary>A row when the identity's player was taken over by another machine; to send with other reads.</summary>
    public static DbRead<int> TransferredRead(string sub) =>
        new("SELECT 1 FROM transferred_identities WHERE sub = @sub", r => r.GetInt32(0), ("@sub", sub));
}
