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
/// Wrong tries are counted per code, per identity and per address like the pool's failed log-ins.
/// </summary>
public sealed class TransferHandlers(
    PlayerStore store, MailTransferStore transfers, PlayerLogic logic, MailHandlers mail, PasswordHasher hasher,
    BackendSettings settings, TimeProvider time, ILogger<TransferHandlers> logger)
{
    public const int CodeLength = 12;
    public const int PasswordMinLength = 8;
    public const int PasswordMaxLength = 12;
    // No 0/O or 1/I, so that a code read off the screen is typed right.
    const string CodeAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    readonly AttemptLimiter failures = new(settings.Pool.FailedLoginLimit, TimeSpan.FromSeconds(settings.Pool.FailedLoginWindowSeconds), time);
    readonly AttemptLimiter failuresFromAddress = new(settings.Pool.FailedLoginLimit * 10, TimeSpan.FromSeconds(settings.Pool.FailedLoginWindowSeconds), time);
    readonly Lazy<string> unknownCodeHash = new(() => hasher.Hash(Convert.ToHexString(RandomNumberGenerator.GetBytes(16))));

    /// <summary>Drops ended rate-limit windows.</summary>
    public void Sweep()
    {
        failures.Sweep();
        failuresFromAddress.Sweep();
    }

    public IEnumerable<ApiRoute> Routes() =>
    [
        new("/transfer/code/", true, CodeAsync),
        new("/transfer/password/", true, PasswordAsync),
        new("/transfer/takeover/", true, TakeOverAsync),
    ];

    async Task<ApiResponse> CodeAsync(ApiCall call)
    {
        await AccountHandlers.RequirePlayer(store, call, true);
        var row = await transfers.TransferOfAsync(call.Session, call.Sub) ?? await IssueCodeAsync(call.Session, call.Sub, call.Now);
        return new ApiResponse { Transfer = Record(row) };
    }

    async Task<ApiResponse> PasswordAsync(ApiCall call)
    {
        var password = call.Body.String("password", 64);
        if (!AcceptablePassword(password)) throw new ApiException(ErrorCode.TransferPasswordRule, "password breaks the rule");
        await AccountHandlers.RequirePlayer(store, call, true);
        var row = await transfers.TransferOfAsync(call.Session, call.Sub) ?? await IssueCodeAsync(call.Session, call.Sub, call.Now);
        await transfers.SetPasswordHashAsync(call.Session, call.Sub, hasher.Hash(password), call.Now);
        logger.LogInformation("[API] transfer password set {Sub}", call.Sub);
        return new ApiResponse { Transfer = Record(row with { PasswordHash = "set" }) };
    }

    async Task<ApiResponse> TakeOverAsync(ApiCall call)
    {
        var code = NormalizeCode(call.Body.String("code", 64));
        var password = call.Body.String("password", 64);
        string[] keys = ["code:" + code, "sub:" + call.Sub];
        if (keys.Any(failures.IsBlocked) || failuresFromAddress.IsBlocked(call.Address))
            throw new ApiException(ErrorCode.TransferThrottled, "too many wrong transfer attempts");
        if (await store.GetAsync(call.Session, call.Sub, true) is not null)
            throw new ApiException(ErrorCode.TransferTargetHasPlayer, "this identity already has a player");

        var row = code.Length == CodeLength ? await transfers.TransferByCodeAsync(call.Session, code) : null;
        // An unknown code costs the same hash as a known one, so the answer time does not tell which codes exist.
        var hash = row is { PasswordHash.Length: > 0 } ? row.PasswordHash : unknownCodeHash.Value;
        var matches = PasswordHasher.Verify(password, hash) && row is { PasswordHash.Length: > 0 } && row.Sub != call.Sub;
        if (!matches)
        {
            foreach (var key in keys) failures.Hit(key);
            failuresFromAddress.Hit(call.Address);
            logger.LogWarning("[API] transfer refused: wrong code or password from {Address}", call.Address);
            throw new ApiException(ErrorCode.TransferMismatch, "wrong transfer code or password");
        }

        var from = row!.Sub;
        if (await store.GetAsync(call.Session, from, true) is null) throw new ApiException(ErrorCode.TransferMismatch, "the code's player is gone");
        await transfers.MovePlayerAsync(call.Session, from, call.Sub, call.User.Username, call.Now);
        // The used code and its password end with the move; the player sets a new password before the next transfer.
        var fresh = await IssueCodeAsync(call.Session, call.Sub, call.Now);
        failures.Reset("code:" + code);
        logger.LogInformation("[API] player {From} taken over by {To}", from, call.Sub);

        var moved = (await store.GetAsync(call.Session, call.Sub, true))!;
        logic.RecoverLives(moved, call.Now);
        moved.LastLogin = call.Now;
        await store.UpdateAsync(call.Session, moved);
        var response = new ApiResponse { User = logic.UserRecord(moved, await store.ItemsAsync(call.Session, call.Sub)), Transfer = Record(fresh) };
        await mail.FillListAsync(response, call.Session, moved, call.Now);
        return response;
    }

    async Task<MailTransferStore.TransferRow> IssueCodeAsync(DbSession s, string sub, long now)
    {
        for (var attempt = 0; attempt < 8; attempt++)
        {
            var code = string.Create(CodeLength, 0, (span, _) =>
            {
                for (var i = 0; i < span.Length; i++) span[i] = CodeAlphabet[RandomNumberGenerator.GetInt32(CodeAlphabet.Length)];
            });
            if (await transfers.TrySetCodeAsync(s, sub, code, now)) return new MailTransferStore.TransferRow(sub, code, "");
        }
        throw new InvalidOperationException("no free transfer code found");
    }

    static TransferRecord Record(MailTransferStore.TransferRow row) => new(row.Code, row.PasswordHash.Length > 0 ? "1" : "0");

    /// <summary>The code as stored: upper case, without the blanks and hyphens a player may type between its groups.</summary>
    public static string NormalizeCode(string typed) =>
        new(typed.Where(c => c is not (' ' or '-' or '\u3000')).Select(char.ToUpperInvariant).ToArray());

    /// <summary>8 to 12 characters, none of them blank or a control character.</summary>
    public static bool AcceptablePassword(string password)
    {
        if (password.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format)) return false;
        if (password.Any(char.IsSurrogate) && !password.Where(char.IsSurrogate).Chunk(2).All(p => p.Length == 2 && char.IsSurrogatePair(p[0], p[1]))) return false;
        var length = new StringInfo(password).LengthInTextElements;
        return length is >= PasswordMinLength and <= PasswordMaxLength;
    }
}
