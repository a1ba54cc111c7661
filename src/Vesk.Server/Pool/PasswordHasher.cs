using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Konscious.Security.Cryptography;

namespace Vesk.Server.Pool;

/// <summary>
/// Argon2id password hashes in the PHC string form, so that stored hashes keep their own parameters. Each hash takes its
/// memory cost in RAM (19 MiB by default), so at most <paramref name="concurrent"/> run at once and the other requests
/// wait their turn: nothing bounded them before, and a burst of sign-ups in a load run was answered with 500s.
/// </summary>
public sealed class PasswordHasher(int memoryKiB, int iterations, int parallelism, int concurrent)
{
    const int SaltBytes = 16;
    const int HashBytes = 32;

    readonly SemaphoreSlim turns = new(Math.Max(1, concurrent));
    int running;

    /// <summary>The most hashes that ran at the same time.</summary>
    internal int PeakRunning { get; private set; }

    public Task<string> HashAsync(string password, CancellationToken ct) => InTurnAsync(() => Hash(password), ct);

    public Task<bool> VerifyAsync(string password, string phc, CancellationToken ct) => InTurnAsync(() => Verify(password, phc), ct);

    /// <summary>Runs another memory-hard derivation (a transfer file's key) among the password hashes' turns.</summary>
    public async Task<T> InTurnAsync<T>(Func<T> hashing, CancellationToken ct)
    {
        await turns.WaitAsync(ct);
        try
        {
            var now = Interlocked.Increment(ref running);
            lock (turns) PeakRunning = Math.Max(PeakRunning, now);
            return hashing();
        }
        finally
        {
            Interlocked.Decrement(ref running);
            turns.Release();
        }
    }

    public string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Compute(password, salt, memoryKiB, iterations, parallelism, HashBytes);
        return string.Create(CultureInfo.InvariantCulture,
            $"$argon2id$v=19$m={memoryKiB},t={iterations},p={parallelism}${B64(salt)}${B64(hash)}");
    }

    public static bool Verify(string password, string phc)
    {
        // No password is empty (the hashing itself refuses one), whether the account exists or not.
        if (password.Length == 0) return false;
        var parts = phc.Split('$');
        if (parts.Length != 6 || parts[1] != "argon2id") return false;
        var prm = parts[3].Split(',').Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
        var salt = FromB64(parts[4]);
        var expected = FromB64(parts[5]);
        var actual = Compute(password, salt, prm["m"], prm["t"], prm["p"], expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    static byte[] Compute(string password, byte[] salt, int m, int t, int p, int length)
    {
        using var argon = new Argon2id(Encoding.UTF8.GetBytes(password))
        {
            Salt = salt,
            MemorySize = m,
            Iterations = t,
            DegreeOfParallelism = p,
        };
        return argon.GetBytes(length);
    }

    static string B64(byte[] b) => Convert.ToBase64String(b).TrimEnd('=');

    static byte[] FromB64(string s) => Convert.FromBase64String(s.PadRight(s.Length + (4 - s.Length % 4) % 4, '='));
}
