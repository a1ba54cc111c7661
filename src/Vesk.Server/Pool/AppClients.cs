using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Vesk.Server.Hosting;

namespace Vesk.Server.Pool;

/// <summary>The pool's app clients with their secrets. Without configured clients one is generated and kept in the data folder.</summary>
public sealed class AppClients
{
    readonly Dictionary<string, byte[]> secrets;

    public IReadOnlyList<AppClientSettings> All { get; }

    public AppClients(List<AppClientSettings> configured, string dataFolder, ILogger logger)
    {
        var list = configured.Where(c => c.ClientId.Length > 0).ToList();
        if (list.Count == 0) list.Add(LoadOrCreate(Path.Combine(dataFolder, "app-client.json"), logger));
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

    static AppClientSettings LoadOrCreate(string file, ILogger logger)
    {
        if (File.Exists(file))
            return JsonSerializer.Deserialize<AppClientSettings>(File.ReadAllText(file))
                   ?? throw new InvalidDataException($"{file} is empty");
        const string alphabet = "abcdefghijklmnopqrstuvwxyz0123456789";
        var client = new AppClientSettings
        {
            ClientId = RandomNumberGenerator.GetString(alphabet, 26),
            ClientSecret = RandomNumberGenerator.GetString(alphabet, 52),
        };
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using (var fs = new FileStream(file, PrivateFile.Options(FileMode.CreateNew)))
            JsonSerializer.Serialize(fs, client);
        logger.LogInformation("[Pool] generated app client {ClientId}; its secret is kept in {File}", client.ClientId, file);
        return client;
    }
}
