using System.Net.Http.Headers;
using System.Text;

namespace Vesk.Platform.Net;

/// <summary>
/// One HTTP exchange, polled from the frame thread. Completion is handed to the frame thread at
/// the start of a frame; progress may be read at any time.
/// </summary>
public sealed class HttpRequest : IWaitCondition
{
    private readonly CancellationTokenSource cancel = new();
    private long received;
    private long total = -1;

    public HttpRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone { get; private set; }

    /// <summary>True when no HTTP answer arrived (connection refused, time-out, aborted, file error).</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>True when an answer arrived with a status outside 200–299.</summary>
    public bool IsHttpError => IsDone && !IsNetworkError && (StatusCode < 200 || StatusCode > 299);

    public int StatusCode { get; private set; }
    public string? Text { get; private set; }
    public string? Error { get; private set; }
    public long BytesReceived => Interlocked.Read(ref received);

    /// <summary>Expected size, or −1 when the server did not say.</summary>
    public long TotalBytes => Interlocked.Read(ref total);

    public float Progress => IsDone ? 1f : TotalBytes > 0 ? Math.Clamp(BytesReceived / (float)TotalBytes, 0f, 1f) : 0f;

    internal CancellationToken Token => cancel.Token;

    public void Abort() => cancel.Cancel();

    internal void Report(long bytes, long expected)
    {
        Interlocked.Exchange(ref received, bytes);
        Interlocked.Exchange(ref total, expected);
    }

    internal void Complete(int status, string? text, string? error, bool networkError)
    {
        StatusCode = status;
        Text = text;
        Error = error;
        IsNetworkError = networkError;
        IsDone = true;
    }
}

public interface IHttpService
{
    /// <summary>Posts a UTF-8 body; the answer's text is read whole.</summary>
    HttpRequest Post(string url, string body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, string contentType = "application/json");

    /// <summary>
    /// Downloads into <paramref name="file"/> (written beside it and moved in place when complete), or reads text when
    /// it is null. With <paramref name="maxBytes"/> of 0 or more, a body longer than that fails as soon as it is.
    /// </summary>
    HttpRequest Get(string url, string? file, TimeSpan timeout, long maxBytes = -1);
}

/// <summary>HTTP over <see cref="HttpClient"/> on the thread pool; answers reach the frame thread through <see cref="GameRuntime.Post"/>.</summary>
public sealed class HttpService : IHttpService
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public HttpRequest Post(string url, string body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout,
        string contentType = "application/json")
    {
        var request = new HttpRequest(url);
        var runtime = GameRuntime.Current;
        _ = Task.Run(async () =>
        {
            using var timer = CancellationTokenSource.CreateLinkedTokenSource(request.Token);
            timer.CancelAfter(timeout);
            try
            {
                using var message = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(body, Encoding.UTF8) };
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
                foreach (var (k, v) in headers) message.Headers.TryAddWithoutValidation(k, v);
                using var response = await Client.SendAsync(message, timer.Token).ConfigureAwait(false);
                var text = await response.Content.ReadAsStringAsync(timer.Token).ConfigureAwait(false);
                Deliver(runtime, request, (int)response.StatusCode, text, null, false);
            }
            catch (Exception e)
            {
                // Whatever goes wrong (refused, timed out, a malformed or non-HTTP address), the request completes as failed.
                Deliver(runtime, request, 0, null, Describe(e, request), true);
            }
        });
        return request;
    }

    private volatile SharedDownloads? shared;

    /// <summary>Downloads that equal a file on this machine become links to it (set once the hosted backend is up).</summary>
    public SharedDownloads? Shared
    {
        get => shared;
        set => shared = value;
    }

    public HttpRequest Get(string url, string? file, TimeSpan timeout, long maxBytes = -1)
    {
        var request = new HttpRequest(url);
        var runtime = GameRuntime.Current;
        _ = Task.Run(async () =>
        {
            using var timer = CancellationTokenSource.CreateLinkedTokenSource(request.Token);
            timer.CancelAfter(timeout);
            var partial = file is null ? null : file + ".part";
            try
            {
                using var response = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
                var expected = response.Content.Headers.ContentLength ?? -1;
                if (maxBytes >= 0
                    && expected > maxBytes) throw new IOException($"the body of {expected} bytes is longer than the {maxBytes} expected");
                if (!response.IsSuccessStatusCode || partial is null)
                {
                    var text = await ReadTextAsync(response, maxBytes, timer.Token, request).ConfigureAwait(false);
                    Deliver(runtime, request, (int)response.StatusCode, text, null, false);
                    return;
                }
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(partial))!);
                await using (var output = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true))
                await using (var input = await response.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false))
                {
                    var buffer = new byte[1 << 16];
                    long done = 0;
                    int n;
                    while ((n = await input.ReadAsync(buffer, timer.Token).ConfigureAwait(false)) > 0)
                    {
                        done += n;
                        if (maxBytes >= 0 && done > maxBytes) throw new IOException($"the body is longer than the {maxBytes} bytes expected");
                        await output.WriteAsync(buffer.AsMemory(0, n), timer.Token).ConfigureAwait(false);
                        request.Report(done, expected);
                    }
                    await output.FlushAsync(timer.Token).ConfigureAwait(false);
                    if (expected >= 0 && done != expected) throw new IOException($"received {done} of {expected} bytes");
                }
                File.Move(partial, file!, overwrite: true);
                ShareIfLocal(url, file!);
                Deliver(runtime, request, (int)response.StatusCode, null, null, false);
            }
            catch (Exception e)
            {
                if (partial is not null) TryDelete(partial);
                Deliver(runtime, request, 0, null, Describe(e, request), true);
            }
        });
        return request;
    }

    private void ShareIfLocal(string url, string file)
    {
        try
        {
            shared?.TryShare(url, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Http]: {file} kept as a copy: {e.Message}");
        }
    }

    /// <summary>Reads a text body, failing once it grows past <paramref name="maxBytes"/> (when that is 0 or more).</summary>
    private static async Task<string> ReadTextAsync(HttpResponseMessage response, long maxBytes, CancellationToken ct, HttpRequest? progress = null)
    {
        if (maxBytes < 0) return await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
        await using var input = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[1 << 14];
        int n;
        while ((n = await input.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw new IOException($"the body is longer than the {maxBytes} bytes expected");
            buffer.Write(chunk, 0, n);
            progress?.Report(buffer.Length, response.Content.Headers.ContentLength ?? -1);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static string Describe(Exception e, HttpRequest request) =>
        e is OperationCanceledException ? (request.Token.IsCancellationRequested ? "aborted" : "timed out") : e.Message;

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static void Deliver(GameRuntime? runtime, HttpRequest request, int status, string? text, string? error, bool networkError)
    {
        if (runtime is null) request.Complete(status, text, error, networkError);
        else runtime.Post(() => request.Complete(status, text, error, networkError));
    }
}
