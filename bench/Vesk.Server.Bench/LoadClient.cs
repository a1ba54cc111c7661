using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Vesk.Server.Pool;

/// <summary>The load tool's side of the wire: one HTTP client, player registration and the workers of each scenario.</summary>
sealed class LoadClient(int connections) : IDisposable
{
    public const string Indispensable = "\"os_type\":\"1\",\"app_version\":\"1.0.8\"";

    public sealed record Player(string User, string Token);

    readonly HttpClient http =
        new(new SocketsHttpHandler { MaxConnectionsPerServer = connections, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        {
            Timeout = TimeSpan.FromSeconds(30),
        };

    public async Task<JsonElement> Post(Uri url, string body, string? token, string? target = null)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(body, Encoding.UTF8) };
        if (token is not null) req.Headers.TryAddWithoutValidation("Authorization", token);
        if (target is not null)
        {
            req.Headers.Add("X-Amz-Target", "AWSCognitoIdentityProviderService." + target);
            req.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-amz-json-1.1");
        }
        using var res = await http.SendAsync(req);
        var text = await res.Content.ReadAsStringAsync();
        if (res.StatusCode != HttpStatusCode.OK) throw new InvalidOperationException($"{url} answered {(int)res.StatusCode}: {text}");
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    public static Uri Api(ServerUnderTest server, string path) => new(server.GameApiBase, path.TrimStart('/'));

    /// <summary>One pool identity and one registered player each.</summary>
    public async Task<Player[]> RegisterAsync(ServerUnderTest server, int count) => await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
    {
        var user = Guid.NewGuid().ToString();
        var pass = Guid.NewGuid().ToString();
        var hash = AppClients.SecretHash(server.ClientId, server.ClientSecret, user);
        await Post(server.UserPoolEndpoint,
            JsonSerializer.Serialize(new { server.ClientId, SecretHash = hash, Username = user, Password = pass }), null, "SignUp");
        var auth = await Post(server.UserPoolEndpoint, JsonSerializer.Serialize(new
        {
            AuthFlow = "USER_PASSWORD_AUTH",
            server.ClientId,
            AuthParameters = new Dictionary<string, string> { ["USERNAME"] = user, ["PASSWORD"] = pass, ["SECRET_HASH"] = hash },
        }), null, "InitiateAuth");
        var token = auth.GetProperty("AuthenticationResult").GetProperty("IdToken").GetString()!;
        var created = await Post(Api(server, "/user/create/"), "{" + Indispensable + ",\"name\":\"bench" + i + "\"}", token);
        if (Error(created) != "0") throw new InvalidOperationException("registration failed with " + Error(created));
        return new Player(user, token);
    }));

    /// <summary>Times one request; null when it was refused.</summary>
    public static async Task<double?> Timed(Func<Task<JsonElement>> request)
    {
        var t = Stopwatch.GetTimestamp();
        var res = await request();
        return Error(res) == "0" ? Stopwatch.GetElapsedTime(t).TotalMilliseconds : null;
    }

    public Func<Task<double?>> Status(Uri url) => () => Timed(() => Post(url, "{" + Indispensable + "}", null));

    /// <summary>
    /// Plays matches: the timed request is the play; creating and continuing a match are part of the loop (counted
    /// apart as side calls), as a client does them.
    /// </summary>
    public Func<Task<double?>> Matches(ServerUnderTest server, Player p, int seed)
    {
        string? bout = null;
        var rnd = new Random(seed);
        return async () =>
        {
            if (bout is null)
            {
                var created = await Post(Api(server, "/rps/create/"), "{" + Indispensable + ",\"userid\":\"" + p.User + "\"}", p.Token);
                Interlocked.Increment(ref Scenario.SideCalls);
                if (Error(created) != "0") return null;
                bout = created.GetProperty("rps").GetProperty("datetime").GetString();
            }
            var t = Stopwatch.GetTimestamp();
            var play = await Post(Api(server, "/rps/play/"),
                "{" + Indispensable + ",\"userid\":\"" + p.User + "\",\"datetime\":\"" + bout + "\",\"user_hand\":\"" + rnd.Next(3) + "\"}", p.Token);
            var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (Error(play) != "0") return null;
            var rps = play.GetProperty("rps");
            var lost = !play.TryGetProperty("reward", out _);
            bout = null;
            if (lost && rps.GetProperty("victory_count").GetString() != "19")
            {
                var next = await Post(Api(server, "/rps/continue/"), "{" + Indispensable + ",\"userid\":\"" + p.User + "\",\"datetime\":\"" +
                    rps.GetProperty("datetime").GetString() + "\"}", p.Token);
                Interlocked.Increment(ref Scenario.SideCalls);
                bout = Error(next) == "0" ? next.GetProperty("rps").GetProperty("datetime").GetString() : null;
            }
            return ms;
        };
    }

    public Func<Task<double?>> Draws(ServerUnderTest server, Player p, string gachaId) => () =>
        Timed(() => Post(Api(server, "/gacha/rot/"),
            "{" + Indispensable + ",\"userid\":\"" + p.User + "\",\"gachaid\":" + gachaId + ",\"rotcount\":1,\"free\":0,\"gp\":0}", p.Token));

    /// <summary>The id of a gacha open now.</summary>
    public async Task<string> OpenGachaAsync(ServerUnderTest server, Player p) =>
        (await Post(Api(server, "/gacha/openlist/"), "{" + Indispensable + "}", p.Token)).GetProperty("gacha").EnumerateArray()
            .First(g => DateTime.Parse(g.GetProperty("start_date").GetString()!) <= DateTime.Now).GetProperty("gachaid").GetString()!;

    public static string Error(JsonElement e)
    {
        var code = e.GetProperty("error").GetString()!;
        if (code != "0") Scenario.ErrorCodes.AddOrUpdate(code, 1, (_, n) => n + 1);
        return code;
    }

    public void Dispose() => http.Dispose();
}
