using System.Diagnostics;
using Vesk.Platform;
using Vesk.Platform.Automation;
using Vesk.Platform.Raylib;

namespace Vesk.App;

/// <summary>
/// The frame loop: fixed steps of 1/60 s, drawing after them. Played by hand, steps follow the
/// wall clock (at most a few per drawn frame after a stall); under automation every drawn frame
/// is exactly one step, so frame numbers in switches and scripts are exact.
/// </summary>
public sealed class GameLoop(GameRuntime runtime, RaylibBackend backend, AppOptions options, ScriptRunner? script, long startedAt)
{
    private const int MaxStepsPerFrame = 4;

    private readonly Dictionary<long, List<string>> screenshots = options.Screenshots
        .GroupBy(s => s.Frame)
        .ToDictionary(g => g.Key, g => g.Select(s => s.Path).ToList());

    private double updateSeconds;
    private double drawSeconds;
    private long drawnFrames;
    private double worstFrameSeconds;
    private long slowFrames;

    public int Run()
    {
        if (script is not null) script.ScreenshotRequested += backend.ScreenshotNextFrame;
        runtime.Boot(0);
        var clock = Stopwatch.StartNew();
        var behind = 0.0;
        var last = clock.Elapsed.TotalSeconds;
        double? firstFrame = null;

        while (!backend.CloseRequested && !runtime.QuitRequested)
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

            var frameStart = Stopwatch.GetTimestamp();
            var updateStart = frameStart;
            for (var i = 0; i < steps; i++)
            {
                script?.Tick(runtime);
                runtime.Step();
                if (screenshots.TryGetValue(runtime.Frame, out var paths))
                    foreach (var p in paths) backend.ScreenshotNextFrame(p);
            }
            if (steps > 0) updateSeconds += Stopwatch.GetElapsedTime(updateStart).TotalSeconds;

            runtime.Render();
            drawSeconds += backend.LastDrawSeconds;
            drawnFrames++;
            var work = Stopwatch.GetElapsedTime(frameStart).TotalSeconds - (backend.LastFrameWaitSeconds);
            worstFrameSeconds = Math.Max(worstFrameSeconds, work);
            // A frame whose own work overruns the step can no longer keep 60 steps per second.
            if (work > GameRuntime.StepSeconds) slowFrames++;
            firstFrame ??= Stopwatch.GetElapsedTime(startedAt).TotalSeconds;

            if (script?.Failure is not null) break;
            if (options.Frames is int max && runtime.Frame >= max) break;
        }

        if (options.Timings) PrintTimings(firstFrame ?? 0);
        if (script?.Failure is { } failure)
        {
            Console.Error.WriteLine($"vesk: script failed: {failure}");
            return 4;
        }
        return 0;
    }

    private void PrintTimings(double firstFrame)
    {
        var frames = Math.Max(1, runtime.Frame);
        var update = updateSeconds / frames * 1000;
        var draw = drawSeconds / Math.Max(1, drawnFrames) * 1000;
        var budget = GameRuntime.StepSeconds * 1000;
        Console.WriteLine($"timings: frames={runtime.Frame} update={update:F3}ms draw={draw:F3}ms " +
                          $"update+draw={(update + draw) / budget * 100:F2}% of {budget:F1}ms worst={worstFrameSeconds * 1000:F1}ms " +
                          $"over-budget-frames={slowFrames} first-frame={firstFrame * 1000:F0}ms");
    }
}
