using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Vesk.Platform.Raylib;
using RL = Raylib_cs.Raylib;

namespace Vesk.Bench;

/// <summary>
/// The floor a frame of the game is compared with: the least a raylib program does to cover the
/// same window area with the same number of textured quads. One texture (sized to a quad as the
/// 640 × 1136 canvas is to the window), bilinear filtering,
/// alpha blending, each quad a rectangle of the window's aspect covering area / quads of the
/// window, the quads tiling the window, unthrottled. Prints the game's timings line, split the way the
/// game's is: draw = begin, clear, the quads (build) and handing them to the driver; present = the
/// end of the frame with the swap.
/// Arguments: [--quads N] [--area A] [--frames F] [--size WxH].
/// </summary>
public static class FloorBench
{
    public static void Run(string[] args)
    {
        var quads = 10;
        var area = 10.0;
        var frames = 600;
        var (width, height) = (540, 960);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var v = args[i + 1];
            switch (args[i])
            {
                case "--quads": quads = Math.Max(1, int.Parse(v, CultureInfo.InvariantCulture)); break;
                case "--area": area = Math.Max(0.01, double.Parse(v, CultureInfo.InvariantCulture)); break;
                case "--frames": frames = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--size":
                    var wh = v.Split('x');
                    (width, height) = (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
                    break;
                default: throw new ArgumentException($"unknown floor option {args[i]}");
            }
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, "floor");
        RL.SetTargetFPS(0);
        // Each quad covers area / quads of the window (at most all of it); the texture is sized to the
        // quad like the canvas picture to the window, so a small quad samples as cheaply as a large one.
        var side = (float)Math.Sqrt(Math.Min(1.0, area / quads));
        var image = RL.GenImageGradientLinear(Math.Max(1, (int)(640 * side)), Math.Max(1, (int)(1136 * side)), 0, Color.SkyBlue, Color.Pink);
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Quads tile the window in a grid, row by row, starting over when it is full: spread like a screen's elements.
        var perRow = Math.Max(1, (int)(1 / side + 1e-4));
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var timings = new FrameTimings();
        for (var frame = 1; frame <= frames && !RL.WindowShouldClose(); frame++)
        {
            var started = Stopwatch.GetTimestamp();
            RL.BeginDrawing();
            RL.ClearBackground(Color.Black);
            var building = Stopwatch.GetTimestamp();
            for (var q = 0; q < quads; q++)
            {
                var cell = q % (perRow * perRow);
                var dest = new Rectangle(width * side * (cell % perRow), height * side * (cell / perRow), width * side, height * side);
                RL.DrawTexturePro(texture, source, dest, System.Numerics.Vector2.Zero, 0, Color.White);
            }
            var built = Stopwatch.GetTimestamp();
            Rlgl.DrawRenderBatchActive();
            var ending = Stopwatch.GetTimestamp();
            RL.EndDrawing();
            timings.Add(frame, 0, Stopwatch.GetElapsedTime(started, ending).TotalSeconds, Stopwatch.GetElapsedTime(ending).TotalSeconds,
                Stopwatch.GetElapsedTime(building, built).TotalSeconds, quads, quads * (double)side * side);
        }
        RL.UnloadTexture(texture);
        RL.CloseWindow();
        Console.WriteLine(timings.Summary());
    }
}
