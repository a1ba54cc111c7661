/*
 * Hosts the real backend in memory for the other tests and gives them helpers to act as a game
 * client. StartAsync prepares the store, a data folder and the configuration, starts the host and
 * only then wraps it in a TestBackend. A test usually goes on with NewPlayerAsync, which signs up
 * and logs in through the pool endpoint and registers the player through the game API, and then
 * posts with that player's token. SetItemAsync and UpdatePlayerAsync bypass HTTP and write to the
 * same store. DisposeAsync stops the host before it removes the schema and the folder.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;
using Vesk.Server.Hosting;
using Vesk.Server.Pool;
using Vesk.Server.Storage;

namespace Vesk.Server.Tests;

public enum StoreKind { Sqlite, Postgres }

/// <summary>A settable clock for the server under test.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    /// <summary>
    /// Stands still until a test sets it or calls Advance, so two readings with no step between
    /// them are equal.
    /// </summary>
    public DateTimeOffset Now { get; set; } = start;
    public override DateTimeOffset GetUtcNow() => Now;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>A registered player of the server under test.</summary>
public sealed record TestPlayer(string Username, string Password, string Token, string Sub);

/// <summary>
/// The whole backend in process on a test server, with a temporary data folder, a fixed clock (game zone Asia/Tokyo),
/// a seeded random and cheap password hashing.
/// </summary>
public sealed class TestBackend : IAsyncDisposable
{
    // Wednesday 2026-12-23 12:00 in Tokyo: the twelfth episode's gacha is open.
    public static readonly DateTimeOffset Start = new(2026, 12, 23, 3, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// The fields carry no braces, so that callers can add more: with the extra text ,"mailid":"7"
    /// the body becomes one object of three fields.
    /// </summary>
    public const string Indispensable = "\"os_type\":\"1\",\"app_version\":\"1.0.8\"";

    // One signing key for the whole test run, in the key file format the server imports: RSA keys are slow to make.
    static readonly Lazy<string> KeyTemplate = new(() =>
    {
        // The process id keeps test processes that run side by side from writing the same file.
        var dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "vesk-test-keys-" + Environment.ProcessId)).FullName;
        var file = Path.Combine(dir, "signing-keys.json");
        using var rsa = RSA.Create(2048);
        // The time in the key is 86400 seconds, one day, before Start, so on the default clock it
        // already lies in the past.
        File.WriteAllText(file, JsonSerializer.Serialize(new[]
        {
            new StoredSigningKey(Guid.NewGuid().ToString("N"), Start.ToUnixTimeSeconds() - 86400,
                Convert.ToBase64String(rsa.ExportPkcs8PrivateKey())),
        }));
        return file;
    });

    public WebApplication App { get; }
    public HttpClient Http { get; }
    public ManualClock Clock { get; }
    public string DataFolder { get; }
    public AppClientSettings Client { get; }
    /// <summary>
    /// Set just for a backend that created its own schema. It stays null on SQLite and for a
    /// sharing instance, and DisposeAsync drops a schema only when this is set.
    /// </summary>
    readonly string? pgSchema;
    readonly string? pgConnection;

    /// <summary>
    /// Needs a host that is already started, since the test client and the first app client are
    /// taken from it here.
    /// </summary>
    TestBackend(WebApplication app, ManualClock clock, string dataFolder, string? pgConnection, string? pgSchema)
    {
        App = app;
        Clock = clock;
        DataFolder = dataFolder;
        this.pgConnection = pgConnection;
        this.pgSchema = pgSchema;
        Http = app.GetTestClient();
        Client = app.Services.GetRequiredService<AppClients>().All[0];
    }

    public T Service<T>() where T : notnull => App.Services.GetRequiredService<T>();

    public static string? PostgresConnection => Environment.GetEnvironmentVariable("VESK_TEST_POSTGRES");

    /// <summary>Starts a backend. <paramref name="rules"/> may change the default
    /// rules file; <paramref name="settings"/> adds configuration.</summary>
    public static async Task<TestBackend> StartAsync(StoreKind kind = StoreKind.Sqlite, Action<JsonNode>? rules = null,
        IDictionary<string, string?>? settings = null, DateTimeOffset? start = null, TestBackend? sharing = null)
    {
        string? pg = null, schema = null;
        // The connection string taken over already names the first instance's schema, and kind is
        // not looked at. Dispose the sharing instance first, because the owner drops the tables
        // that both use.
        if (sharing is not null)
        {
            // A second instance on the same PostgreSQL database: app client and signing keys come from the database.
            pg = sharing.pgConnection;
        }
        else if (kind == StoreKind.Postgres)
        {
            // Skip.If works by throwing, so a test that asks for PostgreSQL must be a
            // SkippableFact or SkippableTheory, or it would count as failed.
            Skip.If(string.IsNullOrWhiteSpace(PostgresConnection),
                "PostgreSQL tests skipped: set VESK_TEST_POSTGRES to a connection string (see .ci/postgres.sh).");
            // A prefix and 32 hex digits make a name that starts with a letter and needs no quotes
            // in the SQL below. The schema must exist before the host starts and looks for its
            // tables.
            schema = "t_" + Guid.NewGuid().ToString("N");
            await using (var c = new NpgsqlConnection(PostgresConnection))
            {
                await c.OpenAsync();
                await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
                await cmd.ExecuteNonQueryAsync();
            }
            // The search path sends table names without a schema to this test's own schema, which
            // keeps tests on one database apart.
            pg = new NpgsqlConnectionStringBuilder(PostgresConnection) { SearchPath = schema, MaxPoolSize = 20 }.ToString();
        }
        var data = Path.Combine(Path.GetTempPath(), "vesk-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(data, "keys"));
        File.Copy(KeyTemplate.Value, Path.Combine(data, "keys", "signing-keys.json"));
        var config = new Dictionary<string, string?>
        {
            ["Vesk:DataFolder"] = data,
            ["Vesk:Game:TimeZone"] = "Asia/Tokyo",
            ["Vesk:Game:RandomSeed"] = "1234",
            ["Vesk:Pool:Argon2MemoryKiB"] = "64",
            ["Vesk:Pool:Argon2Iterations"] = "1",
            ["Vesk:Pool:RequestsPerClientPerMinute"] = "100000",
            // Many test servers share one PostgreSQL server and its connection limit.
            ["Vesk:Storage:WriteLanes"] = "4",
            ["ConnectionStrings:Game"] = pg ?? "",
        };
        // The callback edits a parsed copy that is saved in this backend's data folder. The
        // rules.json beside the test assembly is shared by the whole run and must stay as it is.
        if (rules is not null)
        {
            var node = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "rules.json")))!;
            rules(node);
            var file = Path.Combine(data, "rules.json");
            File.WriteAllText(file, node.ToJsonString());
            config["Vesk:Game:RulesFile"] = file;
        }
        // Applied last, so a setting given by the test replaces the default of the same key, the
        // rules file path included.
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>()) config[k] = v;
        var clock = new ManualClock(start ?? Start);
        var app = BackendHost.Build([], b =>
        {
            b.Configuration.AddInMemoryCollection(config);
            b.WebHost.UseTestServer();
            b.Logging.ClearProviders();
        }, clock: clock);
        await BackendHost.StartAsync(app);
        return new TestBackend(app, clock, data, pg, schema);
    }

    public string SecretHash(string username) => AppClients.SecretHash(Client.ClientId, Client.ClientSecret, username);

    /// <summary>
    /// Returns the status without checking it, so tests can also look at refusals. The answer has
    /// to be JSON, since parsing an empty text throws. Clone frees the element from its document so
    /// that it can be handed out.
    /// </summary>
    public async Task<(HttpStatusCode Status, JsonElement Body)> PoolAsync(string action, object body)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, "/pool/")
        {
            Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8),
        };
        // StringContent would announce text/plain, so the type is replaced by that of the pool
        // protocol; the action travels in the header below, not in the path.
        req.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-amz-json-1.1");
        req.Headers.Add("X-Amz-Target", "AWSCognitoIdentityProviderService." + action);
        var res = await Http.SendAsync(req);
        var text = await res.Content.ReadAsStringAsync();
        return (res.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }

    /// <summary>
    /// The serializer writes the property names of these anonymous objects as they stand, so
    /// renaming one changes the request.
    /// </summary>
    public Task<(HttpStatusCode Status, JsonElement Body)> SignUpAsync(string user, string password) =>
        PoolAsync("SignUp", new { ClientId = Client.ClientId, SecretHash = SecretHash(user), Username = user, Password = password });

    public Task<(HttpStatusCode Status, JsonElement Body)> InitiateAuthAsync(string user, string password) =>
        PoolAsync("InitiateAuth", new
        {
            AuthFlow = "USER_PASSWORD_AUTH",
            ClientId = Client.ClientId,
            AuthParameters = new Dictionary<string, string> { ["USERNAME"] = user, ["PASSWORD"] = password, ["SECRET_HASH"] = SecretHash(user) },
        });

    /// <summary>Signs up and logs in a new pool identity, without registering it as a player.</summary>
    public async Task<TestPlayer> NewIdentityAsync()
    {
        var user = Guid.NewGuid().ToString();
        var pass = Guid.NewGuid().ToString();
        var (status, _) = await SignUpAsync(user, pass);
        Assert.Equal(HttpStatusCode.OK, status);
        var (s2, auth) = await InitiateAuthAsync(user, pass);
        Assert.Equal(HttpStatusCode.OK, s2);
        var token = auth.GetProperty("AuthenticationResult").GetProperty("IdToken").GetString()!;
        // The subject is read from the token's own claims. It is the key under which the store
        // helpers below find the player.
        var sub = new Microsoft.IdentityModel.JsonWebTokens.JsonWebToken(token).Subject;
        return new TestPlayer(user, pass, token, sub);
    }

    /// <summary>Logs the player in to the pool again, for a fresh token after the clock has moved on.</summary>
    public async Task<TestPlayer> RefreshAsync(TestPlayer p)
    {
        // A failed log-in shows up as a missing AuthenticationResult, which throws. The given
        // record is not changed: callers must go on with the returned one, or they keep sending
        // the old token.
        var (_, auth) = await InitiateAuthAsync(p.Username, p.Password);
        return p with { Token = auth.GetProperty("AuthenticationResult").GetProperty("IdToken").GetString()! };
    }

    /// <summary>A new identity registered as a player.</summary>
    public async Task<TestPlayer> NewPlayerAsync(string name = "アメロ好き")
    {
        var p = await NewIdentityAsync();
        // In the interpolated text two braces stand for one, so the third opens the expression.
        // Serializing the name adds its quotes and escapes whatever it contains.
        var res = await ApiAsync("/user/create/", $"{{{Indispensable},\"name\":{JsonSerializer.Serialize(name)}}}", p.Token);
        Assert.Equal("0", res.GetProperty("error").GetString());
        return p;
    }

    public async Task<(HttpStatusCode Status, JsonElement Body)> PostAsync(string path, string body, string? token)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8) };
        // The token is sent bare, with no scheme before it, and header validation is skipped so
        // that odd values can be sent too. A null token leaves the header out.
        if (token is not null) req.Headers.TryAddWithoutValidation("Authorization", token);
        var res = await Http.SendAsync(req);
        var text = await res.Content.ReadAsStringAsync();
        Assert.DoesNotContain("   at ", text); // never a stack trace
        return (res.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }

    /// <summary>Posts to the game API and returns the answer record.</summary>
    public async Task<JsonElement> ApiAsync(string path, string body, string? token)
    {
        // The HTTP status is dropped here; tests read the outcome from the error field, and those
        // that need the status call PostAsync.
        var (_, json) = await PostAsync("/api" + path, body, token);
        return json;
    }

    /// <summary>
    /// The extra text is pasted in behind the common fields, so it must be empty or start with a
    /// comma.
    /// </summary>
    public Task<JsonElement> ApiAsync(string path, TestPlayer p, string extra = "") =>
        ApiAsync(path, "{" + Indispensable + extra + "}", p.Token);

    public async Task<JsonElement> UserAsync(TestPlayer p)
    {
        var res = await ApiAsync("/user/login/", p);
        Assert.Equal("0", Error(res));
        return res.GetProperty("user");
    }

    public static string Error(JsonElement res) => res.GetProperty("error").GetString()!;

    /// <summary>
    /// The API sends these numbers as JSON strings, such as "5"; a bare JSON number would make
    /// GetString throw.
    /// </summary>
    public static int Int(JsonElement e, string name) => int.Parse(e.GetProperty(name).GetString()!);

    /// <summary>Sets an item count directly in the store (test set-up only).</summary>
    public async Task SetItemAsync(TestPlayer p, int serverItemId, long count)
    {
        var db = Service<GameDatabase>();
        await using var s = await db.BeginAsync(true, default);
        // The time comes from the manual clock and not the system's, so the stored row agrees with
        // what the server takes for now.
        await Service<PlayerStore>().SetItemAsync(s, p.Sub, serverItemId, count, Clock.Now.ToUnixTimeMilliseconds());
        await s.CommitAsync();
    }

    public async Task UpdatePlayerAsync(TestPlayer p, Action<PlayerRow> change)
    {
        var db = Service<GameDatabase>();
        var store = Service<PlayerStore>();
        await using var s = await db.BeginAsync(true, default);
        // The row is read and written back in one transaction, and the callback changes it in
        // place. The player must be registered: an identity straight from NewIdentityAsync has no
        // row.
        var row = (await store.GetAsync(s, p.Sub, true))!;
        change(row);
        await store.UpdateAsync(s, row);
        await s.CommitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // The host goes first, so that it no longer uses the tables and files removed below.
        await App.StopAsync();
        await App.DisposeAsync();
        if (pgSchema is not null)
        {
            // Disposed connections stay open in Npgsql's pools; this closes the idle ones for the
            // whole process, so other backends just open new ones.
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(PostgresConnection);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA {pgSchema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
        // A file still held open must not fail a test that has passed, so the folder may stay
        // behind in the temp directory.
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}
