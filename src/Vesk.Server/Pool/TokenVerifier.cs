/*
 * Turns an ID token into a user or a failure kind. VerifyAsync answers from a cache of accepted
 * tokens and otherwise calls CheckAsync, which validates against keys from an IJwksSource and
 * retries once with refreshed keys when the key id is unknown. LocalJwksSource reads the server's
 * own key store, while RemoteJwksSource downloads and caches an issuer's key set. Cache, lifetime
 * check and key age share one injected TimeProvider, so they agree on the time.
 */
using Microsoft.Extensions.Logging;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Vesk.Server.Hosting;

namespace Vesk.Server.Pool;

public enum TokenFailure { None, Missing, Invalid, Expired }

public readonly record struct VerifiedUser(string Sub, string Username);

/// <summary>
/// Verifies the ID tokens of the game API against the issuer's JWKS: RS256 only, known key id, issuer, audience,
/// token use "id" and lifetime. With no external issuer configured the keys of this server's own pool are used.
/// </summary>
public sealed class TokenVerifier
{
    readonly JsonWebTokenHandler handler = new() { MapInboundClaims = false };
    readonly BackendSettings settings;
    readonly Func<string> issuer;
    readonly Func<string[]> audiences;
    readonly IJwksSource jwks;
    readonly TimeProvider clock;
    // Tokens whose signature and claims have been checked, until they expire. Bounded: cleared when full.
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, (VerifiedUser User, DateTime Expires)> verified = new(StringComparer.Ordinal);
    const int MaxCachedTokens = 100_000;

    public TokenVerifier(BackendSettings settings, PoolIssuer poolIssuer, AppClients? clients, IJwksSource jwks, TimeProvider clock)
    {
        this.settings = settings;
        this.jwks = jwks;
        this.clock = clock;
        // The issuer is a delegate so that the pool's issuer, which may derive from the server's
        // public address, is read at each check and not at construction.
        issuer = settings.Auth.Issuer.Length > 0 ? () => settings.Auth.Issuer.TrimEnd('/') : () => poolIssuer.Issuer;
        var configured = settings.Auth.Audiences.ToArray();
        // Configured audiences are copied once, whereas client ids are read afresh for each check.
        // With neither, the list is empty and the audience check refuses the token.
        audiences = configured.Length > 0 || clients is null ? () => configured : () => clients.All.Select(c => c.ClientId).ToArray();
    }

    public async Task<(VerifiedUser? User, TokenFailure Failure)> VerifyAsync(string? token)
    {
        if (string.IsNullOrWhiteSpace(token)) return (null, TokenFailure.Missing);
        if (verified.TryGetValue(token, out var known))
        {
            // A hit skips the signature and claim checks, so expiry is tested again with the same
            // skew as in Parameters. With expiry 12:00:00 and a skew of 60 seconds, 12:00:59
            // passes and 12:01:00 does not.
            if (known.Expires + TimeSpan.FromSeconds(settings.Auth.ClockSkewSeconds) > clock.GetUtcNow().UtcDateTime) return (known.User,
                TokenFailure.None);
            verified.TryRemove(token, out _);
            return (null, TokenFailure.Expired);
        }
        var (user, failure, expires) = await CheckAsync(token);
        if (user is { } u)
        {
            // Clearing loses no accepted user: a dropped token is validated in full on its next
            // use. Failures are not stored, so they take no room here.
            if (verified.Count >= MaxCachedTokens) verified.Clear();
            verified[token] = (u, expires);
        }
        return (user, failure);
    }

    /// <summary>The full check of one token, without the cache.</summary>
    public async Task<(VerifiedUser? User, TokenFailure Failure, DateTime Expires)> CheckAsync(string token)
    {
        // The length cap comes before any parsing. CanReadToken tests the form of the token, not
        // its signature.
        if (token.Length > 8192 || !handler.CanReadToken(token)) return (null, TokenFailure.Invalid, default);
        var keys = await jwks.GetKeysAsync(false);
        var parameters = Parameters(keys);
        var result = await handler.ValidateTokenAsync(token, parameters);
        if (!result.IsValid && result.Exception is SecurityTokenSignatureKeyNotFoundException)
        {
            // A key id we have not seen: the issuer may have rotated its keys.
            keys = await jwks.GetKeysAsync(true);
            // The parameters carry the key list, so they are rebuilt for the new keys. A key id
            // that is still unknown ends as Invalid.
            result = await handler.ValidateTokenAsync(token, Parameters(keys));
        }
        // A custom LifetimeValidator that returns false surfaces as
        // SecurityTokenInvalidLifetimeException, so a token that is not valid yet, or has no
        // expiry, is also reported as Expired.
        if (!result.IsValid)
            return (null, result.Exception is SecurityTokenExpiredException
                or SecurityTokenInvalidLifetimeException ? TokenFailure.Expired : TokenFailure.Invalid, default);
        var jwt = (JsonWebToken)result.SecurityToken;
        if (jwt.Alg != SecurityAlgorithms.RsaSha256 || string.IsNullOrEmpty(jwt.Kid)) return (null, TokenFailure.Invalid, default);
        // UserPool.Issue writes "access" here for its access tokens; a missing claim is refused as
        // well.
        if (!jwt.TryGetPayloadValue<string>("token_use", out var use) || use != "id") return (null, TokenFailure.Invalid, default);
        if (!jwt.TryGetPayloadValue<string>("cognito:username", out var username) || string.IsNullOrEmpty(username)) return (null,
            TokenFailure.Invalid, default);
        if (string.IsNullOrEmpty(jwt.Subject)) return (null, TokenFailure.Invalid, default);
        // ValidTo is returned without the skew, because VerifyAsync adds it when it reads the
        // cache.
        return (new VerifiedUser(jwt.Subject, username), TokenFailure.None, jwt.ValidTo);
    }

    TokenValidationParameters Parameters(IList<SecurityKey> keys) => new()
    {
        ValidIssuer = issuer(),
        ValidAudiences = audiences(),
        ValidateIssuer = true,
        ValidateAudience = true,
        ValidateLifetime = true,
        RequireExpirationTime = true,
        RequireSignedTokens = true,
        ValidateIssuerSigningKey = true,
        TryAllIssuerSigningKeys = false,
        IssuerSigningKeys = keys,
        ValidAlgorithms = [SecurityAlgorithms.RsaSha256],
        ClockSkew = TimeSpan.FromSeconds(settings.Auth.ClockSkewSeconds),
        LifetimeValidator = (nbf, exp, _, p) =>
        {
            var now = clock.GetUtcNow().UtcDateTime;
            // An expiry is required, a not-before time is optional. With a skew of 60 seconds, a
            // not-before of 12:00:00 is accepted from 11:59:00.
            return exp is { } e && e + p.ClockSkew > now && (nbf is not { } n || n - p.ClockSkew <= now);
        },
    };
}

public interface IJwksSource
{
    /// <summary>
    /// With refresh set, the caller asks for newer keys, but an implementation may still answer
    /// with the ones it holds.
    /// </summary>
    ValueTask<IList<SecurityKey>> GetKeysAsync(bool refresh);
}

/// <summary>The keys of this server's own pool, read in process.</summary>
public sealed class LocalJwksSource(SigningKeyStore store) : IJwksSource
{
    public async ValueTask<IList<SecurityKey>> GetKeysAsync(bool refresh)
    {
        // A key id not seen yet may come from another instance's rotation.
        if (refresh) await store.RefreshAsync();
        return store.VerificationKeys();
    }
}

/// <summary>The JWKS of an external issuer, fetched over HTTP, cached, and refetched at most once a minute for unknown key ids.</summary>
public sealed class RemoteJwksSource(HttpClient http, string issuer, TimeProvider clock, ILogger logger) : IJwksSource
{
    IList<SecurityKey> keys = [];
    /// <summary>
    /// Half of the minimum keeps now - fetchedAt from overflowing before the first fetch.
    /// </summary>
    long fetchedAt = long.MinValue / 2;
    readonly SemaphoreSlim gate = new(1, 1);

    public async ValueTask<IList<SecurityKey>> GetKeysAsync(bool refresh)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var age = now - fetchedAt;
        // Keys serve for an hour, or for a minute when a refresh is asked: at an age of 5 minutes
        // a plain call returns them and a refresh goes on to fetch.
        if (keys.Count > 0 && age < 3600_000 && (!refresh || age < 60_000)) return keys;
        await gate.WaitAsync();
        try
        {
            // Callers that waited at the gate find the keys just fetched by the one before them
            // and do not fetch again.
            if (keys.Count > 0 && clock.GetUtcNow().ToUnixTimeMilliseconds() - fetchedAt < 60_000) return keys;
            var url = issuer.TrimEnd('/') + "/.well-known/jwks.json";
            var json = await http.GetStringAsync(url);
            keys = new JsonWebKeySet(json).GetSigningKeys();
            // Set after a successful parse, so a failed fetch keeps the old keys and their age,
            // and the next call that finds them too old tries again.
            fetchedAt = clock.GetUtcNow().ToUnixTimeMilliseconds();
            logger.LogInformation("[Auth] fetched {Count} keys from {Url}", keys.Count, url);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or ArgumentException)
        {
            logger.LogError("[Auth] JWKS fetch failed: {Error}", e.Message);
        }
        finally
        {
            gate.Release();
        }
        return keys;
    }
}
