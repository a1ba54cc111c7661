using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.IdentityModel.Tokens;
using Vesk.Server.Storage;

namespace Vesk.Server.Pool;

/// <summary>
/// RSA signing keys of the user pool, kept in the database so that every server instance on it signs and verifies
/// with the same set. A new key is made when the newest is older than the rotation period; older keys stay
/// published for verification for two token lifetimes and are then dropped. A key another instance has made is
/// picked up when a token names it, and at every housekeeping round.
/// </summary>
public sealed class SigningKeyStore
{
    readonly SharedPoolStore store;
    readonly TimeProvider clock;
    readonly ILogger logger;
    readonly TimeSpan rotation;
    readonly TimeSpan keepRetired;
    readonly object gate = new();
    readonly SemaphoreSlim reloading = new(1, 1);
    List<(StoredSigningKey Info, RsaSecurityKey Key)> keys = [];
    IList<SecurityKey>? verificationKeys;
    long loadedAt;
    static readonly TimeSpan MinReloadInterval = TimeSpan.FromSeconds(2);

    /// <param name="legacyFolder">Where keys were kept in a file before they lived in the database; imported once.</param>
    public SigningKeyStore(SharedPoolStore store, string legacyFolder, TimeSpan rotation, TimeSpan tokenLifetime, TimeProvider clock, ILogger logger)
    {
        this.store = store;
        this.rotation = rotation;
        keepRetired = tokenLifetime * 2;
        this.clock = clock;
        this.logger = logger;
        Reload(store.KeysAsync().GetAwaiter().GetResult());
        if (keys.Count == 0) ImportLegacy(Path.Combine(legacyFolder, "signing-keys.json"));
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
                    Kty = "RSA",
                    Use = "sig",
                    Alg = SecurityAlgorithms.RsaSha256,
                    Kid = info.Kid,
                    N = Base64UrlEncoder.Encode(p.Modulus),
                    E = Base64UrlEncoder.Encode(p.Exponent),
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

    /// <summary>Reads the keys again (at most every two seconds, so unknown key ids cannot flood the database).</summary>
    public async Task RefreshAsync()
    {
        if (clock.GetUtcNow().ToUnixTimeMilliseconds() - Interlocked.Read(ref loadedAt) < MinReloadInterval.TotalMilliseconds) return;
        await reloading.WaitAsync();
        try
        {
            if (clock.GetUtcNow().ToUnixTimeMilliseconds() - Interlocked.Read(ref loadedAt) < MinReloadInterval.TotalMilliseconds) return;
            Reload(await store.KeysAsync());
        }
        finally
        {
            reloading.Release();
        }
    }

    /// <summary>Makes a new signing key now; the previous ones keep verifying their tokens until they expire.</summary>
    public void Rotate()
    {
        var made = Generate();
        store.AddKeyAsync(made.Info).GetAwaiter().GetResult();
        Reload(store.KeysAsync().GetAwaiter().GetResult());
        Prune();
        logger.LogInformation("[Pool] signing key rotated; {Count} keys published", keys.Count);
    }

    /// <summary>Rotates when the newest key has reached the rotation age; otherwise only drops keys whose tokens have expired.</summary>
    public void RotateIfDue()
    {
        Reload(store.KeysAsync().GetAwaiter().GetResult());
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        if (keys.Count > 0 && now - keys[^1].Info.CreatedUnix < rotation.TotalSeconds) Prune();
        else Rotate();
    }

    (StoredSigningKey Info, RsaSecurityKey Key) Generate()
    {
        var rsa = RSA.Create(2048);
        var info = new StoredSigningKey(Guid.NewGuid().ToString("N"), clock.GetUtcNow().ToUnixTimeSeconds(),
            Convert.ToBase64String(rsa.ExportPkcs8PrivateKey()));
        return (info, new RsaSecurityKey(rsa) { KeyId = info.Kid });
    }

    void Prune()
    {
        // A retired key is dropped once every token it signed has expired.
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        List<string> dropped = [];
        lock (gate)
        {
            for (var i = 0; i + 1 < keys.Count; i++)
                if (now - keys[i + 1].Info.CreatedUnix >= keepRetired.TotalSeconds) dropped.Add(keys[i].Info.Kid);
            if (dropped.Count == 0) return;
            keys = keys.Where(k => !dropped.Contains(k.Info.Kid)).ToList();
            verificationKeys = null;
        }
        store.RemoveKeysAsync(dropped).GetAwaiter().GetResult();
    }

    void Reload(List<StoredSigningKey> stored)
    {
        lock (gate)
        {
            var known = keys.ToDictionary(k => k.Info.Kid, k => k.Key);
            var loaded = stored.Select(k => (k, known.TryGetValue(k.Kid, out var key) ? key : Open(k))).ToList();
            if (!loaded.Select(k => k.k.Kid).SequenceEqual(keys.Select(k => k.Info.Kid))) verificationKeys = null;
            keys = loaded;
            Interlocked.Exchange(ref loadedAt, clock.GetUtcNow().ToUnixTimeMilliseconds());
        }
    }

    static RsaSecurityKey Open(StoredSigningKey k)
    {
        var rsa = RSA.Create();
        rsa.ImportPkcs8PrivateKey(Convert.FromBase64String(k.Pkcs8), out _);
        return new RsaSecurityKey(rsa) { KeyId = k.Kid };
    }

    void ImportLegacy(string file)
    {
        if (!File.Exists(file)) return;
        try
        {
            var stored = JsonSerializer.Deserialize<List<StoredSigningKey>>(File.ReadAllText(file)) ?? [];
            foreach (var k in stored)
            {
                Open(k);
                store.AddKeyAsync(k).GetAwaiter().GetResult();
            }
            Reload(store.KeysAsync().GetAwaiter().GetResult());
            logger.LogInformation("[Pool] imported {Count} signing keys from {File}", stored.Count, file);
        }
        catch (Exception e) when (e is JsonException or FormatException or CryptographicException or NotSupportedException)
        {
            // Sessions signed with the unreadable keys just sign in again with the new one.
            logger.LogWarning("[Pool] the key file {File} cannot be read ({Error}); new keys are made", file, e.Message);
        }
    }
}
