using System.Data.Common;
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Vesk.Server.Hosting;
using Vesk.Server.Pool;
using Vesk.Server.Storage;

namespace Vesk.Server.Api;

/// <summary>One request on its way through a handler: the body, the verified player and the open transaction.</summary>
public sealed class ApiCall
{
    /// <summary>
    /// Owned and disposed by RunAsync, so a handler must not keep it beyond its own run.
    /// </summary>
    public required RequestBody Body { get; init; }
    public required VerifiedUser User { get; init; }
    /// <summary>
    /// Handlers read and write through this session and leave the commit to RunAsync.
    /// </summary>
    public required DbSession Session { get; init; }
    /// <summary>
    /// UTC milliseconds, taken once after the lock is held, so a handler's time checks can share
    /// one instant.
    /// </summary>
    public required long Now { get; init; }
    /// <summary>The caller's network address (for rate limits).</summary>
    public string Address { get; init; } = "";
    public string Sub => User.Sub;
}

/// <summary>
/// A handler refuses by throwing ApiException. Returning a reply whose Error is not success also
/// works: it is sent, but nothing is committed.
/// </summary>
public delegate Task<ApiResponse> ApiHandler(ApiCall call);

/// <summary>
/// A path of the game API. <paramref name="Writes"/>: it runs in a write transaction under the player's lock.
/// <see cref="ChangesState"/>: it creates or changes state for its caller (every writing path, and paths that write in
/// transactions of their own); an identity whose player was taken over is refused it with 514.
/// <see cref="ForNewIdentities"/>: it serves identities that have no player yet (registration, take-over); a taken-over
/// identity is refused it after the player's lock, in a look of its own unless <see cref="RefusesTakenOverItself"/>: the
/// handler sends that look (<see cref="MailTransferStore.TransferredRead"/>) with its first read and refuses the identity
/// before it acts.
/// <paramref name="MaxBodyBytes"/>: the largest body it takes (0: the setting <c>Limits:MaxBodyBytes</c>).
/// </summary>
public sealed record ApiRoute(string Path, bool Writes, ApiHandler Handler, int MaxBodyBytes = 0)
{
    public bool ChangesState { get; init; } = Writes;
    public bool ForNewIdentities { get; init; }
    public bool RefusesTakenOverItself { get; init; }
}

/// <summary>The game API: every path is a POST with a JSON body under "/api/" (and "/noauth/" when enabled for development).</summary>
public sealed class GameApi(
    IEnumerable<ApiRoute> routes,
    TokenVerifier verifier,
    GameDatabase db,
    PlayerStore store,
    PlayerLocks locks,
    GameClock clock,
    StatusGate status,
    BackendSettings settings,
    ILogger<GameApi> logger)
{
    public const string StatusPath = "/status/check/";
    // Japanese text goes out as it is; only characters that matter to HTML are escaped.
    static readonly ApiJsonContext Json = new(new JsonSerializerOptions
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All),
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
    });
    readonly Dictionary<string, ApiRoute> table = routes.ToDictionary(r => r.Path, StringComparer.Ordinal);

    public static void Map(IEndpointRouteBuilder app, BackendSettings settings)
    {
        app.Map("/api/{**path}", (HttpContext http, GameApi api) => api.HandleAsync(http, false));
        if (settings.Dev.NoAuth)
            app.Map("/noauth/{**path}", (HttpContext http, GameApi api) => api.HandleAsync(http, true));
    }

    public async Task HandleAsync(HttpContext http, bool noAuth)
    {
        var started = Stopwatch.GetTimestamp();
        var path = "/" + (http.Request.RouteValues["path"] as string ?? "");
        if (!path.EndsWith('/')) path += "/";
        var status = HttpStatusCode.OK;
        ApiResponse response;
        try
        {
            if (noAuth && !IsLoopback(http)) (status, response) = (HttpStatusCode.NotFound, ApiResponse.Fail(ErrorCode.WebRequest));
            else if (!HttpMethods.IsPost(http.Request.Method)) (status, response) = (HttpStatusCode.MethodNotAllowed,
                ApiResponse.Fail(ErrorCode.WebRequest));
            else if (path != StatusPath && !table.ContainsKey(path)) (status, response) = (HttpStatusCode.NotFound,
                ApiResponse.Fail(ErrorCode.WebRequest));
            else response = await RunAsync(http, path, noAuth);
        }
        catch (ApiException e)
        {
            response = ApiResponse.Fail(e.Code);
            logger.LogInformation("[API] {Path} refused {Code}: {Reason}", path, e.Code, e.Message);
        }
        catch (DbException e)
        {
            response = ApiResponse.Fail(ErrorCode.Database);
            logger.LogError("[API] {Path} storage error: {Error}", path, e.Message);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            status = HttpStatusCode.InternalServerError;
            response = ApiResponse.Fail(ErrorCode.Database);
            logger.LogError(e, "[API] {Path} failed", path);
        }
        http.Response.StatusCode = (int)status;
        http.Response.ContentType = "application/json; charset=utf-8";
        // Built whole before it is sent, so that it goes out with its length in one write rather than in chunks.
        var answer = JsonSerializer.SerializeToUtf8Bytes(response, Json.ApiResponse);
        http.Response.ContentLength = answer.Length;
        await http.Response.Body.WriteAsync(answer, http.RequestAborted);
        if (logger.IsEnabled(LogLevel.Debug))
            logger.LogDebug("[API] {Path} {Error} in {Ms:F2} ms", path, response.Error, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    async Task<ApiResponse> RunAsync(HttpContext http, string path, bool noAuth)
    {
        var route = table.GetValueOrDefault(path);
        using var body =
            RequestBody.Parse(await ReadBodyAsync(http, route is { MaxBodyBytes: > 0 } ? route.MaxBodyBytes : settings.Limits.MaxBodyBytes));
        VerifiedUser? devUser = null;
        if (noAuth)
        {
            var id = body.String("userid", 128);
            if (id.Length == 0) throw new ApiException(ErrorCode.PostData, "empty userid");
            devUser = new VerifiedUser("dev:" + id, id);
        }
        var osType = body.String("os_type", 8);
        var appVersion = body.String("app_version", 32);
        status.Check(osType, appVersion);
        if (path == StatusPath) return status.StatusCheck(appVersion);

        var user = devUser ?? await Authenticate(http);
        if (body.Has("userid") && body.String("userid", 128) != user.Username)
            throw new ApiException(ErrorCode.PostData, "userid names another player");

        route = table[path];
        try
        {
            return await RunRouteAsync(http, route, body, user);
        }
        catch (ApiException e) when (route.ChangesState && e.Code != ErrorCode.AccountTransferred)
        {
            // A taken-over identity has no player, so a path that needs one refuses it anyway; only then is it worth
            // a look whether the player moved on, which keeps the look off every request that succeeds.
            await using (var s = await db.BeginAsync(false, http.RequestAborted))
                if (await MailTransferStore.WasTransferredAsync(s, user.Sub)) throw TakenOver();
            throw;
        }
    }

    internal static ApiException TakenOver() => new(ErrorCode.AccountTransferred, "this identity's player was taken over by another machine");

    async Task<ApiResponse> RunRouteAsync(HttpContext http, ApiRoute route, RequestBody body, VerifiedUser user)
    {
        using var held = route.Writes
            ? await locks.TryEnterAsync(user.Sub, TimeSpan.FromMilliseconds(settings.Limits.PlayerLockTimeoutMs), http.RequestAborted)
              ?? throw new ApiException(ErrorCode.MultipleRequests, "another request of this player is still running")
            : null;
        // A writing route touches its caller's rows alone, under the player's lock held above.
        return await db.InTransactionAsync(route.Writes, async session =>
        {
            if (route.Writes) await store.LockAsync(session, user.Sub);
            // The old device after a take-over never becomes a player again. Checked after the player's lock, so that a
            // take-over committed while this request waited for it is seen.
            if (route is { ForNewIdentities: true, RefusesTakenOverItself: false } && await MailTransferStore.WasTransferredAsync(session, user.Sub))
                throw TakenOver();
            var response = await route.Handler(new ApiCall
            {
                Body = body,
                User = user,
                Session = session,
                Now = clock.NowMs,
                Address = http.Connection.RemoteIpAddress?.ToString() ?? "unknown",
            });
            if (response.Error == ErrorCode.Success) await session.CommitAsync();
            return response;
        }, http.RequestAborted, ownRowsOnly: route.Writes);
    }

    async Task<VerifiedUser> Authenticate(HttpContext http)
    {
        var header = http.Request.Headers.Authorization.ToString();
        if (header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) header = header[7..];
        var (user, failure) = await verifier.VerifyAsync(header);
        return failure switch
        {
            TokenFailure.None => user!.Value,
            TokenFailure.Expired => throw new ApiException(ErrorCode.TokenExpired, "token expired"),
            TokenFailure.Missing => throw new ApiException(ErrorCode.TokenInvalid, "no token"),
            _ => throw new ApiException(ErrorCode.TokenInvalid, "token not valid"),
        };
    }

    static async Task<ReadOnlyMemory<byte>> ReadBodyAsync(HttpContext http, int limit)
    {
        if (http.Request.ContentLength > limit) throw new ApiException(ErrorCode.PostData, "body too large");
        if (http.Request.ContentLength is { } length)
        {
            // The usual case: one buffer of the announced size (the server ends a body that is cut short).
            var body = new byte[length];
            await http.Request.Body.ReadExactlyAsync(body, http.RequestAborted);
            return body;
        }
        var buffer = new MemoryStream();
        var chunk = new byte[4096];
        int n;
        while ((n = await http.Request.Body.ReadAsync(chunk, http.RequestAborted)) > 0)
        {
            if (buffer.Length + n > limit) throw new ApiException(ErrorCode.PostData, "body too large");
            buffer.Write(chunk, 0, n);
        }
        return buffer.GetBuffer().AsMemory(0, (int)buffer.Length);
    }

    static bool IsLoopback(HttpContext http) =>
        http.Connection.RemoteIpAddress is null ? http.Request.Host.Host is "localhost" : IPAddress.IsLoopback(http.Connection.RemoteIpAddress);
}

/// <summary>Maintenance and app-version checks, switchable in the configuration while the server runs.</summary>
public sealed class StatusGate(IOptionsMonitor<BackendSettings> options)
{
    /// <summary>Checks that apply to every path.</summary>
    public void Check(string osType, string appVersion)
    {
        // Read once per call, so one request is judged by one state of the configuration even if
        // it is reloaded meanwhile.
        var s = options.CurrentValue.Status;
        // Tested first, so it decides the code when both maintenance flags are set.
        if (s.MaintenanceWithUpdate) throw new ApiException(ErrorCode.MaintenanceWithUpdate, "maintenance (update)");
        if (s.Maintenance) throw new ApiException(ErrorCode.Maintenance, "maintenance");
        if (!s.SupportedOsTypes.Contains(osType)) throw new ApiException(ErrorCode.AppVersionUnsupported, "os type not supported");
        // The version needs at least two numeric parts: "1.2" parses, "1" does not. Blocking
        // compares the exact text, so an entry "1.2" does not cover "1.2.0".
        if (!Version.TryParse(appVersion, out var version) || s.BlockedAppVersions.Contains(appVersion))
            throw new ApiException(ErrorCode.AppVersionBlocked, "app version refused");
        // Compared by number, so 1.10 is newer than 1.9. A minimum that does not parse switches
        // this check off.
        if (Version.TryParse(s.MinimumAppVersion, out var minimum) && version < minimum)
            throw new ApiException(ErrorCode.AppVersionOld, "app version too old");
    }

    /// <summary>The status check's own answer: builds under review are sent to the examination environment.</summary>
    public ApiResponse StatusCheck(string appVersion) =>
        options.CurrentValue.Status.ExaminationAppVersions.Contains(appVersion) ? ApiResponse.Fail(ErrorCode.Examination) : new ApiResponse();
}
