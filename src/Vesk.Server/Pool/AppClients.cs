using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Vesk.Server.Hosting;
using Vesk.Server.Storage;

namespace Vesk.Server.Pool;

/// <summary>
/// The pool's app clients with their secrets. Without configured clients one is generated and kept in the database,
/// so that every server instance on it knows the same client.
/// </summary>
public sealed class AppClients
{
    readonly Dictionary<string, byte[]> secrets;

    public IReadOnlyList<AppClientSettings> All { get; }

    public AppClients(List<AppClientSettings> configured, SharedPoolStore store, string dataFolder, TimeProvider clock, ILogger logger)
    {
        var list = configured.Where(c => c.ClientId.Length > 0).ToList();
        if (list.Count == 0) list.Add(LoadOrCreate(store, Path.Combine(dataFolder, "app-client.json"), clock, logger));
        if (list.Any(c => c.ClientSecret.Length == 0))
            throw new InvalidOperationException("Every configured app client needs a client secret (Vesk:Pool:Clients:N:ClientSecret).");
        All = list;
        secrets = list.ToDictionary(c => c.ClientId, c => Encoding.UTF8.GetBytes(c.ClientSecret));
    }

    public bool Exists(string clientId) => secrets.ContainsKey(clientId);

    /// <summary>Checks SECRET_HASH = Base64(HMAC-SHA256(client secret, user name + client id)) in constant time.</summary>
    public bool CheckSecretHash(string clientId, string username, string? secretHash)
    {
        if (secretHash is null || !secrets.TryGetValue(clientId, out var key)) return false;
        var expected = HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(username + clientId));
        Span<byte> given = stackalloc byte[64];
        return Convert.TryFromBase64String(secretHash, given, out var n) && n == expected.Length &&
               CryptographicOperations.FixedTimeEquals(given[..n], expected);
    }

    public static string SecretHash(string clientId, string clientSecret, string username) =>
        Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(clientSecret), Encoding.UTF8.GetBytes(username + clientId)));

    static AppClientSettings LoadOrCreate(SharedPoolStore store, string legacyFile, TimeProvider clock, ILogger logger)
    {
        if (store.ClientsAsync().GetAwaiter().GetResult() is [var stored, ..]) return stored;
        var client = ReadLegacy(legacyFile, logger) ?? New();
        store.AddClientAsync(client, clock.GetUtcNow().ToUnixTimeMilliseconds()).GetAwaiter().GetResult();
        // Two instances starting at once may both add one: the oldest is the one every instance uses.
        var chosen = store.ClientsAsync().GetAwaiter().GetResult()[0];
        if (chosen.ClientId == client.ClientId) logger.LogInformation("[Pool] app client {ClientId} kept in the database", client.ClientId);
        return chosen;
    }

    static AppClientSettings New()
    {
        const string alphabet = "abcdefghijklmnopqrstuvwxyz0123456789";
        return new AppClientSettings
        {
            ClientId = RandomNumberGenerator.GetString(alphabet, 26),
            ClientSecret = RandomNumberGenerator.GetString(alphabet, 52),
        };
    }

    /// <summary>The client a server of an earlier version kept in its data folder; null when there is none or it cannot be read.</summary>
    static AppClientSettings? ReadLegacy(string file, ILogger logger)
    {
        if (!File.Exists(file)) return null;
        try
        {
            var client = JsonSerializer.Deserialize<AppClientSettings>(File.ReadAllText(file));
            if (client is { ClientId.Length: > 0, ClientSecret.Length: > 0 }) return client;
        }
        catch (JsonException) { }
        logger.LogWarning("[Pool] the app client file {File} cannot be read; a new app client is made", file);
        return null;
    }
}
