/*
 * Measures frames with two models on screen and sets them against a floor program run in a process
 * of its own. Run parses the options, reads the floor, calls Measure, reads the floor again and
 * prints the comparison. Measure opens the window, builds the scene, then steps, animates and
 * renders frame by frame, feeding a FrameThreadReport, a FrameTimings and its own sums. It prints
 * the last two itself and returns the report; its window is disposed by then, so floor and model
 * do not compete for the machine.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vesk.Content.Art.Model;
using Vesk.Platform;
using Vesk.Platform.Animation;
using Vesk.Platform.Data;
using Vesk.Platform.Models;
using Vesk.Platform.Raylib;
using Vesk.Platform.Services;
using Vesk.Platform.UI;

namespace Vesk.Bench;

/// <summary>
/// A model on screen in the real window, unthrottled: the heroine and her desk from the content
/// build, playing her motions one after another with the face turn layered on, in a model view
/// between a full-canvas picture behind and a label in front. Reports update (steps) and draw to
/// swap per frame. Arguments: [--frames N] [--size WxH] [--screenshot FRAME:PATH].
/// </summary>
public static class ModelBench
{
    public static void Run(string[] args)
    {
        var frames = 600;
        var (width, height) = (540, 960);
        var shots = new Dictionary<int, string>();
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var v = args[i + 1];
            switch (args[i])
            {
                case "--frames": frames = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--size":
                    var wh = v.Split('x');
                    (width, height) = (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
                    break;
                case "--screenshot":
                    // Splits at the first colon only, so the path may hold more of them. The
                    // option can be repeated for other frames; for the same frame the last path
                    // wins.
                    var colon = v.IndexOf(':');
                    shots[int.Parse(v[..colon], CultureInfo.InvariantCulture)] = v[(colon + 1)..];
                    break;
                default: throw new ArgumentException($"unknown model option {args[i]}");
            }
        }

        // The floor is read on both sides of the measurement and averaged, so that a slow drift in
        // the machine's load weighs on both alike.
        var floor = Floors.Read("skinned-floor", "--frames", frames.ToString(CultureInfo.InvariantCulture));
        var report = Measure(frames, width, height, shots);
        floor = floor.With(Floors.Read("skinned-floor", "--frames", frames.ToString(CultureInfo.InvariantCulture)));
        Console.WriteLine(report.Summary("model against its floor", floor));
    }

    private static FrameThreadReport Measure(int frames, int width, int height, Dictionary<int, string> shots)
    {
        var resources = Harness.ResourcesFolder();
        var assets = ModelAssets.Build();
        var memory = new MemoryLogSink();
        using var window = new RaylibBackend(new WindowOptions { Width = width, Height = height, FrameCap = false },
            Path.Combine(resources, "Fonts"));
        var store = new ResourceStore(resources);
        using var runtime = new GameRuntime(new PlatformServices { Log = memory }, store, new FileSceneSource(store), window);
        VeskProjectCode.GameSession.Start(runtime);

        var camera = new SceneObject("Camera");
        camera.AddComponent<ModelCamera>().FieldOfView = 32;
        // The angles are in radians: a yaw of about 16 degrees and a pitch of about -4.6.
        Transform3D.SetPose(camera, new Vector3(0.9f, 1.15f, 3.1f), Quaternion.CreateFromYawPitchRoll(0.28f, -0.08f, 0));
        var world = new SceneObject("World");
        var heroine = Model(world, assets[0]);
        Model(world, assets[1]);

        var canvas = new SceneObject("Canvas", null, isUi: true);
        canvas.AddComponent<Canvas>();
        // Creation order matters for the layers: backdrop behind, model view over it, label in
        // front.
        Full(new SceneObject("Backdrop", canvas)).AddComponent<Image>().Color = new Color(0.85f, 0.9f, 1f, 1);
        var view = Full(new SceneObject("ModelView", canvas)).AddComponent<ModelView>();
        view.Camera = camera.GetComponent<ModelCamera>();
        view.World = world;
        var label = new SceneObject("Label", canvas);
        label.Rect!.SizeDelta = new Vector2(600, 80);
        label.Rect.AnchoredPosition = new Vector2(0, -480);
        var text = label.AddComponent<Text>();
        text.Value = "前に描かれた文字";
        text.FontSize = 40;
        text.Color = new Color(0.2f, 0.2f, 0.3f, 1);

        var animator = heroine.GetComponent<Animator>()!;
        // The states of the first layer whose names start with a lowercase m. There must be at
        // least one, as the list's length is the divisor in the loop.
        var motions = animator.Loaded!.Layers[0].States.Where(s => s.Name.StartsWith('m')).Select(s => s.Name).ToList();
        var face = animator.LayerIndex("FaceRevisionLayer");
        var next = 0;
        double update = 0, draw = 0, worst = 0;
        var timings = new FrameTimings();
        var report = new FrameThreadReport();
        for (var frame = 1; frame <= frames && !window.CloseRequested; frame++)
        {
            var started = Stopwatch.GetTimestamp();
            var cpuStarted = ThreadCpuClock.Seconds();
            runtime.Step();
            // Waits until the animator is in WaitChange before starting the next motion; the
            // modulus begins the list again after its end.
            if (animator.IsInState("WaitChange")) animator.Play(motions[next++ % motions.Count]);
            // Set anew each frame: the last argument swings between 0.1 and 0.9, a full cycle
            // taking 2π × 40, about 251 frames. The call stands before the clock reading, so it
            // counts as update.
            animator.Play("FaceRevision", face, 0.5f + 0.4f * MathF.Sin(frame / 40f));
            var stepped = Stopwatch.GetTimestamp();
            var stepCpu = ThreadCpuClock.Seconds() - cpuStarted;
            if (shots.TryGetValue(frame, out var path)) window.ScreenshotNextFrame(path);
            runtime.Render();
            var done = Stopwatch.GetTimestamp();
            // The first ten frames are passed as unmeasured. The CPU figure adds this thread's
            // time for the step to the window's own for the draw, in milliseconds. The final 0
            // means no captured pose, so the summary has no marker-to-screen part.
            report.Add(frame > 10, Stopwatch.GetElapsedTime(started, done).TotalMilliseconds, (stepCpu + window.LastDrawCpuSeconds) * 1000, 0);
            timings.Add(frame, Stopwatch.GetElapsedTime(started, stepped).TotalSeconds, window.LastDrawSeconds, window.LastPresentSeconds,
                window.LastBuildSeconds, window.LastQuadCount, window.LastScreenAreas);
            if (frame > 10)
            {
                update += Stopwatch.GetElapsedTime(started, stepped).TotalMilliseconds;
                draw += Stopwatch.GetElapsedTime(stepped, done).TotalMilliseconds;
                worst = Math.Max(worst, Stopwatch.GetElapsedTime(started, done).TotalMilliseconds);
            }
        }
        // Goes with the frame > 10 tests above: a full run of 600 counts 590. The lower bound
        // keeps runs of ten or fewer from dividing by zero.
        var counted = Math.Max(1, frames - 10);
        // The models are parsed again here just to count vertices, after the loop, where it adds
        // nothing to the measured frames.
        Console.WriteLine($"model: frames={counted} update={update / counted:F3}ms draw-to-swap={draw / counted:F3}ms " +
                          $"frame={(update + draw) / counted:F3}ms ({(update + draw) / counted / (1000.0 / 60) * 100:F1}% of 16.7ms) " +
                          $"worst={worst:F1}ms " +
                          $"vertices={assets.Sum(a => ModelData.Parse(a.Name, a.Glb).Meshes.Sum(m => m.VertexCount))}");
        Console.WriteLine(timings.Summary());
        foreach (var line in memory.Entries.Where(e => e.Level == LogLevel.Error)) Console.WriteLine("error: " + line.Message);
        return report;
    }

    /// <summary>A content model under <paramref name="world"/>, posed by its own controller.</summary>
    internal static SceneObject Model(SceneObject world, ModelAsset asset)
    {
        var o = new SceneObject(asset.Name, world, isUi: false);
        o.AddComponent<ModelRenderer>().Use(ModelData.Parse(asset.Name, asset.Glb));
        o.AddComponent<Animator>().Use(AnimatorController.Parse(asset.Controller, asset.ControllerName));
        return o;
    }

    private static SceneObject Full(SceneObject o)
    {
        // Stretches the object over its whole parent: anchors on opposite corners and no extra
        // size. It needs an object with a Rect, and returns it so that a component can be added in
        // the same expression.
        o.Rect!.AnchorMin = Vector2.Zero;
        o.Rect.AnchorMax = Vector2.One;
        o.Rect.SizeDelta = Vector2.Zero;
        return o;
    }
}
