using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Vesk.Server.Hosting;
using Vesk.Server.Pool;
using Vesk.Server.Storage;

namespace Vesk.Server.Api;

/// <summary>
/// Moving a player between two backends that share nothing (each install hosting its own): the old one seals the
/// player's rows into a file under the transfer password, and once the game has written the file it finishes the old
/// identity, which from then on is told it was taken over; the new one reads the file into a fresh identity of its
/// own. Only offered where <c>Transfer:Files</c> is on (see <see cref="TransferSettings.Files"/>).
/// </summary>
public sealed class TransferFileHandlers(
    GameDatabase db, PlayerStore store, PlayerArchive archive, TransferHandlers transfers, PlayerLogic logic, MailHandlers mail,
    PasswordHasher hasher, BackendSettings settings, ILogger<TransferFileHandlers> logger)
{
    // Base64 of the largest file, and room for the rest of the body.
    const int ImportBodyBytes = TransferFile.MaxFileBytes / 3 * 4 + 4096;

    TransferFileCost Cost => new(settings.Transfer.FileArgon2MemoryKiB, settings.Transfer.FileArgon2Iterations,
        settings.Transfer.FileArgon2Parallelism);

    public IEnumerable<ApiRoute> Routes() => settings.Transfer.Files
        ?
        [
            new("/transfer/export/", false, ExportAsync),
            new("/transfer/finish/", true, FinishAsync),
            // Reads in the request's transaction and writes in one of its own, after the key derivation.
            new("/transfer/import/", false, ImportAsync, ImportBodyBytes) { ChangesState = true, ForNewIdentities = true },
        ]
        : [];

    /// <summary>Seals the player's data; changes nothing, so a file that never reaches the disk costs nothing.</summary>
    async Task<ApiResponse> ExportAsync(ApiCall call)
    {
        var password = call.Body.String("password", 64);
        if (!TransferHandlers.AcceptablePassword(password)) throw new ApiException(ErrorCode.TransferPasswordRule, "password breaks the rule");
        await AccountHandlers.RequirePlayer(store, call, false);
        var plain = await archive.ReadAsync(call.Session, call.Sub);
        // The key's derivation holds its memory cost (64 MiB) while it runs, so it takes its turn with the password hashes.
        var file = await hasher.InTurnAsync(() => TransferFile.Seal(plain, password, Cost), CancellationToken.None);
        logger.LogInformation("[API] transfer file sealed for {Sub}: {Bytes} bytes", call.Sub, file.Length);
        return new ApiResponse { TransferFile = new TransferFileRecord(Convert.ToBase64String(file), Digest(plain)) };
    }

    /// <summary>Ends the old identity once its file is written, provided nothing changed since the file was sealed.</summary>
    async Task<ApiResponse> FinishAsync(ApiCall call)
    {
        var digest = call.Body.String("digest", 64);
        await AccountHandlers.RequirePlayer(store, call, true);
        if (!CryptographicOperations.FixedTimeEquals(Convert.FromHexString(Digest(await archive.ReadAsync(call.Session, call.Sub))), FromHex(digest)))
            throw new ApiException(ErrorCode.TransferFileStale, "the player changed after the file was sealed");
        await archive.EndAsync(call.Session, call.Sub, call.Now);
        logger.LogInformation("[API] player {Sub} moved out by transfer file", call.Sub);
        return new ApiResponse();
    }

    async Task<ApiResponse> ImportAsync(ApiCall call)
    {
        var text = call.Body.String("file", ImportBodyBytes);
        var password = call.Body.String("password", 64);
        if (await store.GetAsync(call.Session, call.Sub, false) is not null)
            throw new ApiException(ErrorCode.TransferTargetHasPlayer, "this identity already has a player");
        var plain = await hasher.InTurnAsync(() => Open(text, password), CancellationToken.None);

        var response = await db.InTransactionAsync(true, async s =>
        {
            if (await store.GetAsync(s, call.Sub, true) is not null) throw new ApiException(ErrorCode.TransferTargetHasPlayer,
                "this identity already has a player");
            try
            {
                await archive.WriteAsync(s, plain, call.Sub, call.User.Username);
            }
            catch (PlayerArchiveException e)
            {
                throw new ApiException(e.Unknown ? ErrorCode.TransferFileVersion : ErrorCode.TransferFileDamaged,
                    "transfer file refused: " + e.Message);
            }
            var fresh = await transfers.IssueCodeAsync(s, call.Sub, call.Now);
            var moved = await store.GetAsync(s, call.Sub, true) ?? throw new ApiException(ErrorCode.TransferFileDamaged, "the file held no player");
            logic.RecoverLives(moved, call.Now);
            moved.LastLogin = call.Now;
            await store.UpdateAsync(s, moved);
            var answer = new ApiResponse
            {
                User = logic.UserRecord(moved, await store.ItemsAsync(s, call.Sub)),
                Transfer = TransferHandlers.Record(fresh)
            };
            await mail.FillListAsync(answer, s, moved, call.Now);
            await s.CommitAsync();
            return answer;
        }, default);
        logger.LogInformation("[API] player read from a transfer file into {Sub}", call.Sub);
        return response;
    }

    byte[] Open(string base64, string password)
    {
        byte[] file;
        try
        {
            file = Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            throw new ApiException(ErrorCode.TransferFileDamaged, "the file is not base64");
        }
        try
        {
            return TransferFile.Open(file, password);
        }
        catch (TransferFileException e)
        {
            if (e.Problem == TransferFileProblem.WrongPassword) logger.LogWarning("[API] transfer file refused: wrong password");
            throw new ApiException(e.Problem switch
            {
                TransferFileProblem.WrongPassword => ErrorCode.TransferMismatch,
                TransferFileProblem.UnsupportedVersion => ErrorCode.TransferFileVersion,
                _ => ErrorCode.TransferFileDamaged,
            }, "transfer file refused: " + e.Message);
        }
    }

    static string Digest(byte[] plain) => Convert.ToHexString(SHA256.HashData(plain));

    static byte[] FromHex(string hex)
    {
        try
        {
            return Convert.FromHexString(hex);
        }
        catch (FormatException)
        {
            throw new ApiException(ErrorCode.PostData, "digest is not hexadecimal");
        }
    }
}
