namespace VeskProjectCode;

/// <summary>
/// What the start found that the player should know of before playing (a settings file left out, the server that
/// could not start, settings forgotten), each shown once on the title as a notice, in the order they were found.
/// </summary>
public sealed class StartNotices
{
    private readonly Queue<(string Title, string Message)> pending = new();

    public int Count => pending.Count;

    public void Add(string title, string message) => pending.Enqueue((title, message));

    /// <summary>The next notice still to show, taken off the list; false when all were shown.</summary>
    public bool TryTake(out string title, out string message)
    {
        var any = pending.TryDequeue(out var next);
        (title, message) = next;
        return any;
    }

    public static StartNotices Of(Vesk.Platform.GameRuntime runtime) => runtime.State(static () => new StartNotices());
}
