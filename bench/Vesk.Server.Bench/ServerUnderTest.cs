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

    readonly EmbeddedBackendHandle? embedded;
    readonly Process? process;
    readonly IAsyncDisposable? bare;

    ServerUnderTest(Uri baseAddress, string clientId, string clientSecret, EmbeddedBackendHandle? embedded, Process? process,
        IAsyncDisposable? bare = null)
    {
        this.bare = bare;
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
            DataFolder = data,
            Settings = settings,
            ConfigureLogging = l => l.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Error),
        });
        return new ServerUnderTest(b.BaseAddress, b.ClientId, b.ClientSecret, b, null);
    }

    /// <summary>The bare endpoint (<see cref="BareServer"/>): in this process, or as a process of its own on <paramref name="cpus"/>.</summary>
    public static async Task<ServerUnderTest> StartBareAsync(bool external, string? cpus)
    {
        var url = FreeUrl();
        if (!external) return new ServerUnderTest(new Uri(url), "", "", null, null, await BareServer.StartAsync(url));
        var info = DotnetStart(Path.Combine(AppContext.BaseDirectory, "Vesk.Server.Bench.dll"), cpus, AppContext.BaseDirectory);
        info.ArgumentList.Add(BareServer.Flag);
        info.ArgumentList.Add(url);
        return new ServerUnderTest(new Uri(url), "", "", null, await StartAndWaitAsync(info, url));
    }

    static string FreeUrl()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return $"http://127.0.0.1:{((IPEndPoint)l.LocalEndpoint).Port}/";
    }

    /// <summary>dotnet running <paramref name="dll"/>, under <c>taskset -c</c> when
    /// <paramref name="cpus"/> names cores (every thread keeps them).</summary>
    static ProcessStartInfo DotnetStart(string dll, string? cpus, string workingDirectory)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(cpus is null ? dotnet : "taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        if (cpus is not null)
        {
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add(cpus);
            info.ArgumentList.Add(dotnet);
        }
        info.ArgumentList.Add(dll);
        info.Environment["DOTNET_gcServer"] = "1";
        return info;
    }

    /// <summary>Starts a server process (this build's, or <paramref name="serverDll"/>) on <paramref name="cpus"/> (all cores when null).</summary>
    public static async Task<ServerUnderTest> StartProcessAsync(string data, Dictionary<string, string?> settings, string? cpus = null,
        string? serverDll = null)
    {
        var url = FreeUrl();
        var info = DotnetStart(serverDll ?? Path.Combine(AppContext.BaseDirectory, "Vesk.Server.dll"), cpus, data);
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add(url);
        var all = new Dictionary<string, string?>(settings)
        {
            ["Vesk:DataFolder"] = data,
            ["Vesk:Pool:Clients:0:ClientId"] = ExternalClientId,
            ["Vesk:Pool:Clients:0:ClientSecret"] = ExternalClientSecret,
            ["Logging:LogLevel:Default"] = "Error",
            // Content is not what is measured.
            ["Vesk:Content:Build"] = "false",
        };
        foreach (var (k, v) in all)
            if (!string.IsNullOrEmpty(v)) info.ArgumentList.Add($"--{k}={v}");
        return new ServerUnderTest(new Uri(url), ExternalClientId, ExternalClientSecret, null, await StartAndWaitAsync(info, url));
    }

    static async Task<Process> StartAndWaitAsync(ProcessStartInfo info, string url)
    {
        var p = Process.Start(info) ?? throw new InvalidOperationException("the server process did not start");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine("# server: " + e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        using var http = new HttpClient();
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
        return p;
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
    /// Nanoseconds each of the server's threads has spent so far ready to run but waiting for a core (/proc schedstat);
    /// empty where that is not to be had. Beside its CPU time it tells whether the machine's other load held it back.
    /// </summary>
    public Dictionary<string, long> WaitingForCore()
    {
        var waited = new Dictionary<string, long>();
        var tasks = $"/proc/{process?.Id ?? Environment.ProcessId}/task";
        if (!Directory.Exists(tasks)) return waited;
        foreach (var task in Directory.EnumerateDirectories(tasks))
        {
            try
            {
                waited[Path.GetFileName(task)] = long.Parse(File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ')[1]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException) { }
        }
        return waited;
    }

    /// <summary>Seconds of waiting for a core between two samples; a thread that started in between counts from zero.</summary>
    public static double Waited(Dictionary<string, long> before, Dictionary<string, long> after) =>
        after.Sum(kv => kv.Value - before.GetValueOrDefault(kv.Key)) / 1e9;

    public async ValueTask DisposeAsync()
    {
        if (embedded is not null) await embedded.DisposeAsync();
        if (bare is not null) await bare.DisposeAsync();
        if (process is { HasExited: false })
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }
}
