/*
 * Tests HttpService against a small local web server, and PackArchive against a zip built in
 * memory. Requests run in the background while the test steps a headless game until they report
 * being done, because results are delivered on the frame thread. The download test covers success,
 * a 404, addresses that are not HTTP and a refused connection, and looks at the files each
 * download leaves.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using Vesk.Platform.Net;
using Vesk.Platform.Null;
using Vesk.Platform.Packs;

namespace Vesk.Platform.Tests;

public class HttpAndPackTests
{
    private static (HttpListener Listener, string Prefix) Serve(Action<HttpListenerContext> handle)
    {
        // A random port may be taken, so a failed start is tried again with another. After ten
        // retries the filter no longer matches and the exception reaches the test.
        for (var attempt = 0; ; attempt++)
        {
            var port = Random.Shared.Next(20000, 60000);
            var prefix = $"http://127.0.0.1:{port}/";
            var listener = new HttpListener();
            listener.Prefixes.Add(prefix);
            try { listener.Start(); }
            catch (HttpListenerException) when (attempt < 10) { continue; }
            _ = Task.Run(async () =>
            {
                while (listener.IsListening)
                {
                    HttpListenerContext ctx;
                    // Stopping the listener makes the pending wait throw, which is how this loop
                    // ends.
                    try { ctx = await listener.GetContextAsync(); } catch { return; }
                    handle(ctx);
                    ctx.Response.Close();
                }
            });
            return (listener, prefix);
        }
    }

    [Fact]
    public void Downloads_reach_the_frame_thread_and_land_whole_or_not_at_all()
    {
        var payload = new byte[300_000];
        Random.Shared.NextBytes(payload);
        var (listener, prefix) = Serve(ctx =>
        {
            if (ctx.Request.Url!.AbsolutePath == "/pack")
            {
                ctx.Response.ContentLength64 = payload.Length;
                ctx.Response.OutputStream.Write(payload);
            }
            else if (ctx.Request.Url.AbsolutePath == "/echo")
            {
                var body = new StreamReader(ctx.Request.InputStream).ReadToEnd();
                // Sending back the header and the body together lets one comparison check both,
                // including the UTF-8 text.
                var bytes = Encoding.UTF8.GetBytes(ctx.Request.Headers["Authorization"] + "|" + body);
                ctx.Response.OutputStream.Write(bytes);
            }
            else ctx.Response.StatusCode = 404;
        });
        using var _ = listener;
        using var res = new ResourceFolder("A").Scene("A", "objects: []");
        using var game = new HeadlessGame(res.Root);
        game.Boot(0);
        var http = new HttpService();
        var file = Path.Combine(res.Root, "cache", "pack.bytes");

        var get = http.Get(prefix + "pack", file, TimeSpan.FromSeconds(10));
        var post = http.Post(prefix + "echo", "{\"name\":\"アメロ\"}", new Dictionary<string, string> { ["Authorization"] = "token" },
            TimeSpan.FromSeconds(10));
        var missing = http.Get(prefix + "nothing", Path.Combine(res.Root, "cache", "none.bytes"), TimeSpan.FromSeconds(10));
        Assert.True(game.StepUntilReal(() => get.IsDone && post.IsDone && missing.IsDone, TimeSpan.FromSeconds(20)));

        Assert.False(get.IsNetworkError || get.IsHttpError);
        Assert.Equal(payload, File.ReadAllBytes(file));
        // The .part file beside the target must be gone once the download is complete.
        Assert.False(File.Exists(file + ".part"));
        Assert.Equal("token|{\"name\":\"アメロ\"}", post.Text);
        // A 404 is an answer, so it counts as an HTTP error and not a network error; its body must
        // not land in the target file.
        Assert.True(missing.IsHttpError);
        Assert.Equal(404, missing.StatusCode);
        Assert.False(File.Exists(Path.Combine(res.Root, "cache", "none.bytes")));

        // Addresses that can't be sent over HTTP must end as network errors on the request itself,
        // not as exceptions from Get or Post.
        var notHttp = http.Get("file:///etc/hostname", Path.Combine(res.Root, "cache", "x"), TimeSpan.FromSeconds(5));
        var relative = http.Post("user/login/", "{}", new Dictionary<string, string>(), TimeSpan.FromSeconds(5));
        Assert.True(game.StepUntilReal(() => notHttp.IsDone && relative.IsDone, TimeSpan.FromSeconds(20)));
        Assert.True(notHttp.IsNetworkError && relative.IsNetworkError);

        // With the listener stopped the port refuses connections, so this request gets no answer
        // at all.
        listener.Stop();
        var refused = http.Post(prefix + "echo", "{}", new Dictionary<string, string>(), TimeSpan.FromSeconds(5));
        Assert.True(game.StepUntilReal(() => refused.IsDone, TimeSpan.FromSeconds(20)));
        Assert.True(refused.IsNetworkError);
    }

    [Fact]
    public void Packs_find_assets_by_name_and_kind_in_any_folder()
    {
        var ms = new MemoryStream();
        // The zip's directory is written when the archive is disposed, so this block must end
        // before the pack is opened. leaveOpen keeps the stream usable after that.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            void Add(string name, string text)
            {
                // Closed at the end of each call, because a zip being created allows only one open
                // entry at a time.
                using var w = new StreamWriter(zip.CreateEntry(name).Open());
                w.Write(text);
            }
            Add("img/Home_01.png", "png");
            Add("snd/home_01.wav", "wav");
            Add("table.txt", "rows");
            Add("anim/walk.anim.json", "{}");
        }
        ms.Position = 0;
        using var pack = PackArchive.Open("home", ms);
        // Two entries share this name apart from case, in different folders. Case and folder are
        // ignored, and the kind decides between .png and .wav.
        Assert.Equal("png", Encoding.UTF8.GetString(pack.Read("home_01", AssetKind.Sprite, out var ext)!));
        Assert.Equal(".png", ext);
        Assert.Equal("wav", Encoding.UTF8.GetString(pack.Read("HOME_01", AssetKind.Sound, out _)!));
        Assert.Null(pack.Read("table", AssetKind.Sprite, out _));
        Assert.True(pack.Contains("table", AssetKind.Text));
        // Both extensions of walk.anim.json are dropped from the name.
        Assert.True(pack.Contains("walk", AssetKind.Text));
        Assert.Throws<InvalidDataException>(() => PackArchive.Open("bad", new MemoryStream(new byte[100])));
    }
}
