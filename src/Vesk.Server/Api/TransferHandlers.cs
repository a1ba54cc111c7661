using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Vesk.Server.Hosting;
using Vesk.Server.Pool;
using Vesk.Server.Storage;

namespace Vesk.Server.Api;

/// <summary>
/// Taking an account to another machine: the server gives each player a transfer code, the player sets a password for
/// it (kept as a hash), and another identity that presents both takes the account over; the old identity keeps nothing.
/// Wrong tries are counted per code, per identity and per address like the pool's failed log-ins, in windows every
/// server instance shares. Passwords are hashed outside any write transaction (hashing is slow on purpose), and the
/// change is then made in a write transaction of its own that checks nothing moved meanwhile.
/// </summary>
public sealed class TransferHandlers(
    GameDatabase db, PlayerStore store, MailTransferStore transfers, PlayerLogic logic, MailHandlers mail, PasswordHasher hasher,
    SharedPoolStore shared, BackendSettings settings, TimeProvider time, ILogger<TransferHandlers> logger)
{
    public const int CodeLength = 12;
    public const int PasswordMinLength = 8;
    public const int PasswordMaxLength = 12;
    // No 0/O or 1/I, so that a code read off the screen is typed right.
    const string CodeAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    readonly SharedAttemptLimiter failures = new(shared, "transfer", settings.Pool.FailedLoginLimit,
        TimeSpan.FromSeconds(settings.Pool.FailedLoginWindowSeconds), time);
    readonly SharedAttemptLimiter failuresFromAddress = new(shared, "transfer-address", settings.Pool.FailedLoginLimit * 10,
        TimeSpan.FromSeconds(settings.Pool.FailedLoginWindowSeconds), time);
    readonly Lazy<string> unknownCodeHash = new(() => hasher.Hash(Convert.ToHexString(RandomNumberGenerator.GetBytes(16))));

    /// <summary>Drops ended rate-limit windows.</summary>
    public async Task SweepAsync()
    {
        await failures.SweepAsync();
        await failuresFromAddress.SweepAsync();
    }

    public IEnumerable<ApiRoute> Routes() =>
    [
        new("/transfer/code/", true, CodeAsync),
        // These two read in the request's transaction and write in one of their own, after the hashing.
        new("/transfer/password/", false, PasswordAsync) { ChangesState = true },
        new("/transfer/takeover/", false, TakeOverAsync) { ChangesState = true, ForNewIdentities = true },
    ];

    async Task<ApiResponse> CodeAsync(ApiCall call)
    {
        var player = store.PlayerRead(call.Sub, true);
        var row = await transfers.TransferOrNewCodeAsync(call.Session, call.Sub, NewCode(), call.Now, player);
        if (player.First is null) throw await AccountHandlers.NoPlayer(call);
        // The code drawn was taken: another is drawn.
        row ??= await IssueCodeAsync(call.Session, call.Sub, call.Now);
        return new ApiResponse { Transfer = Record(row) };
    }

    async Task<ApiResponse> PasswordAsync(ApiCall call)
    {
        var password = call.Body.String("password", 64);
        if (!AcceptablePassword(password)) throw new ApiException(ErrorCode.TransferPasswordRule, "password breaks the rule");
        await AccountHandlers.RequirePlayer(store, call, false);
        var hash = await hasher.HashAsync(password, CancellationToken.None);
        var row = await db.InTransactionAsync(true, async s =>
        {
            if (await store.GetAsync(s, call.Sub, true) is null) throw new ApiException(ErrorCode.UserNotFound, "the player is gone");
            var current = await transfers.TransferOfAsync(s, call.Sub) ?? await IssueCodeAsync(s, call.Sub, call.Now);
            await transfers.SetPasswordHashAsync(s, call.Sub, hash, call.Now);
            await s.CommitAsync();
            return current;
        }, default);
        logger.LogInformation("[API] transfer password set {Sub}", call.Sub);
        return new ApiResponse { Transfer = Record(row with { PasswordHash = hash }) };
    }

    async Task<ApiResponse> TakeOverAsync(ApiCall call)
    {
        var code = NormalizeCode(call.Body.String("code", 64));
        var password = call.Body.String("password", 64);
        string[] keys = ["code:" + code, "sub:" + call.Sub];
        foreach (var key in keys)
            if (await failures.IsBlockedAsync(key)) throw new ApiException(ErrorCode.TransferThrottled, "too many wrong transfer attempts");
        if (await failuresFromAddress.IsBlockedAsync(call.Address)) throw new ApiException(ErrorCode.TransferThrottled,
            "too many wrong transfer attempts");
        if (await store.GetAsync(call.Session, call.Sub, false) is not null)
            throw new ApiException(ErrorCode.TransferTargetHasPlayer, "this identity already has a player");

        var row = code.Length == CodeLength ? await transfers.TransferByCodeAsync(call.Session, code, false) : null;
        // An unknown code costs the same hash as a known one, so the answer time does not tell which codes exist.
        var hash = row is { PasswordHash.Length: > 0 } ? row.PasswordHash : unknownCodeHash.Value;
        var matches = await hasher.VerifyAsync(password, hash, CancellationToken.None) && row is { PasswordHash.Length: > 0 } && row.Sub != call.Sub;
        if (!matches)
        {
            foreach (var key in keys) await failures.HitAsync(key);
            await failuresFromAddress.HitAsync(call.Address);
            logger.LogWarning("[API] transfer refused: wrong code or password from {Address}", call.Address);
            throw new ApiException(ErrorCode.TransferMismatch, "wrong transfer code or password");
        }

        var response = await db.InTransactionAsync(true, async s =>
        {
            // What was checked must still hold: the code with the same password on the same player, and no player here.
            var now = await transfers.TransferByCodeAsync(s, code, true);
            if (now is null || now.Sub != row!.Sub || now.PasswordHash != row.PasswordHash || await store.GetAsync(s, row.Sub, true) is null)
                throw new ApiException(ErrorCode.TransferMismatch, "the code changed while it was checked");
            if (await store.GetAsync(s, call.Sub, true) is not null) throw new ApiException(ErrorCode.TransferTargetHasPlayer,
                "this identity already has a player");
            await transfers.MovePlayerAsync(s, row.Sub, call.Sub, call.User.Username, call.Now);
            // The used code and its password end with the move; the player sets a new password before the next transfer.
            var fresh = await IssueCodeAsync(s, call.Sub, call.Now);
            var moved = (await store.GetAsync(s, call.Sub, true))!;
            logic.RecoverLives(moved, call.Now);
            moved.LastLogin = call.Now;
            await store.UpdateAsync(s, moved);
            var answer = new ApiResponse { User = logic.UserRecord(moved, await store.ItemsAsync(s, call.Sub)), Transfer = Record(fresh) };
            await mail.FillListAsync(answer, s, moved, call.Now);
            await s.CommitAsync();
            return answer;
        }, default);
        await failures.ResetAsync("code:" + code);
        logger.LogInformation("[API] player {From} taken over by {To}", row!.Sub, call.Sub);
        return response;
    }

    internal async Task<MailTransferStore.TransferRow> IssueCodeAsync(DbSession s, string sub, long now)
    {
        for (var attempt = 0; attempt < 8; attempt++)
        {
            var code = NewCode();
            if (await transfers.TrySetCodeAsync(s, sub, code, now)) return new MailTransferStore.TransferRow(sub, code, "");
        }
        throw new InvalidOperationException("no free transfer code found");
    }

    static string NewCode() => string.Create(CodeLength, 0, (span, _) =>
    {
        for (var i = 0; i < span.Length; i++) span[i] = CodeAlphabet[RandomNumberGenerator.GetInt32(CodeAlphabet.Length)];
    });

    internal static TransferRecord Record(MailTransferStore.TransferRow row) => new(row.Code, row.PasswordHash.Length > 0 ? "1" : "0");

    /// <summary>The code as stored: upper case, without the blanks and hyphens a player may type between its groups.</summary>
    public static string NormalizeCode(string typed) =>
        new(typed.Where(c => c is not (' ' or '-' or '\u3000')).Select(char.ToUpperInvariant).ToArray());

    /// <summary>8 to 12 characters, none of them blank or a control character.</summary>
    public static bool AcceptablePassword(string password)
    {
        if (password.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format)) return false;
        if (password.Any(char.IsSurrogate)
            && !password.Where(char.IsSurrogate).Chunk(2).All(p => p.Length == 2 && char.IsSurrogatePair(p[0], p[1]))) return false;
        var length = new StringInfo(password).LengthInTextElements;
        return length is >= PasswordMinLength and <= PasswordMaxLength;
    }
}
