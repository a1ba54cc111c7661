using Microsoft.Extensions.Configuration;
using Vesk.Common.AssetManagement;
using VeskProjectCode;

namespace Vesk.App.Backend;

/// <summary>Reads a remote backend's addresses from the "Remote" section of the settings.</summary>
internal static class RemoteSettings
{
    public static GameSettings Read(IConfigurationSection section)
    {
        var initial = section["InitialServer"] is { Length: > 0 } name
            ? Enum.TryParse<API_ACCESSPOINT>(name, out var p) ? p : throw new FormatException($"Remote:InitialServer '{name}' is not an environment")
            : API_ACCESSPOINT.Product;
        var servers = new Dictionary<API_ACCESSPOINT, ServerEnvironment>();
        foreach (var s in section.GetSection("Servers").GetChildren())
        {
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
        var web = section.GetSection("WebPages");
        return new GameSettings
        {
            InitialServer = initial,
            Servers = servers,
            ResourceServers = new ResourceServerSettings
            {
                Local = res["Local"] ?? "",
                Develop = res["Develop"] ?? "",
                Staging = res["Staging"] ?? "",
                Production = res["Production"] ?? "",
                Platform = res["Platform"] ?? "/Android",
            },
            SupportMail = section["SupportMail"] ?? "",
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
