/*
 * Checks how RemoteSettings.Read turns the Remote section of a configuration into resource-server
 * addresses, web pages and the debug flag. The configurations are built in memory, and the same
 * root supplies both the section and, through BackendConnection.DebugToolsOn, the flag passed
 * beside it.
 */
using Microsoft.Extensions.Configuration;
using Vesk.App.Backend;
using Vesk.Common.AssetManagement;

namespace Vesk.App.Tests;

public class RemoteSettingsTests
{
    /// <summary>
    /// A colon in a key separates sections, so after GetSection("Remote") the key
    /// "Remote:WebPages:Odds" is reached as "WebPages:Odds".
    /// </summary>
    private static IConfiguration Config(params (string Key, string Value)[] values) =>
        new ConfigurationBuilder().AddInMemoryCollection(values.Select(v => KeyValuePair.Create(v.Key, (string?)v.Value))).Build();

    [Fact]
    public void A_remote_set_up_as_the_readme_gives_it_downloads_from_its_production_resource_server_and_shows_the_odds_page()
    {
        // The README's Remote set-up: one environment, one resource server.
        var config = Config(("Backend", "Remote"), ("Remote:Servers:Product:BaseUrl", "https://api.example/api/"),
            ("Remote:ResourceServers:Production", "https://res.example/res/"), ("Remote:WebPages:Odds", "https://web.example/odds/"));
        var settings = RemoteSettings.Read(config.GetSection("Remote"), BackendConnection.DebugToolsOn(config));
        // Only Production is configured, so the other servers must fall back to it; its trailing
        // slash is dropped on the way, while the odds page below keeps its own.
        foreach (var server in Enum.GetValues<RESOURCE_SERVER>())
            Assert.Equal("https://res.example/res", settings.ResourceServers.DomainOf(server));
        Assert.Equal("https://web.example/odds/", settings.WebPages.Odds);
        Assert.False(settings.DebugTools);

        // Local has an address of its own and keeps it; Staging has none and takes Production's.
        var own = Config(("Remote:ResourceServers:Production", "https://res.example"),
            ("Remote:ResourceServers:Local", "http://127.0.0.1:9000"), ("DebugTools", "true"));
        var withLocal = RemoteSettings.Read(own.GetSection("Remote"), BackendConnection.DebugToolsOn(own));
        Assert.Equal(("http://127.0.0.1:9000", "https://res.example"), (withLocal.ResourceServers.Local, withLocal.ResourceServers.Staging));
        Assert.True(withLocal.DebugTools);
    }
}
