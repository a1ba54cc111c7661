namespace Vesk.Platform.Net;

/// <summary>One request seen by <see cref="ScriptedHttpService"/>.</summary>
public sealed record HttpCall(string Method, string Url, string? Body, IReadOnlyDictionary<string, string> Headers)
{
    /// <summary>The path of the address, e.g. "/api/user/login/".</summary>
    public string Path => Uri.TryCreate(Url, UriKind.Absolute, out var uri) ? uri.AbsolutePath : Url;
}

/// <summary>A scripted answer: a status and text, or a transport error; <see cref="Never"/> leaves the request waiting for ever.</summary>
public sealed record HttpAnswer(int Status, string? Text, string? NetworkError = null)
{
    public static readonly HttpAnswer Never = new(0, null);

    public static HttpAnswer Json(string text) => new(200, text);
}

/// <summary>
/// Test double of the HTTP service: records every request and answers those its script answers,
/// on the next frame; the others go to <paramref name="passThrough"/> (or fail as a network error).
/// </summary>
public sealed class ScriptedHttpService(IHttpService? passThrough = null) : IHttpService
{
    private readonly List<HttpCall> calls = new();

    /// <summary>Returns the answer for a request, or null to pass it on.</summary>
    public Func<HttpCall, HttpAnswer?>? Script { get; set; }

    public IReadOnlyList<HttpCall> Calls
    {
        get
        {
            lock (calls) return calls.ToArray();
        }
    }

    public HttpRequest Post(string url, string body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout,
        string contentType = "application/json")
    {
        var call = Record(new HttpCall("POST", url, body, new Dictionary<string, string>(headers)));
        return Answer(call) ?? passThrough?.Post(url, body, headers, timeout, contentType) ?? Failed(url);
    }

    public HttpRequest Get(string url, string? file, TimeSpan timeout, long maxBytes = -1)
    {
        var call = Record(new HttpCall("GET", url, null, new Dictionary<string, string>()));
        return Answer(call, file) ?? passThrough?.Get(url, file, timeout, maxBytes) ?? Failed(url);
    }

    private HttpCall Record(HttpCall call)
    {
        lock (calls) calls.Add(call);
        return call;
    }

    private HttpRequest? Answer(HttpCall call, string? file = null)
    {
        var answer = Script?.Invoke(call);
        if (answer is null) return null;
        var request = new HttpRequest(call.Url);
        if (ReferenceEquals(answer, HttpAnswer.Never)) return request;
        if (file is not null && answer.NetworkError is null && answer.Text is not null) File.WriteAllText(file, answer.Text);
        Deliver(request, answer.Status, file is null ? answer.Text : null, answer.NetworkError);
        return request;
    }

    private static HttpRequest Failed(string url)
    {
        var request = new HttpRequest(url);
        Deliver(request, 0, null, "no route to " + url);
        return request;
    }

    private static void Deliver(HttpRequest request, int status, string? text, string? networkError)
    {
        var runtime = GameRuntime.Current;
        if (runtime is null) request.Complete(status, text, networkError, networkError is not null);
        else runtime.Post(() => request.Complete(status, text, networkError, networkError is not null));
    }
}
