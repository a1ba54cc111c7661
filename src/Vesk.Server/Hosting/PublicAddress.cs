/*
 * Settles on one absolute base address, ending in a slash, and builds it only when first asked
 * for.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;

namespace Vesk.Server.Hosting;

/// <summary>The address clients reach this server at: the setting Vesk:PublicBaseUrl, else the first address the server listens on.</summary>
public sealed class PublicAddress(IServer server, IConfiguration configuration)
{
    Uri? resolved;

    /// <summary>
    /// The first answer is kept for good, so the first read has to come after the server has bound
    /// its port.
    /// </summary>
    public Uri Base => resolved ??= Resolve();

    Uri Resolve()
    {
        var configured = configuration["Vesk:PublicBaseUrl"];
        if (!string.IsNullOrWhiteSpace(configured)) return new Uri(configured.TrimEnd('/') + "/");
        var first = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        if (first is null) return new Uri("http://localhost/");
        var b = new UriBuilder(first.Replace("://+", "://localhost").Replace("://*", "://localhost").Replace("://[::]", "://localhost")
            .Replace("://0.0.0.0", "://localhost"));
        b.Path = "/";
        return b.Uri;
    }
}
