using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.TestHost;
using Microsoft.IdentityModel.JsonWebTokens;
using Vesk.Server.Pool;
using Vesk.Server.Storage;

namespace Vesk.Server.Tests;

public class PoolTests
{
    [Fact]
    public async Task Sign_up_and_log_in_issue_an_id_token_the_jwks_verifies()
    {
        await using var b = await TestBackend.StartAsync();
        var p = await b.NewIdentityAsync();
        var jwt = new JsonWebToken(p.Token);
        Assert.Equal("RS256", jwt.Alg);
        Assert.Equal(p.Username, jwt.GetPayloadValue<string>("cognito:username"));
        Assert.Equal("id", jwt.GetPayloadValue<string>("token_use"));
        Assert.Equal(b.Client.ClientId, Assert.Single(jwt.Audiences));
        Assert.Equal(b.Service<PoolIssuer>().Issuer, jwt.Issuer);
        Assert.EndsWith("/pool/ap-northeast-1_VeskLocal", jwt.Issuer);
        // Both times are read from the token itself, so the exact comparison does not depend on
        // how long the test runs.
        Assert.Equal(TimeSpan.FromHours(1), jwt.ValidTo - jwt.IssuedAt);
        var jwks = await b.Http.GetStringAsync("/pool/ap-northeast-1_VeskLocal/.well-known/jwks.json");
        Assert.Contains(jwt.Kid, jwks);
        // The quotes make this match the JSON member name, which in an RSA key holds the private
        // exponent, and not a letter d inside a key id.
        Assert.DoesNotContain("\"d\"", jwks); // public parts only
    }

    [Fact]
    public async Task A_burst_of_sign_ups_and_log_ins_hashes_a_few_at_a_time_and_every_one_is_answered()
    {
        // Each hash holds its memory cost while it runs: unbounded, a burst of sign-ups ran the server out of memory.
        await using var b = await TestBackend.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Vesk:Pool:ConcurrentHashes"] = "2",
            ["Vesk:Pool:Argon2MemoryKiB"] = "4096",
        });
        var players = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => Task.Run(b.NewIdentityAsync)));
        Assert.Equal(24, players.Select(p => p.Sub).Distinct().Count());
        Assert.InRange(b.Service<PasswordHasher>().PeakRunning, 1, 2);
    }

    [Fact]
    public async Task Repeated_sign_up_succeeds_with_the_same_password_and_is_refused_with_another()
    {
        await using var b = await TestBackend.StartAsync();
        var (s1, first) = await b.SignUpAsync("user-1", "password-one");
        var (s2, again) = await b.SignUpAsync("user-1", "password-one");
        var (s3, other) = await b.SignUpAsync("user-1", "password-two");
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.BadRequest), (s1, s2, s3));
        // The same UserSub shows that the second call found the existing user and did not create
        // another.
        Assert.Equal(first.GetProperty("UserSub").GetString(), again.GetProperty("UserSub").GetString());
        Assert.Equal("UsernameExistsException", other.GetProperty("__type").GetString());
    }

    [Theory]
    [InlineData("wrong-secret-hash", "NotAuthorizedException")]
    [InlineData("unknown-client", "ResourceNotFoundException")]
    [InlineData("missing-password", "InvalidParameterException")]
    [InlineData("short-password", "InvalidPasswordException")]
    [InlineData("unknown-user", "NotAuthorizedException")]
    [InlineData("wrong-password", "NotAuthorizedException")]
    [InlineData("wrong-flow", "InvalidParameterException")]
    public async Task Pool_errors_use_the_protocol_error_names(string fault, string type)
    {
        await using var b = await TestBackend.StartAsync();
        await b.SignUpAsync("known", "known-password");
        var id = b.Client.ClientId;
        var (status, body) = fault switch
        {
            "wrong-secret-hash" => await b.PoolAsync("SignUp",
                new { ClientId = id, SecretHash = AppClients.SecretHash(id, "not-the-secret", "x"), Username = "x", Password = "password-x" }),
            "unknown-client" => await b.PoolAsync("SignUp", new { ClientId = "nope", SecretHash = "AAAA", Username = "x", Password = "password-x" }),
            "missing-password" => await b.PoolAsync("SignUp", new { ClientId = id, SecretHash = b.SecretHash("x"), Username = "x" }),
            "short-password" => await b.SignUpAsync("x", "short"),
            "unknown-user" => await b.InitiateAuthAsync("nobody", "whatever-password"),
            "wrong-password" => await b.InitiateAuthAsync("known", "other-password"),
            _ => await b.PoolAsync("InitiateAuth",
                new { AuthFlow = "USER_SRP_AUTH", ClientId = id, AuthParameters = new { USERNAME = "known", SECRET_HASH = b.SecretHash("known") } }),
        };
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(type, body.GetProperty("__type").GetString());
    }

    [Fact]
    public async Task An_unknown_user_and_a_wrong_password_get_the_same_answer()
    {
        await using var b = await TestBackend.StartAsync();
        await b.SignUpAsync("known", "known-password");
        var unknown = await b.InitiateAuthAsync("nobody", "known-password");
        var wrong = await b.InitiateAuthAsync("known", "other-password");
        Assert.Equal(wrong.Status, unknown.Status);
        Assert.Equal(wrong.Body.GetRawText(), unknown.Body.GetRawText());
        Assert.Equal("""{"__type":"NotAuthorizedException","message":"Incorrect username or password."}""", wrong.Body.GetRawText());
    }

    [Fact]
    public async Task Failed_log_ins_lock_out_the_guessing_address_but_not_the_owner_elsewhere()
    {
        await using var b = await TestBackend.StartAsync();
        await b.SignUpAsync("victim", "right-password");
        const string stranger = "127.0.0.66", owner = "127.0.0.2";
        for (var i = 0; i < 5; i++) Assert.Equal("Incorrect username or password.", (await LogInFrom(b, stranger, "victim", "guess-" + i)).Message);
        // From the guessing address even the right password is refused now, as the hosted pool answers it.
        Assert.Equal((HttpStatusCode.BadRequest, "NotAuthorizedException", "Password attempts exceeded"),
            await LogInFrom(b, stranger, "victim", "right-password"));
        Assert.Equal(HttpStatusCode.OK, (await LogInFrom(b, owner, "victim", "right-password")).Status);
        // An address guessing across many names is stopped at ten times the limit, for every name.
        for (var i = 0; i < 45; i++) await LogInFrom(b, stranger, "name-" + i % 9, "guess");
        Assert.Equal("Password attempts exceeded", (await LogInFrom(b, stranger, "someone-else", "guess")).Message);
        b.Clock.Advance(TimeSpan.FromMinutes(16));
        Assert.Equal(HttpStatusCode.OK, (await LogInFrom(b, stranger, "victim", "right-password")).Status);
    }

    /// <summary>A password log-in as sent from <paramref name="address"/>.</summary>
    static async Task<(HttpStatusCode Status, string? Type, string? Message)> LogInFrom(TestBackend b, string address, string user, string password)
    {
        var body = JsonSerializer.Serialize(new
        {
            AuthFlow = "USER_PASSWORD_AUTH",
            ClientId = b.Client.ClientId,
            AuthParameters = new Dictionary<string, string> { ["USERNAME"] = user, ["PASSWORD"] = password, ["SECRET_HASH"] = b.SecretHash(user) },
        });
        var context = await b.App.GetTestServer().SendAsync(c =>
        {
            c.Connection.RemoteIpAddress = IPAddress.Parse(address);
            c.Request.Method = "POST";
            c.Request.Path = "/pool/";
            c.Request.Headers["X-Amz-Target"] = "AWSCognitoIdentityProviderService.InitiateAuth";
            c.Request.Body = new MemoryStream(Encoding.UTF8.GetBytes(body));
        });
        var answer = JsonDocument.Parse(context.Response.Body).RootElement;
        return ((HttpStatusCode)context.Response.StatusCode, answer.TryGetProperty("__type", out var t) ? t.GetString() : null,
            answer.TryGetProperty("message", out var m) ? m.GetString() : null);
    }

    [Fact]
    public async Task Not_json_and_unknown_operations_get_pool_errors_not_server_errors()
    {
        await using var b = await TestBackend.StartAsync();
        // Built by hand because PoolAsync serializes its body and so cannot send broken JSON. The
        // header names a real operation, which leaves the body as the only thing to refuse.
        var req = new HttpRequestMessage(HttpMethod.Post, "/pool/") { Content = new StringContent("{nope") };
        req.Headers.Add("X-Amz-Target", "AWSCognitoIdentityProviderService.SignUp");
        var res = await b.Http.SendAsync(req);
        Assert.Equal(HttpStatusCode.BadRequest, res.StatusCode);
        Assert.Contains("SerializationException", await res.Content.ReadAsStringAsync());
        var (status, body) = await b.PoolAsync("AdminDeleteUser", new { });
        Assert.Equal((HttpStatusCode.BadRequest, "UnknownOperationException"), (status, body.GetProperty("__type").GetString()));
    }

    [Fact]
    public async Task Signing_keys_persist_in_the_database_and_a_rotation_keeps_earlier_tokens_valid()
    {
        await using var b = await TestBackend.StartAsync();
        var log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
        var shared = b.Service<SharedPoolStore>();
        // Nothing creates this folder, so neither store finds a key file there and the two can
        // agree on a key only through the database.
        var noFolder = Path.Combine(b.DataFolder, "no-keys-here");
        var first = new SigningKeyStore(shared, noFolder, TimeSpan.FromDays(90), TimeSpan.FromHours(1), b.Clock, log);
        var again = new SigningKeyStore(shared, noFolder, TimeSpan.FromDays(90), TimeSpan.FromHours(1), b.Clock, log);
        Assert.Equal(first.Current.KeyId, again.Current.KeyId);

        var old = again.Current.KeyId;
        again.Rotate();
        Assert.NotEqual(old, again.Current.KeyId);
        // Two keys, the old and the new, are published after the rotation, so a token signed just
        // before it can still be checked.
        Assert.Equal(2, again.PublicKeySet().Keys.Count);
        // The other store learns of the new key when asked to refresh (a token naming it arrives).
        b.Clock.Advance(TimeSpan.FromSeconds(3));
        await first.RefreshAsync();
        Assert.Equal(again.Current.KeyId, first.Current.KeyId);
        // Once three more hours have passed, the next rotation drops the first key, which the
        // earlier rotation had kept, from the published set and from the database.
        b.Clock.Advance(TimeSpan.FromHours(3));
        again.Rotate();
        Assert.DoesNotContain(again.PublicKeySet().Keys, k => k.Kid == old);
        Assert.DoesNotContain((await shared.KeysAsync()), k => k.Kid == old);
    }

    /// <summary>
    /// The contents are an empty file, a well-formed entry whose key must not be accepted, and JSON
    /// that breaks off.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[{\"Kid\":\"x\",\"CreatedUnix\":1,\"Pkcs8\":\"bm90IGEga2V5\"}]")]
    [InlineData("{ cut sho")]
    public async Task A_damaged_key_file_of_an_earlier_version_gives_way_to_a_new_key(string content)
    {
        await using var b = await TestBackend.StartAsync();
        var folder = Directory.CreateDirectory(Path.Combine(b.DataFolder, "old-keys")).FullName;
        File.WriteAllText(Path.Combine(folder, "signing-keys.json"), content);
        var shared = b.Service<SharedPoolStore>();
        // The running backend has already stored a key. Left in place, it alone would satisfy both
        // assertions below, whatever the store did with the damaged file.
        foreach (var k in await shared.KeysAsync()) await shared.RemoveKeysAsync([k.Kid]);
        var store = new SigningKeyStore(shared, folder, TimeSpan.FromDays(90), TimeSpan.FromHours(1), b.Clock,
            Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        Assert.NotEqual("x", store.Current.KeyId);
        // Exactly one key means that the new one was saved and nothing from the file was saved
        // beside it.
        Assert.Single(await shared.KeysAsync());
    }
}
