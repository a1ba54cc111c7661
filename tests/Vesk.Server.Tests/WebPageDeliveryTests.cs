/*
 * Checks the server's web pages over HTTP and in a real browser. The first two tests each start a
 * test backend and send requests through its client, comparing HEAD with GET and searching the
 * served HTML. The layout test needs a listening server for headless Chromium, so it starts an
 * embedded one on a temporary data folder. The page lists come from WebPages.Paths, so a page
 * added there is covered without editing the tests.
 */
using System.Net;
using Vesk.Server.Hosting;
using Vesk.Server.Web;

namespace Vesk.Server.Tests;

/// <summary>The web pages as browsers take them: HEAD, the index, the icon, and layouts that fit a phone.</summary>
public class WebPageDeliveryTests
{
    /// <summary>
    /// The bare prefix is the index page, which PagesAndResources gets from here. Browsers may
    /// request /favicon.ico at the root unasked, hence the icon's second path.
    /// </summary>
    static readonly string[] Resources = [WebPages.Prefix, WebPages.Prefix + "style.css", WebPages.Prefix + "favicon.ico", "/favicon.ico",
        WebPages.Prefix + "apple-touch-icon.png", WebPages.Prefix + "ar-marker/" + MarkerImage.FileName];

    static IEnumerable<string> PagesAndResources => WebPages.Paths.Values.Select(p => WebPages.Prefix + p).Concat(Resources);

    [Fact]
    public async Task Head_answers_every_page_and_resource_as_get_does_without_the_body()
    {
        await using var b = await TestBackend.StartAsync();
        foreach (var path in PagesAndResources)
        {
            var get = await b.Http.GetAsync(path);
            var head = await b.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, path));
            var body = await get.Content.ReadAsByteArrayAsync();
            // The length is counted from the bytes GET delivered, so HEAD must announce the real
            // size. The path sits in both tuples only to name the page when they differ.
            Assert.Equal((path, HttpStatusCode.OK, get.Content.Headers.ContentType, (long?)body.Length),
                (path, head.StatusCode, head.Content.Headers.ContentType, head.Content.Headers.ContentLength));
        }
    }

    [Fact]
    public async Task The_index_links_every_page_under_its_title_and_every_page_names_the_icon()
    {
        await using var b = await TestBackend.StartAsync();
        var index = await b.Http.GetStringAsync(WebPages.Prefix);
        Assert.Contains("<h1>ページ一覧</h1>", index);
        Assert.Contains("<a href=\"/web/odds/\">ガチャの提供割合</a>", index);
        Assert.All(WebPages.Paths.Values, p => Assert.Contains($"href=\"{WebPages.Prefix}{p}\"", index));
        foreach (var page in WebPages.Paths.Values.Prepend(""))
            Assert.Contains("<link rel=\"icon\" href=\"/web/favicon.ico\"", await b.Http.GetStringAsync(WebPages.Prefix + page));
    }

    [SkippableFact]
    public async Task Every_page_fits_a_phone_and_a_desktop_window_without_sideways_scrolling_and_shows_the_icon()
    {
        // Skipping throws, so it comes before the folder is created and leaves nothing to delete.
        Skip.If(HeadlessBrowser.Executable is null, "Browser tests skipped: no Chromium found (Debian package chromium; .ci/run installs it).");
        var data = Directory.CreateTempSubdirectory("vesk-web-").FullName;
        try
        {
            // A browser needs a real listening server.
            await using var server = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions { DataFolder = data, ConfigureLogging = _ => { } });
            await using var browser = await HeadlessBrowser.StartAsync();
            var faults = new List<string>();
            foreach (var (width, height, phone) in new[] { (390, 844, true), (600, 960, true), (1280, 900, false) })
            {
                await browser.ViewportAsync(width, height, phone);
                foreach (var path in WebPages.Paths.Values.Prepend(""))
                {
                    await browser.NavigateAsync(new Uri(server.WebBase, path).ToString());
                    var scrollWidth = Convert.ToInt32(await browser.EvaluateAsync("document.documentElement.scrollWidth"));
                    // scrollWidth exceeds the window only when content overflows: 390 in a 390 px
                    // window passes, 412 is recorded. Faults are collected so one run reports them
                    // all.
                    if (scrollWidth > width) faults.Add($"/web/{path} is {scrollWidth} px wide in a {width} px window");
                }
            }
            // The linked icon is an image the browser can draw.
            var iconWidth = await browser.EvaluateAsync(
                "(async () => (await createImageBitmap(await (await fetch(document.querySelector('link[rel=icon]').href)).blob())).width)()");
            Assert.True(faults.Count == 0, string.Join("\n", faults));
            Assert.True(Convert.ToInt32(iconWidth) >= 16, $"icon width {iconWidth}");
        }
        finally
        {
            // Browser and server are already disposed here, as their scope is the try block. A
            // failed delete must not hide the test's result.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
