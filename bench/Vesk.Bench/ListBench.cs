/*
 * Compares the per-frame cost of three scrolling lists that share one window. Run builds a
 * ListCase for each, warms them up, plays them in alternating rounds and prints medians against
 * the 20-cell case. Each ListCase has a GameRuntime and log of its own, while the window belongs
 * to Run and outlives them. Play steps and renders a case and adds a Round, and the figures are
 * read after the last round. Recycled and whole lists share MakeCell and Bind, so their cells are
 * alike and only the list around them differs.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vesk.Platform;
using Vesk.Platform.Data;
using Vesk.Platform.Raylib;
using Vesk.Platform.Services;
using Vesk.Platform.UI;

namespace Vesk.Bench;

/// <summary>
/// Long lists in the real window, unthrottled, scrolling every frame: a 20-cell list built whole,
/// a 705-cell recycling list (the album's size) and, for contrast, 705 cells built whole. A cell is
/// an album-like tile: frame, thumbnail, name and count. Reports update (steps) and draw to swap per
/// frame (medians of rounds the cases take in turn) and each case's ratio to the 20-cell list.
/// Arguments: [--frames N] [--rounds N] [--columns N] [--screenshot DIR].
/// </summary>
public static class ListBench
{
    private static readonly Vector2 ViewSize = new(600, 900);

    public static void Run(string[] args)
    {
        var frames = 600;
        var columns = 3;
        var rounds = 5;
        string? shots = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--columns": columns = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--rounds": rounds = Math.Max(1, int.Parse(args[i + 1], CultureInfo.InvariantCulture)); break;
                case "--screenshot": shots = args[i + 1]; break;
                default: throw new ArgumentException($"unknown list option {args[i]}");
            }
        }

        var resources = Harness.ResourcesFolder();
        // Declared first and therefore disposed last, after the three runtimes that render into
        // it. The cap is off so that frame times show work and not waiting.
        using var window = new RaylibBackend(new WindowOptions { FrameCap = false }, Path.Combine(resources, "Fonts"));
        using var floor = new ListCase(window, resources, "20 cells, built whole", 20, columns, recycle: false);
        using var recycled = new ListCase(window, resources, "705 cells, recycled", 705, columns, recycle: true);
        using var whole = new ListCase(window, resources, "705 cells, built whole", 705, columns, recycle: false);
        var cases = new[] { floor, recycled, whole };
        // The cases take turns, so that a change in the machine's load falls on all of them alike.
        foreach (var c in cases) c.Play(30, null);
        // Integer division shares the frames out: 600 over 5 rounds gives a case 120 frames a
        // round. Screenshots are asked for in the first round only.
        for (var round = 0; round < rounds; round++)
            foreach (var c in cases) c.Play(frames / rounds, round == 0 ? shots : null);

        var floorFrame = floor.Median(r => r.Update + r.Draw);
        foreach (var c in cases)
        {
            // The median of the sums, not the sum of the medians, so it can differ a little from
            // update plus draw-to-swap on the same line. A frame of 5 ms prints as 30.0% of a 60
            // Hz frame.
            var frame = c.Median(r => r.Update + r.Draw);
            Console.WriteLine(
                $"list {c.Name,-24} update={c.Median(r => r.Update):F3}ms draw-to-swap={c.Median(r => r.Draw):F3}ms frame={frame:F3}ms " +
                              $"({frame / (1000.0 / 60) * 100:F1}% of 16.7ms) ratio={frame / floorFrame:F2} " +
                              $"update-ratio={c.Median(r => r.Update) / floor.Median(r => r.Update):F2} worst={c.Worst:F1}ms objects={c.Objects}");
            Console.WriteLine(c.Timings.Summary($"case=\"{c.Name}\""));
            c.ReportErrors();
        }
    }

    /// <summary>
    /// The means of one Play call in milliseconds per frame: Update runs from the scroll movement
    /// to the end of Step, Draw from there to the end of Render.
    /// </summary>
    private sealed record Round(double Update, double Draw);

    /// <summary>One list on its own runtime in the shared window, scrolled by a steady fling.</summary>
    private sealed class ListCase : IDisposable
    {
        private readonly RaylibBackend window;
        private readonly MemoryLogSink memory = new();
        private readonly GameRuntime runtime;
        private readonly ScrollRect scroll;
        private readonly SceneObject content;
        private readonly List<Round> rounds = new();
        private readonly int count;
        private readonly bool recycle;
        /// <summary>
        /// Sign of the scroll movement, kept between Play calls so that a round carries on where
        /// the last one stopped.
        /// </summary>
        private float direction = 1f;

        public ListCase(RaylibBackend window, string resourceRoot, string name, int count, int columns, bool recycle)
        {
            this.window = window;
            this.count = count;
            this.recycle = recycle;
            Name = name;
            var store = new ResourceStore(resourceRoot);
            // SceneObject takes no runtime, so the scene below is built right after this case's
            // runtime is created and the session started, before the next case creates its own.
            runtime = new GameRuntime(new PlatformServices { Log = memory }, store, new FileSceneSource(store), window);
            VeskProjectCode.GameSession.Start(runtime);
            // Sixteen colours in a four by four grid: i % 4 steps the red and the whole-number i /
            // 4 the blue, so i = 13 gives 0.45 for both.
            var thumbnails = Enumerable.Range(0, 16)
                .Select(i => Sprite.Solid($"thumb{i}", new Color(0.3f + i % 4 * 0.15f, 0.4f, 0.9f - i / 4 * 0.15f), 64, 64)).ToArray();
            var frame = store.LoadSprite("Title/UI_sprite/badge");
            // There is one gap of 20 more than there are columns: with 3 columns a cell is (600 -
            // 80) / 3 = 173.3 wide. With the spacing of 20, rows lie 260 apart.
            var cellSize = new Vector2((ViewSize.X - 20 * (columns + 1)) / columns, 240);

            var canvas = new SceneObject("Canvas", null, isUi: true);
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<Image>().Color = new Color(0.95f, 0.9f, 0.95f);
            var list = new SceneObject("List", canvas);
            list.Rect!.SizeDelta = ViewSize;
            list.AddComponent<Image>().Color = new Color(1, 1, 1, 0.5f);
            list.AddComponent<RectMask>();
            content = new SceneObject("Content", list);
            content.Rect!.AnchorMin = new Vector2(0, 1);
            content.Rect.AnchorMax = new Vector2(1, 1);
            content.Rect.Pivot = new Vector2(0.5f, 1);
            content.Rect.SizeDelta = Vector2.Zero;
            scroll = list.AddComponent<ScrollRect>();
            scroll.Content = content;

            SceneObject MakeCell(SceneObject parent)
            {
                var cell = new SceneObject("Cell", parent);
                cell.Rect!.SizeDelta = cellSize;
                var back = cell.AddComponent<Image>();
                back.Sprite = frame;
                back.Type = ImageType.Sliced;
                cell.AddComponent<Button>();
                var thumb = new SceneObject("Thumbnail", cell);
                // A square 12 in from the cell's sides, placed from its top centre. With 3 columns
                // it measures 149.3, which leaves the lower part of the 240 high cell to the two
                // labels.
                thumb.Rect!.AnchorMin = thumb.Rect.AnchorMax = new Vector2(0.5f, 1);
                thumb.Rect.SizeDelta = new Vector2(cellSize.X - 24, cellSize.X - 24);
                thumb.Rect.AnchoredPosition = new Vector2(0, -12 - (cellSize.X - 24) / 2);
                thumb.AddComponent<Image>().RaycastTarget = false;
                Label(cell, "Name", new Vector2(0, 46), 22);
                Label(cell, "Count", new Vector2(0, 16), 18);
                return cell;
            }

            void Bind(SceneObject cell, int index)
            {
                // Finds the parts by position, so MakeCell must keep creating thumbnail, name and
                // count in this order. All three are set on each call, since a reused cell still
                // shows its former item. Index 125 gives thumbnail 13, 第3話 原画06 and 所持 6.
                cell.Children[0].GetComponent<Image>()!.Sprite = thumbnails[index % thumbnails.Length];
                cell.Children[1].GetComponent<Text>()!.Value = $"第{index / 60 + 1}話 原画{index % 60 + 1:00}";
                cell.Children[2].GetComponent<Text>()!.Value = $"所持 {index % 7}";
            }

            if (recycle)
            {
                var recycler = list.AddComponent<RecyclingList>();
                recycler.CellSize = cellSize;
                recycler.Columns = columns;
                recycler.CellSpacing = new Vector2(20, 20);
                recycler.PaddingLeft = recycler.PaddingTop = 20;
                recycler.CreateCell = MakeCell;
                recycler.BindCell = Bind;
                recycler.SetCount(count);
            }
            else
            {
                var grid = content.AddComponent<GridLayoutGroup>();
                grid.CellSize = cellSize;
                grid.Columns = columns;
                grid.CellSpacing = new Vector2(20, 20);
                grid.PaddingLeft = grid.PaddingTop = 20;
                grid.FitContent = true;
                // Creates the cells up front, four objects each: 705 cells make 2820 objects.
                for (var i = 0; i < count; i++) Bind(MakeCell(content), i);
            }
        }

        public string Name { get; }
        public double Worst { get; private set; }

        /// <summary>All frames after the warm-up, split as the game's --timings splits them.</summary>
        public FrameTimings Timings { get; } = new();
        public int Objects => runtime.Scenes.ActiveScene.AllObjects().Count();

        /// <summary>Plays <paramref name="frames"/> frames; each call after the warm-up is one round.</summary>
        public void Play(int frames, string? shots)
        {
            var warmUp = Worst == 0 && rounds.Count == 0 && frames == 30;
            double update = 0, draw = 0;
            for (var f = 1; f <= frames && !window.CloseRequested; f++)
            {
                var started = Stopwatch.GetTimestamp();
                // A steady fling: 12 units a frame, back and forth within the first 40 rows' height.
                var next = scroll.Offset.Y + 12 * direction;
                // The turn comes at 40 rows of 260, that is 10400, or at the content's end if
                // nearer. 705 cells in 3 columns fill 235 rows, so for them 10400 counts. The
                // offset that crosses a limit is still passed on once; the next frame moves back.
                if (next > Math.Min(40 * 260, MathF.Max(0, content.Rect!.Size.Y - ViewSize.Y)) || next < 0) direction = -direction;
                scroll.SetOffset(new Vector2(0, next));
                runtime.Step();
                var stepped = Stopwatch.GetTimestamp();
                // Requested at the middle frame, 60 of 120, and after the step's clock reading, so
                // that it does not count as update.
                if (shots is not null
                    && f == frames / 2) window.ScreenshotNextFrame(Path.Combine(shots, $"list-{count}-{(recycle ? "recycled" : "whole")}.png"));
                runtime.Render();
                var done = Stopwatch.GetTimestamp();
                // Warm-up frames run like the others but are kept out of Timings, Worst and the
                // rounds.
                if (!warmUp)
                    Timings.Add(runtime.Frame, Stopwatch.GetElapsedTime(started, stepped).TotalSeconds, window.LastDrawSeconds,
                        window.LastPresentSeconds, window.LastBuildSeconds, window.LastQuadCount, window.LastScreenAreas);
                update += Stopwatch.GetElapsedTime(started, stepped).TotalMilliseconds;
                draw += Stopwatch.GetElapsedTime(stepped, done).TotalMilliseconds;
                if (!warmUp) Worst = Math.Max(Worst, Stopwatch.GetElapsedTime(started, done).TotalMilliseconds);
            }
            if (!warmUp) rounds.Add(new Round(update / frames, draw / frames));
        }

        public double Median(Func<Round, double> of)
        {
            // Takes the upper middle value for an even count: index 2 of 4 as well as of 5.
            // Without rounds the result is 0.
            var values = rounds.Select(of).Order().ToArray();
            return values.Length == 0 ? 0 : values[values.Length / 2];
        }

        public void ReportErrors()
        {
            foreach (var line in memory.Entries.Where(e => e.Level == LogLevel.Error)) Console.WriteLine("error: " + line.Message);
        }

        public void Dispose() => runtime.Dispose();
    }

    private static void Label(SceneObject cell, string name, Vector2 pos, int size)
    {
        var o = new SceneObject(name, cell);
        // Anchored to the middle of the cell's bottom edge, so pos.Y counts upwards from there.
        // The cell's SizeDelta must be set before, since the label's width is taken from it.
        o.Rect!.AnchorMin = o.Rect.AnchorMax = new Vector2(0.5f, 0);
        o.Rect.SizeDelta = new Vector2(cell.Rect!.SizeDelta.X - 10, size + 8);
        o.Rect.AnchoredPosition = pos;
        var text = o.AddComponent<Text>();
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(0.3f, 0.2f, 0.3f);
    }
}
