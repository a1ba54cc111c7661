using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Strata.Cut;
using Vesk.Platform;
using Vesk.Platform.Data;
using Vesk.Platform.Net;
using Vesk.Platform.Raylib;
using Vesk.Platform.Services;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Bench;

/// <summary>
/// The shop pages in the real window, unthrottled, on the menu scene with the server's answers given in process:
/// a GP list page answered with 50 products and the album shop answered with 60 goods. For each, the frame that
/// takes the answer and builds the rows (update and draw to swap: the time to the first frame that shows them),
/// then a steady scroll through the rows (update and draw to swap per frame). Each case prints its quads and
/// screen area, so that bench/shop-timings.sh can run the floor program with the same load.
/// Arguments: [--frames N] [--rounds N] [--screenshot DIR].
/// </summary>
public static class ShopBench
{
    public const int ListRows = 50;
    public const int AlbumGoods = 60;

    public static void Run(string[] args)
    {
        var frames = 300;
        var rounds = 5;
        string? shots = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--rounds": rounds = Math.Max(1, int.Parse(args[i + 1], CultureInfo.InvariantCulture)); break;
                case "--screenshot": shots = args[i + 1]; break;
                default: throw new ArgumentException($"unknown shop option {args[i]}");
            }
        }

        ComponentTypes.Register(Vesk.Game.GameAssembly.Instance);
        var resources = ResourcesFolder();
        using var window = new RaylibBackend(new WindowOptions { FrameCap = false }, Path.Combine(resources, "Fonts"));
        var memory = new MemoryLogSink();
        var http = new ScriptedHttpService { Script = Answer };
        var store = new ResourceStore(resources);
        using var runtime = new GameRuntime(new PlatformServices { Log = memory, Http = http }, store, new FileSceneSource(store), window);
        VeskProjectCode.GameSession.Start(runtime);
        runtime.Boot(2);
        var menu = new Frames(runtime, window);
        menu.One();
        var driver = SceneObject.FindPath("Canvas/MenuScene")?.GetComponent<MenuSceneScript>();
        if (driver?.uiArea is null)
        {
            foreach (var e in memory.Entries.Where(e => e.Level == LogLevel.Error)) Console.WriteLine("error: " + e.Message);
            throw new InvalidOperationException("the menu scene did not start");
        }
        // Without content there are no packs: no download offer, no first-run tutorial; rows go without thumbnails.
        driver.missingPacks.Clear();
        SaveData.Instance.isTutorialView = true;
        menu.Play(200); // the menu's fade in

        var save = SaveData.Instance;
        save.shops.ConvertToAPIResponce(new Rep_ShopData { id = "1", name = "GPショップ", type = "1", gachaid = "0" });
        save.shops.ConvertToAPIResponce(new Rep_ShopData { id = "101", name = "第1話アルバムショップ", type = "5", gachaid = "0" });
        save.items.inventory.Set(ItemName.FreeTC, 5000);
        save.items.inventory.SetEP(PackName.P1, 500);

        var cases = new[]
        {
            new Case($"list page, {ListRows} rows", PAGE_LIST.SHOP_GP, "ShopItemListScreen/Scroll View", 0),
            new Case($"album shop, {AlbumGoods} goods", PAGE_LIST.SHOP_Trade, "ShopAlbunItemScreen/GachaItemList/Scroll View", 1),
        };
        for (var round = 0; round <= rounds; round++)
            foreach (var c in cases)
            {
                // The products are fetched once per shop: forget them, so the page asks again.
                save.shops.list[c.ShopIndex].products.Clear();
                NetworkConnection.lastCognitoLoginTime = DateTime.Now;
                driver.uiArea.setPage(c.Page, false);
                c.Measure(menu, driver, frames, warmUp: round == 0, round == 1 ? shots : null);
                driver.uiArea.setPage(PAGE_LIST.SHOP_Default, false);
                menu.Play(30);
            }

        foreach (var c in cases) Console.WriteLine(c.Summary());
        foreach (var e in memory.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).Distinct()) Console.WriteLine("error: " + e);
    }

    private static HttpAnswer? Answer(HttpCall call)
    {
        var path = call.Path;
        if (path.EndsWith("/shop/itemlist/", StringComparison.Ordinal))
            return HttpAnswer.Json(call.Body!.Contains("\"shopid\":\"101\"") ? Goods() : Products());
        return HttpAnswer.Json("{\"error\":\"0\"}");
    }

    private static string Products()
    {
        var rows = Enumerable.Range(1, ListRows).Select(i =>
            $"{{\"productid\":\"{i}\",\"price\":\"{i * 10}\",\"itemid\":\"{i * 100}\",\"itemid2\":\"\",\"name\":\"GP×{i * 100}\"}}");
        return $"{{\"error\":\"0\",\"count\":\"{ListRows}\",\"ep\":\"0\",\"shopItem\":[{string.Join(',', rows)}]}}";
    }

    private static string Goods()
    {
        // Server ids 25 … 84: the first episode's goods and two of the next.
        var rows = Enumerable.Range(25, AlbumGoods).Select(id =>
            $"{{\"productid\":\"{id}\",\"price\":\"24\",\"itemid\":\"{id}\",\"itemid2\":\"\",\"name\":\"\"}}");
        return $"{{\"error\":\"0\",\"count\":\"{AlbumGoods}\",\"ep\":\"500\",\"shopItem\":[{string.Join(',', rows)}]}}";
    }

    private sealed record Sample(double Update, double Draw, int Quads, double Area);

    /// <summary>Steps and draws frames, timing each.</summary>
    private sealed class Frames(GameRuntime runtime, RaylibBackend window)
    {
        public Sample One(string? shot = null)
        {
            var started = Stopwatch.GetTimestamp();
            runtime.Step();
            var stepped = Stopwatch.GetTimestamp();
            if (shot is not null) window.ScreenshotNextFrame(shot);
            runtime.Render();
            var done = Stopwatch.GetTimestamp();
            return new Sample(Stopwatch.GetElapsedTime(started, stepped).TotalMilliseconds, Stopwatch.GetElapsedTime(stepped, done).TotalMilliseconds,
                window.LastQuadCount, window.LastScreenAreas);
        }

        public void Play(int frames)
        {
            for (var i = 0; i < frames; i++) One();
        }
    }

    private sealed class Case(string name, PAGE_LIST page, string scrollPath, int shopIndex)
    {
        private readonly List<Sample> firstFrames = new();
        private readonly List<Sample> secondFrames = new();
        private readonly List<Sample> scrolling = new();

        public PAGE_LIST Page => page;
        public int ShopIndex => shopIndex;

        public void Measure(Frames frames, MenuSceneScript driver, int scrollFrames, bool warmUp, string? shots)
        {
            var content = SceneObject.FindPath("Canvas/MenuScene/ContentsPanel/MainMenu/ContentsArea/" + scrollPath + "/Viewport/Content")!;
            var scroll = content.Parent!.Parent!.GetComponent<ScrollRect>()!;
            // Until the page has asked and the answer is on its way, then the frame that builds the rows.
            for (var i = 0; i < 600 && Rows(content) == 0; i++)
            {
                var sample = frames.One();
                if (Rows(content) > 0 && !warmUp) firstFrames.Add(sample);
            }
            // The call ends the frame after: the page becomes current again and shows its rows anew.
            var after = frames.One();
            if (!warmUp) secondFrames.Add(after);
            while (Names(driver.cutMng).Contains(nameof(NetworkConnection))) frames.One();
            var direction = 1f;
            for (var f = 0; f < scrollFrames; f++)
            {
                var next = scroll.Offset.Y + 12 * direction;
                if (next > MathF.Max(0, content.Rect!.Size.Y - content.Parent.Rect!.Size.Y) || next < 0) direction = -direction;
                scroll.SetOffset(new Vector2(0, scroll.Offset.Y + 12 * direction));
                var sample = frames.One(shots is not null && f == scrollFrames / 2 ? Path.Combine(shots, $"shop-bench-{page}.png") : null);
                if (!warmUp) scrolling.Add(sample);
            }
        }

        private static int Rows(SceneObject content) => content.Children.Count(c => c.ActiveSelf && !c.IsDestroyed);

        private static List<string> Names(CutManager cuts)
        {
            var names = new List<string>();
            for (var i = 0; cuts.getCut(i) is { } cut; i++) names.Add(cut.GetType().Name);
            return names;
        }

        private static double Median(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
        }

        public string Summary() => string.Create(CultureInfo.InvariantCulture,
            $"shop {name,-22} first-frame={Median(firstFrames.Select(s => s.Update + s.Draw)):F3}ms (update " +
            $"{Median(firstFrames.Select(s => s.Update)):F3}ms) " +
            $"next-frame={Median(secondFrames.Select(s => s.Update + s.Draw)):F3}ms (update {Median(secondFrames.Select(s => s.Update)):F3}ms) " +
            $"update={Median(scrolling.Select(s => s.Update)):F3}ms " +
            $"draw-to-swap={Median(scrolling.Select(s => s.Draw)):F3}ms frame={Median(scrolling.Select(s => s.Update + s.Draw)):F3}ms " +
            $"worst={scrolling.Select(s => s.Update + s.Draw).DefaultIfEmpty().Max():F1}ms " +
            $"quads={Median(scrolling.Select(s => (double)s.Quads)):F0} " +
            $"area={Median(scrolling.Select(s => s.Area)):F2} frames={scrolling.Count}");
    }

    private static string ResourcesFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Vesk.App", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("src/Vesk.App/Resources not found above the bench");
    }
}
