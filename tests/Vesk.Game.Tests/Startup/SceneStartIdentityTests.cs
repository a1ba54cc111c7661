/*
 * Boots the game at each scene in the build list on a folder that already holds a registered
 * player, and checks that the identity, preference and secret files stay byte for byte the same.
 * The folder is first filled through SaveData, its files are read as a reference, and a game with
 * new stores over the same folder then runs 300 frames. The comparison comes after the game is
 * disposed, so writes made on shutdown count too.
 */
using Vesk.Game.Tests.Startup;
using Vesk.Platform;
using Vesk.Platform.Null;
using Vesk.Platform.Services;

namespace Vesk.Game.Tests.StartupScenes;

/// <summary>
/// Starting the game straight at any scene of the build list (a check, a benchmark) on a registered player's
/// data folder leaves the player's identity and preferences exactly as they were.
/// </summary>
[Collection(LogCapture.Collection)]
public sealed class SceneStartIdentityTests
{
    /// <summary>
    /// A scene's position in this filtered list is the index given to Boot, so blank lines and
    /// lines starting with # must not count.
    /// </summary>
    private static List<string> BuildList() =>
        File.ReadAllLines(Path.Combine(StartupGame.GameResources, "Scenes", "build.txt"))
            .Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();

    public static TheoryData<string> Scenes() => new(BuildList());

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Starting_at_a_scene_never_writes_a_new_identity_over_the_registered_one(string scene)
    {
        var profile = Directory.CreateTempSubdirectory("vesk-scene-start-").FullName;
        try
        {
            var clock = new FixedClock(new DateTime(2026, 12, 22, 20, 15, 0));
            var registered = new SaveData(clock, new FilePreferencesStore(profile, clock), new FileSecretStore(profile, clock),
                new PrivateFiles(profile));
            registered.Load();
            registered.isParm = true;
            registered.isTutorialView = true;
            registered.userID = "登録済み";
            registered.Save();
            var files = new[] { IdentityStore.CopyFileName, FilePreferencesStore.FileName, "secrets.json" }
                .Where(f => File.Exists(Path.Combine(profile, f))).ToArray();
            // Without this check a registration that wrote no identity copy would leave less to
            // compare, and the test could pass without proving anything.
            Assert.Contains(IdentityStore.CopyFileName, files);
            var before = files.ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(profile, f)));

            var services = new PlatformServices
            {
                Log = new MemoryLogSink(),
                Clock = clock,
                Random = new SeededRandom(1),
                DataFolder = profile,
                Preferences = new FilePreferencesStore(profile, clock),
                Secrets = new FileSecretStore(profile, clock),
                Files = new PrivateFiles(profile),
                Http = new Vesk.Platform.Net.ScriptedHttpService(new Vesk.Platform.Net.HttpService())
                {
                    Script = _ =>
                    new Vesk.Platform.Net.HttpAnswer(503, "")
                },
            };
            using (var game = new HeadlessGame(new ResourceStore(StartupGame.GameResources), services))
            {
                VeskProjectCode.GameSession.Start(game.Runtime,
                    TestSettings.Of(new ServerEnvironment { BaseUrl = StalledServer.RefusingUrl() }, "http://127.0.0.1:9/res"));
                game.Boot(SceneIndex(scene));
                game.Step(300);
                // Forces out preference changes still held in memory, so that an unwanted change
                // shows up in the file.
                game.Services.Preferences.Save();
            }
            foreach (var file in files) Assert.True(before[file].AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(profile, file))),
                $"{scene} rewrote {file}");
        }
        finally
        {
            Directory.Delete(profile, true);
        }
    }

    private static int SceneIndex(string scene) => BuildList().IndexOf(scene);
}
