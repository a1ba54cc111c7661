using System.Globalization;
using System.Numerics;

namespace Vesk.Platform.Automation;

/// <summary>
/// Plays a script of player actions into the running game, one line at a time:
/// <c>wait N</c> (frames), <c>tap PATH</c> or <c>tap X,Y</c> (canvas units, y up),
/// <c>type TEXT</c>, <c>key NAME</c>, <c>waitfor PATH [MAXFRAMES]</c> (until the object is active),
/// <c>screenshot FILE</c>, <c>timings NAME</c> (frame timings from the next frame on, under that
/// name) and <c>timings end</c> (report them), <c>quit</c>. Blank lines and lines starting with # are skipped.
/// </summary>
public sealed class ScriptRunner
{
    public const int DefaultWaitLimit = 3600;

    private readonly List<(int Line, string Verb, string Argument)> steps = new();
    private int next;
    private int waitFrames;
    private int waitForLeft = -1;

    public ScriptRunner(IEnumerable<string> lines, string name = "script")
    {
        Name = name;
        var number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var space = line.IndexOf(' ');
            var verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
            var argument = space < 0 ? "" : line[(space + 1)..].Trim();
            if (verb is not ("wait" or "tap" or "type" or "key" or "waitfor" or "screenshot" or "timings" or "quit"))
                throw new FormatException($"{name}:{number}: unknown command '{verb}'");
            if (verb == "wait" && !int.TryParse(argument, out _)) throw new FormatException($"{name}:{number}: wait needs a number of frames");
            if (verb == "timings" && argument.Length == 0) throw new FormatException($"{name}:{number}: timings needs a name or 'end'");
            steps.Add((number, verb, argument));
        }
    }

    public string Name { get; }
    public bool IsFinished => next >= steps.Count && waitFrames <= 0;

    /// <summary>Set when a step could not be carried out; the game should stop with an error.</summary>
    public string? Failure { get; private set; }

    /// <summary>Asked to save the next drawn frame.</summary>
    public event Action<string>? ScreenshotRequested;

    /// <summary>Asked to time the frames from now on under a name, or (null) to report the frames timed so far.</summary>
    public event Action<string?>? TimingsRequested;

    /// <summary>Runs the script up to its next wait; call once before each frame.</summary>
    public void Tick(GameRuntime runtime)
    {
        if (Failure is not null) return;
        if (waitFrames > 0)
        {
            waitFrames--;
            return;
        }
        while (next < steps.Count)
        {
            var (line, verb, arg) = steps[next];
            switch (verb)
            {
                case "wait":
                    next++;
                    waitFrames = int.Parse(arg, CultureInfo.InvariantCulture) - 1;
                    return;
                case "waitfor":
                    {
                        // The limit is a trailing number; the path before it may hold blanks ("Scroll View").
                        var last = arg.LastIndexOf(' ');
                        var max = DefaultWaitLimit;
                        var limited = last > 0 && int.TryParse(arg[(last + 1)..], out max);
                        var path = limited ? arg[..last].TrimEnd() : arg;
                        if (waitForLeft < 0) waitForLeft = limited ? max : DefaultWaitLimit;
                        if (SceneObject.FindPath(path) is { ActiveInHierarchy: true })
                        {
                            waitForLeft = -1;
                            next++;
                            continue;
                        }
                        if (waitForLeft-- == 0) Fail(line, $"{path} did not become active");
                        return;
                    }
                case "tap":
                    next++;
                    if (!Tap(runtime, arg)) Fail(line, $"nothing to tap at {arg}");
                    return;
                case "type":
                    next++;
                    runtime.Injector.Type(arg);
                    return;
                case "key":
                    next++;
                    if (!Enum.TryParse<Key>(arg, ignoreCase: true, out var key)) Fail(line, $"unknown key {arg}");
                    else runtime.Injector.PressKey(key);
                    return;
                case "screenshot":
                    next++;
                    ScreenshotRequested?.Invoke(arg);
                    continue;
                case "timings":
                    next++;
                    TimingsRequested?.Invoke(arg == "end" ? null : arg);
                    continue;
                case "quit":
                    next = steps.Count;
                    runtime.Quit();
                    return;
            }
        }
    }

    private static bool Tap(GameRuntime runtime, string arg)
    {
        var comma = arg.Split(',');
        if (comma.Length == 2
            && float.TryParse(comma[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(comma[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
        {
            runtime.Injector.TapAt(new Vector2(x, y));
            return true;
        }
        var target = SceneObject.FindPath(arg);
        if (target is not { ActiveInHierarchy: true }) return false;
        runtime.Injector.TapAt(target.CanvasCenter);
        return true;
    }

    private void Fail(int line, string message)
    {
        Failure = $"{Name}:{line}: {message}";
        Log.Error($"[Script]: {Failure}");
    }
}
