using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

/// <summary>
/// A bare ASP.NET endpoint answering the status check's success with fixed bytes: what the framework alone costs, the
/// yardstick of the server's trivial path. Same host defaults as the server (Kestrel, no server header, errors-only logging).
/// </summary>
static class BareServer
{
    public const string Flag = "--bare-server";
    static readonly byte[] Answer = "{\"error\":\"0\"}"u8.ToArray();

    public static async Task<WebApplication> StartAsync(string url)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        // The template's levels: warnings and above from the framework (the server asks for errors only in a load run).
        builder.Logging.ClearProviders().AddSimpleConsole().SetMinimumLevel(LogLevel.Error).AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false).UseUrls(url);
        var app = builder.Build();
        app.MapPost("/api/status/check/", (HttpContext http) =>
        {
            http.Response.ContentType = "application/json; charset=utf-8";
            return http.Response.Body.WriteAsync(Answer).AsTask();
        });
        app.MapGet("/health", () => "ok");
        await app.StartAsync();
        return app;
    }

    /// <summary>Runs as a process of its own until it is stopped.</summary>
    public static async Task RunAsync(string url)
    {
        var app = await StartAsync(url);
        await app.WaitForShutdownAsync();
    }
}
