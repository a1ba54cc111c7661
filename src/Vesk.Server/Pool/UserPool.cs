using System.Security.Claims;
using Microsoft.Extensions.Logging;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Vesk.Server.Hosting;
using Vesk.Server.Storage;

namespace Vesk.Server.Pool;

/// <summary>Failure of a pool call, answered with the pool protocol's error type name.</summary>
public sealed class PoolException(string type, string message) : Exception(message)
{
    public string Type { get; } = type;
}

/// <summary>
/// ExpiresIn is in seconds and holds for both tokens.
/// </summary>
public sealed record AuthResult(string IdToken, string AccessToken, int ExpiresIn);

/// <summary>The user pool: sign-up and password log-in of app users, and the tokens it issues.</summary>
public sealed class UserPool(
    GameDatabase db,
    PlayerStore store,
    AppClients clients,
    SigningKeyStore keys,
    PasswordHasher hasher,
    PoolIssuer issuer,
    SharedPoolStore shared,
    BackendSettings settings,
    TimeProvider clock,
    ILogger<UserPool> logger)
{
    public const string WrongCredentials = "Incorrect username or password.";
    public const string AttemptsExceeded = "Password attempts exceeded";

    // Failed log-ins count per user name and caller address, so that a stranger who knows a name cannot lock its owner
    // out from elsewhere; the address's own limit (ten times as many) caps guessing across names.
    readonly SharedAttemptLimiter failedLogins = new(shared, "login-user", settings.Pool.FailedLoginLimit,
        TimeSpan.FromSeconds(settings.Pool.FailedLoginWindowSeconds), clock);
    readonly SharedAttemptLimiter failedFromAddress = new(shared, "login-address", settings.Pool.FailedLoginLimit * 10,
        TimeSpan.FromSeconds(settings.Pool.FailedLoginWindowSeconds), clock);
    readonly JsonWebTokenHandler handler = new() { SetDefaultTimesOnTokenCreation = false };
    // An unknown user name costs the same password check as a known one, so the answer time does not tell which names exist.
    readonly string unknownUserHash = hasher.Hash(Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)));

    public async Task SweepAsync()
    {
        await failedLogins.SweepAsync();
        await failedFromAddress.SweepAsync();
    }

    public async Task<string> SignUpAsync(string clientId, string username, string password, string? secretHash, string address, CancellationToken ct)
    {
        CheckClient(clientId, username, secretHash);
        CheckUsername(username);
        CheckPassword(password);
        await ThrowIfThrottled(username, address);

        // Hashing is slow on purpose, so it happens outside any transaction.
        if (await ExistingAsync(username, ct) is { } known) return await Repeated(known, username, password, address, ct);
        var sub = Guid.NewGuid().ToString();
        var hash = await hasher.HashAsync(password, ct);
        bool inserted;
        await using (var s = await db.BeginAsync(true, ct))
        {
            inserted = await store.TryInsertPoolUserAsync(s, username, sub, hash, clock.GetUtcNow().ToUnixTimeMilliseconds());
            await s.CommitAsync();
        }
        if (!inserted) return await Repeated((await ExistingAsync(username, ct))!.Value, username, password, address, ct);
        logger.LogInformation("[Pool] user signed up {Sub}", sub);
        return sub;
    }

    async Task<(string Sub, string Hash)?> ExistingAsync(string username, CancellationToken ct)
    {
        await using var s = await db.BeginAsync(false, ct);
        return await store.GetPoolUserAsync(s, username);
    }

    /// <summary>A repeated sign-up of the same identity succeeds, so that an interrupted registration can be retried.</summary>
    async Task<string> Repeated((string Sub, string Hash) user, string username, string password, string address, CancellationToken ct)
    {
        if (await hasher.VerifyAsync(password, user.Hash, ct)) return user.Sub;
        await NoteFailure(username, address);
        throw new PoolException("UsernameExistsException", "User already exists");
    }

    public async Task<AuthResult> InitiateAuthAsync(string clientId, string username, string password, string? secretHash,
        string address, CancellationToken ct)
    {
        CheckClient(clientId, username, secretHash);
        CheckUsername(username);
        await ThrowIfThrottled(username, address);
        var user = await ExistingAsync(username, ct);
        // Unknown user and wrong password answer alike, after the same work.
        var matches = await hasher.VerifyAsync(password, user?.Hash ?? unknownUserHash, ct) && user is not null;
        if (!matches)
        {
            await NoteFailure(username, address);
            throw new PoolException("NotAuthorizedException", WrongCredentials);
        }
        await failedLogins.ResetAsync(LimitKey(username, address));
        return Issue(clientId, username, user!.Value.Sub);
    }

    AuthResult Issue(string clientId, string username, string sub)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        var lifetime = TimeSpan.FromMinutes(settings.Pool.TokenLifetimeMinutes);
        var credentials = new SigningCredentials(keys.Current, SecurityAlgorithms.RsaSha256);
        var authTime = new DateTimeOffset(now).ToUnixTimeSeconds();
        string Token(Dictionary<string, object> claims) => handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = issuer.Issuer,
            IssuedAt = now,
            NotBefore = now,
            Expires = now + lifetime,
            SigningCredentials = credentials,
            Claims = claims,
        });
        var id = Token(new()
        {
            ["sub"] = sub,
            ["aud"] = clientId,
            ["cognito:username"] = username,
            ["token_use"] = "id",
            ["auth_time"] = authTime,
            ["jti"] = Guid.NewGuid().ToString(),
        });
        var access = Token(new()
        {
            ["sub"] = sub,
            ["client_id"] = clientId,
            ["username"] = username,
            ["token_use"] = "access",
            ["scope"] = "aws.cognito.signin.user.admin",
            ["auth_time"] = authTime,
            ["jti"] = Guid.NewGuid().ToString(),
        });
        return new AuthResult(id, access, (int)lifetime.TotalSeconds);
    }

    void CheckClient(string clientId, string username, string? secretHash)
    {
        if (!clients.Exists(clientId)) throw new PoolException("ResourceNotFoundException", "User pool client does not exist.");
        if (!clients.CheckSecretHash(clientId, username, secretHash))
            throw new PoolException("NotAuthorizedException", "Unable to verify secret hash for client " + clientId);
    }

    static void CheckUsername(string username)
    {
        if (username.Length is < 1 or > 128 || username.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
            throw new PoolException("InvalidParameterException", "1 validation error detected: Value at 'username' failed to satisfy constraint");
    }

    static void CheckPassword(string password)
    {
        if (password.Length is < 8 or > 256)
            throw new PoolException("InvalidPasswordException", "Password did not conform with policy: Password not long enough");
    }

    async Task ThrowIfThrottled(string username, string address)
    {
        if (await failedLogins.IsBlockedAsync(LimitKey(username, address)) || await failedFromAddress.IsBlockedAsync(address))
            throw new PoolException("NotAuthorizedException", AttemptsExceeded);
    }

    // The address comes first: it holds no line break, so no user name can make its key collide with another's.
    static string LimitKey(string username, string address) => address + "\n" + username;

    async Task NoteFailure(string username, string address)
    {
        await failedLogins.HitAsync(LimitKey(username, address));
        await failedFromAddress.HitAsync(address);
        logger.LogWarning("[Pool] failed authentication from {Address}", address);
    }
}

/// <summary>The issuer of this server's own pool: configured, or this server's address + "/pool/" + pool id.</summary>
public sealed class PoolIssuer(BackendSettings settings, PublicAddress address)
{
    /// <summary>
    /// Worked out on each read. Trimming avoids a double slash: a base ending in "/" with pool id
    /// "p1" ends in "/pool/p1". A changed value makes tokens issued earlier fail TokenVerifier's
    /// issuer check.
    /// </summary>
    public string Issuer => settings.Pool.Issuer.Length > 0
        ? settings.Pool.Issuer.TrimEnd('/')
        : address.Base.ToString().TrimEnd('/') + "/pool/" + settings.Pool.PoolId;
}
