using Vesk.Platform.Net;

namespace Vesk.Platform.Services;

/// <summary>The services one game process runs on. Every field has a real implementation and a test double.</summary>
public sealed class PlatformServices
{
    private IPrivateFiles? files;

    public IClock Clock { get; init; } = new SystemClock();
    public IRandomSource Random { get; init; } = new SeededRandom();
    public IPreferencesStore Preferences { get; init; } = new MemoryPreferencesStore();
    public ISecretStore Secrets { get; init; } = new MemorySecretStore();
    public ILogSink Log { get; init; } = new MemoryLogSink();
    public IHttpService Http { get; init; } = new HttpService();
    public IDesktop Desktop { get; init; } = new RecordingDesktop();
    public INotifications Notifications { get; init; } = new RecordingNotifications();
    public IPlayerFiles PlayerFiles { get; init; } = new MemoryPlayerFiles();

    /// <summary>The player's private data folder (preferences, content cache, logs).</summary>
    public string DataFolder { get; init; } = Path.Combine(Path.GetTempPath(), "vesk-test");

    /// <summary>The files in the private data folder; unless given, made over <see cref="DataFolder"/> when first used.</summary>
    public IPrivateFiles Files
    {
        get => files ??= new PrivateFiles(DataFolder);
        init => files = value;
    }
}
