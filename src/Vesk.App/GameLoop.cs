using System.Diagnostics;
using Vesk.App.Backend;
using Vesk.Platform;
using Vesk.Platform.Automation;
using Vesk.Platform.Raylib;

namespace Vesk.App;

/// <summary>
/// The frame loop: fixed steps of 1/60 s, drawing after them. Played by hand, steps follow the
/// wall clock (at most a few per drawn frame after a stall); under automation every drawn frame
/// is exactly one step, so frame numbers in switches and scripts are exact.
/// </summary>
public sealed class GameLoop(GameRuntime runtime, RaylibBackend backend, AppOptions options, ScriptRunner? script,
    BackendStartup backendStart, int startScene,
    QuitSignals quitSignals)
{
    private const int MaxStepsPerFrame = 4;

    private readonly Dictionary<long, List<string>> screenshots = options.Screenshots
        .GroupBy(s => s.Frame)
        .ToDictionary(g => g.Key, g => g.Select(s => s.Path).ToList());

    private readonly FrameTimings timings = new();
    private (string Name, FrameTimings Frames)? window;

    public int Run()
    {
        if (script is not null)
        {
            script.ScreenshotRequested += file =>
                backend.ScreenshotNextFrame(options.ScreenshotFolder is { } folder ? Path.Combine(folder, file) : file);
            script.TimingsRequested += TimeWindow;
        }
        backendStart.Poll(runtime);
        runtime.Boot(startScene);
        var clock = Stopwatch.StartNew();
        var behind = 0.0;
        var last = clock.Elapsed.TotalSeconds;
        double? firstFrame = null;

        while (!backend.CloseRequested && !runtime.QuitRequested && !quitSignals.Requested)
        {
            var steps = 1;
            if (!options.Automated)
            {
                var now = clock.Elapsed.TotalSeconds;
                behind = Math.Min(behind + now - last, GameRuntime.StepSeconds * MaxStepsPerFrame);
                last = now;
                steps = (int)(behind / GameRuntime.StepSeconds);
                behind -= steps * GameRuntime.StepSeconds;
            }

            backendStart.Poll(runtime);
            if (backendStart.Failure is { } failure)
            {
                Console.Error.WriteLine($"vesk: the backend could not be started: {failure.Message}");
                return 5;
            }

            var updateStart = Stopwatch.GetTimestamp();
            for (var i = 0; i < steps; i++)
            {
                script?.Tick(runtime);
                runtime.Step();
                if (screenshots.TryGetValue(runtime.Frame, out var paths))
                    foreach (var p in paths) backend.ScreenshotNextFrame(p);
            }
            var update = steps > 0 ? Stopwatch.GetElapsedTime(updateStart).TotalSeconds : 0;

            runtime.Render();
            timings.Add(runtime.Frame, update, backend.LastDrawSeconds, backend.LastPresentSeconds, backend.LastBuildSeconds, backend.LastQuadCount,
                backend.LastScreenAreas);
            window?.Frames.Add(runtime.Frame, update, backend.LastDrawSeconds, backend.LastPresentSeconds, backend.LastBuildSeconds,
                backend.LastQuadCount, backend.LastScreenAreas);
            firstFrame ??= SinceProcessStart();

            if (script?.Failure is not null) break;
            if (options.Frames is int max && runtime.Frame >= max) break;
        }

        // Settings changed without a save of their own (favourite marks) reach the disk before the backend stops.
        runtime.Services.Preferences.Save();
        if (options.Timings) PrintTimings(firstFrame ?? 0, SinceProcessStart());
        if (script?.Failure is { } scriptFailure)
        {
            Console.Error.WriteLine($"vesk: script failed: {scriptFailure}");
            return 4;
        }
        return 0;
    }

    /// <summary>A script's timed stretch: started under a name, reported as "timings-NAME: …" when it ends.</summary>
    private void TimeWindow(string? name)
    {
        if (name is not null) window = (name, new FrameTimings());
        else if (window is { } done)
        {
            Console.WriteLine("timings-" + done.Name + done.Frames.Summary()["timings".Length..]);
            window = null;
        }
    }

    /// <summary>Seconds since the process started (the runtime's own start included).</summary>
    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    private void PrintTimings(double firstFrame, double lastFrame) =>
        Console.WriteLine(timings.Summary(FormattableString.Invariant($"first-frame={firstFrame * 1000:F0}ms last-frame={lastFrame * 1000:F0}ms")));
}
