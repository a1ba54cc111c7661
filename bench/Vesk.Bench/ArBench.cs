/*
 * Times the AR scene against a bare floor, with every stage playing the same clip. Run writes the
 * clip, Detection then takes its pictures from a camera with no window open, and Window builds the
 * scene by hand and times it frame by frame between two floor runs. The stages share only the file
 * pattern, the marker and the lens, so the clip's folder has to outlive the second floor run.
 * Window hands back a report, which Run prints against the joined floor readings.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vesk.AR;
using Vesk.Content.Art;
using Vesk.Content.Art.Model;
using Vesk.Platform;
using Vesk.Platform.Animation;
using Vesk.Platform.AR;
using Vesk.Platform.Data;
using Vesk.Platform.Models;
using Vesk.Platform.Raylib;
using Vesk.Platform.Services;
using Vesk.Platform.UI;
using Vesk.Platform.Vision;

namespace Vesk.Bench;

/// <summary>
/// The AR frame in the real window, unthrottled: a made-up camera clip (the marker seen from a
/// viewpoint circling it, 640 × 480, stored as JPEG) played as the camera one picture per frame, the marker found in
/// each picture, the heroine and her desk on it with the face turn, over the picture. Reports the
/// reading and searching of a picture alone, then update and draw to swap per frame.
/// Arguments: [--frames N] [--write DIR] (keep the clip in DIR, e.g. for the game's Ar:Camera) [--screenshot FRAME:PATH].
/// </summary>
public static class ArBench
{
    public static void Run(string[] args)
    {
        var frames = 600;
        string? keep = null;
        var shots = new Dictionary<int, string>();
        // Options are read in pairs, so a last argument with no value after it is not looked at.
        // An unknown name in a pair throws before the clip is written.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var v = args[i + 1];
            switch (args[i])
            {
                case "--frames": frames = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--write": keep = v; break;
                case "--screenshot":
                    // Splits at the first colon only, so the path may hold colons itself:
                    // 300:C:/a.png gives frame 300 and C:/a.png. A second entry for the same frame
                    // replaces the first.
                    var colon = v.IndexOf(':');
                    shots[int.Parse(v[..colon], CultureInfo.InvariantCulture)] = v[(colon + 1)..];
                    break;
                default: throw new ArgumentException($"unknown ar option {args[i]}");
            }
        }
        var marker = new MarkerDesign(ArMarkerDesign.Cells(), ArMarkerDesign.SideMetres, ArMarkerDesign.QuietCells);
        // The centre 320, 240 is the middle of the 640 × 480 picture. The clip writer and the
        // cameras get this same lens, so poses are worked out with the values the pictures were
        // made with.
        var lens = new CameraLens(560, 560, 320, 240, 640, 480);
        // The GUID gives a run without --write a folder of its own, which the finally block
        // deletes even when a stage throws. A folder named by --write stays.
        var folder = keep ?? Path.Combine(Path.GetTempPath(), "vesk-ar-bench-" + Guid.NewGuid().ToString("N"));
        var pattern = WriteClip(folder, marker, lens, 120);
        try
        {
            Detection(pattern, marker, lens);
            // the floor runs before and after the game's frames, so a change in the machine's load shows in both
            var floor = Floors.Read("skinned-floor", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--camera", pattern);
            var report = Window(pattern, marker, lens, frames, shots);
            floor = floor.With(Floors.Read("skinned-floor", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--camera", pattern));
            Console.WriteLine(report.Summary("ar against its floor", floor));
        }
        finally
        {
            if (keep is null) Directory.Delete(folder, true);
        }
    }

    /// <summary>The viewpoint circles the marker once at 0.55 m, 50–60° above the paper.</summary>
    public static string WriteClip(string folder, MarkerDesign marker, CameraLens lens, int count)
    {
        var pictures = new MarkerPictures(marker, lens);
        var views = new List<(Vector3?, Quaternion)>();
        for (var i = 0; i < count; i++)
        {
            // The angle runs from -0.5 to just under 0.5 radians, an arc of about 57° with the
            // middle picture (i = 60 of 120) straight in front at 0. The sine moves the height
            // between 50° and 60° meanwhile.
            var a = -0.5f + i * 1.0f / count;
            var e = (55 + 5 * MathF.Sin(i * 0.1f)) * MathF.PI / 180;
            // The vector in brackets has length 1, so the viewpoint stays 0.55 from the origin
            // whatever the angles. For i = 0, with 55° and -0.5 radians, it is about (-0.15, 0.45,
            // 0.28).
            var position = 0.55f * new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a));
            views.Add((position, MarkerPictures.LookAt(position, new Vector3(0, 0.05f, 0))));
        }
        // JPEG, as most webcams hand their pictures over: a PNG of a noisy picture takes 4–5 ms to read, a JPEG 1.3 ms
        return pictures.WriteSequence(folder, views, ".jpg");
    }

    /// <summary>
    /// Adds up the camera's own timings of its last picture, so the loop around them is not
    /// counted. The averages divide by all pictures, including those where no marker was found.
    /// </summary>
    private static void Detection(string pattern, MarkerDesign marker, CameraLens lens)
    {
        using var camera = OpenCvCamera.File(pattern, marker, lens);
        camera.Open();
        var input = new InputState();
        double read = 0, detect = 0;
        var found = 0;
        // Equal to the number of pictures Run has written, so one pass asks for as many pictures
        // as the clip holds.
        const int n = 120;
        for (var i = 0; i < n; i++)
        {
            var frame = camera.Take(input)!;
            if (frame.MarkerFound) found++;
            read += camera.LastReadMilliseconds;
            detect += camera.LastDetectMilliseconds;
        }
        Console.WriteLine($"ar detection: pictures={n} found={found} read+convert={read / n:F3}ms detect+pose={detect / n:F3}ms");
    }

    private static FrameThreadReport Window(string pattern, MarkerDesign marker, CameraLens lens, int frames, Dictionary<int, string> shots)
    {
        var resources = Harness.ResourcesFolder();
        var memory = new MemoryLogSink();
        // Declared before the runtime, and so disposed after it: usings end in reverse order, and
        // the runtime was given this window.
        using var window = new RaylibBackend(new WindowOptions { FrameCap = false }, Path.Combine(resources, "Fonts"));
        var store = new ResourceStore(resources);
        using var runtime = new GameRuntime(new PlatformServices { Log = memory }, store, new FileSceneSource(store), window);
        VeskProjectCode.GameSession.Start(runtime);
        var facility = runtime.Ar;
        // The marker and the way to open a camera are set before CameraOn is called further down.
        // OpenCamera is a delegate, so the clip is opened when it is invoked, not here.
        facility.Marker = marker;
        facility.OpenCamera = () => OpenCvCamera.File(pattern, marker, lens);

        var cameraObject = new SceneObject("ARCamera");
        var camera = cameraObject.AddComponent<ModelCamera>();
        var world = new SceneObject("World");
        var target = new SceneObject("ImageTarget", world, isUi: false) { LocalScale = new Vector3(16, 16, 16) };
        // The scales multiply down the tree: 16 on the target times 0.01 here puts the models at
        // 0.16 of their own units in the world.
        var root = new SceneObject("ModelRoot", target, isUi: false) { LocalScale = new Vector3(0.01f, 0.01f, 0.01f) };
        var assets = ModelAssets.Build();
        var heroine = ModelBench.Model(root, assets[0]);
        ModelBench.Model(root, assets[1]);
        // the motions' voice cues reach the game's relay, as in the AR scene (no voice plays without its scene driver)
        heroine.AddComponent<AmeloAnimationEvents>();
        var face = heroine.AddComponent<AmeloCamera>();
        face.m_model = heroine;
        // The joint is looked up by name in the heroine's renderer, so the face turn depends on
        // the model keeping a joint of this name.
        face.head = heroine.GetComponent<ModelRenderer>()!.Joint("faceLine_C_j");
        face.m_camera = cameraObject;
        face.animator = heroine.GetComponent<Animator>();

        var canvas = new SceneObject("Canvas", null, isUi: true);
        canvas.AddComponent<Canvas>();
        var picture = new SceneObject("CameraPicture", canvas);
        var image = picture.AddComponent<Image>();
        var view = new SceneObject("ModelView", canvas);
        // Anchors at opposite corners with no extra size stretch the model view over the whole
        // canvas.
        view.Rect!.AnchorMin = Vector2.Zero;
        view.Rect.AnchorMax = Vector2.One;
        view.Rect.SizeDelta = Vector2.Zero;
        var modelView = view.AddComponent<ModelView>();
        modelView.Camera = camera;
        modelView.World = world;
        // The session links the camera, the background picture, the target and the world, so all
        // four are assigned before the camera is switched on.
        var session = cameraObject.AddComponent<ArSession>();
        session.Camera = camera;
        session.Background = image;
        session.Target = target;
        session.World = world;
        session.CameraOn();

        var animator = heroine.GetComponent<Animator>()!;
        // Picks the states of the first layer whose names start with a small m. The list must hold
        // at least one, since the loop takes an index modulo its length.
        var motions = animator.Loaded!.Layers[0].States.Where(s => s.Name.StartsWith('m')).Select(s => s.Name).ToList();
        var next = 0;
        double update = 0, draw = 0, worst = 0, updateCpu = 0, drawCpu = 0;
        long allocated = 0;
        var timings = new FrameTimings();
        var report = new FrameThreadReport();
        for (var frame = 1; frame <= frames && !window.CloseRequested; frame++)
        {
            // Three time stamps split a frame: started to stepped is the update, stepped to done
            // is the draw up to the swap. Work moved across the middle stamp changes sides in the
            // report.
            var started = Stopwatch.GetTimestamp();
            var cpuStarted = ThreadCpuClock.Seconds();
            // Counts this thread only, so what the camera worker allocates is not in the figure.
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            runtime.Step();
            // Keeps the heroine moving: whenever she is back in the waiting state the next motion
            // starts, and after the last one the first comes again. The call lies inside the
            // update time.
            if (animator.IsInState("WaitChange")) animator.Play(motions[next++ % motions.Count]);
            var stepped = Stopwatch.GetTimestamp();
            var stepCpu = ThreadCpuClock.Seconds() - cpuStarted;
            // Asked for before Render so that it is this frame's picture, and after the stamp, so
            // the request falls into the draw time.
            if (shots.TryGetValue(frame, out var path)) window.ScreenshotNextFrame(path);
            runtime.Render();
            var done = Stopwatch.GetTimestamp();
            // The report gets every frame, with a flag that is false for the first ten. CPU
            // seconds of update and draw are added and turned into milliseconds; a frame without a
            // tracked marker passes 0 as its capture time.
            report.Add(frame > 10, Stopwatch.GetElapsedTime(started, done).TotalMilliseconds, (stepCpu + window.LastDrawCpuSeconds) * 1000,
                session.Status == TrackingStatus.Tracked ? session.PoseCapturedAt : 0);
            timings.Add(frame, Stopwatch.GetElapsedTime(started, stepped).TotalSeconds, window.LastDrawSeconds, window.LastPresentSeconds,
                window.LastBuildSeconds, window.LastQuadCount, window.LastScreenAreas);
            // The sums below leave out the first ten frames, matching the 10 taken off the divisor
            // after the loop.
            if (frame <= 10) continue;
            allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            updateCpu += stepCpu * 1000;
            drawCpu += window.LastDrawCpuSeconds * 1000;
            update += Stopwatch.GetElapsedTime(started, stepped).TotalMilliseconds;
            draw += Stopwatch.GetElapsedTime(stepped, done).TotalMilliseconds;
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(started, done).TotalMilliseconds);
        }
        // 600 frames give a divisor of 590. A run of ten frames or fewer would give zero or less,
        // so it is held at 1.
        var counted = Math.Max(1, frames - 10);
        Console.WriteLine(
            $"ar frame: frames={counted} status={session.Status} update={update / counted:F3}ms (waiting for the camera worker included) " +
                          $"draw-to-swap={draw / counted:F3}ms frame={(update + draw) / counted:F3}ms " +
                          $"({(update + draw) / counted / (1000.0 / 60) * 100:F1}% of 16.7ms) worst={worst:F1}ms " +
                          $"cpu: update={updateCpu / counted:F3}ms draw={drawCpu / counted:F3}ms allocated={allocated / counted}B/frame");
        Console.WriteLine(timings.Summary());
        foreach (var line in memory.Entries.Where(e => e.Level == LogLevel.Error)) Console.WriteLine("error: " + line.Message);
        return report;
    }
}
