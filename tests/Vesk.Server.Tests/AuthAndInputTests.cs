/*
 * Sends requests to a test backend over HTTP and checks how it answers bad tokens, malformed
 * bodies, wrong paths and the status settings. Every test starts its own backend on the store
 * given by the constructor, so settings, clock and players are not shared. Most calls go through
 * the helpers of TestBackend, which return the JSON answer, and Error reads the game's code out of
 * it. A refusal usually arrives as HTTP 200 with a code in the body, so tests look at that code,
 * and some also read the player back to show that nothing changed.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.TestHost;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using static Vesk.Server.Tests.TestBackend;

namespace Vesk.Server.Tests;

/// <summary>
/// The class is abstract, so the runner executes its tests only through the two subclasses at the
/// end, once for each store.
/// </summary>
public abstract class AuthAndInputTests(StoreKind kind)
{
    /// <summary>
    /// Builds a token with the claims of a player's ID token, then lets the caller change one thing
    /// or sign with another key. Since the rest stays valid, the refusal can be put down to that
    /// one difference. The times come from the backend's clock, which the tests can move, and not
    /// from the system's.
    /// </summary>
    static string Forge(TestBackend b, TestPlayer p, Func<SecurityTokenDescriptor, SecurityTokenDescriptor> change, SigningCredentials? credentials)
    {
        // The issuer is read from a token the backend really issued, so a forged one differs in it
        // only when the variant asks for that.
        var jwt = new JsonWebToken(p.Token);
        var descriptor = change(new SecurityTokenDescriptor
        {
            Issuer = jwt.Issuer,
            Audience = b.Client.ClientId,
            IssuedAt = b.Clock.Now.UtcDateTime,
            NotBefore = b.Clock.Now.UtcDateTime,
            Expires = b.Clock.Now.UtcDateTime.AddHours(1),
            SigningCredentials = credentials,
            Claims = new Dictionary<string, object> { ["sub"] = p.Sub, ["cognito:username"] = p.Username, ["token_use"] = "id" },
        });
        // The default times are switched off so that the handler adds none from the system clock;
        // the descriptor sets all three itself.
        return new JsonWebTokenHandler { SetDefaultTimesOnTokenCreation = false }.CreateToken(descriptor);
    }

    /// <summary>
    /// Keeps the payload of a genuine token but declares the algorithm none. The result ends in a
    /// dot because a compact token has three parts, and here the signature part is empty.
    /// </summary>
    static string Unsigned(TestPlayer p)
    {
        var jwt = new JsonWebToken(p.Token);
        string B64(string s) => Base64UrlEncoder.Encode(s);
        return B64("{\"alg\":\"none\",\"typ\":\"JWT\"}") + "." + B64(Encoding.UTF8.GetString(Base64UrlEncoder.DecodeBytes(jwt.EncodedPayload))) + ".";
    }

    /// <summary>
    /// Code 60 stands for a token that is missing or not accepted, 61 for one that was good but has
    /// run out, and 0 for success. The last row shows that a leading "Bearer " is tolerated.
    /// </summary>
    [SkippableTheory]
    [InlineData("missing", "60")]
    [InlineData("garbage", "60")]
    [InlineData("other-key", "60")]
    [InlineData("other-key-same-kid", "60")]
    [InlineData("alg-none", "60")]
    [InlineData("hs256-public-key", "60")]
    [InlineData("wrong-audience", "60")]
    [InlineData("wrong-issuer", "60")]
    [InlineData("access-token", "60")]
    [InlineData("expired", "61")]
    [InlineData("bearer-prefix", "0")]
    public async Task Tokens_are_verified_through_the_jwks(string variant, string expected)
    {
        await using var b = await StartAsync(kind);
        var p = await b.NewPlayerAsync();
        // Giving the foreign key the same key id gets it past the lookup by id, so only the
        // signature check can refuse it. The other foreign key already fails because its id is
        // unknown.
        var kid = new JsonWebToken(p.Token).Kid;
        var otherRsa = new RsaSecurityKey(RSA.Create(2048)) { KeyId = "someone-else" };
        var sameKid = new RsaSecurityKey(RSA.Create(2048)) { KeyId = kid };
        var jwks = b.Service<Vesk.Server.Pool.SigningKeyStore>().PublicKeySet();
        // The published key, serialised, serves as an HMAC secret. A verifier that took the
        // algorithm from the token's header could be talked into accepting a signature made from
        // public data, so this must end in 60.
        var publicKeyBytes = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(jwks.Keys[0]));
        // The wrong audience and wrong issuer are signed with the server's current key, so the
        // signature holds and the claim alone is at fault. The access token is issued by the
        // backend itself and is refused for being the wrong kind. The expired variant has no arm
        // and takes the genuine token from the default.
        string? token = variant switch
        {
            "missing" => null,
            "garbage" => "not.a.token",
            "other-key" => Forge(b, p, d => d, new SigningCredentials(otherRsa, SecurityAlgorithms.RsaSha256)),
            "other-key-same-kid" => Forge(b, p, d => d, new SigningCredentials(sameKid, SecurityAlgorithms.RsaSha256)),
            "alg-none" => Unsigned(p),
            "hs256-public-key" =>
                Forge(b, p, d => d, new SigningCredentials(new SymmetricSecurityKey(publicKeyBytes) { KeyId = kid }, SecurityAlgorithms.HmacSha256)),
            "wrong-audience" => Forge(b, p, d => { d.Audience = "another-client"; return d; },
                new SigningCredentials(b.Service<Vesk.Server.Pool.SigningKeyStore>().Current, SecurityAlgorithms.RsaSha256)),
            "wrong-issuer" => Forge(b, p, d => { d.Issuer = "https://elsewhere.example/pool"; return d; },
                new SigningCredentials(b.Service<Vesk.Server.Pool.SigningKeyStore>().Current, SecurityAlgorithms.RsaSha256)),
            "access-token" => (await b.InitiateAuthAsync(p.Username, p.Password)).Body.GetProperty("AuthenticationResult")
                .GetProperty("AccessToken").GetString(),
            "bearer-prefix" => "Bearer " + p.Token,
            _ => p.Token,
        };
        // The clock moves only after the token was issued and before it is used, which takes the
        // unchanged token past its end.
        if (variant == "expired") b.Clock.Advance(TimeSpan.FromMinutes(62));
        // Indispensable is a run of JSON fields without braces, so each body here puts its own
        // braces around it and can add more fields after a comma.
        var res = await b.ApiAsync("/user/login/", "{" + Indispensable + "}", token);
        Assert.Equal(expected, Error(res));
    }

    [SkippableFact]
    public async Task Status_check_needs_no_token_and_the_dev_api_is_off_by_default()
    {
        await using var b = await StartAsync(kind);
        // The status path is called with a null token and still answers 0, unlike the login path
        // above, which answers 60 to that.
        Assert.Equal("0", Error(await b.ApiAsync("/status/check/", "{" + Indispensable + "}", null)));
        // With the setting absent the path answers 404, just as an unknown one does, rather than a
        // game code.
        var res = await b.Http.PostAsync("/noauth/user/login/", new StringContent("{\"userid\":\"dev\"," + Indispensable + "}"));
        Assert.Equal(HttpStatusCode.NotFound, res.StatusCode);
    }

    [SkippableFact]
    public async Task The_dev_api_when_switched_on_takes_the_player_from_the_body()
    {
        await using var b = await StartAsync(kind, settings: new Dictionary<string, string?> { ["Vesk:Dev:NoAuth"] = "true" });
        // No token is sent, so the userid in the body is all that identifies the player. The login
        // that follows finds the name again, which shows that both calls reached the same player.
        var (_, created) = await b.PostAsync("/noauth/user/create/", "{\"userid\":\"dev-1\"," + Indispensable + ",\"name\":\"開発\"}", null);
        Assert.Equal("0", Error(created));
        var (_, login) = await b.PostAsync("/noauth/user/login/", "{\"userid\":\"dev-1\"," + Indispensable + "}", null);
        Assert.Equal("開発", login.GetProperty("user").GetProperty("name").GetString());
    }

    [SkippableFact]
    public async Task The_dev_api_answers_loopback_callers_only()
    {
        await using var b = await StartAsync(kind, settings: new Dictionary<string, string?> { ["Vesk:Dev:NoAuth"] = "true" });
        var server = b.App.GetTestServer();
        // The request is built on the test server itself because an HttpClient cannot set the
        // caller's address. The dev API is on and the body is complete, so the 404 can only be due
        // to that address.
        var ctx = await server.SendAsync(c =>
        {
            c.Request.Method = "POST";
            c.Request.Path = "/noauth/user/create/";
            c.Connection.RemoteIpAddress = IPAddress.Parse("192.0.2.7");
            c.Request.Body = new MemoryStream(Encoding.UTF8.GetBytes("{\"userid\":\"dev-2\"," + Indispensable + ",\"name\":\"外から\"}"));
        });
        Assert.Equal(404, ctx.Response.StatusCode);
        var (_, login) = await b.PostAsync("/noauth/user/login/", "{\"userid\":\"dev-2\"," + Indispensable + "}", null);
        Assert.Equal("100", Error(login)); // nothing was registered
    }

    [SkippableFact]
    public async Task A_body_userid_naming_someone_else_is_refused()
    {
        await using var b = await StartAsync(kind);
        var p = await b.NewPlayerAsync();
        var other = await b.NewPlayerAsync();
        // The token belongs to one player and the userid to another who does exist, so the refusal
        // is about the mismatch and not about an unknown name.
        var res = await b.ApiAsync("/rps/create/", p, $",\"userid\":\"{other.Username}\"");
        Assert.Equal("30", Error(res));
        // The caller's value is still 5, so the refused request took nothing.
        Assert.Equal(5, Int(await b.UserAsync(p), "lp"));
    }

    /// <summary>
    /// Each row holds a path, a body and the expected code. Text that is not a JSON object gives
    /// 50; a missing field, a wrong type or a value out of range gives 30. Types are strict both
    /// ways: gachaid must be a number and shopid a string. Numeric strings must be in their plain
    /// form, so "00", "+1", " 1", "-0" and "01" are refused although a lenient parser would take
    /// them. The values 1e40 and the twenty-digit shopid exceed 64 bits and must be refused, not
    /// overflow. Well-formed requests that break a rule get codes of their own, such as 304 for
    /// five draws.
    /// </summary>
    public static TheoryData<string, string, string> BadBodies => new()
    {
        { "/gacha/rot/", "not json", "50" },
        { "/gacha/rot/", "[1,2]", "50" },
        { "/gacha/rot/", "{\"os_type\":1,\"app_version\":\"1.0.8\"}", "30" },
        { "/gacha/rot/", "{\"os_type\":\"1\"}", "30" },
        { "/gacha/rot/", "{" + Indispensable + ",\"gachaid\":\"11\",\"rotcount\":1,\"free\":0,\"gp\":0}", "30" },
        { "/gacha/rot/", "{" + Indispensable + ",\"gachaid\":11,\"rotcount\":1,\"free\":0}", "30" },
        { "/gacha/rot/", "{" + Indispensable + ",\"gachaid\":11,\"rotcount\":1,\"free\":7,\"gp\":0}", "30" },
        { "/gacha/rot/", "{" + Indispensable + ",\"gachaid\":-1,\"rotcount\":1,\"free\":0,\"gp\":0}", "30" },
        { "/gacha/rot/", "{" + Indispensable + ",\"gachaid\":1e40,\"rotcount\":1,\"free\":0,\"gp\":0}", "30" },
        { "/gacha/rot/", "{" + Indispensable + ",\"gachaid\":11,\"rotcount\":5,\"free\":0,\"gp\":0}", "304" },
        { "/gacha/rot/", "{" + Indispensable + ",\"gachaid\":11,\"rotcount\":10,\"free\":1,\"gp\":0}", "304" },
        { "/shop/buy/", "{" + Indispensable + ",\"shopid\":1,\"productid\":\"1\",\"tc\":0,\"ftc\":0}", "30" },
        { "/shop/buy/", "{" + Indispensable + ",\"shopid\":\"1\",\"productid\":\"1\",\"tc\":\"0\",\"ftc\":0}", "30" },
        { "/shop/buy/", "{" + Indispensable + ",\"shopid\":\"1\",\"productid\":\"99\",\"tc\":0,\"ftc\":0}", "30" },
        { "/shop/buy/", "{" + Indispensable + ",\"os_type\":\"2\",\"shopid\":\"1\",\"productid\":\"1\",\"tc\":0,\"ftc\":0}", "30" },
        { "/shop/buy/", "{" + Indispensable + ",\"shopid\":\"99999999999999999999\",\"productid\":\"1\",\"tc\":0,\"ftc\":0}", "30" },
        { "/rps/play/", "{" + Indispensable + ",\"datetime\":\"x\",\"user_hand\":\"4\"}", "30" },
        { "/rps/play/", "{" + Indispensable + ",\"datetime\":\"x\",\"user_hand\":0}", "30" },
        { "/rps/play/", "{" + Indispensable + ",\"datetime\":\"x\",\"user_hand\":\"00\"}", "30" },
        { "/rps/play/", "{" + Indispensable + ",\"datetime\":\"x\",\"user_hand\":\"+1\"}", "30" },
        { "/rps/play/", "{" + Indispensable + ",\"datetime\":\"x\",\"user_hand\":\" 1\"}", "30" },
        { "/rps/play/", "{" + Indispensable + ",\"datetime\":\"x\",\"user_hand\":\"-0\"}", "30" },
        { "/shop/buy/", "{" + Indispensable + ",\"shopid\":\"01\",\"productid\":\"1\",\"tc\":0,\"ftc\":0}", "30" },
        { "/shop/buy/", "{" + Indispensable + ",\"shopid\":\"1 \",\"productid\":\"1\",\"tc\":0,\"ftc\":0}", "30" },
        { "/user/create/", "{" + Indispensable + ",\"name\":\"\"}", "30" },
        { "/user/create/", "{" + Indispensable + ",\"name\":\"a\\u0007b\"}", "30" },
        { "/user/create/", "{" + Indispensable + ",\"name\":\"名前がとても長すぎるプレイヤーです\"}", "30" },
        { "/user/create/", "{" + Indispensable + ",\"name\":\"\\ud800x\"}", "30" },
        { "/mail/receive/", "{" + Indispensable + "}", "30" },
        { "/mail/receive/", "{" + Indispensable + ",\"mailid\":12}", "30" },
        { "/mail/receive/", "{" + Indispensable + ",\"mailid\":\"-1\"}", "30" },
        { "/mail/receive/", "{" + Indispensable + ",\"mailid\":\"19\"}", "30" },
        { "/mail/receive/", "{" + Indispensable + ",\"mailid\":\"ALL\"}", "30" },
        { "/transfer/password/", "{" + Indispensable + ",\"password\":12345678}", "30" },
        { "/transfer/password/", "{" + Indispensable + ",\"password\":\"pass word1\"}", "512" },
        { "/transfer/takeover/", "{" + Indispensable + ",\"code\":\"ABCDEFGHJKLM\"}", "30" },
        { "/transfer/takeover/", "{" + Indispensable + ",\"code\":\"ABCDEFGHJKLM\",\"password\":\"password1\"}", "513" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadBodies))]
    public async Task Bad_bodies_get_their_code_and_change_nothing(string path, string body, string code)
    {
        await using var b = await StartAsync(kind);
        // The player gets a distinct name, so a refused /user/create/ that renamed it anyway would
        // show in the comparison.
        var p = await b.NewPlayerAsync("元の名前");
        // The raw JSON of the whole user is kept, so a change in any field it reports is noticed,
        // not only in those a request was about.
        var before = (await b.UserAsync(p)).GetRawText();
        var (status, res) = await b.PostAsync("/api" + path, body, p.Token);
        // The HTTP status is compared together with the code, because bad input has to be answered
        // with 200 and must not surface as a server error.
        Assert.Equal((HttpStatusCode.OK, code), (status, Error(res)));
        Assert.Equal(before.Replace("lastlogin", ""), (await b.UserAsync(p)).GetRawText().Replace("lastlogin", ""));
    }

    [SkippableFact]
    public async Task Oversized_bodies_unknown_paths_and_other_methods_are_refused_plainly()
    {
        await using var b = await StartAsync(kind);
        var p = await b.NewPlayerAsync();
        // The body is valid JSON with all common fields and a good token; it stands out only by
        // its 40,000 letters.
        var big = "{" + Indispensable + ",\"name\":\"" + new string('a', 40_000) + "\"}";
        Assert.Equal("30", Error(await b.ApiAsync("/user/create/", big, p.Token)));
        var (s404, r404) = await b.PostAsync("/api/no/such/path/", "{" + Indispensable + "}", p.Token);
        // Unlike a bad body, an unknown path is also visible in the HTTP status, with code 40
        // beside it.
        Assert.Equal((HttpStatusCode.NotFound, "40"), (s404, Error(r404)));
        // The path exists for POST, so a GET has to give 405 and not 404.
        var get = await b.Http.GetAsync("/api/user/login/");
        Assert.Equal(HttpStatusCode.MethodNotAllowed, get.StatusCode);
    }

    /// <summary>
    /// The columns are the setting, its value, the app version and os_type sent, and the expected
    /// code. Version 1.0.8 is below a minimum of 1.0.9 and gives 1, while a version equal to the
    /// minimum passes that check, so the fourth row gets its 2 from os_type 3. A version that
    /// cannot be parsed gets the same 80 as a blocked one. The ending :0 is the configuration's way
    /// of naming the first entry of a list.
    /// </summary>
    [SkippableTheory]
    [InlineData("Vesk:Status:Maintenance", "true", "1.0.8", "1", "10")]
    [InlineData("Vesk:Status:MaintenanceWithUpdate", "true", "1.0.8", "1", "11")]
    [InlineData("Vesk:Status:MinimumAppVersion", "1.0.9", "1.0.8", "1", "1")]
    [InlineData("Vesk:Status:MinimumAppVersion", "1.0.8", "1.0.8", "3", "2")]
    [InlineData("Vesk:Status:BlockedAppVersions:0", "1.0.8", "1.0.8", "1", "80")]
    [InlineData("Vesk:Status:MinimumAppVersion", "1.0.8", "x.y", "1", "80")]
    [InlineData("Vesk:Status:ExaminationAppVersions:0", "1.0.8", "1.0.8", "2", "9")]
    public async Task Status_check_answers_maintenance_version_and_examination_codes(string key, string value, string version, string os, string code)
    {
        await using var b = await StartAsync(kind, settings: new Dictionary<string, string?> { [key] = value });
        var body = $"{{\"os_type\":\"{os}\",\"app_version\":\"{version}\"}}";
        Assert.Equal(code, Error(await b.ApiAsync("/status/check/", body, null)));
    }

    [SkippableFact]
    public async Task Maintenance_closes_every_path()
    {
        await using var b = await StartAsync(kind, settings: new Dictionary<string, string?> { ["Vesk:Status:Maintenance"] = "true" });
        // Only an identity is made, not a registered player, because registering is the very call
        // that maintenance has to stop.
        var p = await b.NewIdentityAsync();
        Assert.Equal("10", Error(await b.ApiAsync("/user/create/", p, ",\"name\":\"x\"")));
    }
}

/// <summary>
/// The subclasses add nothing but the store; the runner finds the inherited tests through them. A
/// new store needs a subclass of its own to be covered.
/// </summary>
public sealed class AuthAndInputTestsSqlite() : AuthAndInputTests(StoreKind.Sqlite);
public sealed class AuthAndInputTestsPostgres() : AuthAndInputTests(StoreKind.Postgres);
