namespace Vesk.Common.AssetManagement;

/// <summary>
/// Base addresses of the resource servers, one per environment, and the platform segment of the
/// pack paths; part of the game's deployment settings (<see cref="GameSettings.ResourceServers"/>).
/// </summary>
public sealed class ResourceServerSettings
{
    /// <summary>The development server; on the desktop the resource server the game hosts itself.</summary>
    public string Local { get; init; } = "";
    public string Develop { get; init; } = "";
    public string Staging { get; init; } = "";
    public string Production { get; init; } = "";

    /// <summary>"/Android" or "/iOS": the packs built for that platform.</summary>
    public string Platform { get; init; } = "/Android";

    public string DomainOf(RESOURCE_SERVER server) => (server switch
    {
        RESOURCE_SERVER.DEVELOP => Develop,
        RESOURCE_SERVER.STAGING => Staging,
        RESOURCE_SERVER.PRODUCTION => Production,
        _ => Local,
    }).TrimEnd('/');
}
