using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Vesk.Common.AssetManagement;
using Vesk.Server.Content;
using Vesk.Server.Hosting;

namespace Vesk.App.Backend;

/// <summary>
/// Points the game at its backend. By default ("Backend": "Embedded") the whole backend runs inside
/// this process on 127.0.0.1 with its data beside the player's; "Remote" takes every address from
/// the settings and hosts nothing.
/// </summary>
public sealed class BackendConnection : IAsyncDisposable
{
    private readonly EmbeddedBackendHandle? embedded;

    private BackendConnection(GameSettings settings, EmbeddedBackendHandle? embedded, Vesk.Platform.Net.SharedDownloads? sharedPacks = null)
    {
        Settings = settings;
        this.embedded = embedded;
        SharedPacks = sharedPacks;
    }

    public GameSettings Settings { get; }

    /// <summary>With the hosted backend: downloaded packs become links to the packs it serves from the same data folder.</summary>
    public Vesk.Platform.Net.SharedDownloads? SharedPacks { get; }
    public bool IsEmbedded => embedded is not null;

    /// <summary>What the hosted backend restored at start because its store was damaged; null when nothing was.</summary>
    public Vesk.Server.Storage.StoreRecovery? Recovery => embedded?.StoreRecovery;

    public static async Task<BackendConnection> StartAsync(IConfiguration config, string profileFolder, Logging.AppLogging logging)
    {
        var mode = config["Backend"] ?? "Embedded";
        if (mode.Equals("Remote", StringComparison.OrdinalIgnoreCase))
            return new BackendConnection(RemoteSettings.Read(config.GetSection("Remote"), DebugToolsOn(config)), null);
        if (!mode.Equals("Embedded", StringComparison.OrdinalIgnoreCase))
            throw new FormatException($"setting Backend must be Embedded or Remote, not '{mode}'");

        var serverSettings = config.GetSection("Embedded:ServerSettings").AsEnumerable(makePathsRelative: true)
            .Where(kv => kv.Value is not null)
            .ToDictionary(kv => kv.Key, kv => kv.Value);
        var handle = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions
        {
            DataFolder = Path.Combine(profileFolder, "backend"),
            // "Embedded:BuildContent": false serves whatever content the folder holds (checks that never download).
            // The build runs while the logo and title play: two cores stay free for the frame loop.
            ContentBuilder = config.GetValue("Embedded:BuildContent", true)
                ? new GeneratedContent(Vesk.Content.ContentBuilder.DefaultPlatforms, threads: Math.Max(1, Environment.ProcessorCount - 2))
                : null,
            Settings = serverSettings,
            ConfigureLogging = builder => logging.Configure(builder),
        });
        var content = Path.Combine(profileFolder, "backend", "content", "current");
        return new BackendConnection(SettingsFor(handle, config["SupportMail"], DebugToolsOn(config)), handle,
            new Vesk.Platform.Net.SharedDownloads(handle.ResourceBase.AbsoluteUri, content));
    }

    /// <summary>The setting "DebugTools" (VESK__DebugTools=true) shows the title's debug panel and the menu's debug boxes.</summary>
    public static bool DebugToolsOn(IConfiguration config) => config.GetValue("DebugTools", false);

    /// <summary>Every environment points at the embedded backend, so whatever the title switches to works.</summary>
    internal static GameSettings SettingsFor(EmbeddedBackendHandle handle, string? supportMail, bool debugTools = false)
    {
        var server = new ServerEnvironment
        {
            BaseUrl = handle.GameApiBase.AbsoluteUri,
            UserPoolId = handle.UserPoolId,
            ClientId = handle.ClientId,
            ClientSecret = handle.ClientSecret,
            Region = handle.Region,
            UserPoolEndpoint = handle.UserPoolEndpoint.AbsoluteUri,
        };
        var resources = handle.ResourceBase.AbsoluteUri.TrimEnd('/');
        string Page(string key) => handle.WebPageAddresses.TryGetValue(key, out var uri) ? uri.AbsoluteUri : "";
        return new GameSettings
        {
            Servers = GameSettings.AllPointingAt(server),
            ResourceServers = new ResourceServerSettings { Local = resources, Develop = resources, Staging = resources, Production = resources },
            SupportMail = supportMail ?? "support@vesk.example",
            DebugTools = debugTools,
            FileTransfer = handle.FileTransfer,
            WebPages = new WebPageAddresses
            {
                Home = handle.WebBase.AbsoluteUri,
                News = Page("news"),
                Help = Page("help"),
                Terms = Page("terms"),
                Privacy = Page("privacy"),
                LegalCommerce = Page("legalCommerce"),
                LegalFunds = Page("legalFunds"),
                Odds = Page("odds"),
                ArMarker = Page("arMarker"),
            },
        };
    }

    public async ValueTask DisposeAsync()
    {
        if (embedded is not null) await embedded.DisposeAsync();
    }
}
