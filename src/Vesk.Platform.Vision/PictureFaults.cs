using System.Collections.Concurrent;
using Vesk.Platform.AR;

namespace Vesk.Platform.Vision;

/// <summary>
/// The problems a camera got over by itself, waiting to be reported to the player: each kind of
/// fault is logged and reported once, so a file full of bad pictures does not flood the log.
/// </summary>
internal sealed class PictureFaults
{
    private readonly ConcurrentQueue<ArCameraProblem> waiting = new();
    private readonly ConcurrentDictionary<string, bool> logged = new();

    public void Skipped(string source, string fault) => Add(ArCameraProblem.BadPicture, $"[AR]: {source}: {fault}; the picture is skipped");

    public void Add(ArCameraProblem problem, string line)
    {
        if (!logged.TryAdd(line, true)) return;
        Log.Error(line);
        waiting.Enqueue(problem);
    }

    public ArCameraProblem? Take() => waiting.TryDequeue(out var problem) ? problem : null;
}
