/*
 * Starts the real server as a child process on a temporary data folder, kills it while sixteen
 * players are drawing, and then reads its SQLite file to check that no answered draw is missing.
 * The players are registered one after another through the sign-in pool and the game API, and then
 * each runs its own request loop, counting the draws answered with error "0". After the kill, the
 * gp missing from each stored balance is compared with that player's count. The database may be
 * read only after the process has exited and the loops have ended, because until then both sides
 * can still change.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Vesk.Server.Pool;

namespace Vesk.Server.Tests;

/// <summary>The standalone server killed outright under load keeps every write it has answered as done.</summary>
public sealed class CrashDurabilityTests
{
    const string ClientId = "crash-test-client";
    const string ClientSecret = "crash-test-secret-0123456789";

    [Fact]
    public async Task A_server_killed_under_load_loses_no_acknowledged_draw()
    {
        var data = Path.Combine(Path.GetTempPath(), "vesk-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // At a cost of 1 gp a draw and a start of 99999 gp, the gp a player has spent equals the
        // number of draws stored, so a stored balance of 99959 means 40 draws.
        var rules = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "rules.json")))!;
        rules["gacha"]!["singleCost"] = 1;
        rules["newPlayer"]!["gp"] = 99999;
        File.WriteAllText(Path.Combine(data, "rules.json"), rules.ToJsonString());
        var port = FreePort();
        var baseUrl = $"http://127.0.0.1:{port}";
        using var server = StartServer(data, baseUrl);
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(10) };
            await WaitUntilUp(http, server);
            var players = new List<(string User, string Token)>();
            for (var i = 0; i < 16; i++) players.Add(await Register(http, i));
            var gachaId = (await Api(http, "/gacha/openlist/", "", players[0].Token)).GetProperty("gacha").EnumerateArray()
                .First(g => DateTime.Parse(g.GetProperty("start_date").GetString()!) <= DateTime.Now).GetProperty("gachaid").GetString();

            var acknowledged = new int[players.Count];
            using var stop = new CancellationTokenSource();
            // One loop per player with one request in flight at a time. A refused draw is not
            // counted and the loop goes on. Any exception ends the loop quietly once the server
            // has exited or stop is set, and a connection error ends it even earlier, since a
            // broken connection can be noticed before HasExited turns true. Anything else thrown
            // while the server is alive reaches Task.WhenAll and fails the test.
            var load = players.Select((p, i) => Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    try
                    {
                        var res = await Api(http, "/gacha/rot/",
                            $",\"userid\":\"{p.User}\",\"gachaid\":{gachaId},\"rotcount\":1,\"free\":0,\"gp\":0", p.Token);
                        if (res.GetProperty("error").GetString() == "0") Interlocked.Increment(ref acknowledged[i]);
                    }
                    catch (Exception) when (stop.IsCancellationRequested || server.HasExited)
                    {
                        return;
                    }
                    catch (HttpRequestException)
                    {
                        return;
                    }
                }
            })).ToArray();
            await Task.Delay(1500);
            Assert.True(acknowledged.Sum() > 0, "no draw was answered before the kill");
            server.Kill();
            await server.WaitForExitAsync();
            // Cancelling comes after the exit, so the loops are still sending when the process
            // dies. Only when they have all finished are the counts final.
            stop.Cancel();
            await Task.WhenAll(load);

            // Without pooling, disposing the connection closes the file. That happens at the end
            // of the try block, before the folder is deleted in finally.
            using var db =
                new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(data, "vesk.db"), Pooling = false }.ToString());
            db.Open();
            for (var i = 0; i < players.Count; i++)
            {
                using var cmd = db.CreateCommand();
                cmd.CommandText = "SELECT gp FROM players WHERE username = @u";
                cmd.Parameters.AddWithValue("@u", players[i].User);
                var stored = 99999 - Convert.ToInt64(cmd.ExecuteScalar());
                // More may be stored than was answered, as the kill can fall between the commit
                // and the answer. Fewer would be a lost write.
                Assert.True(stored >= acknowledged[i], $"player {i}: {acknowledged[i]} draws answered, {stored} stored");
            }
        }
        finally
        {
            // The server is still running here only when something failed before the kill. A
            // folder that cannot be deleted is left behind, so that cleaning up does not hide the
            // test's own result.
            if (!server.HasExited) server.Kill();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    static Process StartServer(string data, string url)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = data,
        };
        // The rules path names the edited copy in the data folder. The low Argon2 cost keeps
        // sixteen sign-ups quick, and the high request limit keeps the load from being throttled.
        // ArgumentList passes each entry as one argument, so paths with spaces need no quoting.
        foreach (var a in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Vesk.Server.dll"), "--urls", url,
            "--Vesk:DataFolder=" + data, "--Vesk:Game:RulesFile=" + Path.Combine(data, "rules.json"),
            "--Vesk:Pool:Argon2MemoryKiB=64", "--Vesk:Pool:Argon2Iterations=1", "--Vesk:Pool:RequestsPerClientPerMinute=100000",
            "--Vesk:Pool:Clients:0:ClientId=" + ClientId, "--Vesk:Pool:Clients:0:ClientSecret=" + ClientSecret,
            "--Logging:LogLevel:Default=Warning", "--Vesk:Content:Build=false",
        }) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        // Both redirected streams are read and thrown away, because a full pipe would block the
        // server on its next write.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Polls every 100 ms for up to 300 rounds, which makes 30 s of waiting. A refused connection
    /// just means that the server is not listening yet, while a process that has already exited
    /// fails the test at once.
    /// </summary>
    static async Task WaitUntilUp(HttpClient http, Process server)
    {
        for (var i = 0; i < 300; i++)
        {
            Assert.False(server.HasExited, "the server exited at start");
            try
            {
                if ((await http.GetAsync("/health")).StatusCode == HttpStatusCode.OK) return;
            }
            catch (HttpRequestException) { }
            await Task.Delay(100);
        }
        Assert.Fail("the server did not start within 30 s");
    }

    static async Task<(string, string)> Register(HttpClient http, int i)
    {
        var user = Guid.NewGuid().ToString();
        var pass = "Pw-" + Guid.NewGuid().ToString("N");
        var hash = AppClients.SecretHash(ClientId, ClientSecret, user);
        // The anonymous object's member names become the JSON field names, so renaming the
        // ClientId constant would also change the request.
        await Pool(http, "SignUp", new { ClientId, SecretHash = hash, Username = user, Password = pass });
        var auth = await Pool(http, "InitiateAuth", new
        {
            AuthFlow = "USER_PASSWORD_AUTH",
            ClientId,
            AuthParameters = new Dictionary<string, string> { ["USERNAME"] = user, ["PASSWORD"] = pass, ["SECRET_HASH"] = hash },
        });
        var token = auth.GetProperty("AuthenticationResult").GetProperty("IdToken").GetString()!;
        var created = await Api(http, "/user/create/", $",\"name\":\"crash{i}\"", token);
        Assert.Equal("0", created.GetProperty("error").GetString());
        return (user, token);
    }

    static async Task<JsonElement> Pool(HttpClient http, string target, object body)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, "/pool/") { Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8) };
        req.Headers.Add("X-Amz-Target", "AWSCognitoIdentityProviderService." + target);
        // Replaces the text/plain type that StringContent sets by itself.
        req.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-amz-json-1.1");
        using var res = await http.SendAsync(req);
        var text = await res.Content.ReadAsStringAsync();
        Assert.True(res.IsSuccessStatusCode, $"{target}: {(int)res.StatusCode} {text}");
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>
    /// The extra text is a raw JSON fragment that starts with its own comma, or is empty. The HTTP
    /// status is not checked here; callers read the error field of the answer.
    /// </summary>
    static async Task<JsonElement> Api(HttpClient http, string path, string extra, string token)
    {
        var req = new HttpRequestMessage(HttpMethod.Post,
            "/api" + path)
        { Content = new StringContent("{" + TestBackend.Indispensable + extra + "}", Encoding.UTF8) };
        req.Headers.TryAddWithoutValidation("Authorization", token);
        using var res = await http.SendAsync(req);
        return JsonDocument.Parse(await res.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>
    /// Binding to port 0 lets the system choose an unused port. The listener is closed on return,
    /// which leaves the number free for the server to bind.
    /// </summary>
    static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
