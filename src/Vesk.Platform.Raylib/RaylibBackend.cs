using System.Diagnostics;
using Raylib_cs;
using Vesk.Platform.Audio;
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
}

/// <summary>
/// The native window: resizable, the canvas letterboxed with its aspect kept, mouse to taps and
/// drags, typed and pasted text, Esc left to the game (only closing the window quits).
/// </summary>
public sealed class RaylibBackend : IGameBackend, IDisposable
{
    private readonly SceneRenderer renderer;
    private readonly TextRasterizer textRasterizer;
    private readonly RaylibAudioOutput audio;
    private readonly bool frameCap;
    private long lastFrameEnd;
    private bool polledThisFrame;

    public RaylibBackend(WindowOptions options, string fontFolder)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.FrameCap) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is a display available?)");
        RL.SetWindowMinSize(160, 284);
        RL.SetExitKey(KeyboardKey.Null);
        // The frame cap waits here after the present (see Render), so that the present alone can be timed.
        RL.SetTargetFPS(0);
        frameCap = options.FrameCap;
        textRasterizer = new TextRasterizer(Path.Combine(fontFolder, "BIZUDPGothic-Regular.ttf"), Path.Combine(fontFolder, "BIZUDPGothic-Bold.ttf"));
        renderer = new SceneRenderer(textRasterizer);
        audio = new RaylibAudioOutput();
    }

    public IAudioOutput Audio => audio;

    public bool CloseRequested => RL.WindowShouldClose();

    public CanvasView View => CanvasView.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <summary>Seconds the last <see cref="Render"/> spent building and submitting the frame.</summary>
    public double LastDrawSeconds { get; private set; }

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
        var view = View;
        input.PointerPosition = view.ToCanvas(RL.GetMousePosition());
        input.PointerHeld = RL.IsMouseButtonDown(MouseButton.Left);
        input.PointerPressed |= RL.IsMouseButtonPressed(MouseButton.Left);
        input.PointerReleased |= RL.IsMouseButtonReleased(MouseButton.Left);
        input.Wheel += RL.GetMouseWheelMove();
        input.WindowFocused = RL.IsWindowFocused();
        for (var ch = RL.GetCharPressed(); ch != 0; ch = RL.GetCharPressed()) input.Type(char.ConvertFromUtf32(ch));
        if (Pressed(KeyboardKey.Backspace)) input.PressKey(Key.Backspace);
        if (Pressed(KeyboardKey.Delete)) input.PressKey(Key.Delete);
        if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter)) input.PressKey(Key.Enter);
        if (Pressed(KeyboardKey.Left)) input.PressKey(Key.Left);
        if (Pressed(KeyboardKey.Right)) input.PressKey(Key.Right);
        if (Pressed(KeyboardKey.Escape)) input.PressKey(Key.Escape);
        var ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && RL.IsKeyPressed(KeyboardKey.V) && RL.GetClipboardText_() is { Length: > 0 } paste) input.Type(paste);
    }

    private static bool Pressed(KeyboardKey key) => RL.IsKeyPressed(key) || RL.IsKeyPressedRepeat(key);

    public void Render(GameRuntime runtime)
    {
        var started = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        renderer.Draw(runtime, View);
        LastDrawSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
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
        renderer.Dispose();
        textRasterizer.Dispose();
        RL.CloseWindow();
    }
}
