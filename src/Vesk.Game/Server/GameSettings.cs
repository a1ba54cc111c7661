using Vesk.Common.AssetManagement;
using Vesk.Platform;
using VeskProjectCode;

/// <summary>
/// Deployment settings of the game: the seven game-server environments, the resource servers,
/// the support mail address and the web pages. The app gives them to its game at start
/// (<see cref="GameSession.UseSettings"/>); a game given none has empty ones, so every call fails with a dialog.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The settings of the running game.</summary>
    public static GameSettings Current => GameSession.Current.Settings;

    /// <summary>
    /// The stand-in the app gives its game while the backend it hosts is still starting (the
    /// window opens without waiting for it): server calls wait until the real settings replace it.
    /// </summary>
    public bool Pending { get; init; }

    /// <summary>The game-server environment a new game starts with.</summary>
    public API_ACCESSPOINT InitialServer { get; init; } = API_ACCESSPOINT.Product;

    /// <summary>One record per environment; a missing one is empty (every call to it fails with a dialog).</summary>
    public IReadOnlyDictionary<API_ACCESSPOINT, ServerEnvironment> Servers { get; init; } = new Dictionary<API_ACCESSPOINT, ServerEnvironment>();

    public ResourceServerSettings ResourceServers { get; init; } = new();

    public string SupportMail { get; init; } = "";

    public WebPageAddresses WebPages { get; init; } = new();

    /// <summary>The backend moves a player to another computer by file (the hosted one does; a shared one uses the transfer code).</summary>
    public bool FileTransfer { get; init; }

    /// <summary>Shows the title's debug panel (development builds only: it can delete the player's identity).</summary>
    public bool DebugTools { get; init; }

    public ServerEnvironment ServerOf(API_ACCESSPOINT point) =>
        Servers.TryGetValue(point, out var env) ? env : ServerEnvironment.Empty;

    /// <summary>Every environment pointing at one backend (the desktop default and tests).</summary>
    public static Dictionary<API_ACCESSPOINT, ServerEnvironment> AllPointingAt(ServerEnvironment env) =>
        Enum.GetValues<API_ACCESSPOINT>().ToDictionary(p => p, _ => env);

    public override string ToString() =>
        $"GameSettings(initial {InitialServer}; servers: {string.Join(", ", Servers.Select(s => $"{s.Key}={s.Value}"))}; support {SupportMail})";
}

/// <summary>
/// One game-server environment: the API base address (ending in "api/" or "noauth/"), the user
/// pool, its app client with the client secret, and the pool's region. The secret is never shown.
/// </summary>
public sealed class ServerEnvironment
{
    public static readonly ServerEnvironment Empty = new();

    public string BaseUrl { get; init; } = "";
    public string UserPoolId { get; init; } = "";
    public string ClientId { get; init; } = "";
    public string ClientSecret { get; init; } = "";
    public string Region { get; init; } = "";

    /// <summary>Address that takes the pool's JSON protocol; empty means the public service of <see cref="Region"/>.</summary>
    public string UserPoolEndpoint { get; init; } = "";

    public string PoolAddress => UserPoolEndpoint.Length > 0 ? UserPoolEndpoint : $"https://cognito-idp.{Region}.amazonaws.com/";

    public override string ToString() =>
        $"{BaseUrl} pool {UserPoolId} client {ClientId} secret {(ClientSecret.Length > 0 ? "(set)" : "(none)")} region {Region}";
}

/// <summary>The web pages the game opens in the browser.</summary>
public sealed class WebPageAddresses
{
    public string Home { get; init; } = "";
    public string News { get; init; } = "";
    public string Help { get; init; } = "";
    public string Terms { get; init; } = "";
    public string Privacy { get; init; } = "";
    public string LegalCommerce { get; init; } = "";
    public string LegalFunds { get; init; } = "";
    public string Odds { get; init; } = "";
    public string ArMarker { get; init; } = "";
}
