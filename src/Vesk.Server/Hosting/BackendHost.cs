/*
 * Build turns configuration into one BackendSettings object, registers services as singletons, and
 * lays out the HTTP pipeline without listening. StartAsync then takes the built app, migrates
 * storage, prepares content and opens the listener, so it has to follow Build on the same app.
 * ContentFolder ties the two together: Build maps its middleware and files, StartAsync fills the
 * folder, and "/ready" reports the progress of a background build. Once the host runs,
 * Housekeeping works on a five-minute timer beside the request handling.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Vesk.Server.Api;
using Vesk.Server.Content;
using Vesk.Server.Pool;
using Vesk.Server.Rules;
using Vesk.Server.Storage;
using Vesk.Server.Web;

namespace Vesk.Server.Hosting;

/// <summary>Composes the whole backend: game API, user pool, resource server, web pages and storage.</summary>
public static class BackendHost
{
    /// <summary>
    /// Builds the backend. <paramref name="configure"/> may add settings or change the web host (tests, the embedded entry point).
    /// An <paramref name="isolated"/> backend reads only vesk-server.json and what <paramref name="configure"/> adds, not the
    /// host process's working-directory settings, environment or command line.
    /// </summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null, IContentBuilder? contentBuilder = null,
        TimeProvider? clock = null, bool isolated = false)
    {
        // Content root and environment have to be given here, since the builder refuses to change
        // them once it exists. A null environment name leaves the usual detection in force, while
        // an isolated backend is pinned to Production and to the assembly's folder.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = isolated ? AppContext.BaseDirectory : Directory.GetCurrentDirectory(),
            EnvironmentName = isolated ? Environments.Production : null,
        });
        // CreateBuilder has already added its default sources, among them appsettings files,
        // environment variables and the command line. Clearing them must come before the next
        // line, or vesk-server.json would be dropped as well.
        if (isolated) builder.Configuration.Sources.Clear();
        // Among configuration sources the one added last wins. With no such file the class
        // defaults apply, and an isolated backend doesn't watch the file for changes.
        builder.Configuration.AddJsonFile(Path.Combine(AppContext.BaseDirectory, "vesk-server.json"), optional: true, reloadOnChange: !isolated);
        if (!isolated)
        {
            // The default sources already hold these two, but vesk-server.json was added after
            // them and would override them. Adding them again restores their priority: with
            // Vesk:Pool:Enabled true in the file, Vesk__Pool__Enabled=false in the environment
            // gives false, and --Vesk:Pool:Enabled=true on the command line turns it back to true.
            builder.Configuration.AddEnvironmentVariables();
            builder.Configuration.AddCommandLine(args);
        }
        builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
        // Runs after every other source is in place and before the settings are bound, so values
        // added here win and still reach the settings below. It can also undo the Kestrel option
        // just set.
        configure?.Invoke(builder);

        // Get returns null when the "Vesk" section is absent, hence the fallback to defaults. This
        // object is bound once and shared; later edits of the file don't change it.
        var settings = builder.Configuration.GetSection("Vesk").Get<BackendSettings>() ?? new BackendSettings();
        // Made absolute once, so the database, key and content paths derived from it stay put even
        // if the process changes its working directory.
        settings.DataFolder = Path.GetFullPath(settings.DataFolder);
        Directory.CreateDirectory(settings.DataFolder);
        var services = builder.Services;
        // Binds a separate instance for consumers of IOptions. The absolute DataFolder set above
        // exists only in the singleton registered on the next line.
        services.Configure<BackendSettings>(builder.Configuration.GetSection("Vesk"));
        services.AddSingleton(settings);
        services.AddSingleton(clock ?? TimeProvider.System);
        if (contentBuilder is not null) services.AddSingleton(contentBuilder);

        // Factories like this one run at first resolution, not here, so the file is read when
        // something first asks for the rules.
        services.AddSingleton(_ => GameRules.Load(DataPath(settings.Game.RulesFile)));
        services.AddSingleton(_ => ItemCatalog.Load());
        services.AddSingleton(sp => Presents.Load(DataPath(settings.Game.PresentsFile), sp.GetRequiredService<ItemCatalog>()));
        services.AddSingleton<GameClock>();
        services.AddSingleton(_ => new GameRandom(settings.Game.RandomSeed));
        services.AddSingleton<Schedule>();
        services.AddSingleton<PlayerLogic>();
        services.AddSingleton(sp => GameDatabase.Create(builder.Configuration.GetConnectionString("Game"),
            Path.Combine(settings.DataFolder, "vesk.db"),
                sp.GetRequiredService<ILoggerFactory>().CreateLogger("Vesk.Server.Storage"), settings.Storage));
        services.AddSingleton<PlayerStore>();
        services.AddSingleton<MailTransferStore>();
        services.AddSingleton<PlayerLocks>();
        services.AddSingleton<StatusGate>();
        services.AddSingleton<AccountHandlers>();
        services.AddSingleton<MatchHandlers>();
        services.AddSingleton<GachaHandlers>();
        services.AddSingleton<ShopHandlers>();
        services.AddSingleton<MailHandlers>();
        services.AddSingleton<TransferHandlers>();
        services.AddSingleton<PlayerArchive>();
        services.AddSingleton<TransferFileHandlers>();
        // Registered as one finished list, with ToList calling each handler's Routes a single
        // time. A new handler class needs both its own registration and a Concat here for its
        // routes to be in the list.
        services.AddSingleton<IEnumerable<ApiRoute>>(sp =>
            sp.GetRequiredService<AccountHandlers>().Routes()
              .Concat(sp.GetRequiredService<MatchHandlers>().Routes())
              .Concat(sp.GetRequiredService<GachaHandlers>().Routes())
              .Concat(sp.GetRequiredService<ShopHandlers>().Routes())
              .Concat(sp.GetRequiredService<MailHandlers>().Routes())
              .Concat(sp.GetRequiredService<TransferHandlers>().Routes())
              .Concat(sp.GetRequiredService<TransferFileHandlers>().Routes()).ToList());
        services.AddSingleton<GameApi>();
        services.AddSingleton<PublicAddress>();

        services.AddSingleton<PoolIssuer>();
        services.AddSingleton<SharedPoolStore>();
        services.AddSingleton(sp => new AppClients(settings.Pool.Clients, sp.GetRequiredService<SharedPoolStore>(), settings.DataFolder,
            sp.GetRequiredService<TimeProvider>(), sp.GetRequiredService<ILoggerFactory>().CreateLogger("Vesk.Server.Pool")));
        services.AddSingleton(sp => new SigningKeyStore(sp.GetRequiredService<SharedPoolStore>(),
            settings.Pool.KeyFolder.Length > 0 ? settings.Pool.KeyFolder : Path.Combine(settings.DataFolder, "keys"),
            TimeSpan.FromDays(settings.Pool.KeyRotationDays), TimeSpan.FromMinutes(settings.Pool.TokenLifetimeMinutes),
            sp.GetRequiredService<TimeProvider>(), sp.GetRequiredService<ILoggerFactory>().CreateLogger("Vesk.Server.Pool")));
        // A ConcurrentHashes of zero or less falls back to half the processor count by integer
        // division: 8 gives 4, 5 gives 2.
        services.AddSingleton(_ => new PasswordHasher(settings.Pool.Argon2MemoryKiB, settings.Pool.Argon2Iterations,
            settings.Pool.Argon2Parallelism, settings.Pool.ConcurrentHashes > 0 ? settings.Pool.ConcurrentHashes : Environment.ProcessorCount / 2));
        services.AddSingleton<UserPool>();
        services.AddSingleton<PoolRequestLimiter>();
        // A configured issuer means the keys are fetched over HTTP, with a ten-second limit per
        // request; an empty one reads them from this server's own key store. The choice is made
        // once, when the singleton is created.
        services.AddSingleton<IJwksSource>(sp => settings.Auth.Issuer.Length > 0
            ? new RemoteJwksSource(new HttpClient { Timeout = TimeSpan.FromSeconds(10) }, settings.Auth.Issuer, sp.GetRequiredService<TimeProvider>(),
                sp.GetRequiredService<ILoggerFactory>().CreateLogger("Vesk.Server.Auth"))
            : new LocalJwksSource(sp.GetRequiredService<SigningKeyStore>()));
        // With the pool disabled the verifier gets null in place of the app clients, so that
        // argument must stay optional in it.
        services.AddSingleton(sp => new TokenVerifier(settings, sp.GetRequiredService<PoolIssuer>(),
            settings.Pool.Enabled ? sp.GetRequiredService<AppClients>() : null, sp.GetRequiredService<IJwksSource>(),
                sp.GetRequiredService<TimeProvider>()));
        // The host creates this when it starts, and with it the UserPool and key store its
        // constructor asks for, even if the pool endpoints are disabled.
        services.AddHostedService<Housekeeping>();

        services.AddSingleton(sp => new WebPages(DataPath("Web/Pages"), sp.GetRequiredService<GameRules>(),
            sp.GetRequiredService<ItemCatalog>(), settings,
            DataPath(settings.Web.NewsFile), sp.GetRequiredService<GachaHandlers>().Title));
        services.AddSingleton(sp => new ContentFolder(settings.Content.Folder.Length > 0 ? Path.GetFullPath(settings.Content.Folder)
            : Path.Combine(settings.DataFolder, "content"),
            sp.GetRequiredService<ILoggerFactory>().CreateLogger("Vesk.Server.Content")));

        var app = builder.Build();
        // Anything unexpected outside the game API and the pool answers a bare 500, never a stack trace.
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = http =>
            {
                http.Response.StatusCode = StatusCodes.Status500InternalServerError;
                return Task.CompletedTask;
            },
        });
        // Map puts its 503 check ahead of the static files, and creates the "current" folder so
        // that the file provider has a directory to open before any content is built.
        app.Services.GetRequiredService<ContentFolder>().Map(app, settings.Content.Platforms);
        GameApi.Map(app, settings);
        if (settings.Pool.Enabled) PoolEndpoints.Map(app, settings);
        // Resolving WebPages runs its factory, which pulls in the rules and item catalogue. An
        // exception from loading them therefore leaves Build itself, before StartAsync is reached.
        app.Services.GetRequiredService<WebPages>().Map(app);
        app.MapGet("/health", async (GameDatabase db, CancellationToken ct) =>
        {
            // The query makes a real trip to the database; if it throws, the exception handler
            // above answers 500 instead of "ok".
            await using var s = await db.BeginAsync(false, ct);
            await s.ScalarAsync<long?>("SELECT 1");
            return Results.Json(new { status = "ok", storage = db.Kind });
        });
        // Liveness above, readiness here: a load balancer sends resource traffic only once the content is served.
        // The game API answers in both states.
        app.MapGet("/ready", (ContentFolder content, HttpResponse response) =>
        {
            // The flag is set only by a background build and cleared in its finally block, so a
            // build that failed also ends in "ready".
            if (!content.IsPreparing) return Results.Json(new { status = "ready" });
            response.Headers.RetryAfter = "5";
            return Results.Json(new { status = "preparing", step = content.PreparingStep }, statusCode: StatusCodes.Status503ServiceUnavailable);
        });
        return app;
    }

    /// <summary>Prepares storage and content, then starts listening.</summary>
    public static async Task StartAsync(WebApplication app, CancellationToken ct = default)
    {
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Vesk.Server");
        var db = app.Services.GetRequiredService<GameDatabase>();
        // Comes first so that the schema is up to date before the services and the listener start
        // using the database.
        await db.MigrateAsync(DataPath("Storage/Migrations"), logger, ct);
        db.Snapshot();
        var content = app.Services.GetRequiredService<ContentFolder>();
        var settings = app.Services.GetRequiredService<BackendSettings>();
        // Null either when building is switched off or when no builder was registered. Prepare
        // then builds nothing and only warns if catalog.bytes is missing.
        var contentBuilder = settings.Content.Build ? app.Services.GetService<IContentBuilder>() : null;
        // In this mode a failed build is rethrown by Prepare and ends the start before the server
        // listens.
        if (!settings.Content.BuildInBackground) content.Prepare(contentBuilder);
        // Load the rules, catalogue, keys and pages now, so that a broken file stops the start instead of the first request.
        app.Services.GetRequiredService<GameApi>();
        app.Services.GetRequiredService<WebPages>();
        if (app.Services.GetRequiredService<BackendSettings>().Pool.Enabled) app.Services.GetRequiredService<UserPool>();
        await app.StartAsync(ct);
        logger.LogInformation("[Server] listening on {Addresses}", string.Join(", ", app.Urls));
        // Returns at once, after the listener is open. Unlike the synchronous path, a failure here
        // is only logged and the server keeps running.
        if (settings.Content.BuildInBackground) content.PrepareInBackground(contentBuilder);
    }

    /// <summary>A data file shipped beside the server's assembly (rules, catalogue, pages, migrations), or an absolute path.</summary>
    static string DataPath(string relative) => Path.IsPathRooted(relative) ? relative : Path.Combine(AppContext.BaseDirectory, relative);

    /// <summary>Housekeeping every few minutes: expired rate-limit windows and due key rotations.</summary>
    sealed class Housekeeping(UserPool pool, PoolRequestLimiter requests, SigningKeyStore keys, TransferHandlers transfers,
        ILogger<Housekeeping> logger) : BackgroundService
    {
        protected override async Task ExecuteAsync(CancellationToken stoppingToken)
        {
            using var timer = new PeriodicTimer(TimeSpan.FromMinutes(5));
            // The first sweep comes five minutes after start, and rounds never overlap because the
            // next tick is awaited only after the work. On shutdown the wait throws a
            // cancellation, which ends the loop since it lies outside the try.
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    // The steps share one try, so a failure in one skips those after it until the
                    // next round. Exceptions outside the filter leave the loop and end the
                    // service.
                    await pool.SweepAsync();
                    await transfers.SweepAsync();
                    await requests.SweepAsync();
                    keys.RotateIfDue();
                }
                catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
                {
                    // The next round tries again; a database that is away for a while costs nothing but stale windows.
                    logger.LogError("[Server] housekeeping failed: {Error}", e.Message);
                }
            }
        }
    }
}
