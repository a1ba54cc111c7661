/*
 * Serves sign-up and password sign-in as JSON posts whose X-Amz-Target header names the operation,
 * next to two read-only documents that let others verify the issued tokens. A post passes the
 * request-id middleware, then the target check, the per-address limit, the body checks and at last
 * the user pool. Helpers along that path refuse a request by throwing PoolException, which the
 * handler turns into an error answer. The limiter at the end keeps its counts in the shared store,
 * not in this process.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Vesk.Server.Hosting;
using Vesk.Server.Storage;

namespace Vesk.Server.Pool;

/// <summary>
/// The user pool over HTTP: the pool's JSON protocol at "/pool/", and the JWKS and OpenID discovery document under
/// the issuer path. Every answer carries a request id of its own.
/// </summary>
public static class PoolEndpoints
{
    const string TargetPrefix = "AWSCognitoIdentityProviderService.";
    const string ContentType = "application/x-amz-json-1.1";
    public const string RequestIdHeader = "x-amzn-RequestId";

    public static void Map(WebApplication app, BackendSettings settings)
    {
        // The id is set before the endpoint runs, so refusals and unknown paths under "/pool"
        // carry one too, and Handle can read it back for its log lines.
        app.UseWhen(http => http.Request.Path.StartsWithSegments("/pool"), pool => pool.Use((http, next) =>
        {
            http.Response.Headers[RequestIdHeader] = Guid.NewGuid().ToString();
            return next(http);
        }));
        app.MapPost("/pool/", Handle);
        app.MapGet("/pool/{poolId}/.well-known/jwks.json", (string poolId, SigningKeyStore keys) =>
        {
            if (poolId != settings.Pool.PoolId) return Results.NotFound();
            var set = keys.PublicKeySet();
            // The serializer writes these names exactly as spelled here, which gives the
            // lower-case member names that key set readers expect.
            var body = JsonSerializer.Serialize(new
            {
                keys = set.Keys.Select(k => new { alg = k.Alg, e = k.E, kid = k.Kid, kty = k.Kty, n = k.N, use = k.Use }),
            });
            return Results.Text(body, "application/json");
        });
        // The document appends a fixed suffix to the issuer to name the key address, so that
        // address reaches the route above only while the issuer is this pool's path without a
        // trailing slash.
        app.MapGet("/pool/{poolId}/.well-known/openid-configuration", (string poolId, PoolIssuer issuer) =>
            poolId == settings.Pool.PoolId ? Results.Text(DiscoveryDocument(issuer.Issuer), "application/json") : Results.NotFound());
    }

    /// <summary>
    /// What token verifiers look for: the issuer, where its keys are and how its ID tokens are signed. The pool signs in
    /// with passwords over its JSON protocol only, so it names no authorization or token endpoint.
    /// </summary>
    static string DiscoveryDocument(string issuer) => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["issuer"] = issuer,
        ["jwks_uri"] = issuer + "/.well-known/jwks.json",
        ["id_token_signing_alg_values_supported"] = new[] { "RS256" },
        ["subject_types_supported"] = new[] { "public" },
        ["response_types_supported"] = new[] { "id_token" },
        ["claims_supported"] = new[] { "sub", "aud", "iss", "exp", "iat", "auth_time", "token_use", "cognito:username" },
    });

    static async Task Handle(HttpContext http, UserPool pool, BackendSettings settings, ILoggerFactory loggers)
    {
        var logger = loggers.CreateLogger("Vesk.Server.Pool");
        // Callers whose connection has no remote address share the single counter "unknown".
        var address = http.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        var requestId = http.Response.Headers[RequestIdHeader].ToString();
        try
        {
            var target = http.Request.Headers["X-Amz-Target"].ToString();
            if (!target.StartsWith(TargetPrefix, StringComparison.Ordinal))
                throw new PoolException("UnknownOperationException", "Missing or unknown X-Amz-Target");
            // "AWSCognitoIdentityProviderService.SignUp" leaves "SignUp"; the match in the switch
            // is case-sensitive.
            var action = target[TargetPrefix.Length..];
            var limiter = http.RequestServices.GetRequiredService<PoolRequestLimiter>();
            // Counting happens before the body is read, so malformed bodies and unsupported
            // operations use up the allowance too, while a request with a bad target prefix was
            // refused earlier and is not counted.
            if (!await limiter.AllowAsync(address)) throw new PoolException("TooManyRequestsException", "Rate exceeded");

            using var doc = await ReadBody(http, settings.Limits.MaxBodyBytes);
            var body = doc.RootElement;
            switch (action)
            {
                case "SignUp":
                    {
                        var clientId = Str(body, "ClientId");
                        var username = Str(body, "Username");
                        var password = Str(body, "Password");
                        var sub = await pool.SignUpAsync(clientId, username, password, OptStr(body, "SecretHash"), address, http.RequestAborted);
                        await Write(http, 200, new { UserConfirmed = true, UserSub = sub });
                        return;
                    }
                case "InitiateAuth":
                    {
                        var clientId = Str(body, "ClientId");
                        if (Str(body, "AuthFlow") != "USER_PASSWORD_AUTH")
                            throw new PoolException("InvalidParameterException", "Unsupported AuthFlow");
                        // Looking up a property on anything but an object throws
                        // InvalidOperationException, which would end as a 500; this check makes it
                        // a 400 instead.
                        if (!body.TryGetProperty("AuthParameters", out var p) || p.ValueKind != JsonValueKind.Object)
                            throw new PoolException("InvalidParameterException", "Missing required parameter AuthParameters");
                        var result = await pool.InitiateAuthAsync(clientId, Str(p, "USERNAME"), Str(p, "PASSWORD"), OptStr(p, "SECRET_HASH"),
                            address, http.RequestAborted);
                        await Write(http, 200, new
                        {
                            AuthenticationResult = new { result.AccessToken, result.ExpiresIn, result.IdToken, TokenType = "Bearer" },
                            ChallengeParameters = new { },
                        });
                        return;
                    }
                default:
                    throw new PoolException("UnknownOperationException", "Unsupported operation " + action);
            }
        }
        catch (PoolException e)
        {
            logger.LogInformation("[Pool] request {RequestId} refused with {Type}", requestId, e.Type);
            await WriteError(http, e.Type, e.Message);
        }
        catch (JsonException)
        {
            await WriteError(http, "SerializationException", "Request body is not valid JSON");
        }
        catch (BadHttpRequestException)
        {
            // The web server can enforce a body limit of its own while ReadBody is still reading;
            // the caller gets the same answer as for the limit checked there.
            await WriteError(http, "InvalidParameterException", "Request body too large");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The caller learns only that something failed; the details are logged under the
            // request id the response also carries. Cancellation is filtered out above and travels
            // on, so an aborted request gets no error answer.
            logger.LogError(e, "[Pool] request {RequestId} failed", requestId);
            await WriteError(http, "InternalErrorException", "Internal error");
        }
    }

    static async Task<JsonDocument> ReadBody(HttpContext http, int limit)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[4096];
        int n;
        while ((n = await http.Request.Body.ReadAsync(chunk, http.RequestAborted)) > 0)
        {
            // Checked before the chunk is stored, so the buffer never holds more than the limit,
            // even when no length was declared. With a limit of 10000 and 8192 bytes held, a chunk
            // of 1808 still fits and one of 1809 is refused.
            if (buffer.Length + n > limit) throw new PoolException("InvalidParameterException", "Request body too large");
            buffer.Write(chunk, 0, n);
        }
        var bytes = buffer.ToArray();
        // The parser leaves the bytes inside strings unchecked until they are read.
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) throw new PoolException("SerializationException", "Request body is not valid UTF-8");
        // An empty or malformed body throws JsonException here, which Handle answers as a
        // SerializationException.
        var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            // The caller never receives this document and so cannot dispose it.
            doc.Dispose();
            throw new PoolException("SerializationException", "Request body must be a JSON object");
        }
        return doc;
    }

    /// <summary>
    /// Only absence counts as missing: an empty string is returned as it is and left to the user
    /// pool to judge.
    /// </summary>
    static string Str(JsonElement e, string name) =>
        OptStr(e, name) ?? throw new PoolException("InvalidParameterException", $"Missing required parameter {name}");

    static string? OptStr(JsonElement e, string name)
    {
        // Null means the property is absent. An explicit JSON null is not a string and is refused
        // below, even for an optional parameter such as SecretHash.
        if (!e.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw new PoolException("SerializationException", $"{name} must be a string");
        try
        {
            return v.GetString();
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate ("\ud800") is no text either.
            throw new PoolException("SerializationException", $"{name} is not valid text");
        }
    }

    static Task Write(HttpContext http, int status, object body)
    {
        // Status and headers must be set before the body is written, because they can no longer
        // change once the response has started.
        http.Response.StatusCode = status;
        http.Response.ContentType = ContentType;
        return http.Response.WriteAsync(JsonSerializer.Serialize(body));
    }

    /// <summary>
    /// Sends the error type in both the header and the body. Only InternalErrorException becomes a
    /// 500; every other type, including TooManyRequestsException, goes out as 400, so clients must
    /// tell errors apart by type.
    /// </summary>
    static Task WriteError(HttpContext http, string type, string message)
    {
        http.Response.Headers["x-amzn-ErrorType"] = type;
        return Write(http, type == "InternalErrorException" ? 500 : 400, new Dictionary<string, string> { ["__type"] = type, ["message"] = message });
    }
}

/// <summary>Caps the pool calls per caller address, so that slow password hashing cannot be used to exhaust the server.</summary>
public sealed class PoolRequestLimiter(BackendSettings settings, SharedPoolStore shared, TimeProvider clock)
{
    readonly SharedAttemptLimiter limiter = new(shared, "pool-requests", settings.Pool.RequestsPerClientPerMinute, TimeSpan.FromMinutes(1), clock);

    /// <summary>
    /// Records the call first and then compares, so with a limit of 60 the 60th call in a window
    /// passes and the 61st is refused; refused calls are recorded as well.
    /// </summary>
    public Task<bool> AllowAsync(string address) => limiter.HitAsync(address);

    public Task SweepAsync() => limiter.SweepAsync();
}
