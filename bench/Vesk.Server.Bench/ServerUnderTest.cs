/*
 * Starts the backend that a load run measures, either embedded in this process or as a child
 * dotnet process, and gives the load the same addresses and client credentials for both. The two
 * static Start methods are the way in, and each sets just one of the embedded handle and the
 * process. CPU readings and disposal choose their path by which of those is set. Disposing the
 * object ends the backend, so it has to outlive the load.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Vesk.Server.Hosting;

/// <summary>The backend the load runs against: in this process, or a server process of its own whose cores are counted apart.</summary>
sealed class ServerUnderTest : IAsyncDisposable
{
    const string ExternalClientId = "load-tool-client";
    const string ExternalClientSecret = "load-tool-client-secret-0123456789";

    /// <summary>
    /// One of these two is set and the other null, depending on the Start method used; CpuSeconds
    /// and DisposeAsync rely on that.
    /// </summary>
    readonly EmbeddedBackendHandle? embedded;
    readonly Process? process;

    ServerUnderTest(Uri baseAddress, string clientId, string clientSecret, EmbeddedBackendHandle? embedded, Process? process)
    {
        BaseAddress = baseAddress;
        GameApiBase = new Uri(baseAddress, "api/");
        UserPoolEndpoint = new Uri(baseAddress, "pool/");
        ClientId = clientId;
        ClientSecret = clientSecret;
        this.embedded = embedded;
        this.process = process;
    }

    public Uri BaseAddress { get; }
    public Uri GameApiBase { get; }
    public Uri UserPoolEndpoint { get; }
    public string ClientId { get; }
    public string ClientSecret { get; }

    /// <summary>The in-process backend's services; null for a server process.</summary>
    public IServiceProvider? Services => embedded?.Services;

    public static async Task<ServerUnderTest> StartInProcessAsync(string data, Dictionary<string, string?> settings)
    {
        var b = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions
        {
            DataFolder = data, Settings = settings,
            ConfigureLogging = l => l.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Error),
        });
        return new ServerUnderTest(b.BaseAddress, b.ClientId, b.ClientSecret, b, null);
    }

    public static async Task<ServerUnderTest> StartProcessAsync(string data, Dictionary<string, string?> settings)
    {
        int port;
        // Binding to port 0 lets the system pick an unused port. The listener is closed at the end
        // of this block so that the server can bind the same port.
        using (var l = new TcpListener(IPAddress.Loopback, 0))
        {
            l.Start();
            port = ((IPEndPoint)l.LocalEndpoint).Port;
        }
        var url = $"http://127.0.0.1:{port}/";
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = data };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vesk.Server.dll"));
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add(url);
        // Works on a copy, so the caller's dictionary stays unchanged, and the entries below
        // replace any the caller gave under the same keys.
        var all = new Dictionary<string, string?>(settings)
        {
            ["Vesk:DataFolder"] = data,
            ["Vesk:Pool:Clients:0:ClientId"] = ExternalClientId,
            ["Vesk:Pool:Clients:0:ClientSecret"] = ExternalClientSecret,
            ["Logging:LogLevel:Default"] = "Error",
            // Content is not what is measured.
            ["Vesk:Content:Build"] = "false",
        };
        // Null or empty settings are left out, so they cannot override what the server reads
        // elsewhere.
        foreach (var (k, v) in all)
            if (!string.IsNullOrEmpty(v)) info.ArgumentList.Add($"--{k}={v}");
        info.Environment["DOTNET_gcServer"] = "1";
        var p = Process.Start(info) ?? throw new InvalidOperationException("the server process did not start");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine("# server: " + e.Data); };
        // Both redirected streams must be drained, or the server would block once a pipe's buffer
        // is full. Standard output is thrown away and error lines are passed on.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        using var http = new HttpClient();
        // Polls until the health address answers with success. Refused connections are expected
        // while the server starts: the first 300 are swallowed with 100 ms between tries, about 30
        // seconds of waiting, and the next one reaches the caller.
        for (var i = 0; ; i++)
        {
            if (p.HasExited) throw new InvalidOperationException("the server process exited at start");
            try
            {
                if ((await http.GetAsync(url + "health")).IsSuccessStatusCode) break;
            }
            catch (HttpRequestException) when (i < 300) { }
            await Task.Delay(100);
        }
        return new ServerUnderTest(new Uri(url), ExternalClientId, ExternalClientSecret, null, p);
    }

    /// <summary>CPU time used so far by the server (for an in-process backend: by this whole process).</summary>
    public double CpuSeconds()
    {
        if (process is null) return Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        // Process caches what it has read; without the refresh a later call could return the old
        // time.
        process.Refresh();
        return process.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>
    /// CPU seconds of the PostgreSQL server processes on this machine (its backends do the statements' work, which the
    /// server's own figure leaves out); 0 where there is no /proc or no such process.
    /// </summary>
    public static double DatabaseCpuSeconds()
    {
        if (!Directory.Exists("/proc")) return 0;
        long ticks = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The command name may itself contain spaces or parentheses, so the fields are
                // counted from the last closing one.
                var close = stat.LastIndexOf(')');
                if (close < 0 || !stat.AsSpan(0, close).EndsWith("(postgres")) continue;
                // Fields after the command: state is field 3, utime and stime are fields 14 and 15.
                var fields = stat[(close + 2)..].Split(' ');
                // The split starts at field 3, so field 14 is index 11 and field 15 is index 12.
                ticks += long.Parse(fields[11]) + long.Parse(fields[12]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        }
        // Linux reports these times in ticks of 1/100 second: 250 ticks give 2.5.
        return ticks / 100.0;
    }

    public async ValueTask DisposeAsync()
    {
        if (embedded is not null) await embedded.DisposeAsync();
        if (process is { HasExited: false })
        {
            // Waiting after the kill means the server has exited by the time disposal returns.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }
}
