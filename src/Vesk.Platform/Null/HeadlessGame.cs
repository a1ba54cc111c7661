using System.Numerics;
using Vesk.Platform.Data;
using Vesk.Platform.Services;
using Vesk.Platform.UI;

namespace Vesk.Platform.Null;

/// <summary>
/// A game on the null backend for tests: boot a scene, step frames, tap objects by path and read
/// the scene tree and the log.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public HeadlessGame(string resourceRoot, PlatformServices? services = null)
        : this(new ResourceStore(resourceRoot), services) { }

    public HeadlessGame(ResourceStore resources, PlatformServices? services = null, ISceneSource? scenes = null)
    {
        LogSink = new MemoryLogSink();
        Services = services ?? new PlatformServices
        {
            Log = LogSink,
            Clock = new FixedClock(new DateTime(2026, 12, 1, 12, 0, 0)),
            Random = new SeededRandom(1)
        };
        Runtime = new GameRuntime(Services, resources, scenes ?? new FileSceneSource(resources), new NullBackend());
    }

    public GameRuntime Runtime { get; }
    public PlatformServices Services { get; }
    public MemoryLogSink LogSink { get; }
    public IEnumerable<string> LogLines => (Services.Log as MemoryLogSink ?? LogSink).Messages;

    public void Boot(int buildIndex) => Runtime.Boot(buildIndex);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Step();
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.Step();
        }
        return condition();
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds or <paramref name="limit"/> of wall-clock time has passed: for
    /// work done off the frame thread. The game counts its time in frames (a request gives up after so many), so frames
    /// never run more than <see cref="MaxFramesPerSecond"/> ahead of the clock; behind it they run back to back, and a
    /// busy machine no longer adds a sleep to every frame.
    /// </summary>
    public bool StepUntilReal(Func<bool> condition, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var frame = 1; !condition(); frame++)
        {
            if (clock.Elapsed > limit) return false;
            Runtime.Step();
            var ahead = TimeSpan.FromSeconds(frame / (double)MaxFramesPerSecond) - clock.Elapsed;
            if (ahead >= TimeSpan.FromMilliseconds(1)) Thread.Sleep(ahead);
            else Thread.Yield();
        }
        return true;
    }

    /// <summary>How fast <see cref="StepUntilReal"/> may run game time: a thousand frames (about 17 game seconds) a second.</summary>
    public const int MaxFramesPerSecond = 1000;

    public SceneObject? Find(string path) => SceneObject.FindPath(path);

    public SceneObject Get(string path) => Find(path) ?? throw new InvalidOperationException($"no object at {path}");

    /// <summary>Taps the centre of the object at <paramref name="path"/> and runs that frame.</summary>
    public void Tap(string path)
    {
        var target = Get(path);
        if (!target.ActiveInHierarchy) throw new InvalidOperationException($"{path} is not active");
        TapAt(target.CanvasCenter);
    }

    public void TapAt(Vector2 point)
    {
        Runtime.Injector.TapAt(point);
        Step();
    }

    public void Type(string text)
    {
        Runtime.Injector.Type(text);
        Step();
    }

    /// <summary>What a tap at the object's centre would hit (to check nothing covers it).</summary>
    public SceneObject? HitAt(string path) => Runtime.Events.Raycast(Get(path).CanvasCenter);

    public void Dispose() => Runtime.Dispose();
}
