using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Protocols;
using Microsoft.IdentityModel.Protocols.OpenIdConnect;
using Microsoft.IdentityModel.Tokens;
using Vesk.Server.Pool;

namespace Vesk.Server.Tests;

/// <summary>The pool as token libraries and hostile callers meet it: discovery, request ids, and bodies that are anything but right.</summary>
public class PoolProtocolTests
{
    [Fact]
    public async Task A_standard_openid_client_finds_the_keys_from_the_issuer_and_verifies_an_id_token()
    {
        await using var b = await TestBackend.StartAsync();
        var p = await b.NewIdentityAsync();
        var issuer = b.Service<PoolIssuer>().Issuer;
        var discovery = new ConfigurationManager<OpenIdConnectConfiguration>(issuer + "/.well-known/openid-configuration",
            new OpenIdConnectConfigurationRetriever(), new HttpDocumentRetriever(b.Http) { RequireHttps = false });
        var config = await discovery.GetConfigurationAsync(CancellationToken.None);
        Assert.Equal((issuer, issuer + "/.well-known/jwks.json"), (config.Issuer, config.JwksUri));
        Assert.Contains("RS256", config.IdTokenSigningAlgValuesSupported);

        var result = await new JsonWebTokenHandler().ValidateTokenAsync(p.Token, new TokenValidationParameters
        {
            ValidIssuer = config.Issuer,
            ValidAudience = b.Client.ClientId,
            IssuerSigningKeys = config.SigningKeys,
            // The test server's clock stands still at its start; lifetimes are checked by the game API's own tests.
            ValidateLifetime = false,
        });
        Assert.True(result.IsValid, result.Exception?.Message);
        var document = await b.Http.GetAsync(issuer + "/.well-known/openid-configuration");
        Assert.True(document.Headers.Contains(PoolEndpoints.RequestIdHeader));
        Assert.Equal(HttpStatusCode.NotFound, (await b.Http.GetAsync("/pool/other-pool/.well-known/openid-configuration")).StatusCode);
    }

    /// <summary>Valid bodies of each operation; the hostile cases are made from them.</summary>
    static readonly Dictionary<string, Func<TestBackend, JsonObject>> Operations = new()
    {
        ["SignUp"] = b => new JsonObject
        {
            ["ClientId"] = b.Client.ClientId,
            ["SecretHash"] = b.SecretHash("someone"),
            ["Username"] = "someone",
            ["Password"] = "password-1",
        },
        ["InitiateAuth"] = b => new JsonObject
        {
            ["AuthFlow"] = "USER_PASSWORD_AUTH",
            ["ClientId"] = b.Client.ClientId,
            ["AuthParameters"] = new JsonObject { ["USERNAME"] = "someone", ["PASSWORD"] = "password-1", ["SECRET_HASH"] = b.SecretHash("someone") },
        },
    };

    const string NotUtf8Case = "not UTF-8";
    static readonly string[] NotUtf8 = ["\u00c3\u0028", "\u00ff", "\u0080", "\u00c0\u00af", "\u00ed\u00a0\u0080", "\u00f4\u0090\u0080\u0080"];

    /// <summary>Every hostile variant of a valid body: each member missing, of another JSON type, huge or not UTF-8, and nestings.</summary>
    static IEnumerable<(string Case, byte[] Body)> HostileBodies(JsonObject valid)
    {
        var paths = new List<string[]>();
        foreach (var (name, value) in valid)
        {
            paths.Add([name]);
            if (value is JsonObject inner) paths.AddRange(inner.Select(kv => new[] { name, kv.Key }));
        }
        foreach (var path in paths)
        {
            var label = string.Join(".", path);
            yield return ($"{label} missing", Bytes(With(valid, path, null, remove: true)));
            foreach (var other in new JsonNode?[] { 12, -1.5e308, true, null, new JsonArray("x"), new JsonObject { ["x"] = "y" }, "" })
                yield return ($"{label} = {other?.ToJsonString() ?? "null"}", Bytes(With(valid, path, other)));
            yield return ($"{label} huge", Bytes(With(valid, path, new string('あ', 2000))));
            yield return ($"{label} over the body limit", Bytes(With(valid, path, new string('x', 20000))));
            yield return ($"{label} lone surrogate escape",
                Encoding.UTF8.GetBytes(With(valid, path, "MARK").ToJsonString().Replace("\"MARK\"", "\"a\\ud800b\"")));
            foreach (var bad in NotUtf8)
                yield return ($"{label} {NotUtf8Case} {Convert.ToHexString(Latin1(bad))}",
                    Latin1(With(valid, path, "MARK").ToJsonString().Replace("MARK", "a" + bad + "b")));
            yield return ($"{label} nested deep",
                Encoding.UTF8.GetBytes(With(valid, path, "MARK").ToJsonString().Replace("\"MARK\"", new string('[', 5000) + new string(']', 5000))));
        }
        var text = valid.ToJsonString();
        yield return ("member name not UTF-8", Latin1(text.Replace("\"ClientId\"", "\"Client\u00ffId\"")));
        yield return ("body nested deep", Encoding.UTF8.GetBytes(new string('[', 8000) + new string(']', 8000)));
        yield return ("repeated member", Encoding.UTF8.GetBytes(text.TrimEnd('}') + ",\"ClientId\":12}"));
        foreach (var body in new[] { "", "null", "[]", "\"text\"", "{", "{}", "{\"a\":1}}", "\uFEFF{}" }) yield return ($"body {body}",
            Encoding.UTF8.GetBytes(body));
        yield return ("body not UTF-8", [0xff, 0xfe, 0x7b, 0x7d]);
    }

    static JsonObject With(JsonObject valid, string[] path, JsonNode? value, bool remove = false)
    {
        var copy = (JsonObject)valid.DeepClone();
        var parent = path.Length == 1 ? copy : (JsonObject)copy[path[0]]!;
        if (remove) parent.Remove(path[^1]);
        else parent[path[^1]] = value;
        return copy;
    }

    static byte[] Bytes(JsonObject o) => Encoding.UTF8.GetBytes(o.ToJsonString());

    // Each char of the marker text stands for one byte.
    static byte[] Latin1(string s) => Encoding.Latin1.GetBytes(s);

    // Bytes that are not UTF-8 anywhere make a serialization error, as any other body the protocol cannot read does.
    [Fact]
    public async Task Hostile_bodies_get_a_pool_error_with_a_request_id_and_no_server_error_or_stack_trace()
    {
        // Many refused tries from one address: the lockout would otherwise answer most of them before the parsing is reached.
        await using var b = await TestBackend.StartAsync(settings: new Dictionary<string, string?> { ["Vesk:Pool:FailedLoginLimit"] = "1000000" });
        var logs = new CollectingLogs();
        b.Service<ILoggerFactory>().AddProvider(logs);
        var faults = new List<string>();
        foreach (var (operation, valid) in Operations)
            foreach (var (name, body) in HostileBodies(valid(b)).Append(("valid", Bytes(valid(b)))))
            {
                var req = new HttpRequestMessage(HttpMethod.Post, "/pool/") { Content = new ByteArrayContent(body) };
                req.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-amz-json-1.1");
                req.Headers.Add("X-Amz-Target", "AWSCognitoIdentityProviderService." + operation);
                var res = await b.Http.SendAsync(req);
                var text = await res.Content.ReadAsStringAsync();
                var ok = (int)res.StatusCode is >= 200 and < 500 && res.Headers.Contains(PoolEndpoints.RequestIdHeader)
                         && (res.IsSuccessStatusCode || text.Contains("\"__type\""))
                         && (!name.Contains(NotUtf8Case) || text.Contains("\"__type\":\"SerializationException\""));
                if (!ok || name == "valid"
                    && !res.IsSuccessStatusCode) faults.Add($"{operation} {name}: {(int)res.StatusCode} {text[..Math.Min(text.Length, 120)]}");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        var failures = logs.Entries.Where(e => e.Level >= LogLevel.Error || e.Exception is not null).Select(e => e.Text).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    sealed class CollectingLogs : ILoggerProvider
    {
        public readonly ConcurrentQueue<(LogLevel Level, Exception? Exception, string Text)> Entries = new();

        public ILogger CreateLogger(string categoryName) => new Logger(this);

        public void Dispose() { }

        sealed class Logger(CollectingLogs logs) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => true;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
                Func<TState, Exception?, string> formatter) =>
                logs.Entries.Enqueue((logLevel, exception, formatter(state, exception) + (exception is null ? "" : "\n" + exception)));
        }
    }
}
