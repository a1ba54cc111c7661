using System.Collections;
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using Vesk.Common.AssetManagement;
using Vesk.Platform;
using Vesk.Platform.Data;
using Vesk.Platform.Net;
using Vesk.Platform.Null;
using Vesk.Platform.Services;

namespace Vesk.Game.Tests.Assets;

/// <summary>
/// A headless game whose first scene holds the object "Content" with the download manager and the
/// pack loader, and "Runner", on which tests start routines as screens do. Its private files
/// folder is a fresh temporary folder.
/// </summary>
internal sealed class AssetTestGame : IDisposable
{
    public AssetTestGame(string? resourceDomain = null, string? dataFolder = null, Action<GameRuntime>? setUp = null)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "vesk-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Log = new MemoryLogSink();
        var services = new PlatformServices { Log = Log, DataFolder = DataFolder, Http = new HttpService() };
        Game = new HeadlessGame(new ResourceStore(DataFolder), services, new CodeScenes());
        VeskProjectCode.GameSession.Start(Game.Runtime);
        setUp?.Invoke(Game.Runtime);
        Game.Boot(0);
        Downloads.Settings = new ResourceServerSettings { Local = resourceDomain ?? "http://127.0.0.1:9/res", Platform = "/Android" };
        Game.Step();
    }

    public HeadlessGame Game { get; }
    public string DataFolder { get; }
    public MemoryLogSink Log { get; }

    public AssetDownloadManager Downloads => Game.Get("Content").GetComponent<AssetDownloadManager>()!;
    public AssetDataManager Packs => Game.Get("Content").GetComponent<AssetDataManager>()!;
    public Component Runner => Game.Get("Runner").GetComponent<RoutineHost>()!;

    public string CacheRoot => Path.Combine(DataFolder, "adc");
    public string RecordFile => Path.Combine(CacheRoot, "cachedcatalog");

    /// <summary>Runs a routine on "Runner" until it ends (real time, for work on the network).</summary>
    public void Run(IEnumerator routine, int seconds = 20)
    {
        var running = Runner.StartRoutine(routine);
        Assert.True(Game.StepUntilReal(() => running.IsFinished, TimeSpan.FromSeconds(seconds)), "the routine did not end");
    }

    /// <summary>Puts a pack file into the cache and records it, as a finished download would.</summary>
    public void Cache(string bundle, string version, byte[] plainPack, string group = "system")
    {
        var dir = Path.Combine(CacheRoot, bundle, version);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, bundle), Inverted(plainPack));
        Downloads.cachedAssetData.dataList.Add(new CachedAssetDataRow { bundleName = bundle, groupName = group, version = version });
        Downloads.CachedAssetDataListSave();
    }

    public static byte[] Inverted(byte[] bytes) => bytes.Select(b => (byte)~b).ToArray();

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }

    private sealed class CodeScenes : ISceneSource
    {
        public IReadOnlyList<string> BuildList { get; } = ["Start", "Next"];

        public void Build(Scene scene)
        {
            if (scene.Name != "Start") return;
            var content = new SceneObject("Content");
            content.AddComponent<AssetDownloadManager>();
            content.AddComponent<AssetDataManager>();
            new SceneObject("Runner").AddComponent<RoutineHost>();
        }
    }
}

/// <summary>A component that only hosts routines.</summary>
public sealed class RoutineHost : Component;

/// <summary>Builds small ZIP packs with named entries.</summary>
internal static class TestPacks
{
    public static byte[] Zip(params (string Entry, byte[] Data)[] entries)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(data);
            }
        return buffer.ToArray();
    }

    public static byte[] Text(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>A PNG of one colour.</summary>
    public static byte[] Png(int width, int height, SkiaSharp.SKColor colour)
    {
        using var bitmap = new SkiaSharp.SKBitmap(width, height);
        bitmap.Erase(colour);
        using var data = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}

/// <summary>
/// A resource server on loopback: serves byte arrays by path, can fail the first requests of a
/// path with a 503, and counts requests.
/// </summary>
internal sealed class LoopbackResourceServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, byte[]> files = new();
    private readonly ConcurrentDictionary<string, int> failuresLeft = new();
    private readonly ConcurrentDictionary<string, int> requests = new();
    private readonly ConcurrentDictionary<string, bool> endless = new();
    private readonly Task loop;

    public LoopbackResourceServer()
    {
        var port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    public string BaseUrl { get; }

    public void Put(string path, byte[] data) => files[path] = data;

    public void FailNext(string path, int times = 1) => failuresLeft[path] = times;

    /// <summary>Answers <paramref name="path"/> with a body without length that goes on until the client stops reading (64 MB at most).</summary>
    public void PutEndless(string path) => endless[path] = true;

    /// <summary>Answers <paramref name="path"/> with <paramref name="data"/> one byte every 200 ms, as a server that has all but stopped.</summary>
    public void PutTrickle(string path, byte[] data) => trickle[path] = data;

    private readonly ConcurrentDictionary<string, byte[]> trickle = new();

    public int RequestsFor(string path) => requests.GetValueOrDefault(path);

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            var path = context.Request.Url!.AbsolutePath;
            requests.AddOrUpdate(path, 1, (_, n) => n + 1);
            var response = context.Response;
            try
            {
                if (failuresLeft.TryGetValue(path, out var left) && left > 0)
                {
                    failuresLeft[path] = left - 1;
                    response.StatusCode = 503;
                }
                else if (trickle.TryGetValue(path, out var slow))
                {
                    response.ContentLength64 = slow.Length;
                    for (var i = 0; i < slow.Length && listener.IsListening; i++)
                    {
                        await response.OutputStream.WriteAsync(slow.AsMemory(i, 1));
                        await response.OutputStream.FlushAsync();
                        await Task.Delay(200);
                    }
                }
                else if (endless.ContainsKey(path))
                {
                    response.SendChunked = true;
                    var chunk = new byte[1 << 16];
                    for (var sent = 0; sent < 64 << 20; sent += chunk.Length) await response.OutputStream.WriteAsync(chunk);
                }
                else if (files.TryGetValue(path, out var data))
                {
                    response.ContentLength64 = data.Length;
                    await response.OutputStream.WriteAsync(data);
                }
                else
                {
                    response.StatusCode = 404;
                }
                response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
            {
                // The client went away, or the server is stopping under an endless answer.
            }
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        loop.Wait(TimeSpan.FromSeconds(5));
    }
}
