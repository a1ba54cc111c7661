using Microsoft.Extensions.Configuration;
using Vesk.Platform;

namespace Vesk.App.Backend;

/// <summary>
/// The backend starting beside the window: started on the thread pool at once, handed to the
/// game on the frame thread when it is up. Until then the game's settings are a stand-in marked
/// <see cref="GameSettings.Pending"/>, so server calls wait for it and nothing else does.
/// </summary>
public sealed class BackendStartup : IAsyncDisposable
{
    private readonly Task<BackendConnection> starting;
    private bool applied;
    private bool pendingGiven;

    private readonly string databasePath;

    private BackendStartup(Task<BackendConnection> starting, string profileFolder)
    {
        this.starting = starting;
        databasePath = Path.Combine(profileFolder, "backend", "vesk.db");
    }

    public static BackendStartup Begin(IConfiguration config, string profileFolder, Logging.AppLogging logging)
    {
        return new BackendStartup(Task.Run(() => BackendConnection.StartAsync(config, profileFolder, logging)), profileFolder);
    }

    /// <summary>
    /// A failed start does not end the game (a data folder that cannot be written): it is logged and the
    /// game gets settings that make every server call fail with its dialog.
    /// </summary>
    public bool GoOnWithoutIt { get; set; }

    /// <summary>The start's failure, once it has failed (unless the game goes on without the backend).</summary>
    public Exception? Failure => starting.IsFaulted && !GoOnWithoutIt && StoreProblem is null ? starting.Exception!.GetBaseException() : null;

    /// <summary>The player's data could not be opened (a full disk, no permission): the game goes on and says so in its window.</summary>
    private Vesk.Server.Storage.StoreUnavailableException? StoreProblem
    {
        get
        {
            if (!starting.IsFaulted) return null;
            foreach (var inner in starting.Exception!.Flatten().InnerExceptions)
                for (var e = inner; e is not null; e = e.InnerException)
                {
                    if (e is Vesk.Server.Storage.StoreUnavailableException found) return found;
                    // A write of the start itself (the schema, the keys) that the disk refused; 11 and 26 say the file is damaged.
                    if (e is Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: not (11 or 26) } sqlite)
                        return Vesk.Server.Storage.StoreUnavailableException.From(databasePath, sqlite);
                }
            return null;
        }
    }

    /// <summary>Called on the frame thread before the first scene and once per frame: hands the settings over once the backend is up.</summary>
    public void Poll(GameRuntime runtime)
    {
        var session = VeskProjectCode.GameSession.Current;
        if (applied) return;
        if (starting.IsFaulted && (GoOnWithoutIt || StoreProblem is not null))
        {
            applied = true;
            Log.Error($"[App]: the backend could not be started: {(StoreProblem ?? starting.Exception!.GetBaseException()).Message}; " +
                "the game goes on without it");
            session.UseSettings(new GameSettings());
            if (StoreProblem is { } store) session.Notices.Add(VeskProjectCode.StoreNotice.Title,
                VeskProjectCode.StoreNotice.Message(store.DatabasePath, store.DiskFull));
            return;
        }
        if (!starting.IsCompletedSuccessfully)
        {
            if (!pendingGiven) session.UseSettings(new GameSettings { Pending = true });
            pendingGiven = true;
            return;
        }
        applied = true;
        var backend = starting.Result;
        session.UseSettings(backend.Settings);
        if (runtime.Services.Http is Vesk.Platform.Net.HttpService http) http.Shared = backend.SharedPacks;
        if (backend.Recovery is { } recovery)
            session.RestoredNotice = VeskProjectCode.RestoredDataNotice.For(recovery.RestoredFromUtc, recovery.DamagedCopy, TimeZoneInfo.Local);
        Log.Info($"[App]: backend {(backend.IsEmbedded ? "hosted in this process" : "remote")}, first server " +
            $"{backend.Settings.ServerOf(backend.Settings.InitialServer)}");
    }

    /// <summary>
    /// How long quitting waits for the backend, after the window has closed: a background content build stops after
    /// the packs in hand, which takes a second or two. A start still building content is left behind to end with the process.
    /// </summary>
    public static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(6);

    public async ValueTask DisposeAsync()
    {
        var stop = StopAsync();
        if (await Task.WhenAny(stop, Task.Delay(StopLimit)) != stop)
            Log.Warning($"[App]: the backend did not stop within {StopLimit.TotalSeconds:0} s; the game ends without waiting for it.");
    }

    private async Task StopAsync()
    {
        try
        {
            var backend = await starting;
            await backend.DisposeAsync();
        }
        catch (Exception) when (starting.IsFaulted)
        {
            // Already reported when it failed.
        }
    }
}
