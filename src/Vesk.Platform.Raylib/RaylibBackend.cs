using System.Numerics;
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
        RL.SetTargetFPS(options.FrameCap ? GameRuntime.StepsPerSecond : 0);
        textRasterizer = new TextRasterizer(Path.Combine(fontFolder, "BIZUDPGothic-Regular.ttf"), Path.Combine(fontFolder, "BIZUDPGothic-Bold.ttf"));
        renderer = new SceneRenderer(textRasterizer);
        audio = new RaylibAudioOutput();
    }

    public IAudioOutput Audio => audio;

    public bool CloseRequested => RL.WindowShouldClose();

    public CanvasView View => CanvasView.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <summary>Seconds the last <see cref="Render"/> spent building and submitting the frame (not waiting for the display).</summary>
    public double LastDrawSeconds { get; private set; }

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
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        var view = View;
        renderer.Draw(runtime, view);
        LastDrawSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        PendingScreenshot?.Invoke();
        PendingScreenshot = null;
        var ending = System.Diagnostics.Stopwatch.GetTimestamp();
        RL.EndDrawing();
        LastFrameWaitSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(ending).TotalSeconds;
        polledThisFrame = false;
    }

    /// <summary>Seconds the last <see cref="Render"/> spent presenting and waiting for the frame cap.</summary>
    public double LastFrameWaitSeconds { get; private set; }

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
