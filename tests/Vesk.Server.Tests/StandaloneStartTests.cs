/*
 * Runs the server as a separate process on an empty data folder and uses the order of its output
 * lines to show that it listens before its content is ready. Background handlers fill a queue that
 * the test polls, so the proof rests on the log order and not on measured times. Two requests then
 * check that it answers at once, and the process is ended before its folder is deleted.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Vesk.Server.Tests;

/// <summary>The standalone server on a fresh data folder listens before its content build, not after it.</summary>
public sealed class StandaloneStartTests
{
    [Fact]
    public async Task The_standalone_server_listens_before_it_builds_its_content()
    {
        var data = Path.Combine(Path.GetTempPath(), "vesk-standalone-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // Port 0 lets the system choose an unused port; the listener is stopped again so that the
        // server can bind the number read from it.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var url = $"http://127.0.0.1:{((IPEndPoint)l.LocalEndpoint).Port}";
        l.Stop();
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = data };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Vesk.Server.dll"), "--urls", url, "--Vesk:DataFolder=" + data })
            info.ArgumentList.Add(a);
        var lines = new ConcurrentQueue<string>();
        using var server = Process.Start(info)!;
        server.OutputDataReceived += (_, e) => { if (e.Data is { } line) lines.Enqueue(line); };
        // The error lines are dropped but still read, because a full pipe would block the server
        // in the middle of its start.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(10) };
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!lines.Any(x => x.Contains("[Server] listening on")) && DateTime.UtcNow < until)
            {
                Assert.False(server.HasExited, "the server exited at start");
                await Task.Delay(50);
            }
            var log = lines.ToList();
            var listening = log.FindIndex(x => x.Contains("[Server] listening on"));
            Assert.True(listening >= 0, "the server never listened");
            Assert.DoesNotContain(log.Take(listening), x => x.Contains("[Content] content version") && x.Contains("ready"));
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
            // Preparing, or already done on a fast machine: either way an answer, not a wait.
            Assert.Contains((await http.GetAsync("/ready")).StatusCode, new[] { HttpStatusCode.ServiceUnavailable, HttpStatusCode.OK });
        }
        finally
        {
            if (!server.HasExited) server.Kill();
            await server.WaitForExitAsync();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
