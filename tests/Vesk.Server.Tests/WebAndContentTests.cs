/*
 * Checks what the backend serves besides the game API, and how it runs inside another process. One
 * class requests the Japanese pages, the odds and the printable marker over HTTP, and drives
 * ContentFolder with small builders that succeed, fail or record their calls. The other starts
 * EmbeddedBackend on a temporary data folder and follows it through sign-up, background content
 * builds, shutdown and restart. The fake builders write tiny catalogues whose text names their
 * version, which shows which build is being served. Builders with events let a scenario hold a
 * build at a known point while it looks at the backend from outside.
 */
using System.Net;
using System.Net.Http.Headers;
using Microsoft.Extensions.Logging.Abstractions;
using Vesk.Server.Content;
using Vesk.Server.Hosting;
using Vesk.Server.Web;

namespace Vesk.Server.Tests;

public class WebAndContentTests
{
    [Theory]
    [InlineData("help/", "ヘルプ", "10秒以内")]
    [InlineData("terms/", "利用規約", "禁止事項")]
    [InlineData("privacy/", "プライバシーポリシー", "ハッシュ")]
    [InlineData("news/", "お知らせ", "サービス開始")]
    [InlineData("legal/commerce/", "特定商取引法に基づく表記", "販売事業者")]
    [InlineData("legal/funds/", "資金決済法に基づく表示", "9999TC")]
    [InlineData("odds/", "ガチャの提供割合", "70.00%")]
    [InlineData("ar-marker/", "ARマーカー", "marker.svg")]
    public async Task Pages_are_served_in_japanese(string path, string title, string content)
    {
        // Each row gives a path, the exact heading and a phrase from the body, so a page served
        // under the wrong path fails as well.
        await using var b = await TestBackend.StartAsync();
        var res = await b.Http.GetAsync(WebPages.Prefix + path);
        Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        Assert.Equal("text/html", res.Content.Headers.ContentType?.MediaType);
        var html = await res.Content.ReadAsStringAsync();
        Assert.Contains($"<h1>{title}</h1>", html);
        Assert.Contains(content, html);
        // A leftover double brace would mean that a template placeholder was not filled in.
        Assert.DoesNotContain("{{", html);
    }

    [Fact]
    public async Task Odds_page_follows_the_rules_file()
    {
        // Changes one weight in the rules before the start. The percentage is the weight's share
        // of the sum, 6000 / 9000 = 66.67%, and not a share of a fixed 10000, which would give
        // 60%.
        await using var b = await TestBackend.StartAsync(rules: r => r["gacha"]!["ratesByLevel"]!["1"]!["grade5"] = 6000);
        var html = await b.Http.GetStringAsync(WebPages.Prefix + "odds/");
        Assert.Contains("66.67%", html); // 6000 of 9000
        Assert.Contains("第12話ガチャ", html);
    }

    [Fact]
    public async Task Marker_download_is_an_svg_in_millimetres_with_the_design_the_detector_looks_for()
    {
        await using var b = await TestBackend.StartAsync();
        var res = await b.Http.GetAsync(WebPages.Prefix + "ar-marker/marker.svg");
        Assert.Equal("image/svg+xml", res.Content.Headers.ContentType?.MediaType);
        var svg = System.Xml.Linq.XElement.Parse(await res.Content.ReadAsStringAsync());
        // The invariant culture keeps the decimal point readable on a machine whose locale uses a
        // comma.
        var width = double.Parse(((string)svg.Attribute("width")!).Replace("mm", ""), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((string?)svg.Attribute("width"), (string?)svg.Attribute("height"));
        // The four numbers are left, top, width and height, in that order.
        var view = ((string)svg.Attribute("viewBox")!).Split(' ')
            .Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // cells are one unit of the view box, 0 to 6; the rest of the view is the white quiet zone
        var cellMm = width / view[2];
        // The printed size of the six cells must be 150 mm, or 25 mm a cell, however wide the
        // quiet zone is. With a view 8 units wide, for example, the svg would have to be 200 mm
        // wide: 200 / 8 * 6 = 150.
        Assert.Equal(150, 6 * cellMm, 2);
        // The view must be square, start before cell 0 and end after cell 6, with the same left
        // and top offset, so that there is white on all four sides.
        Assert.True(view[0] < 0 && view[0] + view[2] > 6 && view[1] == view[0] && view[3] == view[2], $"view box {string.Join(' ', view)}");
        var path = svg.Elements().Single(e => e.Name.LocalName == "path").Attribute("d")!.Value;
        // A path command gives x before y, so the first group is the column and the second the
        // row: "M2 0h1v1h-1z" is the unit square at row 0, column 2. A cell written in another
        // form would not match and would show up as missing.
        var drawn = System.Text.RegularExpressions.Regex.Matches(path, @"M(\d+) (\d+)h1v1h-1z")
            .Select(m => (Row: int.Parse(m.Groups[2].Value), Col: int.Parse(m.Groups[1].Value))).ToHashSet();
        var cells = Vesk.Content.Art.ArMarkerDesign.Cells();
        // Unrolls the 6 by 6 grid row by row; index 13 is row 2, column 1. Comparing sets catches
        // both missing and surplus cells, whatever order the svg draws them in.
        var black = Enumerable.Range(0, 36).Select(i => (Row: i / 6, Col: i % 6)).Where(c => cells[c.Row, c.Col]).ToHashSet();
        Assert.True(black.SetEquals(drawn), $"the svg draws {drawn.Count} cells, the design has {black.Count} black");
    }

    /// <summary>
    /// Writes a catalogue that starts with its version and one 16-byte file below a folder named
    /// after that version.
    /// </summary>
    sealed class FakeBuilder(int version) : IContentBuilder
    {
        /// <summary>
        /// Counts the calls, which shows whether Prepare built again or kept what it had.
        /// </summary>
        public int Builds;
        public int ContentVersion => version;

        public void Build(string outDir, IProgress<string> progress, CancellationToken ct)
        {
            Builds++;
            progress.Report("writing catalogue");
            File.WriteAllText(Path.Combine(outDir, "catalog.bytes"), $"v{version}\nmd,base,{version},16\n");
            Directory.CreateDirectory(Path.Combine(outDir, "md", version.ToString()));
            // Each byte is the complement of its offset (0xFF, 0xFE, 0xFD and so on), so a range
            // reply shows exactly which part of the file it came from.
            File.WriteAllBytes(Path.Combine(outDir, "md", version.ToString(), "md"), Enumerable.Range(0, 16).Select(i => (byte)~i).ToArray());
        }
    }

    [Fact]
    public void Content_is_built_when_missing_or_older_and_swapped_in_whole()
    {
        var root = Path.Combine(Path.GetTempPath(), "vesk-content-" + Guid.NewGuid().ToString("N"));
        var folder = new ContentFolder(root, NullLogger.Instance);
        var v1 = new FakeBuilder(1);
        folder.Prepare(v1);
        // The recorded version already equals the builder's, so this second call must not build.
        folder.Prepare(v1);
        Assert.Equal((1, 1), (v1.Builds, folder.RecordedVersion()));
        var v2 = new FakeBuilder(2);
        folder.Prepare(v2);
        Assert.Equal((1, 2), (v2.Builds, folder.RecordedVersion()));
        Assert.StartsWith("v2", File.ReadAllText(Path.Combine(folder.Current, "catalog.bytes")));
        // Nothing but the live folder may remain: neither the place where the new content was
        // built nor the content it replaced.
        Assert.Equal(["current"], Directory.GetDirectories(root).Select(Path.GetFileName));
        folder.Prepare(new FakeBuilder(1)); // an older builder never downgrades
        Assert.Equal(2, folder.RecordedVersion());
    }

    [Fact]
    public void A_failed_build_keeps_the_previous_content()
    {
        var root = Path.Combine(Path.GetTempPath(), "vesk-content-" + Guid.NewGuid().ToString("N"));
        var folder = new ContentFolder(root, NullLogger.Instance);
        folder.Prepare(new FakeBuilder(1));
        // Version 5 is newer than the recorded 1, so the build does start, and then fails halfway.
        // The exception has to reach the caller, with the recorded version unchanged and no
        // half-built folder left over.
        Assert.ThrowsAny<Exception>(() => folder.Prepare(new BrokenBuilder()));
        Assert.Equal(1, folder.RecordedVersion());
        Assert.Equal(["current"], Directory.GetDirectories(root).Select(Path.GetFileName));
    }

    /// <summary>
    /// Leaves a partial catalogue before throwing, so there is something that must not be swapped
    /// in.
    /// </summary>
    sealed class BrokenBuilder : IContentBuilder
    {
        public int ContentVersion => 5;
        public void Build(string outDir, IProgress<string> progress, CancellationToken ct)
        {
            File.WriteAllText(Path.Combine(outDir, "catalog.bytes"), "half");
            throw new IOException("disk full");
        }
    }

    [Fact]
    public async Task Resources_are_served_per_platform_with_ranges_and_hidden_version_file()
    {
        await using var b = await TestBackend.StartAsync();
        var folder = b.Service<ContentFolder>();
        // Writes straight into the live folder without Prepare. FakeBuilder does not write a
        // version file, so the next line adds one; otherwise the 404 expected for it below would
        // prove nothing.
        new FakeBuilder(3).Build(folder.Current, new Progress<string>(), default);
        File.WriteAllText(Path.Combine(folder.Current, ".content-version"), "3");

        var catalog = await b.Http.GetStringAsync("/res/Android/catalog.bytes");
        Assert.StartsWith("v3", catalog);
        Assert.Equal(HttpStatusCode.OK, (await b.Http.GetAsync("/res/iOS/md/3/md")).StatusCode);
        var req = new HttpRequestMessage(HttpMethod.Get, "/res/Android/md/3/md");
        // Both ends are inclusive, so this asks for four bytes: offsets 4, 5, 6 and 7.
        req.Headers.Range = new RangeHeaderValue(4, 7);
        var part = await b.Http.SendAsync(req);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        // These are 0xFB, 0xFA, 0xF9 and 0xF8. The complement of an int constant is negative, and
        // without unchecked the compiler rejects the cast to byte.
        Assert.Equal(new byte[] { unchecked((byte)~4), unchecked((byte)~5), unchecked((byte)~6), unchecked((byte)~7) },
            await part.Content.ReadAsByteArrayAsync());
        Assert.Equal(HttpStatusCode.NotFound, (await b.Http.GetAsync("/res/Android/.content-version")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await b.Http.GetAsync("/res/Android/../../keys/signing-keys.json")).StatusCode);
    }
}

/// <summary>
/// Each scenario uses its own data folder with a random name, so no state carries over between
/// them; only the restart reuses a folder on purpose.
/// </summary>
public class EmbeddedBackendTests
{
    [Fact]
    public async Task Embedded_backend_starts_on_loopback_serves_everything_and_stops_on_dispose()
    {
        var data = Path.Combine(Path.GetTempPath(), "vesk-embedded-" + Guid.NewGuid().ToString("N"));
        // Held without "await using" because the scenario disposes it midway and then checks that
        // it has stopped.
        var handle = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions
        {
            DataFolder = data,
            ContentBuilder = new ContentStub(),
            Settings = new Dictionary<string, string?> { ["Vesk:Pool:Argon2MemoryKiB"] = "64", ["Vesk:Pool:Argon2Iterations"] = "1" },
            ConfigureLogging = l => { },
        });
        using var http = new HttpClient();
        Assert.Equal("127.0.0.1", handle.BaseAddress.Host);
        Assert.NotEqual(0, handle.BaseAddress.Port);
        Assert.Contains("\"ok\"", await http.GetStringAsync(handle.HealthUrl));
        Assert.Equal("v1", (await http.GetStringAsync(new Uri(handle.ResourceBase + "/Android/catalog.bytes"))).Trim());
        Assert.Contains("ヘルプ", await http.GetStringAsync(handle.WebPageAddresses["help"]));

        var user = Guid.NewGuid().ToString();
        var pass = Guid.NewGuid().ToString();
        // Posts one user pool action in the AWS JSON protocol: the action is named in the
        // X-Amz-Target header and not in the path. StringContent sets a text/plain type of its
        // own, so the type is replaced. Any status but 200 fails at once.
        async Task<string> Pool(string action, string body)
        {
            var req = new HttpRequestMessage(HttpMethod.Post, handle.UserPoolEndpoint) { Content = new StringContent(body) };
            req.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-amz-json-1.1");
            req.Headers.Add("X-Amz-Target", "AWSCognitoIdentityProviderService." + action);
            var res = await http.SendAsync(req);
            Assert.Equal(HttpStatusCode.OK, res.StatusCode);
            return await res.Content.ReadAsStringAsync();
        }
        // The hash depends on the client id, the client secret and the user name, so one value
        // serves both sign-up and sign-in of this user.
        var hash = Vesk.Server.Pool.AppClients.SecretHash(handle.ClientId, handle.ClientSecret, user);
        await Pool("SignUp", $"{{\"ClientId\":\"{handle.ClientId}\",\"SecretHash\":\"{hash}\",\"Username\":\"{user}\",\"Password\":\"{pass}\"}}");
        var auth = System.Text.Json.JsonDocument.Parse(await Pool("InitiateAuth",
            $"{{\"AuthFlow\":\"USER_PASSWORD_AUTH\",\"ClientId\":\"{handle.ClientId}\"," +
            $"\"AuthParameters\":{{\"USERNAME\":\"{user}\",\"PASSWORD\":\"{pass}\",\"SECRET_HASH\":\"{hash}\"}}}}"));
        var token = auth.RootElement.GetProperty("AuthenticationResult").GetProperty("IdToken").GetString();
        var create = new HttpRequestMessage(HttpMethod.Post, new Uri(handle.GameApiBase, "user/create/"))
        {
            Content = new StringContent("{" + TestBackend.Indispensable + ",\"name\":\"ローカル\"}"),
        };
        // The token is sent bare, with no scheme such as Bearer before it, and is added without
        // header parsing.
        create.Headers.TryAddWithoutValidation("Authorization", token);
        Assert.Contains("\"error\":\"0\"", await (await http.SendAsync(create)).Content.ReadAsStringAsync());

        await handle.DisposeAsync();
        // With the listener gone the connection itself fails, which surfaces as an exception and
        // not as a status code.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => http.GetStringAsync(handle.HealthUrl));
        // A second start on the same folder keeps the app client and the player.
        await using var again = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions { DataFolder = data, ConfigureLogging = l => { } });
        Assert.Equal((handle.ClientId, handle.ClientSecret), (again.ClientId, again.ClientSecret));
    }

    [Fact]
    public async Task Content_built_in_the_background_answers_503_until_it_is_ready_and_platforms_share_one_build()
    {
        // Alive, not ready, and the game API answering while the build runs; ready once it is swapped in.
        var gate = new ManualResetEventSlim();
        var data = Path.Combine(Path.GetTempPath(), "vesk-embedded-" + Guid.NewGuid().ToString("N"));
        // The builder blocks on the gate, yet the start has to return: with background building
        // on, it does not wait for the content.
        await using var handle = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions
        {
            DataFolder = data,
            ContentBuilder = new SlowPlatformBuilder(gate),
            Settings = new Dictionary<string, string?> { ["Vesk:Content:BuildInBackground"] = "true" },
            ConfigureLogging = l => { },
        });
        using var http = new HttpClient();
        Assert.Contains("\"ok\"", await http.GetStringAsync(handle.HealthUrl));
        // Until the gate is set there is no content to serve, and the 503 must carry a Retry-After
        // header.
        var waiting = await http.GetAsync(new Uri(handle.ResourceBase + "/Android/catalog.bytes"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, waiting.StatusCode);
        Assert.NotNull(waiting.Headers.RetryAfter);
        var ready = new Uri(handle.BaseAddress, "ready");
        var notReady = await http.GetAsync(ready);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, notReady.StatusCode);
        Assert.Contains("\"preparing\"", await notReady.Content.ReadAsStringAsync());
        // The game API does not depend on the content, so it must answer normally during the
        // build.
        var status = await http.PostAsync(new Uri(handle.GameApiBase, "status/check/"), new StringContent("{" + TestBackend.Indispensable + "}"));
        Assert.Contains("\"error\":\"0\"", await status.Content.ReadAsStringAsync());

        // Every "not ready yet" check has to come before this line, because the build can finish
        // at any moment after it.
        gate.Set();
        HttpResponseMessage served;
        // The swap happens on another thread, so the catalogue is polled every 50 ms for up to 20
        // seconds. If time runs out, the last reply is still a refusal and the check after the
        // loop fails.
        var until = DateTime.UtcNow.AddSeconds(20);
        do
        {
            await Task.Delay(50);
            served = await http.GetAsync(new Uri(handle.ResourceBase + "/Android/catalog.bytes"));
        } while (served.StatusCode != HttpStatusCode.OK && DateTime.UtcNow < until);
        Assert.Equal("v2", (await served.Content.ReadAsStringAsync()).Trim());
        Assert.Contains("\"ready\"", await http.GetStringAsync(ready));
        // A platform without its own folder is served the first platform's build.
        Assert.Equal("v2", (await http.GetStringAsync(new Uri(handle.ResourceBase + "/iOS/catalog.bytes"))).Trim());
    }

    [Fact]
    public async Task Stopping_the_backend_stops_a_background_build_and_waits_for_it()
    {
        var builder = new BuilderUntilCancelled();
        var data = Path.Combine(Path.GetTempPath(), "vesk-embedded-" + Guid.NewGuid().ToString("N"));
        var handle = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions
        {
            DataFolder = data,
            ContentBuilder = builder,
            Settings = new Dictionary<string, string?> { ["Vesk:Content:BuildInBackground"] = "true" },
            ConfigureLogging = l => { },
        });
        // Waits until the build is really under way; disposing earlier could stop the backend
        // before there was a build to cancel.
        Assert.True(builder.Started.Wait(TimeSpan.FromSeconds(20)), "the background build never started");

        await handle.DisposeAsync();
        // Ended before the stop returned, and its half-built folder is gone; nothing was swapped in.
        Assert.True(builder.Ended);
        var content = Path.Combine(data, "content");
        // The live folder exists but is empty, so the cancelled output was neither swapped in nor
        // left beside it.
        Assert.Equal(["current"], Directory.GetDirectories(content).Select(Path.GetFileName));
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(content, "current")));
    }

    /// <summary>
    /// Builds until it is cancelled, and records both that it began and that it came to an end.
    /// </summary>
    sealed class BuilderUntilCancelled : IContentBuilder
    {
        public readonly ManualResetEventSlim Started = new();
        /// <summary>
        /// Written by the build's thread and read by the test's, hence volatile.
        /// </summary>
        public volatile bool Ended;
        public int ContentVersion => 2;
        public void Build(string outDir, IProgress<string> progress, CancellationToken ct)
        {
            // The partial file comes before the signal, so once Started is set there is certain to
            // be something to clean up.
            File.WriteAllText(Path.Combine(outDir, "half.bytes"), "half");
            Started.Set();
            try
            {
                // Long enough that only the stop can end it within the test.
                ct.WaitHandle.WaitOne(TimeSpan.FromSeconds(60));
                // The wait ends on cancellation or after 60 seconds; this throws in the first case
                // only, and a timed-out build returns normally.
                ct.ThrowIfCancellationRequested();
            }
            finally
            {
                // In a finally block so that it is set while the cancellation exception passes
                // through as well.
                Ended = true;
            }
        }
    }

    /// <summary>
    /// Holds the build until the gate opens, then writes an Android folder and no other, which is
    /// why the iOS request has to fall back to it. The wait gives up after 20 seconds, so a
    /// scenario that fails early does not block the build forever.
    /// </summary>
    sealed class SlowPlatformBuilder(ManualResetEventSlim gate) : IContentBuilder
    {
        public int ContentVersion => 2;
        public void Build(string outDir, IProgress<string> progress, CancellationToken ct)
        {
            gate.Wait(TimeSpan.FromSeconds(20));
            Directory.CreateDirectory(Path.Combine(outDir, "Android"));
            File.WriteAllText(Path.Combine(outDir, "Android", "catalog.bytes"), "v2\n");
        }
    }

    [Fact]
    public async Task Embedded_backend_ignores_the_host_process_environment()
    {
        // .NET configuration reads a double underscore in a variable name as a colon, so this sets
        // Vesk:Web:OperatorName.
        const string key = "Vesk__Web__OperatorName";
        Environment.SetEnvironmentVariable(key, "環境変数の運営");
        try
        {
            // The control case: a standalone backend does pick the variable up, which proves that
            // the name is right and the page shows it. Without this, its absence from the embedded
            // page would mean nothing.
            await using (var standalone = await TestBackend.StartAsync())
                Assert.Contains("環境変数の運営", await standalone.Http.GetStringAsync("/web/terms/"));
            await using var embedded = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions
            {
                DataFolder = Path.Combine(Path.GetTempPath(), "vesk-embedded-" + Guid.NewGuid().ToString("N")),
                ConfigureLogging = l => { },
            });
            using var http = new HttpClient();
            Assert.DoesNotContain("環境変数の運営", await http.GetStringAsync(embedded.WebPageAddresses["terms"]));
        }
        finally
        {
            // Null removes the variable. It belongs to the whole process, so leaving it set would
            // reach backends started later.
            Environment.SetEnvironmentVariable(key, null);
        }
    }

    /// <summary>
    /// The smallest possible content: a single catalogue at the root, with no platform folder,
    /// which the embedded backend still serves under /Android.
    /// </summary>
    sealed class ContentStub : IContentBuilder
    {
        public int ContentVersion => 1;
        public void Build(string outDir, IProgress<string> progress, CancellationToken ct) =>
            File.WriteAllText(Path.Combine(outDir, "catalog.bytes"), "v1\n");
    }
}
