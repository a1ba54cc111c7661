namespace Vesk.Server.Storage;

/// <summary>
/// Counts the round trips sent to a database over the network: each statement or batch that waits for the server's
/// answer, and each commit or rollback that goes out on its own.
/// </summary>
public sealed class RoundTrips
{
    long count;

    public long Count => Interlocked.Read(ref count);

    public void Add() => Interlocked.Increment(ref count);
}
