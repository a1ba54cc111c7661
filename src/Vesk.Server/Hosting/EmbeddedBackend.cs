using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Vesk.Server.Content;
using Vesk.Server.Pool;
using Vesk.Server.Web;

namespace Vesk.Server.Hosting;

/// <summary>How the game starts the backend inside its own process.</summary>
public sealed class EmbeddedBackendOptions
{
    /// <summary>Folder of the player's data: the SQLite file, signing keys, app client and content.</summary>
    public required string DataFolder { get; init; }

    /// <summary>Builds the content when the content folder is missing or out of date; none = serve what is there.</summary>
    public IContentBuilder? ContentBuilder { get; init; }

    /// <summary>Further settings in configuration-key form, e.g. "Vesk:Game:TimeZone" or "ConnectionStrings:Game".</summary>
    public IReadOnlyDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();

    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Replaces the logging set-up (default: console, warnings and the server's own information lines).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }
}

/// <summary>The running embedded backend and the addresses the game needs; disposing it stops the backend.</summary>
public sealed class EmbeddedBackendHandle : IAsyncDisposable, IDisposable
{
    readonly WebApplication app;
    int stopped;

    internal EmbeddedBackendHandle(WebApplication app, Uri baseAddress, AppClientSettings client, BackendSettings settings)
    {
        this.app = app;
        BaseAddress = baseAddress;
        GameApiBase = new Uri(baseAddress, "api/");
        UserPoolEndpoint = new Uri(baseAddress, "pool/");
        UserPoolId = settings.Pool.PoolId;
        Region = settings.Pool.Region;
        ClientId = client.ClientId;
        ClientSecret = client.ClientSecret;
        ResourceBase = new Uri(baseAddress, ContentFolder.UrlPrefix.TrimStart('/'));
        WebBase = new Uri(baseAddress, WebPages.Prefix.TrimStart('/'));
        WebPageAddresses = WebPages.Paths.ToDictionary(p => p.Key, p => new Uri(WebBase, p.Value));
        HealthUrl = new Uri(baseAddress, "health");
        FileTransfer = settings.Transfer.Files;
    }

    /// <summary>http://127.0.0.1:port/</summary>
    public Uri BaseAddress { get; }

    /// <summary>Base address of the game API, ending in "api/"; a path such as "/user/login/" is appended to it.</summary>
    public Uri GameApiBase { get; }

    /// <summary>The user-pool endpoint that takes the pool's JSON protocol (POST, X-Amz-Target).</summary>
    public Uri UserPoolEndpoint { get; }
    public string UserPoolId { get; }
    public string Region { get; }
    public string ClientId { get; }
    public string ClientSecret { get; }

    /// <summary>Resource server base without the platform segment: packs are at ResourceBase + "/Android/…".</summary>
    public Uri ResourceBase { get; }

    public Uri WebBase { get; }

    /// <summary>Web pages by key: help, terms, privacy, news, legalCommerce, legalFunds, odds, arMarker.</summary>
    public IReadOnlyDictionary<string, Uri> WebPageAddresses { get; }

    public Uri HealthUrl { get; }

    /// <summary>Whether players move to another computer by file (on unless the settings turn it off).</summary>
    public bool FileTransfer { get; }

    /// <summary>What was repaired at start because the stored player data was damaged; null when nothing was.</summary>
    public Storage.StoreRecovery? StoreRecovery => app.Services.GetRequiredService<Storage.GameDatabase>().Recovery;

    /// <summary>The backend's services, for measurements in process.</summary>
    internal IServiceProvider Services => app.Services;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0) return;
        await app.StopAsync();
        await app.DisposeAsync();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}

/// <summary>Starts the whole backend — game API, user pool, resource server and web pages — on 127.0.0.1 inside the calling process.</summary>
public static class EmbeddedBackend
{
    public static async Task<EmbeddedBackendHandle> StartAsync(EmbeddedBackendOptions options, CancellationToken ct = default)
    {
        var dataFolder = Path.GetFullPath(options.DataFolder);
        Directory.CreateDirectory(dataFolder);
        var app = BackendHost.Build([], builder =>
        {
            var settings = new Dictionary<string, string?>
            {
                ["Vesk:DataFolder"] = dataFolder,
                ["urls"] = $"http://127.0.0.1:{options.Port}",
                // One player on the player's own computer: moving to another computer goes by file.
                ["Vesk:Transfer:Files"] = "true",
            };
            foreach (var (k, v) in options.Settings) settings[k] = v;
            builder.Configuration.AddInMemoryCollection(settings);
            builder.WebHost.UseUrls($"http://127.0.0.1:{options.Port}");
            // The game owns the process: its signals quit the game, which then stops the backend, briefly.
            builder.Services.AddSingleton<IHostLifetime, CallerOwnedLifetime>();
            builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
            builder.Logging.ClearProviders();
            if (options.ConfigureLogging is { } configure) configure(builder.Logging);
            else
                builder.Logging.AddSimpleConsole(o => o.SingleLine = true)
                    .SetMinimumLevel(LogLevel.Warning)
                    .AddFilter("Vesk.Server", LogLevel.Information);
        }, options.ContentBuilder, isolated: true);
        try
        {
            await BackendHost.StartAsync(app, ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = new Uri(app.Urls.First().TrimEnd('/') + "/");
        var client = app.Services.GetRequiredService<AppClients>().All[0];
        return new EmbeddedBackendHandle(app, address, client, app.Services.GetRequiredService<BackendSettings>());
    }
}

/// <summary>A host lifetime that leaves signals and process exit to the program hosting the backend.</summary>
internal sealed class CallerOwnedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
