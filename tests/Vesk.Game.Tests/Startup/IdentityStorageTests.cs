/*
 * Drives a registration on a device whose storage fails, then frees the storage and registers
 * again with the same button. The first try must end in a dialog that gives the reason, with no
 * call made to the user pool or the create endpoint. The second must store the identity and then
 * sign up.
 */
using VeskProjectCode;

namespace Vesk.Game.Tests.Startup;

/// <summary>No sign-up starts before the identity is stored; when it cannot be, the player is told why.</summary>
public sealed class IdentityStorageTests(StartupBackend backend) : IClassFixture<StartupBackend>
{
    [Fact]
    public void A_full_disk_at_registration_shows_what_failed_and_signs_up_only_once_the_identity_is_stored()
    {
        // The protected store keeps failing to the end and only the files recover later, so the
        // copy file alone is enough for the sign-up to go on.
        var secrets = new FailingSecrets { Fail = true };
        var folder = Path.Combine(Path.GetTempPath(), "vesk-device-" + Guid.NewGuid().ToString("N"));
        var files = new FailingFiles(folder) { Fail = true };
        using var device = new TestDevice { ProtectedStore = secrets, Files = files };
        using var game = new StartupGame(backend.Settings(), device);
        // Using declarations end in reverse order, so the folder is deleted before the game and
        // the device are disposed.
        using var cleanup = new FolderCleanup(folder);
        game.ToTitle();

        game.ConsentAndRegister("満杯");
        game.Until(() => game.Dialog is not null, "the storage dialog");
        Assert.Equal("アカウント情報を保存できませんでした。", game.DialogTitle);
        // Code 28 is the system's "no space left on device", which Describe turns into the disk
        // space text checked next.
        Assert.Equal(IdentityStore.Describe(new IOException("No space left on device", 28), files.Root), game.DialogMessage);
        Assert.StartsWith("ディスクの空き容量が足りません。", game.DialogMessage);
        Assert.Empty(game.PoolCalls);
        Assert.DoesNotContain("/user/create/", game.ApiCalls);

        // Room again: the same button now stores the identity first, then signs up with it.
        files.Fail = false;
        game.Press(game.DialogButtons.Single());
        game.Tap("NameInputPanel/WindowBackGround/ButtonGroup/RegistButton");
        game.Until(() => game.ApiCalls.Contains("/user/create/") && game.Dialog is not null, "the registration");
        var save = SaveData.Instance;
        Assert.Contains(save.uniqueID, File.ReadAllText(Path.Combine(files.Root, IdentityStore.CopyFileName)));
        Assert.Equal("満杯", save.userID);
        Assert.Contains("[TitleSceneScript]: no sign-up: the identity cannot be stored", game.Log.Messages);
    }
}

internal sealed class FolderCleanup(string folder) : IDisposable
{
    public void Dispose()
    {
        // A folder that was never created is fine; any other failure to delete still surfaces.
        try { Directory.Delete(folder, true); } catch (DirectoryNotFoundException) { }
    }
}
