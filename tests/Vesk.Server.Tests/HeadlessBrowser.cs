/*
 * Runs one Chromium process on a temporary profile and steers a single tab through JSON messages
 * over a web socket. StartAsync launches the process, reads its address from the error output,
 * asks that address over HTTP for the open tabs and connects the socket to the first page.
 * Navigation, viewport and script calls then go through SendAsync, which numbers its message and
 * reads until the answer with that number arrives. Calls share the socket and the counter, so each
 * must be awaited before the next. DisposeAsync ends the process and removes the profile.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vesk.Server.Tests;

/// <summary>
/// Headless Chromium driven over its DevTools protocol: one tab, a viewport of a given size, navigation and script
/// evaluation. Tests that need it skip with a notice where no browser is installed.
/// </summary>
public sealed class HeadlessBrowser : IAsyncDisposable
{
    /// <summary>
    /// Tried in this order; the first path that exists wins.
    /// </summary>
    static readonly string[] Candidates = ["/usr/bin/chromium", "/usr/bin/chromium-browser"];
    readonly Process process;
    readonly ClientWebSocket socket = new();
    readonly string profile;
    int nextId;

    HeadlessBrowser(Process process, string profile)
    {
        this.process = process;
        this.profile = profile;
    }

    public static string? Executable => Candidates.FirstOrDefault(File.Exists);

    public static async Task<HeadlessBrowser> StartAsync()
    {
        var exe = Executable;
        // Skip.If throws when the condition holds, so exe is not null below this line.
        Skip.If(exe is null, "Browser tests skipped: no Chromium found (Debian package chromium; .ci/run installs it).");
        // A profile of its own, with port 0 letting the browser pick a free one, keeps browsers
        // started side by side apart.
        var profile = Directory.CreateTempSubdirectory("vesk-browser-").FullName;
        var info = new ProcessStartInfo(exe!)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            ArgumentList = { "--headless", "--no-sandbox", "--disable-gpu", "--no-first-run", "--remote-debugging-port=0",
                "--user-data-dir=" + profile, "about:blank" },
        };
        // The object is built before the connection is made, so that the catch below can end the
        // process and delete the profile when a later step fails.
        var browser = new HeadlessBrowser(Process.Start(info)!, profile);
        try
        {
            var endpoint = await browser.DevToolsEndpointAsync();
            using var http = new HttpClient();
            var targets = JsonNode.Parse(await http.GetStringAsync(new Uri(endpoint, "/json/list")))!.AsArray();
            // The list can hold targets other than tabs, so the type is checked; with no page at
            // all First throws and the catch cleans up.
            var tab = targets.First(t => (string?)t!["type"] == "page")!;
            await browser.socket.ConnectAsync(new Uri((string)tab["webSocketDebuggerUrl"]!), CancellationToken.None);
            return browser;
        }
        catch
        {
            await browser.DisposeAsync();
            throw;
        }
    }

    /// <summary>The browser names its DevTools address on its error output when it is ready.</summary>
    async Task<Uri> DevToolsEndpointAsync()
    {
        // One limit of 30 seconds for the whole wait, not for each line; when it runs out the read
        // is cancelled with an exception.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await process.StandardError.ReadLineAsync(timeout.Token) is { } line)
        {
            const string Marker = "DevTools listening on ";
            if (line.StartsWith(Marker, StringComparison.Ordinal))
            {
                // The line names a web socket address; just its host and port are kept, because
                // the list of tabs is fetched over HTTP.
                var ws = new Uri(line[Marker.Length..].Trim());
                _ = process.StandardError.ReadToEndAsync(); // keeps the pipe from filling up
                return new Uri($"http://{ws.Host}:{ws.Port}");
            }
        }
        throw new InvalidOperationException("Chromium ended before it named its DevTools address");
    }

    /// <summary>Sets the viewport, as a phone (with its viewport meta tag honoured) or a desktop window.</summary>
    public Task ViewportAsync(int width, int height, bool phone) =>
        SendAsync("Emulation.setDeviceMetricsOverride",
            new JsonObject { ["width"] = width, ["height"] = height, ["deviceScaleFactor"] = 1, ["mobile"] = phone });

    /// <summary>Opens the address and waits until the page and its resources have loaded.</summary>
    public async Task NavigateAsync(string url)
    {
        await SendAsync("Page.navigate", new JsonObject { ["url"] = url });
        // Polls up to 200 times, 50 ms apart, so about ten seconds plus the time of the calls;
        // after that it returns without an error, whatever state the page is in.
        for (var i = 0; i < 200 && await EvaluateAsync("document.readyState") is not "complete"; i++) await Task.Delay(50);
    }

    /// <summary>The value of a script expression (a promise is awaited).</summary>
    public async Task<object?> EvaluateAsync(string expression)
    {
        var result = await SendAsync("Runtime.evaluate",
            new JsonObject { ["expression"] = expression, ["returnByValue"] = true, ["awaitPromise"] = true });
        // A script that throws still gets a regular protocol answer, so SendAsync lets it through
        // and the failure has to be looked for here.
        if (result["exceptionDetails"] is { } failure) throw new InvalidOperationException("script failed: " + failure.ToJsonString());
        var value = result["result"]?["value"];
        // Numbers come back as double, so a test compares 3 with 3.0; null and undefined give
        // null, objects and arrays their JSON text.
        return value?.GetValueKind() switch
        {
            JsonValueKind.Number => value.GetValue<double>(),
            JsonValueKind.String => value.GetValue<string>(),
            JsonValueKind.True or JsonValueKind.False => value.GetValue<bool>(),
            _ => value?.ToJsonString(),
        };
    }

    async Task<JsonNode> SendAsync(string method, JsonObject parameters)
    {
        var id = ++nextId;
        var message = new JsonObject { ["id"] = id, ["method"] = method, ["params"] = parameters };
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await socket.SendAsync(Encoding.UTF8.GetBytes(message.ToJsonString()), WebSocketMessageType.Text, true, timeout.Token);
        var buffer = new byte[64 * 1024];
        while (true)
        {
            using var text = new MemoryStream();
            WebSocketReceiveResult part;
            do
            {
                // A long answer arrives in several reads, a 150 KB one in at least three with this
                // buffer, so parts are gathered until the end of the message.
                part = await socket.ReceiveAsync(buffer, timeout.Token);
                text.Write(buffer, 0, part.Count);
            } while (!part.EndOfMessage);
            var answer = JsonNode.Parse(text.ToArray())!;
            // Events arrive in between; only the answer to this call counts.
            if ((int?)answer["id"] != id) continue;
            if (answer["error"] is { } error) throw new InvalidOperationException($"{method} failed: {error.ToJsonString()}");
            return answer["result"]!;
        }
    }

    public async ValueTask DisposeAsync()
    {
        socket.Dispose();
        // The browser runs child processes that would outlive it, hence the whole tree; waiting
        // for the exit comes before deleting the profile they write to.
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
        process.Dispose();
        try { Directory.Delete(profile, true); } catch (IOException) { }
    }
}
