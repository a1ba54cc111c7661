using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.IdentityModel.Tokens;

namespace Vesk.Server.Pool;

/// <summary>
/// RSA signing keys of the user pool, generated once and kept in a key file only the service account can read.
/// A new key is made when the newest is older than the rotation period; older keys stay published for verification
/// for two token lifetimes and are then dropped.
/// </summary>
public sealed class SigningKeyStore
{
    sealed record StoredKey(string Kid, long CreatedUnix, string Pkcs8);

    readonly string file;
    readonly TimeProvider clock;
    readonly ILogger logger;
    readonly TimeSpan rotation;
    readonly TimeSpan keepRetired;
    readonly object gate = new();
    List<(StoredKey Info, RsaSecurityKey Key)> keys = [];
    IList<SecurityKey>? verificationKeys;

    public SigningKeyStore(string folder, TimeSpan rotation, TimeSpan tokenLifetime, TimeProvider clock, ILogger logger)
    {
        Directory.CreateDirectory(folder);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        file = Path.Combine(folder, "signing-keys.json");
        this.rotation = rotation;
        keepRetired = tokenLifetime * 2;
        this.clock = clock;
        this.logger = logger;
        Load();
        RotateIfDue();
    }

    /// <summary>The key new tokens are signed with.</summary>
    public RsaSecurityKey Current
    {
        get { lock (gate) return keys[^1].Key; }
    }

    /// <summary>Every key a token may still be signed with, public parts only.</summary>
    public JsonWebKeySet PublicKeySet()
    {
        lock (gate)
        {
            var set = new JsonWebKeySet();
            foreach (var (info, key) in keys)
            {
                var p = key.Rsa.ExportParameters(false);
                set.Keys.Add(new JsonWebKey
                {
                    Kty = "RSA", Use = "sig", Alg = SecurityAlgorithms.RsaSha256, Kid = info.Kid,
                    N = Base64UrlEncoder.Encode(p.Modulus), E = Base64UrlEncoder.Encode(p.Exponent),
                });
            }
            return set;
        }
    }

    /// <summary>Public keys for verifying tokens, built once per key set so that their crypto objects are reused.</summary>
    public IList<SecurityKey> VerificationKeys()
    {
        lock (gate)
            return verificationKeys ??= keys.Select(k =>
                (SecurityKey)new RsaSecurityKey(k.Key.Rsa.ExportParameters(false)) { KeyId = k.Info.Kid }).ToList();
    }

    /// <summary>Makes a new signing key now; the previous one keeps verifying its tokens until they expire.</summary>
    public void Rotate()
    {
        lock (gate)
        {
            keys.Add(Generate());
            Prune();
            Save();
            verificationKeys = null;
        }
        logger.LogInformation("[Pool] signing key rotated; {Count} keys published", keys.Count);
    }

    /// <summary>Rotates when the newest key has reached the rotation age; otherwise only drops keys whose tokens have expired.</summary>
    public void RotateIfDue()
    {
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        if (keys.Count > 0 && now - keys[^1].Info.CreatedUnix < rotation.TotalSeconds)
        {
            lock (gate)
                if (Prune())
                {
                    Save();
                    verificationKeys = null;
                }
            return;
        }
        Rotate();
    }

    (StoredKey, RsaSecurityKey) Generate()
    {
        var rsa = RSA.Create(2048);
        var info = new StoredKey(Guid.NewGuid().ToString("N"), clock.GetUtcNow().ToUnixTimeSeconds(), Convert.ToBase64String(rsa.ExportPkcs8PrivateKey()));
        return (info, new RsaSecurityKey(rsa) { KeyId = info.Kid });
    }

    bool Prune()
    {
        // A retired key is dropped once every token it signed has expired.
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        var before = keys.Count;
        var kept = new List<(StoredKey, RsaSecurityKey)>();
        for (var i = 0; i < keys.Count; i++)
        {
            var retiredAt = i + 1 < keys.Count ? keys[i + 1].Info.CreatedUnix : long.MaxValue;
            if (retiredAt == long.MaxValue || now - retiredAt < keepRetired.TotalSeconds) kept.Add(keys[i]);
        }
        keys = kept;
        return keys.Count != before;
    }

    void Load()
    {
        if (!File.Exists(file)) return;
        var stored = JsonSerializer.Deserialize<List<StoredKey>>(File.ReadAllText(file)) ?? [];
        keys = stored.OrderBy(k => k.CreatedUnix).Select(k =>
        {
            var rsa = RSA.Create();
            rsa.ImportPkcs8PrivateKey(Convert.FromBase64String(k.Pkcs8), out _);
            return (k, new RsaSecurityKey(rsa) { KeyId = k.Kid });
        }).ToList();
        logger.LogInformation("[Pool] loaded {Count} signing keys", keys.Count);
    }

    void Save()
    {
        var tmp = file + ".tmp";
        using (var fs = new FileStream(tmp, PrivateFile.Options(FileMode.Create)))
        {
            JsonSerializer.Serialize(fs, keys.Select(k => k.Info).ToList());
            fs.Flush(true);
        }
        File.Move(tmp, file, true);
    }
}
