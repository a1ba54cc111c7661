using System.Collections;
using System.Diagnostics;
using Vesk.Platform;
using Vesk.Platform.Net;

namespace Vesk.Common.AssetManagement;

/// <summary>Waits for a download and stops it when it has all but stopped: too few bytes within a stretch of time.</summary>
public static class StallWatch
{
    /// <summary>
    /// A routine that ends when <paramref name="request"/> is done; when less than <paramref name="bytes"/> arrived
    /// within <paramref name="limit"/> it aborts the request, reports it through <paramref name="onStalled"/> and waits
    /// for the abort to land. Time is wall-clock time: a stalled network is a matter of seconds, not of frames.
    /// </summary>
    public static IEnumerator Wait(HttpRequest request, TimeSpan limit, long bytes, Action onStalled)
    {
        var since = Stopwatch.GetTimestamp();
        var receivedSince = 0L;
        while (!request.IsDone)
        {
            if (Stopwatch.GetElapsedTime(since) > limit)
            {
                var received = request.BytesReceived;
                if (received - receivedSince < bytes)
                {
                    Log.Warning($"[AssetDownloadManager]: {request.Url} stalled: {received - receivedSince} bytes in {limit.TotalSeconds:0} s " +
                        $"({received} in all); it is stopped");
                    onStalled();
                    request.Abort();
                    break;
                }
                (since, receivedSince) = (Stopwatch.GetTimestamp(), received);
            }
            yield return null;
        }
        while (!request.IsDone) yield return null;
    }
}
