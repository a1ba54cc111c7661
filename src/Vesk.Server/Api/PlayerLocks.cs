namespace Vesk.Server.Api;

/// <summary>
/// Serialises the requests of one player inside this process. Players are spread over a fixed set of locks,
/// so the table never grows; two players rarely share one, and then only wait a little.
/// </summary>
public sealed class PlayerLocks
{
    readonly SemaphoreSlim[] stripes = Enumerable.Range(0, 4096).Select(_ => new SemaphoreSlim(1, 1)).ToArray();

    /// <summary>Waits for the player's lock; null when it did not come free within the timeout.</summary>
    public async Task<IDisposable?> TryEnterAsync(string sub, TimeSpan timeout, CancellationToken ct)
    {
        var s = stripes[(uint)StringComparer.Ordinal.GetHashCode(sub) % (uint)stripes.Length];
        return await s.WaitAsync(timeout, ct) ? new Held(s) : null;
    }

    sealed class Held(SemaphoreSlim s) : IDisposable
    {
        int released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) == 0) s.Release();
        }
    }
}
