using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vesk.Content.Art.Model;
using Vesk.Platform.Raylib;
using RL = Raylib_cs.Raylib;

namespace Vesk.Bench;

/// <summary>
/// The floor of a 3D frame: the least a raylib program does to show the same thing. The heroine and
/// her desk from the content build, loaded from their files by raylib and posed by raylib's own
/// animation (<c>UpdateModelAnimationBones</c>), skinned on the GPU, over one window-filling quad:
/// either a backdrop (the model page) or the camera clip's pictures, one uploaded in place per frame
/// (the AR frame). Unthrottled; prints a timings line whose frame time runs up to and including the swap,
/// with the frame thread's CPU time up to the swap (frame-thread-cpu).
/// Arguments: [--frames N] [--camera PATTERN] (a picture sequence "f_%03d.png", else the backdrop) [--screenshot FRAME:PATH].
/// </summary>
public static class SkinnedFloorBench
{
    public static void Run(string[] args)
    {
        var frames = 600;
        string? pattern = null;
        var shots = new Dictionary<int, string>();
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var v = args[i + 1];
            switch (args[i])
            {
                case "--frames": frames = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--camera": pattern = v; break;
                case "--screenshot":
                    var colon = v.IndexOf(':');
                    shots[int.Parse(v[..colon], CultureInfo.InvariantCulture)] = v[(colon + 1)..];
                    break;
                default: throw new ArgumentException($"unknown floor option {args[i]}");
            }
        }
        const int width = 540, height = 960;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, "3D floor");
        RL.SetTargetFPS(0);

        var pictures = pattern is null ? [] : Pictures(pattern);
        var backdrop = pictures.Count > 0
            ? RL.LoadTextureFromImage(pictures[0])
            : RL.LoadTextureFromImage(RL.GenImageColor(64, 64, new Raylib_cs.Color(217, 230, 255, 255)));
        var folder = Directory.CreateTempSubdirectory("vesk-floor-").FullName;
        var shader = SkinningShader.Load();
        var models = ModelAssets.Build().Select(a => Load(folder, a, shader)).ToList();

        // The model page's viewpoint, or the AR clip's: circling the marker at 0.55 m, the models at the game's marker scale.
        var scale = pictures.Count > 0 ? 0.16f : 1f;
        var view = new Camera3D { Up = Vector3.UnitY, Projection = CameraProjection.Perspective };
        var timings = new FrameTimings();
        var cpu = 0.0;
        for (var frame = 1; frame <= frames && !RL.WindowShouldClose(); frame++)
        {
            var started = Stopwatch.GetTimestamp();
            var cpuStarted = ThreadCpuClock.Seconds();
            if (pictures.Count > 0)
            {
                var i = frame % pictures.Count;
                unsafe { RL.UpdateTexture(backdrop, pictures[i].Data); }
                var a = -0.5f + i * 1.0f / pictures.Count;
                var e = (55 + 5 * MathF.Sin(i * 0.1f)) * MathF.PI / 180;
                view.Position = 0.55f * new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a));
                view.Target = new Vector3(0, 0.05f, 0);
                view.FovY = 2 * MathF.Atan(240f / 560) * 180 / MathF.PI;
            }
            else
            {
                view.Position = new Vector3(0.9f, 1.15f, 3.1f);
                view.Target = view.Position + Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(0.28f, -0.08f, 0));
                view.FovY = 32;
            }
            foreach (var (model, animations, count) in models)
                if (count > 0) unsafe
                    {
                        var clip = ((ModelAnimation*)animations)[0]; RL.UpdateModelAnimationBones(model, clip,
                    frame % clip.FrameCount);
                    }
            var stepped = Stopwatch.GetTimestamp();
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            // the picture covers the window, keeping its aspect
            var cover = Math.Max((float)width / backdrop.Width, (float)height / backdrop.Height);
            var (w, h) = (backdrop.Width * cover, backdrop.Height * cover);
            RL.DrawTexturePro(backdrop, new Rectangle(0, 0, backdrop.Width, backdrop.Height), new Rectangle((width - w) / 2, (height - h) / 2, w, h),
                Vector2.Zero, 0, Raylib_cs.Color.White);
            RL.BeginMode3D(view);
            foreach (var (model, _, _) in models) RL.DrawModelEx(model, Vector3.Zero, Vector3.UnitY, 0, new Vector3(scale), Raylib_cs.Color.White);
            RL.EndMode3D();
            if (shots.TryGetValue(frame, out var path))
            {
                Rlgl.DrawRenderBatchActive();
                var shot = RL.LoadImageFromScreen();
                RL.ExportImage(shot, Path.GetFullPath(path));
                RL.UnloadImage(shot);
            }
            var ending = Stopwatch.GetTimestamp();
            if (frame > FrameTimings.WarmUpFrames) cpu += ThreadCpuClock.Seconds() - cpuStarted;
            RL.EndDrawing();
            timings.Add(frame, Stopwatch.GetElapsedTime(started, stepped).TotalSeconds, Stopwatch.GetElapsedTime(stepped, ending).TotalSeconds,
                Stopwatch.GetElapsedTime(ending).TotalSeconds, 0, 1, 1);
        }
        foreach (var (model, animations, count) in models)
        {
            unsafe { RL.UnloadModelAnimations((ModelAnimation*)animations, count); }
            RL.UnloadModel(model);
        }
        foreach (var picture in pictures) RL.UnloadImage(picture);
        RL.UnloadTexture(backdrop);
        RL.CloseWindow();
        Directory.Delete(folder, true);
        Console.WriteLine(timings.Summary((pictures.Count > 0 ? "case=\"ar floor\"" : "case=\"model floor\"") +
            string.Create(CultureInfo.InvariantCulture, $" frame-thread-cpu={cpu / Math.Max(1, timings.Frames) * 1000:F3}ms")));
    }

    private static unsafe (Model Model, nint Animations, int Count) Load(string folder, ModelAsset asset, Shader shader)
    {
        var file = Path.Combine(folder, asset.Name + ".glb");
        File.WriteAllBytes(file, asset.Glb);
        var model = RL.LoadModel(file);
        for (var m = 0; m < model.MaterialCount; m++) model.Materials[m].Shader = shader;
        var count = 0;
        var animations = RL.LoadModelAnimations(file, ref count);
        return (model, (nint)animations, count);
    }

    /// <summary>The clip's pictures, decoded up front as RGBA (the game decodes them off the frame thread).</summary>
    private static List<Raylib_cs.Image> Pictures(string pattern)
    {
        var list = new List<Raylib_cs.Image>();
        for (var i = 0; ; i++)
        {
            var file = string.Format(CultureInfo.InvariantCulture, pattern.Replace("%03d", "{0:000}"), i);
            if (!File.Exists(file)) return list;
            var image = RL.LoadImage(file);
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            list.Add(image);
        }
    }
}
