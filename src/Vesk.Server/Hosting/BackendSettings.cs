namespace Vesk.Server.Hosting;

/// <summary>Settings of the backend, bound from the configuration section "Vesk".</summary>
public sealed class BackendSettings
{
    /// <summary>Folder for the SQLite file, signing keys, app-client file and content. Relative paths are taken from the working directory.</summary>
    public string DataFolder { get; set; } = "data";
    public GameSettings Game { get; set; } = new();
    public PoolSettings Pool { get; set; } = new();
    public AuthSettings Auth { get; set; } = new();
    public StatusSettings Status { get; set; } = new();
    public DevSettings Dev { get; set; } = new();
    public LimitSettings Limits { get; set; } = new();
    public StorageSettings Storage { get; set; } = new();
    public ContentSettings Content { get; set; } = new();
    public WebSettings Web { get; set; } = new();
    public TransferSettings Transfer { get; set; } = new();
}

public sealed class GameSettings
{
    /// <summary>IANA or Windows time-zone id of the game's date-times; empty = the machine's zone.</summary>
    public string TimeZone { get; set; } = "";
    public string RulesFile { get; set; } = "rules.json";
    public string PresentsFile { get; set; } = "presents.json";
    /// <summary>Fixed seed of the game's random choices (tests and reproducible runs); unset = cryptographic randomness.</summary>
    public int? RandomSeed { get; set; }
}

public sealed class PoolSettings
{
    public bool Enabled { get; set; } = true;
    public string PoolId { get; set; } = "ap-northeast-1_VeskLocal";
    public string Region { get; set; } = "ap-northeast-1";
    /// <summary>Issuer written into tokens; empty = the server's own address + "/pool/" + pool id.</summary>
    public string Issuer { get; set; } = "";
    /// <summary>App clients; when empty, one is generated and kept in the data folder.</summary>
    public List<AppClientSettings> Clients { get; set; } = [];
    public string KeyFolder { get; set; } = "";
    public int TokenLifetimeMinutes { get; set; } = 60;
    public int KeyRotationDays { get; set; } = 90;
    public int Argon2MemoryKiB { get; set; } = 19456;
    public int Argon2Iterations { get; set; } = 2;
    public int Argon2Parallelism { get; set; } = 1;

    /// <summary>Password hashes that may run at once (0: half the cores); the others wait their turn.</summary>
    public int ConcurrentHashes { get; set; }
    public int FailedLoginLimit { get; set; } = 5;
    public int FailedLoginWindowSeconds { get; set; } = 900;
    public int RequestsPerClientPerMinute { get; set; } = 120;
}

public sealed class AppClientSettings
{
    public string ClientId { get; set; } = "";
    public string ClientSecret { get; set; } = "";
}

public sealed class AuthSettings
{
    /// <summary>Issuer of accepted ID tokens; empty = this server's own pool. Its JWKS is read from issuer + "/.well-known/jwks.json".</summary>
    public string Issuer { get; set; } = "";
    /// <summary>Accepted audiences (app-client ids); empty = the clients of this server's own pool.</summary>
    public List<string> Audiences { get; set; } = [];
    public int ClockSkewSeconds { get; set; } = 60;
}

public sealed class StatusSettings
{
    public bool Maintenance { get; set; }
    public bool MaintenanceWithUpdate { get; set; }
    public string MinimumAppVersion { get; set; } = "1.0.8";
    public List<string> SupportedOsTypes { get; set; } = ["1", "2"];
    public List<string> BlockedAppVersions { get; set; } = [];
    public List<string> ExaminationAppVersions { get; set; } = [];
}

public sealed class DevSettings
{
    /// <summary>Turns on the unauthenticated "noauth/" API, answered to loopback callers only.</summary>
    public bool NoAuth { get; set; }
}

public sealed class LimitSettings
{
    public int MaxBodyBytes { get; set; } = 16 * 1024;
    public int PlayerLockTimeoutMs { get; set; } = 3000;
}

public sealed class StorageSettings
{
    /// <summary>PostgreSQL: connections that commit waiting writes side by side, and how many writes one commit may carry.</summary>
    public int WriteLanes { get; set; } = 32;
    public int LaneBatch { get; set; } = 4;

    /// <summary>SQLite: minutes between online snapshots of the database (three are kept in "snapshots/"); 0 takes none.</summary>
    public int SnapshotMinutes { get; set; } = 10;
}

public sealed class ContentSettings
{
    /// <summary>Folder of catalog.bytes and the packs; empty = DataFolder/content.</summary>
    public string Folder { get; set; } = "";
    public List<string> Platforms { get; set; } = ["Android", "iOS"];

    /// <summary>Build missing, outdated or damaged content at start; off where the content is deployed by other means.</summary>
    public bool Build { get; set; } = true;

    /// <summary>Start listening at once and build missing content meanwhile; packs answer 503 until it is ready.</summary>
    public bool BuildInBackground { get; set; }
}

public sealed class WebSettings
{
    public string OperatorName { get; set; } = "ヴェスク運営事務局";
    public string OperatorAddress { get; set; } = "請求があった場合には遅滞なく開示いたします。";
    public string SupportMail { get; set; } = "support@vesk.example";
    public string ResponsiblePerson { get; set; } = "ヴェスク運営責任者";
    public string NewsFile { get; set; } = "news.json";
}

public sealed class TransferSettings
{
    /// <summary>
    /// Offers the move to another computer by file. A backend that serves one player on the player's own computer
    /// (the game's hosted one) turns it on; a shared one keeps it off, because a file's contents are whatever its
    /// password holder wrote into it.
    /// </summary>
    public bool Files { get; set; }
    public int FileArgon2MemoryKiB { get; set; } = 65536;
    public int FileArgon2Iterations { get; set; } = 3;
    public int FileArgon2Parallelism { get; set; } = 1;
}
