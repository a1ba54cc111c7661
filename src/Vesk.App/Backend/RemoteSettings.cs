/*
 * Builds the GameSettings for a backend hosted elsewhere, purely from configuration and without
 * contacting any server. BackendConnection.StartAsync calls Read when the mode is Remote. Names
 * that must match an environment are checked and end in a FormatException, while missing addresses
 * become empty strings and are not reported here.
 */
using Microsoft.Extensions.Configuration;
using Vesk.Common.AssetManagement;
using VeskProjectCode;

namespace Vesk.App.Backend;

/// <summary>
/// Reads a remote backend's addresses from the "Remote" section of the settings. A resource server left
/// out falls back to the production one, so a set-up that names only that one (the build's own
/// "Local" among them) downloads from it.
/// </summary>
public static class RemoteSettings
{
    public static GameSettings Read(IConfigurationSection section, bool debugTools = false)
    {
        // A missing or empty name means Product. A name that is given must match an enum member
        // including its case, or the start fails.
        var initial = section["InitialServer"] is { Length: > 0 } name
            ? Enum.TryParse<API_ACCESSPOINT>(name, out var p) ? p : throw new FormatException($"Remote:InitialServer '{name}' is not an environment")
            : API_ACCESSPOINT.Product;
        // Holds just the environments the section lists; the others get no entry.
        var servers = new Dictionary<API_ACCESSPOINT, ServerEnvironment>();
        foreach (var s in section.GetSection("Servers").GetChildren())
        {
            // The section's key is the environment's name, so a misspelt one stops the start
            // instead of being skipped.
            if (!Enum.TryParse<API_ACCESSPOINT>(s.Key, out var point)) throw new FormatException($"Remote:Servers:{s.Key} is not an environment");
            servers[point] = new ServerEnvironment
            {
                BaseUrl = s["BaseUrl"] ?? "",
                UserPoolId = s["UserPoolId"] ?? "",
                ClientId = s["ClientId"] ?? "",
                ClientSecret = s["ClientSecret"] ?? "",
                Region = s["Region"] ?? "",
                UserPoolEndpoint = s["UserPoolEndpoint"] ?? "",
            };
        }
        var res = section.GetSection("ResourceServers");
        var production = res["Production"] ?? "";
        // An empty entry counts as left out. With only Production set, Local, Develop and Staging
        // all return that address; with Production missing too, they return "".
        string Resources(string key) => res[key] is { Length: > 0 } address ? address : production;
        // Web pages have no such fallback: each one left out is simply empty.
        var web = section.GetSection("WebPages");
        return new GameSettings
        {
            InitialServer = initial,
            Servers = servers,
            ResourceServers = new ResourceServerSettings
            {
                Local = Resources("Local"),
                Develop = Resources("Develop"),
                Staging = Resources("Staging"),
                Production = production,
                Platform = res["Platform"] ?? "/Android",
            },
            SupportMail = section["SupportMail"] ?? "",
            DebugTools = debugTools,
            WebPages = new WebPageAddresses
            {
                Home = web["Home"] ?? "",
                News = web["News"] ?? "",
                Help = web["Help"] ?? "",
                Terms = web["Terms"] ?? "",
                Privacy = web["Privacy"] ?? "",
                LegalCommerce = web["LegalCommerce"] ?? "",
                LegalFunds = web["LegalFunds"] ?? "",
                Odds = web["Odds"] ?? "",
                ArMarker = web["ArMarker"] ?? "",
            },
        };
    }
}
