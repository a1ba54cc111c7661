using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vesk.Platform.Audio;
using Vesk.Platform.Services;
using RL = Raylib_cs.Raylib;

namespace Vesk.Platform.Raylib;

public sealed record WindowOptions
{
    public string Title { get; init; } = "ヴェスク";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>Whether drawing waits for the display (60 Hz); off for benchmarks.</summary>
    public bool FrameCap { get; init; } = true;

    public bool Hidden { get; init; }

    /// <summary>Where the window was last time (size, position, full screen); null
    /// opens it centred at <see cref="Width"/> × <see cref="Height"/>.</summary>
    public WindowPlacement? Placement { get; init; }

    /// <summary>Music and voices pause while the window is minimised.</summary>
    public bool PauseAudioWhenMinimised { get; init; } = true;

    /// <summary>A square picture that becomes the window's icon; none keeps the system's.</summary>
    public string? IconPath { get; init; }

    /// <summary>Raylib's and the sound library's own console lines (off: errors only).</summary>
    public bool Verbose { get; init; }
}

/// <summary>
/// The native window: resizable down to a canvas 360 pixels wide, the canvas letterboxed with its
/// aspect kept, mouse to taps and drags, typed and pasted text, keys to the game (only closing the
/// window quits), F11 and Alt+Enter for full screen, sound paused while minimised.
/// </summary>
public sealed class RaylibBackend : IGameBackend, IDisposable
{
    private readonly SceneRenderer renderer;
    private readonly TextRasterizer textRasterizer;
    private readonly RaylibAudioOutput audio;
    private readonly bool frameCap;
    private readonly bool pauseAudioWhenMinimised;
    private long lastFrameEnd;
    private bool polledThisFrame;
    private readonly HashSet<KeyboardKey> queuedKeys = new();
    private readonly X11ReleaseWatcher? releaseWatcher;
    private readonly MissedTapDetector missedTaps = new();
    private bool minimised;

    /// <summary>The smallest window that keeps the canvas at least 360 pixels wide.</summary>
    public static readonly (int Width, int Height) MinimumSize = (360, (int)MathF.Ceiling(360 * SceneObject.CanvasSize.Y / SceneObject.CanvasSize.X));

    public RaylibBackend(WindowOptions options, string fontFolder)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.FrameCap) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        RL.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
        RL.SetConfigFlags(flags);
        var placement = options.Placement;
        var probe = OpenDisplay();
        try
        {
            RL.InitWindow(Math.Max(MinimumSize.Width, placement?.Width ?? options.Width),
                Math.Max(MinimumSize.Height, placement?.Height ?? options.Height), options.Title);
        }
        finally
        {
            // Closed only once the window holds its own connection: an X server left without clients resets
            // itself (Xvfb does by default) and turns away whoever connects during the reset.
            if (probe != 0) XCloseDisplay(probe);
        }
        if (!RL.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is a display available?)");
        RL.SetWindowMinSize(MinimumSize.Width, MinimumSize.Height);
        releaseWatcher = X11ReleaseWatcher.TryOpen();
        if (placement is { X: { } x, Y: { } y } && OnSomeMonitor(x, y)) RL.SetWindowPosition(x, y);
        if (options.IconPath is { } icon) SetIcon(icon);
        if (placement is { FullScreen: true }) RL.ToggleBorderlessWindowed();
        Placement = CurrentPlacement(windowed: placement is { FullScreen: true } ? placement : null);
        pauseAudioWhenMinimised = options.PauseAudioWhenMinimised;
        RL.SetExitKey(KeyboardKey.Null);
        // The frame cap waits here after the present (see Render), so that the present alone can be timed.
        RL.SetTargetFPS(0);
        frameCap = options.FrameCap;
        textRasterizer = new TextRasterizer(Path.Combine(fontFolder, "BIZUDPGothic-Regular.ttf"), Path.Combine(fontFolder, "BIZUDPGothic-Bold.ttf"));
        renderer = new SceneRenderer(textRasterizer);
        audio = new RaylibAudioOutput(quiet: !options.Verbose);
    }

    /// <summary>The window's size and position as it last was when not full screen, and whether it is full screen now.</summary>
    public WindowPlacement Placement { get; private set; }

    public bool FullScreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void ToggleFullScreen()
    {
        RL.ToggleBorderlessWindowed();
        Log.Info($"[Window]: full screen {(FullScreen ? "on" : "off")}");
    }

    private WindowPlacement CurrentPlacement(WindowPlacement? windowed)
    {
        if (windowed is not null || FullScreen) return (windowed ?? Placement) with { FullScreen = FullScreen };
        var at = RL.GetWindowPosition();
        return new WindowPlacement(RL.GetScreenWidth(), RL.GetScreenHeight(), (int)at.X, (int)at.Y, false);
    }

    private static bool OnSomeMonitor(int x, int y)
    {
        for (var m = 0; m < RL.GetMonitorCount(); m++)
        {
            var at = RL.GetMonitorPosition(m);
            if (x >= at.X && y >= at.Y && x < at.X + RL.GetMonitorWidth(m) && y < at.Y + RL.GetMonitorHeight(m)) return true;
        }
        return false;
    }

    private static void SetIcon(string path)
    {
        var picture = RL.LoadImage(path);
        if (picture.Width == 0)
        {
            Log.Error($"[Window]: the icon cannot be loaded: {path}");
            return;
        }
        RL.ImageResize(ref picture, 64, 64);
        RL.ImageFormat(ref picture, PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(picture);
        RL.UnloadImage(picture);
    }

    private void FollowWindowState()
    {
        if (!FullScreen && !RL.IsWindowMinimized()) Placement = CurrentPlacement(null);
        else Placement = Placement with { FullScreen = FullScreen };
        var nowMinimised = RL.IsWindowMinimized();
        if (nowMinimised == minimised) return;
        minimised = nowMinimised;
        if (pauseAudioWhenMinimised) audio.Suspend(minimised);
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    /// <summary>
    /// Raylib crashes the process when its X display cannot be opened: look first and say so. A display
    /// that turns the connection away for a moment (an X server resetting after its last client left)
    /// is asked a few times. Returns the open connection (0 off Linux); the caller closes it.
    /// </summary>
    private static nint OpenDisplay()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        for (var attempt = 1; ; attempt++)
        {
            nint display;
            try
            {
                display = XOpenDisplay(0);
            }
            catch (DllNotFoundException)
            {
                throw new InvalidOperationException("the window could not be opened: libX11 is missing (install libx11-6)");
            }
            if (display != 0) return display;
            if (attempt == 5)
                throw new InvalidOperationException($"the window could not be opened: no X display at " +
                    $"'{Environment.GetEnvironmentVariable("DISPLAY")}' (start an X server, e.g. Xvfb, or set DISPLAY)");
            Thread.Sleep(300);
        }
    }

    public IAudioOutput Audio => audio;

    /// <summary>What the game's font can draw.</summary>
    public Vesk.Platform.UI.FontCoverage FontCoverage => new(textRasterizer.CanDraw);

    public bool CloseRequested => RL.WindowShouldClose();

    public CanvasView View => CanvasView.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <summary>Seconds the last <see cref="Render"/> spent building and submitting the frame.</summary>
    public double LastDrawSeconds { get; private set; }

    /// <summary>CPU seconds the frame thread spent in the last <see cref="Render"/> before ending the frame (NaN where unknown).</summary>
    public double LastDrawCpuSeconds { get; private set; }

    /// <summary>Seconds the last <see cref="Render"/> spent ending the frame and swapping buffers (the frame cap's wait excluded).</summary>
    public double LastPresentSeconds { get; private set; }

    /// <summary>Quads the last frame drew, and the window areas they covered (1 = the whole window once).</summary>
    public int LastQuadCount => renderer.QuadCount;

    public double LastScreenAreas => renderer.ScreenAreas;

    /// <summary>Seconds of the last draw spent walking the scene and queuing quads, without handing them to the GPU driver.</summary>
    public double LastBuildSeconds => renderer.BuildSeconds;

    public void PollInput(InputState input)
    {
        // Raylib's input changes once per drawn frame; a second step in the same frame must not see the same press again.
        if (polledThisFrame) return;
        polledThisFrame = true;
        if (input.CopiedText is { } copied)
        {
            RL.SetClipboardText(copied);
            input.CopiedText = null;
        }
        var view = View;
        input.PointerPosition = view.ToCanvas(RL.GetMousePosition());
        var (down, pressed, released) = (RL.IsMouseButtonDown(MouseButton.Left), RL.IsMouseButtonPressed(MouseButton.Left),
            RL.IsMouseButtonReleased(MouseButton.Left));
        input.PointerHeld = down;
        input.PointerPressed |= pressed;
        input.PointerReleased |= released;
        if (releaseWatcher is not null && missedTaps.Frame(down, pressed, released, releaseWatcher.TakeReleases()) is { } quickTap)
        {
            input.PointerPosition = view.ToCanvas(quickTap);
            input.PointerPressed = input.PointerReleased = true;
        }
        input.Wheel += RL.GetMouseWheelMove();
        input.WindowFocused = RL.IsWindowFocused();
        for (var ch = RL.GetCharPressed(); ch != 0; ch = RL.GetCharPressed()) input.Type(char.ConvertFromUtf32(ch));
        // Raylib's key state is sampled once a frame, so a key pressed and released in between shows only in its queue.
        queuedKeys.Clear();
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed()) queuedKeys.Add((KeyboardKey)k);
        if (Pressed(KeyboardKey.Backspace)) input.PressKey(Key.Backspace);
        if (Pressed(KeyboardKey.Delete)) input.PressKey(Key.Delete);
        var alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        var enter = Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter);
        if (Once(KeyboardKey.F11) || (alt && enter && !RL.IsKeyPressedRepeat(KeyboardKey.Enter))) ToggleFullScreen();
        else if (enter) input.PressKey(Key.Enter);
        if (Pressed(KeyboardKey.Left)) input.PressKey(Key.Left);
        if (Pressed(KeyboardKey.Right)) input.PressKey(Key.Right);
        if (Pressed(KeyboardKey.Up)) input.PressKey(Key.Up);
        if (Pressed(KeyboardKey.Down)) input.PressKey(Key.Down);
        if (Pressed(KeyboardKey.Home)) input.PressKey(Key.Home);
        if (Pressed(KeyboardKey.End)) input.PressKey(Key.End);
        if (Pressed(KeyboardKey.Tab)) input.PressKey(Key.Tab);
        if (Pressed(KeyboardKey.Space)) input.PressKey(Key.Space);
        if (Pressed(KeyboardKey.Escape)) input.PressKey(Key.Escape);
        input.Shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        input.Control = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        if (input.Control)
        {
            if (Once(KeyboardKey.A)) input.PressKey(Key.SelectAll);
            if (Once(KeyboardKey.C)) input.PressKey(Key.Copy);
            if (Once(KeyboardKey.X)) input.PressKey(Key.Cut);
            if (Once(KeyboardKey.V) && RL.GetClipboardText_() is { Length: > 0 } paste) input.Type(paste);
        }
        FollowWindowState();
    }

    private bool Once(KeyboardKey key) => queuedKeys.Contains(key) || RL.IsKeyPressed(key);

    /// <summary>Pressed since the last frame, however briefly, or repeating while held.</summary>
    private bool Pressed(KeyboardKey key) => Once(key) || RL.IsKeyPressedRepeat(key);

    public void Render(GameRuntime runtime)
    {
        var started = Stopwatch.GetTimestamp();
        var cpuStarted = ThreadCpuClock.Seconds();
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        renderer.Draw(runtime, View);
        LastDrawSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        LastDrawCpuSeconds = ThreadCpuClock.Seconds() - cpuStarted;
        PendingScreenshot?.Invoke();
        PendingScreenshot = null;
        var ending = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        var presented = Stopwatch.GetTimestamp();
        LastPresentSeconds = Stopwatch.GetElapsedTime(ending, presented).TotalSeconds;
        if (frameCap)
        {
            var wait = GameRuntime.StepSeconds - Stopwatch.GetElapsedTime(lastFrameEnd, presented).TotalSeconds;
            if (wait > 0) RL.WaitTime(wait);
        }
        lastFrameEnd = Stopwatch.GetTimestamp();
        polledThisFrame = false;
    }

    private Action? PendingScreenshot { get; set; }

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/> (folders are created).</summary>
    public void ScreenshotNextFrame(string path)
    {
        PendingScreenshot = () =>
        {
            Rlgl.DrawRenderBatchActive();
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var image = RL.LoadImageFromScreen();
            if (!RL.ExportImage(image, full)) Log.Error($"[Window]: screenshot could not be written: {full}");
            else Log.Info($"[Window]: screenshot written: {full}");
            RL.UnloadImage(image);
        };
    }

    public void Dispose()
    {
        audio.Dispose();
        releaseWatcher?.Dispose();
        renderer.Dispose();
        textRasterizer.Dispose();
        RL.CloseWindow();
    }
}
